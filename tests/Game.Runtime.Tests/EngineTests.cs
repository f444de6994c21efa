/*
 * Pins down what happens inside one engine step and at its edges: posted work first, then starts,
 * updates, coroutines and late updates, with a requested scene change at the end. Most tests
 * attach Probe components, which write entries such as "A.Update" to a shared list and offer hooks
 * like OnUpdate for acting in the middle of a phase. The test then clears the list, steps the
 * engine and compares the entries in order. The later classes build on that order to check scene
 * changes, input to a scene that has not started, and shutdown.
 */
namespace Game.Runtime.Tests;

public class StepOrderTests
{
    [Fact]
    public void StepRunsStartsThenUpdatesThenCoroutinesThenLateUpdates()
    {
        var engine = TestScenes.NewEngine(out var scene);
        var log = new List<string>();
        var a = scene.Canvas.AddChild("a").AddComponent(new Probe(log, "A"));
        scene.Canvas.AddChild("b").AddComponent(new Probe(log, "B"));
        a.StartCoroutine(a.Ticker());
        // Drops what was written while the components were being added, such as the Awake entries.
        log.Clear();

        engine.Step();
        // Each phase passes over all components before the next begins, so B.Update comes before
        // A.Co and A.Late.
        Assert.Equal(["A.Start", "B.Start", "A.Update", "B.Update", "A.Co", "A.Late", "B.Late"], log);

        log.Clear();
        engine.Step();
        // No Start entries this time: a component starts once, and later steps go straight to the
        // updates.
        Assert.Equal(["A.Update", "B.Update", "A.Co", "A.Late", "B.Late"], log);
        Assert.Equal(2, engine.Time.FrameCount);
    }

    [Fact]
    public void A_component_added_to_a_destroyed_node_never_runs()
    {
        var engine = TestScenes.NewEngine(out var scene);
        var log = new List<string>();
        var node = scene.Canvas.AddChild("gone");
        node.Destroy();
        var probe = node.AddComponent(new Probe(log, "P"));
        engine.Run(2);
        Assert.True(probe.IsDestroyed);
        // Not even an Awake entry may appear: the component is already marked destroyed when
        // AddComponent returns.
        Assert.Empty(log);
    }

    public static TheoryData<string> Phases => new() { "Start", "Update", "Late", "Coroutine", "Posted" };

    [Theory]
    [MemberData(nameof(Phases))]
    public void ComponentAddedDuringAStepStartsOnTheNextStepBeforeItsFirstUpdate(string phase)
    {
        var engine = TestScenes.NewEngine(out var scene);
        var log = new List<string>();
        var host = scene.Canvas.AddChild("host");
        var adder = host.AddComponent(new Probe(log, "A"));
        bool added = false;
        void Add()
        {
            // The hooks fire in every step, so without this flag the second step would add another
            // component and spoil the expected log.
            if (added) return;
            added = true;
            host.AddChild("late").AddComponent(new Probe(log, "N"));
        }
        // "Posted" has no case here: its work is queued after the first step, so that the log then
        // covers one whole step.
        switch (phase)
        {
            case "Start": adder.OnStart = _ => Add(); break;
            case "Update": adder.OnUpdate = _ => Add(); break;
            case "Late": adder.OnLate = _ => Add(); break;
            case "Coroutine": adder.StartCoroutine(AddOnce(Add)); break;
        }
        engine.Step();
        if (phase == "Posted")
        {
            // Posted work runs at the start of a step, before the starts: its components start in that step.
            engine.Post(Add);
            log.Clear();
            engine.Step();
            Assert.Equal(["N.Awake", "N.Start", "A.Update", "N.Update", "A.Late", "N.Late"], log);
            return;
        }
        // Awake runs while the component is being added, whereas Start waits for the next step.
        // This holds even for one added during the start phase itself.
        Assert.Contains("N.Awake", log);
        Assert.DoesNotContain("N.Start", log);
        Assert.DoesNotContain("N.Update", log);

        log.Clear();
        engine.Step();
        // N starts before any update of this step, then follows A in each phase because it was
        // added later.
        Assert.Equal(["N.Start", "A.Update", "N.Update", "A.Late", "N.Late"], log);
    }

    /// <summary>
    /// Wraps the action in a routine, so that it runs in the coroutine phase and not when
    /// StartCoroutine is called.
    /// </summary>
    private static System.Collections.IEnumerator AddOnce(Action add)
    {
        add();
        yield break;
    }

