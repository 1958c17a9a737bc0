namespace Runtime.Time;

/// <summary>
/// The frame clocks. Values are exposed as float, as game code expects; accumulators are integer ticks
/// (100 ns) so step counts never drift.
/// </summary>
public sealed class EngineTime
{
    /// <summary>Largest frame delta any scaled clock sees.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static readonly long MaxDeltaTicks = (long)Math.Round(TimeSpan.TicksPerSecond / 3.0);

    private readonly TimeProvider clock;
    private readonly long startTimestamp;
    private long timeTicks;
    private long unscaledTimeTicks;
    private long deltaTicks;
    private long unscaledDeltaTicks;
    private long fixedTimeTicks;
    private long fixedDeltaTicks = TimeSpan.TicksPerSecond / 50;
    private long fixedAccumulator;
    private float timeScale = 1f;
    // The deltas in seconds, worked out when their ticks change: game code reads them for every object every frame.
    private float deltaSeconds;
    private float unscaledDeltaSeconds;
    private float fixedDeltaSeconds = ToSeconds(TimeSpan.TicksPerSecond / 50);
    private float pendingTimeScale = 1f;
    // What DeltaTime reads now (the frame's, the fixed step's, or 0 outside a frame), set as those change: one field
    // read for the objects that ask for it every frame.
    private float currentDelta;
    private bool inFrame;

    internal EngineTime(TimeProvider clock)
    {
        this.clock = clock;
        startTimestamp = clock.GetTimestamp();
    }

    internal bool InFrame
    {
        get => inFrame;
        set
        {
            inFrame = value;
            UpdateCurrentDelta();
        }
    }

    /// <summary>True while fixed-update callbacks, the physics step and its callbacks run.</summary>
    public bool InFixedTimeStep { get; private set; }

    /// <summary>Scaled seconds of this frame (the fixed delta inside a fixed step, 0 outside a frame).</summary>
    public float DeltaTime => currentDelta;

    public float UnscaledDeltaTime => inFrame ? unscaledDeltaSeconds : 0f;

    private void UpdateCurrentDelta() => currentDelta = InFixedTimeStep ? fixedDeltaSeconds : inFrame ? deltaSeconds : 0f;

    /// <summary>Scaled seconds since start-up at the beginning of this frame (the physics clock inside a fixed step).</summary>
    public float Time => InFixedTimeStep ? FixedTime : ToSeconds(timeTicks);

    public double TimeAsDouble => InFixedTimeStep ? fixedTimeTicks / (double)TimeSpan.TicksPerSecond : timeTicks / (double)TimeSpan.TicksPerSecond;

    public float UnscaledTime => ToSeconds(unscaledTimeTicks);

    /// <summary>The physics clock: the time of the last fixed step begun.</summary>
    public float FixedTime => ToSeconds(fixedTimeTicks);

    public float FixedDeltaTime
    {
        get => fixedDeltaSeconds;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be positive.");
            fixedDeltaTicks = Math.Max(1, ToTicks(value));
            fixedDeltaSeconds = ToSeconds(fixedDeltaTicks);
            UpdateCurrentDelta();
        }
    }

    /// <summary>Scale of game time; a change takes effect from the next frame.</summary>
    public float TimeScale
    {
        get => pendingTimeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or positive.");
            pendingTimeScale = value;
        }
    }

    /// <summary>Real seconds since the engine started, including time spent paused or away.</summary>
    public float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public double RealtimeSinceStartupAsDouble => clock.GetElapsedTime(startTimestamp).TotalSeconds;

    /// <summary>Frames begun since start-up (1 during the first frame).</summary>
    public int FrameCount { get; private set; }

    internal long TimeTicks => timeTicks;

    internal long UnscaledTimeTicks => unscaledTimeTicks;

    internal long UnscaledDeltaTicks => unscaledDeltaTicks;

    internal void BeginFrame(float dt)
    {
        if (float.IsNaN(dt) || dt < 0f)
            dt = 0f;
        timeScale = pendingTimeScale;
        FrameCount++;
        unscaledDeltaTicks = ToTicks(dt);
        var clamped = Math.Min(unscaledDeltaTicks, MaxDeltaTicks);
        deltaTicks = (long)Math.Round(clamped * (double)timeScale);
        unscaledTimeTicks += unscaledDeltaTicks;
        timeTicks += deltaTicks;
        deltaSeconds = ToSeconds(deltaTicks);
        unscaledDeltaSeconds = ToSeconds(unscaledDeltaTicks);
        fixedAccumulator += deltaTicks;
        UpdateCurrentDelta();
    }

    /// <summary>Takes one fixed step off the accumulator if it holds one.</summary>
    internal bool TryBeginFixedStep()
    {
        if (fixedAccumulator < fixedDeltaTicks)
            return false;
        fixedAccumulator -= fixedDeltaTicks;
        fixedTimeTicks += fixedDeltaTicks;
        InFixedTimeStep = true;
        UpdateCurrentDelta();
        return true;
    }

    internal void EndFixedStep()
    {
        InFixedTimeStep = false;
        UpdateCurrentDelta();
    }

    internal static long ToTicks(double seconds) => (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    private static float ToSeconds(long ticks) => (float)(ticks / (double)TimeSpan.TicksPerSecond);
}
