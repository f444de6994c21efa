using Game.Core;
using Game.Runtime;

namespace Game.Tests;

/// <summary>A headless game with in-memory fakes: load a scene, step it, read its controller.</summary>
public sealed class TestGame
{
    public MemoryPreferenceStore Store { get; }
    public MemoryLog Log { get; } = new();
    public FakeAudioDevice Audio { get; } = new();
    public FakeHttpClient Http { get; } = new();
    public FakeAdvertising Ads { get; } = new();
    public FakeShare Share { get; } = new();
    public FakeUrlOpener Urls { get; } = new();
    public Engine Engine { get; }

    public TestGame(MemoryPreferenceStore? store = null, ulong seed = 1, IReadOnlyDictionary<string, string>? settings = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        Engine = new Engine(new Runtime.Platform
        {
            Preferences = Store, Log = Log, Audio = Audio, Random = new SeededRandom(seed),
            Http = Http, Ads = Ads, Share = Share, Urls = Urls, Settings = settings ?? new Dictionary<string, string>(),
        });
        GameApp.Register(Engine);
    }

    /// <summary>Loads a scene and runs one step so its controller has loaded the player state.</summary>
    public T Open<T>(string scene) where T : functions
    {
        Engine.Scenes.LoadNow(scene);
        Engine.Step();
        return Controller<T>();
    }

    public T Controller<T>() where T : functions =>
        Engine.Scenes.Current!.Canvas.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {Engine.Scenes.Current.Name}");

    public string? TextOf(string name) => Engine.Scenes.Current!.Canvas.FindDeep(name)?.GetComponent<Text>()?.Value;

    /// <summary>
    /// Writes a player state straight into the store (no screen acts on it): the level at the start of its
    /// experience, the party (up to three ids), then any further change.
    /// </summary>
    public void WriteState(long level, int[]? party = null, Action<PlayerState>? state = null)
    {
        var f = PlayerSave.Load(Store, Log, SaveKeys.FromSettings(Engine.Platform.Settings));
        f.nowlv(level, true);
        f.nowexp(global::Game.Data.Experience.exptable[level - 1], true);
        f.nowparty(PlayerState.PartyWord(party ?? [1, 2, 42]), true);
        state?.Invoke(f);
        PlayerSave.Save(f, Store);
    }

    /// <summary>Changes the stored player state straight in the store (no screen acts on it).</summary>
    public void EditState(Action<PlayerState> change)
    {
        var f = PlayerSave.Load(Store, Log, SaveKeys.FromSettings(Engine.Platform.Settings));
        change(f);
        PlayerSave.Save(f, Store);
    }
}
