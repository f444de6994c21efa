using Game.Runtime;

namespace Game;

/// <summary>What the desktop program needs from the game: its name, its scenes and its pictures and sounds.</summary>
public static class GameApp
{
    /// <summary>Shown in the window title; also names the save folder.</summary>
    public const string Title = "きらぼし戦記";
    public const string DataFolderName = "KiraboshiSenki";
    public const string FirstScene = "Title";

    /// <summary>Registers every scene of the game with the engine.</summary>
    public static void Register(Engine engine)
    {
        Scenes.SceneTable.Register(engine);
    }

    private static readonly Art.ArtLibrary Library = new();

    /// <summary>Pictures by key for the renderer.</summary>
    public static ISpriteSource Sprites { get; set; } = Library;

    /// <summary>Sounds by key for the audio device.</summary>
    public static ISoundSource Sounds { get; set; } = Library;
}
