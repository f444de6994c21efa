namespace Game.Runtime;

/// <summary>
/// Turns real elapsed time into a number of fixed logic steps of 1/60 s. The desktop renders as often
/// as it can and asks this clock how many steps to run; after a stall it runs at most
/// <see cref="MaxStepsPerFrame"/> and drops the rest, so the game slows down instead of spiralling.
/// </summary>
public sealed class StepClock
{
    public const int StepsPerSecond = 60;
    public const double StepSeconds = 1.0 / StepsPerSecond;

    public int MaxStepsPerFrame { get; }
    private double _accumulated;

    public StepClock(int maxStepsPerFrame = 4) => MaxStepsPerFrame = maxStepsPerFrame;

    /// <summary>Adds elapsed real time and returns how many steps are due now.</summary>
    public int Advance(double elapsedSeconds) => Advance(elapsedSeconds, 1);

    /// <summary>
    /// As <see cref="Advance(double)"/> with the game running <paramref name="speed"/> steps in the time of one
    /// (a fast-forwarded battle): the steps spread evenly over the drawn frames and a stall drops as many.
    /// </summary>
    public int Advance(double elapsedSeconds, int speed)
    {
        speed = Math.Max(1, speed);
        if (elapsedSeconds > 0) _accumulated += elapsedSeconds * speed;
        int steps = (int)(_accumulated / StepSeconds);
        if (steps > MaxStepsPerFrame * speed)
        {
            steps = MaxStepsPerFrame * speed;
            _accumulated = 0;
        }
        else
        {
            _accumulated -= steps * StepSeconds;
        }
        return steps;
    }
}

/// <summary>Step timing as components see it. Scaled time stops when the time scale is 0 (a video playing).</summary>
public sealed class GameTime
{
    public float TimeScale { get; set; } = 1f;

    public const int MaxStepsPerFrame = 8;
    private int _stepsPerFrame = 1;

    /// <summary>
    /// Logic steps the current screen asks to run per drawn frame (a battle's fast forward); back to 1 whenever
    /// a new screen loads. Each step is still a full step of 1/60 s of game time.
    /// </summary>
    public int StepsPerFrame
    {
        get => _stepsPerFrame;
        set => _stepsPerFrame = Math.Clamp(value, 1, MaxStepsPerFrame);
    }
    /// <summary>Length of the current step in game seconds (1/60 times the time scale).</summary>
    public float DeltaTime => (float)StepClock.StepSeconds * TimeScale;
    public float UnscaledDeltaTime => (float)StepClock.StepSeconds;
    /// <summary>Steps run since the engine started.</summary>
    public long FrameCount { get; internal set; }
    /// <summary>Scaled game seconds since the engine started.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
}
