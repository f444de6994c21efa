namespace Game.Runtime;

/// <summary>The platform facilities a game is given. Tests pass fakes; the desktop passes real ones.</summary>
public sealed class Platform
{
    public IPreferenceStore Preferences { get; init; } = new MemoryPreferenceStore();
    public IRandom Random { get; init; } = new SeededRandom(1);
    public IAudioDevice Audio { get; init; } = new FakeAudioDevice();
    public IHttpClient Http { get; init; } = new FakeHttpClient();
    public IAdvertising Ads { get; init; } = new FakeAdvertising();
    public IShare Share { get; init; } = new FakeShare();
    public IUrlOpener Urls { get; init; } = new FakeUrlOpener();
    public IScreenCapture ScreenCapture { get; init; } = new FakeScreenCapture();
    public ILog Log { get; init; } = new MemoryLog();
    /// <summary>The application's data folder (saves, screenshots).</summary>
    public string DataDirectory { get; init; } = Path.GetTempPath();
    /// <summary>Settings the desktop reads from its settings file (server address, ad identifiers ...).</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
}

/// <summary>
/// Runs the game one fixed logic step at a time: Start for new components, Update, coroutines,
/// LateUpdate, then the end-of-step work (removing destroyed components, replacing the scene).
/// Knows nothing about windows: the desktop calls <see cref="Step"/> from its frame loop, tests call it directly.
/// </summary>
public sealed class Engine
{
    private readonly List<Component> _components = [];
    private readonly List<Action> _mainThreadQueue = [];
    private readonly List<Action> _mainThreadWork = [];
    private readonly Scene _persistent;
    private bool _stepping;
    private bool _shutDown;

    public Platform Platform { get; }
    public GameTime Time { get; } = new();
    public SceneManager Scenes { get; }
    public EventSystem Input { get; }

    public Engine(Platform? platform = null)
    {
        Platform = platform ?? new Platform();
        Scenes = new SceneManager(this);
        Input = new EventSystem(this);
        _persistent = new Scene("DontDestroyOnLoad", this) { IsStarted = true };
    }

    public IPreferenceStore Preferences => Platform.Preferences;
    public IRandom Random => Platform.Random;
    public IAudioDevice Audio => Platform.Audio;
    public ILog Log => Platform.Log;

    /// <summary>Holds nodes that survive scene changes (music, banner).</summary>
    public Scene Persistent => _persistent;