    /// <summary>
    /// The active flag is set on the parent while the probe sits on its child, so the second row
    /// also shows that an inactive parent holds back everything below it.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void OnlyEnabledComponentsOnActiveNodesStartAndUpdate(bool nodeActive, bool enabled, bool runs)
    {
        var engine = TestScenes.NewEngine(out var scene);
        var log = new List<string>();
        var parent = scene.Canvas.AddChild("parent");
        var probe = parent.AddChild("child").AddComponent(new Probe(log, "P"));
        parent.SetActive(nodeActive);
        probe.Enabled = enabled;
        engine.Run(3);
        Assert.Equal(runs ? 3 : 0, probe.Updates);
        Assert.Equal(runs, log.Contains("P.Start"));

        // Once it can run, it starts exactly once before updating.
        parent.SetActive(true);
        probe.Enabled = true;
        log.Clear();
        engine.Step();
        // The row that could run from the beginning has had its start, so only updates follow. The
        // other two still owe theirs and must start in this step, ahead of the first update.
        Assert.Equal(runs ? ["P.Update", "P.Late"] : ["P.Start", "P.Update", "P.Late"], log);
    }

    [Fact]
    public void PostedActionsFromAnotherThreadRunOnTheNextStep()
    {
        var engine = TestScenes.NewEngine(out _);
        int runs = 0;
        var t = new Thread(() => { for (int i = 0; i < 100; i++) engine.Post(() => runs++); });
        t.Start();
        // Waiting for the thread guarantees that all 100 actions are queued before the step. The
        // counter still reads 0 afterwards, which shows that Post only queues.
        t.Join();
        Assert.Equal(0, runs);
        engine.Step();
        Assert.Equal(100, runs);
        engine.Step();
        // Each action leaves the queue when it runs, so a second step adds nothing.
        Assert.Equal(100, runs);
    }

    [Fact]
    public void APostedActionThatThrowsDoesNotMakeEarlierOnesRunAgain()
    {
        var engine = TestScenes.NewEngine(out _);
        var ran = new List<string>();
        engine.Post(() => ran.Add("first"));
        engine.Post(() => throw new InvalidOperationException("boom"));
        engine.Post(() => ran.Add("third"));
        // The exception from the posted action comes out of Step to the caller.
        Assert.Throws<InvalidOperationException>(engine.Step);

        engine.Post(() => ran.Add("fourth"));
        engine.Step();
        engine.Step();
        // "first" appears once although its step failed, and "third" is neither lost nor overtaken
        // by "fourth", which was posted later.
        Assert.Equal(["first", "third", "fourth"], ran);
    }

    [Fact]
    public void StepIsNotReentrant()
    {
        var engine = TestScenes.NewEngine(out var scene);
        var probe = scene.Canvas.AddChild("p").AddComponent(new Probe([], "P"));
        // The inner Step throws, and as the hook does not catch it, the exception passes through
        // the outer Step to the assertion below.
        probe.OnUpdate = p => p.Engine.Step();
        Assert.Throws<InvalidOperationException>(engine.Step);
        // The guard is released: the next step runs (and throws again from the same update).
        probe.OnUpdate = null;
        // With the hook removed this step must return normally; a guard left set by the failed
        // step would make it throw.
        engine.Step();
    }

    [Fact]
    public void DeltaTimeFollowsTheTimeScaleAndUnscaledTimeDoesNot()
    {
        var engine = TestScenes.NewEngine(out _);
        engine.Time.TimeScale = 0;
        engine.Run(60);
        Assert.Equal(0, engine.Time.DeltaTime);
        Assert.Equal(0, engine.Time.Time);
        // Sixty steps of 1/60 s make 1 second of unscaled time, while scaled time stands still at
        // scale 0.
        Assert.Equal(1.0, engine.Time.UnscaledTime, 5);
        engine.Time.TimeScale = 2;
        engine.Run(30);
        Assert.Equal(2f / 60, engine.Time.DeltaTime, 6);
        // Thirty steps of 2/60 s add up to 1 second. The earlier 60 steps at scale 0 contributed
        // nothing.
        Assert.Equal(1.0, engine.Time.Time, 5);
    }
}

public class SceneLoadTests
{
    /// <summary>
    /// Returns an engine whose "first" scene has already had one step, so Old is started and has
    /// one update behind it. LoadNow switches at once, unlike Load, which waits for the end of a
    /// step.
    /// </summary>
    private static Engine TwoScenes(List<string> log)
    {
        var engine = new Engine();
        engine.Scenes.Register("first", s => s.Canvas.AddChild("old").AddComponent(new Probe(log, "Old")));
        engine.Scenes.Register("second", s => s.Canvas.AddChild("new").AddComponent(new Probe(log, "New")));
        engine.Scenes.LoadNow("first");
        engine.Step();
        return engine;
    }

