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

    internal DelayedCalls(GameTime time) => this.time = time;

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
            e.Action();
        }
    }
}
