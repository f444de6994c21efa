using System.Collections;

namespace Game.Runtime.Tests;

/// <summary>A component that writes its lifecycle calls to a shared log and runs optional hooks.</summary>
internal sealed class Probe(List<string> log, string name) : Component
{
    public Action<Probe>? OnStart, OnUpdate, OnLate, OnQuit;
    public int Updates { get; private set; }
    public bool DestroyedCalled { get; private set; }

    public string Name => name;
    public List<string> Log => log;

    protected internal override void Awake() => log.Add(name + ".Awake");

    protected internal override void Start()
    {
        log.Add(name + ".Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Updates++;
        log.Add(name + ".Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        log.Add(name + ".Late");
        OnLate?.Invoke(this);
    }

    protected internal override void OnApplicationQuit()
    {
        log.Add(name + ".Quit");
        OnQuit?.Invoke(this);
    }

    protected internal override void OnDestroy()
    {
        DestroyedCalled = true;
        log.Add(name + ".Destroy");
    }

    /// <summary>Logs "name.Co" once per step, forever.</summary>
    public IEnumerator Ticker()
    {
        while (true)
        {
            log.Add(name + ".Co");
            yield return null;
        }
    }
}

internal static class TestScenes
{
    /// <summary>An engine with one empty scene "main" loaded.</summary>
    public static Engine NewEngine(out Scene scene, Platform? platform = null)
    {
        var engine = new Engine(platform);
        engine.Scenes.Register("main", _ => { });
        scene = engine.Scenes.LoadNow("main");
        return engine;
    }

    /// <summary>The same after its first step: the scene takes presses (components added later start on the next step).</summary>
    public static Engine StartedEngine(out Scene scene, Platform? platform = null)
    {
        var engine = NewEngine(out scene, platform);
        engine.Step();
        return engine;
    }
}