    [Fact]
    public void ALoadDuringAStepTakesEffectAtItsEndAndDestroysTheOldNodes()
    {
        var log = new List<string>();
        var engine = TwoScenes(log);
        var first = engine.Scenes.Current!;
        var oldNode = first.Find("old")!;
        var old = oldNode.GetComponent<Probe>()!;
        Scene? seenInLate = null;
        old.OnUpdate = p => p.Engine.Scenes.Load("second");
        old.OnLate = p => seenInLate = p.Engine.Scenes.Current;
        log.Clear();

        engine.Step();

        // The late update comes after the request but still sees the old scene, so components
        // never change scene halfway through a step.
        Assert.Same(first, seenInLate);
        Assert.Equal("second", engine.Scenes.Current!.Name);
        Assert.Null(engine.Scenes.Pending);
        Assert.True(oldNode.IsDestroyed);
        Assert.True(first.Canvas.IsDestroyed);
        Assert.True(old.IsDestroyed);
        // The old scene is torn down before the new one is built, and the new component only wakes
        // in this step. Its start belongs to the next one.
        Assert.Equal(["Old.Update", "Old.Late", "Old.Destroy", "New.Awake"], log);
        Assert.Equal(1, engine.ComponentCount);
        Assert.NotNull(engine.Scenes.Current.Find("new"));
        Assert.Null(engine.Scenes.Current.Find("old"));

        log.Clear();
        engine.Step();
        Assert.Equal(["New.Start", "New.Update", "New.Late"], log);
        // One update comes from the step in TwoScenes and one from the step that asked for the
        // load; none follows the destruction.
        Assert.Equal(2, old.Updates);
    }

    [Fact]
    public void PendingNamesTheSceneUntilTheStepEndsAndTheLastLoadWins()
    {
        var engine = TwoScenes([]);
        engine.Scenes.Load("second");
        engine.Scenes.Load("first");
        Assert.Equal("first", engine.Scenes.Pending);
        var before = engine.Scenes.Current;
        engine.Step();
        Assert.Equal("first", engine.Scenes.Current!.Name);
        // Loading the scene that is already running builds it anew instead of keeping the old
        // instance.
        Assert.NotSame(before, engine.Scenes.Current);
    }

    [Fact]
    public void LoadingAnUnknownSceneFailsAtOnce()
    {
        var engine = TwoScenes([]);
        var e = Assert.Throws<ArgumentException>(() => engine.Scenes.Load("nowhere"));
        Assert.Contains("nowhere", e.Message);
        // The name is checked when Load is called, so a failed request leaves nothing pending for
        // the end of the step.
        Assert.Null(engine.Scenes.Pending);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PersistentNodesSurviveLoadsAndKeepRunning(bool inWorld)
    {
        var log = new List<string>();
        var engine = TwoScenes(log);
        var scene = engine.Scenes.Current!;
        var root = inWorld ? scene.World : scene.Canvas;
        var music = root.AddChild("music", new System.Numerics.Vector3(5, 6, 0));
        var child = music.AddChild("voice");
        var probe = music.AddComponent(new Probe(log, "Music"));
        // Moves the node with its child out of the scene, to the persistent root of the same kind:
        // World to World, Canvas to Canvas. The position relative to the root is kept.
        engine.DontDestroyOnLoad(music);

        engine.Scenes.Load("second");
        engine.Step();
        engine.Scenes.Load("first");
        engine.Step();
        engine.Step();

        Assert.False(music.IsDestroyed);
        Assert.False(probe.IsDestroyed);
        Assert.Same(engine.Persistent, music.Scene);
        Assert.Same(engine.Persistent, child.Scene);
        Assert.Same(inWorld ? engine.Persistent.World : engine.Persistent.Canvas, music.Parent);
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), music.LocalPosition);
        // One update for each of the three steps above, so no load cost the component a turn. The
        // step in TwoScenes came before it was added.
        Assert.Equal(3, probe.Updates);
        Assert.DoesNotContain("Music.Destroy", log);
    }
}

