namespace Ragline.Platform;

/// <summary>Calls made after a delay of game time, kept under an operation name so they can be cancelled.</summary>
public sealed class DelayedCalls
{
    private readonly GameTime time;
    private readonly List<Entry> pending = new();

    private sealed class Entry
    {
        public required Component Owner;
        public required string Operation;
        public required double Due;
        public required Action Action;
    }

    private readonly Action<Component, string, Exception>? fault;

    /// <param name="fault">Told of a call that threw, with its owner and operation name; with none, the exception goes on to the caller.</param>
    internal DelayedCalls(GameTime time, Action<Component, string, Exception>? fault = null)
    {
        this.time = time;
        this.fault = fault;
    }

    /// <summary>Calls waiting for their time.</summary>
    public int Count => pending.Count;

    public void Add(Component owner, string operation, float delay, Action action) =>
        pending.Add(new Entry { Owner = owner, Operation = operation, Due = time.TimeExact + Math.Max(0f, delay), Action = action });

    public void Cancel(Component owner, string operation) =>
        pending.RemoveAll(e => e.Owner == owner && e.Operation == operation);

    public void CancelAll(Component owner) => pending.RemoveAll(e => e.Owner == owner);

    public bool IsPending(Component owner, string operation)
    {
        foreach (var e in pending)
            if (e.Owner == owner && e.Operation == operation) return true;
        return false;
    }

    internal void Run()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.Due > time.TimeExact) continue;
            pending.RemoveAt(i--);
            if (e.Owner.Destroyed) continue;
            if (fault == null)
            {
                e.Action();
                continue;
            }
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                fault(e.Owner, $"the delayed call '{e.Operation}'", ex);
            }
        }
    }
}
