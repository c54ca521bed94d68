namespace Ragline.Platform;

/// <summary>
/// Runs timed sequences: C# iterators that yield <see cref="Wait"/> values. A sequence runs at once up to
/// its first wait when started, and resumes in the frame phase its wait names.
/// </summary>
public sealed class SequenceScheduler
{
    private readonly GameTime time;
    private readonly List<SequenceHandle> running = new();
    private long pass;

    internal SequenceScheduler(GameTime time) => this.time = time;

    public int Count => running.Count;

    public SequenceHandle Start(IEnumerator<Wait> routine, Component? owner = null)
    {
        var h = new SequenceHandle(routine, owner);
        running.Add(h);
        Advance(h);
        return h;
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
        for (int i = 0; i < running.Count; i++)
        {
            var h = running[i];
            if (!h.IsRunning || h.WaitingSincePass >= thisPass) continue;
            if (!Ready(h, kind)) continue;
            if (h.Owner != null && h.Owner.Destroyed) { Stop(h); i--; continue; }
            Advance(h);
            // Advance may remove entries (finished or stopped): keep the index on the next unvisited one
            if (i < running.Count && running[i] != h) i--;
        }
    }

    private bool Ready(SequenceHandle h, WaitKind kind)
    {
        switch (kind)
        {
            case WaitKind.NextFrame:
                // the frame phase also serves game-time and real-time waits
                return h.Waiting switch
                {
                    WaitKind.NextFrame => true,
                    WaitKind.GameTime => time.TimeExact >= h.ResumeAt,
                    WaitKind.RealTime => time.RealTimeExact >= h.ResumeAt,
                    _ => false,
                };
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
        catch
        {
            h.IsRunning = false;
            running.Remove(h);
            throw;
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
        h.ResumeAt = w.Kind switch
        {
            WaitKind.GameTime => (time.InFixedStep ? time.FixedTimeExact : time.TimeExact) + w.Seconds,
            WaitKind.RealTime => time.RealTimeExact + w.Seconds,
            _ => 0,
        };
    }
}
