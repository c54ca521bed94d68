namespace Ragline.Platform;

/// <summary>Scaled and real clocks, the time scale, the physics step and the target frame rate.</summary>
public sealed class GameTime
{
    /// <summary>The physics step the engine starts with.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private float fixedDeltaTime = DefaultFixedDeltaTime;
    private float timeScale = 1f;

    /// <summary>Scaled time of this frame; inside a physics step, the step length.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled time of the current frame, whatever phase runs.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real time of the current frame (capped at <see cref="MaximumDeltaTime"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step in game seconds; settable at run time.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0.0001f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be positive.");
    }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
    }

    /// <summary>A frame never advances game time by more than this.</summary>
    public float MaximumDeltaTime { get; set; } = 0.333f;

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Scaled game clock; inside a physics step, the physics clock.</summary>
    public float Time => InFixedStep ? (float)FixedTimeExact : (float)TimeExact;

    public double TimeExact { get; private set; }
    public double FixedTimeExact { get; private set; }
    public float RealTime => (float)RealTimeExact;
    public double RealTimeExact { get; private set; }
    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Every clock and setting, so a match can be simulated again from the very moment it began.</summary>
    public ClockState Capture() => new(fixedDeltaTime, timeScale, MaximumDeltaTime, TargetFrameRate, FrameDeltaTime, UnscaledDeltaTime,
        TimeExact, FixedTimeExact, RealTimeExact, FrameCount, FixedStepCount);

    public void Restore(in ClockState c)
    {
        FixedDeltaTime = c.FixedDeltaTime;
        TimeScale = c.TimeScale;
        MaximumDeltaTime = c.MaximumDeltaTime;
        TargetFrameRate = c.TargetFrameRate;
        FrameDeltaTime = c.FrameDeltaTime;
        UnscaledDeltaTime = c.UnscaledDeltaTime;
        TimeExact = c.TimeExact;
        FixedTimeExact = c.FixedTimeExact;
        RealTimeExact = c.RealTimeExact;
        FrameCount = c.FrameCount;
        FixedStepCount = c.FixedStepCount;
    }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        UnscaledDeltaTime = Math.Min(realDelta, MaximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * timeScale;
        TimeExact += FrameDeltaTime;
        RealTimeExact += realDelta;
        FrameCount++;
    }

    internal void AdvanceFixed()
    {
        FixedTimeExact += fixedDeltaTime;
        FixedStepCount++;
    }
}

/// <summary>What <see cref="GameTime.Capture"/> saves.</summary>
public readonly record struct ClockState(float FixedDeltaTime, float TimeScale, float MaximumDeltaTime, int TargetFrameRate,
    float FrameDeltaTime, float UnscaledDeltaTime, double TimeExact, double FixedTimeExact, double RealTimeExact, long FrameCount, long FixedStepCount);
