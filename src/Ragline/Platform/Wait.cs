namespace Ragline.Platform;

public enum WaitKind
{
    /// <summary>Resume after the next frame's every-frame hooks.</summary>
    NextFrame,
    /// <summary>Resume once the given seconds of scaled game time have passed.</summary>
    GameTime,
    /// <summary>Resume once the given seconds of real time have passed (runs while paused).</summary>
    RealTime,
    /// <summary>Resume in the next physics step, after its every-physics-step hooks.</summary>
    PhysicsStep,
    /// <summary>Resume at the end of the frame, after drawing.</summary>
    EndOfFrame,
}

/// <summary>What a timed sequence waits for. Yielded from a C# iterator; a struct, so waiting allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    public WaitKind Kind { get; }
    public float Seconds { get; }

    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);
    public static Wait PhysicsStep => new(WaitKind.PhysicsStep, 0f);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f);
    public static Wait ForSeconds(float seconds) => new(WaitKind.GameTime, seconds);
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealTime, seconds);
}

/// <summary>The handle of a running timed sequence; stop it through <see cref="SequenceScheduler.Stop"/>.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle(IEnumerator<Wait> routine, Component? owner)
    {
        Routine = routine;
        Owner = owner;
    }

    internal IEnumerator<Wait> Routine { get; }
    internal Component? Owner { get; }
    internal WaitKind Waiting { get; set; }
    internal double ResumeAt { get; set; }
    internal long WaitingSincePass { get; set; }
    internal long WaitingSinceFrame { get; set; }
    internal long WaitingSinceStep { get; set; }

    /// <summary>True while the sequence has neither finished nor been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}
