namespace Platform.Engine.Loop;

/// <summary>
/// The time values of one engine world. Fixed steps: each frame adds the scaled delta time to an
/// accumulator and runs one fixed step per whole <see cref="FixedDeltaTime"/> in it, at most
/// <see cref="MaxFixedStepsPerFrame"/>; time beyond that limit is dropped so that a slow frame cannot
/// snowball into ever more fixed steps.
/// </summary>
public sealed class FrameClock
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private double fixedAccumulator;
    private float frameDeltaTime;

    /// <summary>Scaled seconds of this frame; the fixed step while fixed updates run.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : frameDeltaTime;

    /// <summary>Seconds of this frame, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started, at the start of this frame.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Scaled time of the last fixed step.</summary>
    public float FixedTime => (float)FixedTimeAsDouble;

    public double FixedTimeAsDouble { get; private set; }

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0 && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite value >= 0");
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0 && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "fixed delta time must be a finite value > 0");
    }

    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>True while the fixed updates of a frame run.</summary>
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        frameDeltaTime = unscaledDelta * timeScale;
        TimeAsDouble += frameDeltaTime;
        UnscaledTimeAsDouble += unscaledDelta;
        fixedAccumulator += frameDeltaTime;
    }

    /// <summary>How many fixed steps this frame runs; consumes their time from the accumulator.</summary>
    internal int TakeFixedSteps()
    {
        // The small tolerance keeps float deltas such as 0.02f from losing a step to rounding.
        var steps = (int)Math.Floor(fixedAccumulator / fixedDeltaTime + 1e-4);
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            fixedAccumulator = 0;
        }
        else
        {
            fixedAccumulator = Math.Max(0, fixedAccumulator - steps * (double)fixedDeltaTime);
        }
        return steps;
    }

    internal void AdvanceFixedTime() => FixedTimeAsDouble += fixedDeltaTime;
}
