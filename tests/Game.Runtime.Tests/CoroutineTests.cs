/*
 * Checks when coroutines run, wait, nest, stop and end, counted in engine steps. The constructor
 * builds an engine with one node and a Probe component that owns the routines, and every test
 * starts routines on it or on further probes. The routines write marks into _log while the test
 * advances the engine with Step or Run, then compares the marks and the IsDone flags. A step
 * stands for 1/60 of a second, which is how waits in seconds turn into step counts.
 */
using System.Collections;

namespace Game.Runtime.Tests;

public class CoroutineTests
{
    private readonly Engine _engine;
    private readonly Node _node;
    private readonly Probe _owner;
    /// <summary>
    /// Only the routines write here; the probes get throwaway lists, so their own entries never mix
    /// with these marks.
    /// </summary>
    private readonly List<string> _log = [];

    public CoroutineTests()
    {
        _engine = TestScenes.NewEngine(out var scene);
        _node = scene.Canvas.AddChild("owner");
        _owner = _node.AddComponent(new Probe([], "owner"));
        // This first step gets the owner's start over with, so the steps a test counts begin with
        // a component that is already running.
        _engine.Step();
    }

    /// <summary>Steps until the log holds the mark, or gives up; returns the steps taken or -1.</summary>
    private int StepsUntil(string mark, int limit = 400)
    {
        // Counting starts at 1, so a mark made by the very next step returns 1. At 60 steps a
        // second the default limit covers about 6.7 seconds.
        for (int i = 1; i <= limit; i++)
        {
            _engine.Step();
            if (_log.Contains(mark)) return i;
        }
        return -1;
    }

    [Fact]
    public void YieldNullResumesOnceAStep()
    {
        IEnumerator Routine()
        {
            _log.Add("a");
            yield return null;
            _log.Add("b");
            yield return null;
            _log.Add("c");
        }
        var co = _owner.StartCoroutine(Routine());
        // StartCoroutine only registers the routine; its code up to the first yield runs in the
        // next step.
        Assert.Empty(_log);
        _engine.Step();
        Assert.Equal(["a"], _log);
        _engine.Step();
        Assert.Equal(["a", "b"], _log);
        // The routine is suspended at its second yield. It counts as done only once a further step
        // has run the code after it to the end.
        Assert.False(co.IsDone);
        _engine.Step();
        Assert.Equal(["a", "b", "c"], _log);
        Assert.True(co.IsDone);
    }

    /// <summary>
    /// A scaled wait takes seconds * 60 / timeScale steps: 0.5 s at scale 1 takes 30, and 1 s at
    /// scale 2 also takes 30. A real-time wait ignores the scale, so 0.25 s takes 15 steps even at
    /// scale 4. A wait of zero still costs one step, and -1 means the mark never came within the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 60)]
    [InlineData(0.5f, false, 1f, 30)]
    [InlineData(1f, false, 2f, 30)]
    [InlineData(1f, false, 0f, -1)]   // a paused game does not wait out scaled time
    [InlineData(1f, true, 0f, 60)]    // real time goes on while paused
    [InlineData(0.25f, true, 4f, 15)]
    [InlineData(0f, false, 0f, 1)]
    public void WaitForSecondsCountsScaledOrRealTime(float seconds, bool realtime, float timeScale, int expectedSteps)
    {
        IEnumerator Routine()
        {
            yield return new WaitForSeconds(seconds, realtime);
            _log.Add("done");
        }
        _engine.Time.TimeScale = timeScale;
        _owner.StartCoroutine(Routine());
        _engine.Step(); // runs up to the wait
        Assert.Equal(expectedSteps, StepsUntil("done"));
    }

