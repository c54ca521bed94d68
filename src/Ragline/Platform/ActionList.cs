namespace Ragline.Platform;

/// <summary>A multicast list of parameterless actions, run in the order they were added.</summary>
public sealed class ActionList
{
    private readonly List<Action> actions = new();

    public int Count => actions.Count;

    public void Add(Action action) => actions.Add(action);
    public void Remove(Action action) => actions.Remove(action);
    public void Clear() => actions.Clear();

    public void Invoke()
    {
        // a copy, so an action may add or remove actions while the list runs
        var snapshot = actions.ToArray();
        foreach (var a in snapshot) a();
    }
}