    /// <summary>Moves a root-level node under the persistent scene so that later scene loads keep it.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        Node top = node;
        while (top.Parent != null) top = top.Parent;
        node.SetParent(top == node.Scene.World ? _persistent.World : _persistent.Canvas);
    }

    /// <summary>Runs an action at the start of the next step on the game thread (for callbacks of background work).</summary>
    public void Post(Action action)
    {
        lock (_mainThreadQueue) _mainThreadQueue.Add(action);
    }

    internal void Register(Component c)
    {
        c.Order = _nextOrder++;
        _components.Add(c);
        _pendingStart.Add(c);
        var phases = Phases.Of(c.GetType());
        if (phases.Update) _updaters.Add(c);
        if (phases.LateUpdate) _lateUpdaters.Add(c);
        if (c.HasCoroutines) ListRoutines(c);
    }

    // Registration number of the next component: the order of _components, which the coroutine pass keeps.
    private long _nextOrder;
    // The components that have coroutines, by registration: the coroutine pass visits only these.
    private readonly List<Component> _routined = [];
    // Index in _routined of the component the coroutine pass is at; -1 outside the pass.
    private int _routineCursor = -1;
    // A component was destroyed since the lists were last compacted.
    private bool _destroyedSinceCompaction;

    /// <summary>A registered component started its first coroutine (or its first since they all ended).</summary>
    internal void ListRoutines(Component c)
    {
        if (c.RoutinesListed) return;
        c.RoutinesListed = true;
        // Mostly a recent component: look from the end.
        int i = _routined.Count;
        while (i > 0 && _routined[i - 1].Order > c.Order) i--;
        _routined.Insert(i, c);
        if (i <= _routineCursor) _routineCursor++;
    }

    internal void NoteDestroyed() => _destroyedSinceCompaction = true;

    // Most components (texts, images, buttons) have no per-step work: only those that override a phase
    // are visited for it, so a screen of hundreds of nodes costs little per step.
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];

    private readonly record struct Phases(bool Update, bool LateUpdate)
    {
        private static readonly Dictionary<Type, Phases> Cache = [];

        public static Phases Of(Type t)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue(t, out var p))
                    Cache[t] = p = new Phases(Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate)));
                return p;
            }
        }

        private static bool Overrides(Type t, string name) =>
            t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)
                ?.DeclaringType != typeof(Component);
    }

    /// <summary>Components currently alive (destroyed ones are removed at the end of each step).</summary>
    public int ComponentCount => _components.Count;

    public void Step()
    {
        if (_stepping) throw new InvalidOperationException("Step is not re-entrant");
        _stepping = true;
        try
        {
            RunPosted();
            // Components added during this step start on the next one, as they would in a scene engine.
            long registered = _nextOrder;
            int pending = _pendingStart.Count, updaters = _updaters.Count, late = _lateUpdaters.Count;
            for (int i = 0; i < pending; i++)
            {
                var c = _pendingStart[i];
                if (!c.Started && IsLive(c))
                {
                    c.Started = true;
                    c.Start();
                }
            }
            // From here on the screen has set itself up and may take the player's input.
            if (Scenes.Current is { IsStarted: false } current) current.IsStarted = true;
            for (int i = 0; i < updaters; i++)
            {
                var c = _updaters[i];
                if (c.Started && IsLive(c)) c.Update();
            }
            // In registration order, as a pass over every component would visit them; a component that
            // starts its first routine during the pass is visited if the pass has not gone by it yet.
            for (_routineCursor = 0; _routineCursor < _routined.Count; _routineCursor++)
            {
                var c = _routined[_routineCursor];
                if (c.Order >= registered) break;
                if (c.HasCoroutines && !c.IsDestroyed && c.Node.ActiveInHierarchy) c.StepCoroutines();
            }
            _routineCursor = -1;
            for (int i = 0; i < late; i++)
            {
                var c = _lateUpdaters[i];
                if (c.Started && IsLive(c)) c.LateUpdate();
            }
            Time.FrameCount++;
            Time.Time += Time.DeltaTime;
            Time.UnscaledTime += Time.UnscaledDeltaTime;
            Scenes.ApplyPending();
            Input.UpdateHover();
            Compact();
        }
        finally
        {
            _routineCursor = -1;
            _stepping = false;
        }
    }

    // Drops destroyed components, started ones from the start list and those whose routines all ended from
    // the routine list; a list is only walked when it can have something to drop.
    private void Compact()
    {
        if (_destroyedSinceCompaction)
        {
            _destroyedSinceCompaction = false;
            _components.RemoveAll(static c => c.IsDestroyed);
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        }
        if (_pendingStart.Count > 0) _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
        if (_routined.Count > 0)
            _routined.RemoveAll(static c =>
            {
                if (c.HasCoroutines && !c.IsDestroyed) return false;
                c.RoutinesListed = false;
                return true;
            });
    }

    /// <summary>True once <see cref="Shutdown"/> has run.</summary>
    public bool IsShutDown => _shutDown;

    /// <summary>
    /// The program is leaving: every live component that has started gets <see cref="Component.OnApplicationQuit"/>
    /// once, so a screen can save what it holds. A component whose handler throws is logged and the others
    /// still run. Runs once; later calls do nothing. Call it between steps, then flush the store.
    /// </summary>
    public void Shutdown()
    {
        if (_stepping) throw new InvalidOperationException("Shutdown cannot run inside a step");
        if (_shutDown) return;
        _shutDown = true;
        foreach (var c in _components.ToArray())
        {
            // One that never started has loaded nothing, so it has nothing of its own to keep.
            if (!c.Started || c.IsDestroyed) continue;
            try
            {
                c.OnApplicationQuit();
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} failed while the program was closing: {e}");
            }
        }
    }

    /// <summary>
    /// The steps of one drawn frame at the speed the screen asks for (<see cref="GameTime.StepsPerFrame"/>);
    /// returns how many ran. A screen that slows down during the frame (a battle pausing for a panel) gets no
    /// further steps in it.
    /// </summary>
    public int StepFrame()
    {
        int speed = Time.StepsPerFrame, n = 0;
        do
        {
            Step();
            n++;
        }
        while (n < speed && Time.StepsPerFrame >= speed);
        return n;
    }

    /// <summary>Runs n steps (tests and headless runs).</summary>
    public void Run(int steps)
    {
        for (int i = 0; i < steps; i++) Step();
    }

    private static bool IsLive(Component c) => c.Enabled && !c.IsDestroyed && c.Node.ActiveInHierarchy;

    private void RunPosted()
    {
        lock (_mainThreadQueue)
        {
            _mainThreadWork.AddRange(_mainThreadQueue);
            _mainThreadQueue.Clear();
        }
        // Drop each action before it runs: when one throws, the ones before it must not run again
        // on the next step, and the ones after it still run then.
        int done = 0;
        try
        {
            while (done < _mainThreadWork.Count) _mainThreadWork[done++]();
        }
        finally
        {
            _mainThreadWork.RemoveRange(0, done);
        }
    }
}
