namespace Ragline.Platform;

/// <summary>
/// Runs timed sequences: C# iterators that yield <see cref="Wait"/> values. A sequence runs at once up to
/// its first wait when started, and resumes in the frame phase its wait names.
/// </summary>
public sealed class SequenceScheduler
{
    private readonly GameTime time;
    private readonly List<SequenceHandle> running = new();
    private readonly List<SequenceHandle> pending = new();
    private long pass;

    private readonly Action<SequenceHandle, Exception>? fault;

    /// <param name="fault">Told of a sequence that threw; it has been ended. With none, the exception goes on to the caller.</param>
    internal SequenceScheduler(GameTime time, Action<SequenceHandle, Exception>? fault = null)
    {
        this.time = time;
        this.fault = fault;
    }

    public int Count => running.Count;

    public SequenceHandle Start(IEnumerator<Wait> routine, Component? owner = null)
    {
        var h = new SequenceHandle(routine, owner);
        running.Add(h);
        Advance(h);
        return h;
    }

    /// <summary>
    /// Runs an ended sequence (finished or stopped) once more, under the same handle and with the same routine object,
    /// which must have set itself back to its start: for a routine made to run many times (a punch's motion), so that
    /// starting it allocates nothing. Only whoever alone holds the handle may do this (it is then the same sequence
    /// again, and no one else can stop it by an old reference); a running handle cannot be restarted.
    /// </summary>
    public void Restart(SequenceHandle handle)
    {
        if (handle.IsRunning) throw new InvalidOperationException("the sequence is still running; only an ended one can be restarted");
        handle.IsRunning = true;
        running.Add(handle);
        Advance(handle);
    }

    public void Stop(SequenceHandle? handle)
    {
        if (handle == null || !handle.IsRunning) return;
        handle.IsRunning = false;
        running.Remove(handle);
        handle.Routine.Dispose();
    }

    public void StopAll(Component owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].Owner == owner) Stop(running[i]);
    }

    /// <summary>Resumes the sequences whose wait of the given kind is over.</summary>
    internal void Run(WaitKind kind)
    {
        long thisPass = ++pass;
        // a copy, so sequences may start and stop others (earlier or later in the list) while they run
        pending.Clear();
        pending.AddRange(running);
        for (int i = 0; i < pending.Count; i++)
        {
            var h = pending[i];
            if (!h.IsRunning || h.WaitingSincePass >= thisPass) continue;
            if (!Ready(h, kind)) continue;
            if (h.Owner != null && h.Owner.Destroyed) { Stop(h); continue; }
            Advance(h);
        }
        pending.Clear();
    }

    private bool Ready(SequenceHandle h, WaitKind kind)
    {
        switch (kind)
        {
            case WaitKind.NextFrame:
                // the frame phase also serves game-time and real-time waits
                return h.Waiting switch
                {
                    // "next frame": a sequence that waits during frame F resumes in frame F + 1
                    WaitKind.NextFrame => time.FrameCount > h.WaitingSinceFrame,
                    WaitKind.GameTime => time.TimeExact >= h.ResumeAt,
                    WaitKind.RealTime => time.RealTimeExact >= h.ResumeAt,
                    _ => false,
                };
            case WaitKind.PhysicsStep:
                // likewise a wait begun in (or before) step N resumes in step N + 1
                return h.Waiting == WaitKind.PhysicsStep && time.FixedStepCount > h.WaitingSinceStep;
            default:
                return h.Waiting == kind;
        }
    }

    private void Advance(SequenceHandle h)
    {
        bool more;
        try
        {
            more = h.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            h.IsRunning = false;
            running.Remove(h);
            if (fault == null) throw;
            fault(h, ex);
            return;
        }
        if (!h.IsRunning) return; // stopped from inside itself
        if (!more)
        {
            h.IsRunning = false;
            running.Remove(h);
            return;
        }
        var w = h.Routine.Current;
        h.Waiting = w.Kind;
        h.WaitingSincePass = pass;
        h.WaitingSinceFrame = time.FrameCount;
        h.WaitingSinceStep = time.FixedStepCount;
        h.ResumeAt = w.Kind switch
        {
            WaitKind.GameTime => (time.InFixedStep ? time.FixedTimeExact : time.TimeExact) + w.Seconds,
            WaitKind.RealTime => time.RealTimeExact + w.Seconds,
            _ => 0,
        };
    }
}
