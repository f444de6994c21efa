using Game.Runtime;

namespace Game.Desktop;

/// <summary>Scenes that only the desktop program has: a renderer benchmark, a page of text and image cases and an input check.</summary>
internal static class DesktopScenes
{
    public const string Bench = "bench-ui";
    public const string Sample = "desktop-sample";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Bench, BenchUiScene.Build);
        engine.Scenes.Register(Sample, SampleScene.Build);
        engine.Scenes.Register(InputScene.Name, InputScene.Build);
    }

    public static Sprite Art(string name) => Sprite.Get(DesktopArt.Prefix + name);
}