public class SceneStartInputTests
{
    /// <summary>"first" is running; "second" (a full-screen button) is swapped in at the end of the returned step.</summary>
    private static (Engine Engine, List<string> Clicks) SwappedIn()
    {
        var clicks = new List<string>();
        var engine = new Engine();
        engine.Scenes.Register("first", _ => { });
        engine.Scenes.Register("second", s =>
        {
            var node = s.Canvas.AddChild("home", default, new System.Numerics.Vector2(1280, 720));
            node.AddComponent<Image>();
            node.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("home"));
        });
        engine.Scenes.LoadNow("first");
        engine.Step();
        engine.Scenes.Load("second");
        // The swap happens at the end of this step, so "second" is built but has not yet had a
        // step of its own.
        engine.Step();
        return (engine, clicks);
    }

    /// <summary>
    /// Presses and releases at the origin, where the full-screen button lies. No step is needed in
    /// between, because a click is delivered during these calls.
    /// </summary>
    private static void Tap(Engine engine)
    {
        engine.Input.PointerDown(System.Numerics.Vector2.Zero);
        engine.Input.PointerUp(System.Numerics.Vector2.Zero);
    }

    [Fact]
    public void A_scene_swapped_in_takes_no_press_until_its_first_step_has_started_it()
    {
        var (engine, clicks) = SwappedIn();
        var scene = engine.Scenes.Current!;
        var button = scene.Canvas.Find("home")!.GetComponent<Button>()!;
        Assert.False(scene.IsStarted);

        Tap(engine);
        // A direct Click call is held back by the unstarted scene too, not only pointer input.
        button.Click();
        Assert.Null(engine.Input.HitTest(System.Numerics.Vector2.Zero));
        Assert.Empty(clicks);

        engine.Step();
        Assert.True(scene.IsStarted);
        Tap(engine);
        button.Click();
        // One click comes from the tap and one from the direct call.
        Assert.Equal(["home", "home"], clicks);
    }

    [Fact]
    public void A_press_begun_before_the_start_does_not_click_when_released_after_it()
    {
        var (engine, clicks) = SwappedIn();
        engine.Input.PointerDown(System.Numerics.Vector2.Zero);
        engine.Step();
        // The button is now started and under the pointer, but the press never landed on it, and a
        // click needs both halves.
        engine.Input.PointerUp(System.Numerics.Vector2.Zero);
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_persistent_canvas_takes_presses_while_a_new_scene_waits_for_its_start()
    {
        var (engine, clicks) = SwappedIn();
        var banner = engine.Scenes.Current!.Canvas.AddChild("banner", default, new System.Numerics.Vector2(100, 100));
        banner.AddComponent<Image>();
        banner.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("banner"));
        // Moves the banner out of the waiting scene. The persistent canvas accepts input at once,
        // so the tap needs no step before it.
        engine.DontDestroyOnLoad(banner);
        Tap(engine);
        // The unstarted "home" button lies under the same point and must add nothing.
        Assert.Equal(["banner"], clicks);
    }
}

public class ShutdownTests
{
    [Fact]
    public void Shutdown_tells_every_started_live_component_once_and_carries_on_past_one_that_throws()
    {
        var log = new MemoryLog();
        var engine = TestScenes.NewEngine(out var scene, new Platform { Log = log });
        var calls = new List<string>();
        var kept = scene.Canvas.AddChild("kept").AddComponent(new Probe(calls, "Kept"));
        var faulty = scene.Canvas.AddChild("faulty").AddComponent(new Probe(calls, "Faulty"));
        // The probe writes its Quit entry before this hook throws, so "Faulty.Quit" is still
        // expected in the list.
        faulty.OnQuit = _ => throw new IOException("disk full");
        var gone = scene.Canvas.AddChild("gone").AddComponent(new Probe(calls, "Gone"));
        var music = scene.Canvas.AddChild("music").AddComponent(new Probe(calls, "Music"));
        engine.DontDestroyOnLoad(music.Node);
        engine.Step();
        gone.Node.Destroy();
        engine.Step();
        // Added after the last step: it never started, so it has nothing of its own to keep.
        scene.Canvas.AddChild("late").AddComponent(new Probe(calls, "Late"));
        calls.Clear();

        engine.Shutdown();
        // A second call must do nothing; otherwise every Quit entry would appear twice.
        engine.Shutdown();

        Assert.Equal(["Kept.Quit", "Faulty.Quit", "Music.Quit"], calls);
        Assert.True(engine.IsShutDown);
        // The exception does not leave Shutdown. It ends up in the log as an error, and Music,
        // which comes after the faulty component, is still told.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("disk full"));
        // Shutdown only notifies; it does not destroy the nodes.
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void Shutdown_is_refused_inside_a_step()
    {
        var engine = TestScenes.NewEngine(out var scene);
        var probe = scene.Canvas.AddChild("p").AddComponent(new Probe([], "P"));
        Exception? refused = null;
        // The exception is caught inside the hook. If it escaped, it would make the surrounding
        // Step throw and the test would end there.
        probe.OnUpdate = p => refused = Record.Exception(p.Engine.Shutdown);
        engine.Step();
        Assert.IsType<InvalidOperationException>(refused);
        // A refused call leaves no trace, so a proper shutdown remains possible after the step.
        Assert.False(engine.IsShutDown);
    }
}