    [Fact]
    public void ANestedRoutineRunsToItsEndBeforeTheOuterOneGoesOn()
    {
        // The local functions capture this variable and the loop below counts with it, so each
        // mark carries the number of the step that wrote it.
        int step = 0;
        IEnumerator Inner()
        {
            _log.Add($"inner1@{step}");
            yield return new WaitForSeconds(2f / 60);
            _log.Add($"inner2@{step}");
        }
        IEnumerator Outer()
        {
            _log.Add($"outer1@{step}");
            yield return Inner();
            _log.Add($"outer2@{step}");
            yield return null;
            _log.Add($"outer3@{step}");
        }
        _owner.StartCoroutine(Outer());
        for (step = 1; step <= 5; step++) _engine.Step();
        // Yielding a bare IEnumerator costs no step in either direction: inner1 runs in the same
        // step as outer1, and outer2 in the same step as inner2. The wait of 2/60 s moves the
        // inner routine from step 1 to step 3, and the yield null moves the outer one to step 4.
        Assert.Equal(["outer1@1", "inner1@1", "inner2@3", "outer2@3", "outer3@4"], _log);
    }

    [Fact]
    public void YieldingAStartedRoutineWaitsForItToFinish()
    {
        int step = 0;
        IEnumerator Child()
        {
            for (int i = 0; i < 3; i++) yield return null;
            _log.Add($"child@{step}");
        }
        IEnumerator Parent()
        {
            yield return _owner.StartCoroutine(Child());
            _log.Add($"parent@{step}");
        }
        _owner.StartCoroutine(Parent());
        for (step = 1; step <= 8; step++) _engine.Step();
        // Unlike a bare nested routine, a started one is scheduled by itself. The parent starts it
        // in step 1, it first runs in step 2, its three yields carry it to step 5, and the parent
        // sees it finished in step 6.
        Assert.Equal(["child@5", "parent@6"], _log);
    }

    [Fact]
    public void WaitUntilResumesOnTheStepTheConditionHolds()
    {
        bool ready = false;
        IEnumerator Routine()
        {
            yield return new WaitUntil(() => ready);
            _log.Add("go");
        }
        _owner.StartCoroutine(Routine());
        _engine.Run(5);
        Assert.Empty(_log);
        // Changed between steps, so the next step is the first in which the condition can hold.
        ready = true;
        _engine.Step();
        Assert.Equal(["go"], _log);
    }

    [Fact]
    public void AStoppedRoutineNeverResumes()
    {
        IEnumerator Routine()
        {
            yield return new WaitForSeconds(0.1f);
            _log.Add("late");
        }
        var co = _owner.StartCoroutine(Routine());
        // A second copy of the same routine shows that stopping one leaves the other alone:
        // exactly one "late" must appear, well within the 20 steps for a 0.1 s wait.
        var other = _owner.StartCoroutine(Routine());
        _engine.Step();
        _owner.StopCoroutine(co);
        // Stopping marks the routine as done at once, without waiting for a step.
        Assert.True(co.IsDone);
        _engine.Run(20);
        Assert.Equal(["late"], _log);
        Assert.True(other.IsDone);
    }

    [Fact]
    public void ARoutineStopsWithItsDestroyedOwner()
    {
        IEnumerator Routine()
        {
            while (true)
            {
                _log.Add("tick");
                yield return null;
            }
        }
        var co = _owner.StartCoroutine(Routine());
        _engine.Run(2);
        // Destroyed between steps, after two ticks; the three steps that follow must add none.
        _node.Destroy();
        _engine.Run(3);
        Assert.Equal(["tick", "tick"], _log);
        Assert.True(co.IsDone);
    }

