namespace Game.Runtime.Tests;

public class StepClockTests
{
    // Elapsed times are given in steps (multiples of 1/60 s).
    [Theory]
    [InlineData(new[] { 1.0 }, new[] { 1 })]
    [InlineData(new[] { 0.5, 0.5 }, new[] { 0, 1 })]
    [InlineData(new[] { 2.6, 0.6, 0.7, 0.2 }, new[] { 2, 1, 0, 1 })]  // the remainder carries over
    [InlineData(new[] { 4.5, 0.6 }, new[] { 4, 1 })]                  // exactly at the cap nothing is dropped
    [InlineData(new[] { 10.5, 0.6 }, new[] { 4, 0 })]                 // past the cap the rest is dropped
    [InlineData(new[] { 600.0, 1.0 }, new[] { 4, 1 })]                // a long stall costs no catching up
    [InlineData(new[] { -3.0, 0.0, 1.0 }, new[] { 0, 0, 1 })]         // a clock going backwards adds nothing
    public void RealTimeBecomesWholeStepsCappedPerFrame(double[] elapsedSteps, int[] expected)
    {
        var clock = new StepClock();
        var steps = elapsedSteps.Select(e => clock.Advance(e * StepClock.StepSeconds)).ToArray();
        Assert.Equal(expected, steps);
    }

    [Theory]
    [InlineData(1, 3.5, 1)]
    [InlineData(8, 3.5, 3)]
    [InlineData(8, 9.0, 8)]
    public void TheCapIsConfigurable(int cap, double elapsedSteps, int expected)
    {
        Assert.Equal(expected, new StepClock(cap).Advance(elapsedSteps * StepClock.StepSeconds));
    }

    [Fact]
    public void SixtyStepsASecondOverManyUnevenFrames()
    {
        var clock = new StepClock();
        int total = 0;
        // 8.5 s of frames alternating 7 ms and 27 ms: no frame is long enough to hit the cap.
        for (int i = 0; i < 500; i++) total += clock.Advance(i % 2 == 0 ? 0.007 : 0.027);
        Assert.InRange(total, 509, 510);
    }

    // At speed n the same real time gives n times the steps, and the stall cap grows with it.
    [Theory]
    [InlineData(2, new[] { 1.0, 0.5, 0.5 }, new[] { 2, 1, 1 })]
    [InlineData(4, new[] { 1.0, 0.25, 0.5 }, new[] { 4, 1, 2 })]
    [InlineData(4, new[] { 600.0, 1.0 }, new[] { 16, 4 })]
    [InlineData(0, new[] { 1.0 }, new[] { 1 })]                       // no speed below 1
    public void AFastForwardRunsMoreStepsInTheSameTime(int speed, double[] elapsedSteps, int[] expected)
    {
        var clock = new StepClock();
        Assert.Equal(expected, elapsedSteps.Select(e => clock.Advance(e * StepClock.StepSeconds, speed)).ToArray());
    }

    private sealed class Pacer : Component
    {
        public int Updates;
        public int PauseAt;
        protected internal override void Update()
        {
            Updates++;
            Time.StepsPerFrame = Updates == PauseAt ? 1 : 4;
        }
    }

    [Fact]
    public void AFrameRunsTheStepsTheScreenAsksForAndStopsWhenItSlowsDown()
    {
        var engine = new Engine();
        engine.Scenes.Register("a", s => s.Canvas.AddComponent(new Pacer { PauseAt = 7 }));
        engine.Scenes.Register("b", _ => { });
        engine.Scenes.LoadNow("a");
        var pacer = engine.Scenes.Current!.Canvas.GetComponent<Pacer>()!;
        Assert.Equal(1, engine.StepFrame());   // starts at 1 step a frame, then asks for 4
        Assert.Equal(4, engine.StepFrame());
        Assert.Equal(2, engine.StepFrame());   // the 7th update slows down: the frame ends there
        Assert.Equal(7, pacer.Updates);
        Assert.Equal(1, engine.StepFrame());   // the new speed counts from the next frame on
        Assert.Equal(4, engine.StepFrame());
        engine.Scenes.Load("b");
        engine.Step();
        Assert.Equal(1, engine.Time.StepsPerFrame);   // a new screen starts at normal speed
        engine.Time.StepsPerFrame = 99;
        Assert.Equal(GameTime.MaxStepsPerFrame, engine.Time.StepsPerFrame);
    }
}