    public static TheoryData<string> Endings => new() { "ends", "yields null", "yields a nested routine", "stops all" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void ARoutineMayDestroyItsOwnNodeAndThenEnd(string ending)
    {
        // A popup that fades out, destroys itself and returns.
        IEnumerator Nested()
        {
            _log.Add("nested ran");
            yield break;
        }
        IEnumerator Routine()
        {
            yield return null;
            // Stopping all routines from inside one of them must end the same way as destroying
            // the node.
            if (ending == "stops all") _owner.StopAllCoroutines();
            else _node.Destroy();
            _log.Add("after destroy");
            if (ending == "yields null") yield return null;
            // Calling Nested() only creates the iterator. Its body would run when the engine
            // advances it, which must not happen here, so "nested ran" is missing from the
            // expected log.
            if (ending == "yields a nested routine") yield return Nested();
            _log.Add("end");
        }
        var co = _owner.StartCoroutine(Routine());
        _engine.Run(4);
        // What follows in the same stretch of code runs; nothing after the next yield does.
        bool yields = ending.StartsWith("yields", StringComparison.Ordinal);
        Assert.Equal(yields ? ["after destroy"] : ["after destroy", "end"], _log);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void RoutinesPauseWhileTheirNodeIsInactive()
    {
        IEnumerator Routine()
        {
            for (int i = 0; ; i++)
            {
                _log.Add($"t{i}");
                yield return null;
            }
        }
        _owner.StartCoroutine(Routine());
        _engine.Step();
        _node.SetActive(false);
        _engine.Run(3);
        _node.SetActive(true);
        _engine.Step();
        // The mark is t1, not t0 again: the routine keeps its place and its counter while the node
        // is inactive and goes on from there.
        Assert.Equal(["t0", "t1"], _log);
    }

    [Fact]
    public void Routines_run_in_the_order_their_components_were_added_whenever_each_started()
    {
        var a = _node.AddComponent(new Probe([], "a"));
        var b = _node.AddComponent(new Probe([], "b"));
        var c = _node.AddComponent(new Probe([], "c"));
        IEnumerator Mark(string name, int times, Action? then = null)
        {
            for (int i = 0; i < times; i++)
            {
                _log.Add(name);
                then?.Invoke();
                // Cleared after the first call, so the extra routines are started once and not on
                // each pass of the loop.
                then = null;
                yield return null;
            }
        }
        // b starts first; then during the pass b starts one on c (later: runs in this pass) and on a (earlier:
        // from the next step on).
        b.StartCoroutine(Mark("b", 3, () =>
        {
            c.StartCoroutine(Mark("c", 1));
            a.StartCoroutine(Mark("a", 1));
        }));
        _engine.Step();
        Assert.Equal(["b", "c"], _log);
        _log.Clear();
        _engine.Step();
        // c wrote its only mark in the previous step and now just runs to its end. a gets its
        // first turn here, ahead of b because it was added earlier.
        Assert.Equal(["a", "b"], _log);

        // A component whose routines all ended runs the next one it starts, in its place again.
        _log.Clear();
        // In these two steps b writes its third and last mark and then ends, so all the routines
        // are finished before the next part.
        _engine.Run(2);
        Assert.Equal(["b"], _log);
        _log.Clear();
        // Started in the reverse of the order in which the components were added, so the expected
        // log can only come from the component order.
        c.StartCoroutine(Mark("c", 1));
        a.StartCoroutine(Mark("a", 1));
        _owner.StartCoroutine(Mark("owner", 1));
        _engine.Step();
        Assert.Equal(["owner", "a", "c"], _log);
    }

    [Fact]
    public void A_component_added_during_a_step_runs_its_routine_from_the_next_step()
    {
        Probe? late = null;
        IEnumerator Adder()
        {
            // Added while coroutines are already running, so it has not been started yet and its
            // routine must wait. In the test above, c was a running component and got its turn in
            // the same pass.
            late = _node.AddComponent(new Probe([], "late"));
            late.StartCoroutine(Tick("late"));
            yield return null;
        }
        IEnumerator Tick(string name)
        {
            while (true)
            {
                _log.Add(name);
                yield return null;
            }
        }
        _owner.StartCoroutine(Adder());
        _engine.Step();
        Assert.Empty(_log);
        _engine.Step();
        Assert.Equal(["late"], _log);
        Assert.NotNull(late);
    }
}
