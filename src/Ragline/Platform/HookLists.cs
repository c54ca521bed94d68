using System.Reflection;

namespace Ragline.Platform;

/// <summary>The per-frame hooks a component type overrides; only those are called.</summary>
[Flags]
internal enum Hooks : byte
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    AfterFrame = 4,
}

internal static class HookTypes
{
    // looked up by type only, never enumerated, so its order cannot reach the game
    private static readonly Dictionary<Type, Hooks> known = new();

    /// <summary>Which of the step, frame and after-frame hooks <paramref name="type"/> overrides.</summary>
    public static Hooks Of(Type type)
    {
        lock (known)
        {
            if (known.TryGetValue(type, out var hooks)) return hooks;
            hooks = Hooks.None;
            if (Overrides(type, nameof(Component.FixedUpdate))) hooks |= Hooks.PhysicsStep;
            if (Overrides(type, nameof(Component.Update))) hooks |= Hooks.Frame;
            if (Overrides(type, nameof(Component.LateUpdate))) hooks |= Hooks.AfterFrame;
            known[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// The components whose hook of one kind runs, in the order they were added to the engine. A component leaves
/// while the list runs by being marked (it is not called again) and is taken out after the pass; one that joins
/// during a pass behind the running position is called in that pass, as the order says.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component> items = new();
    private readonly Hooks kind;
    private int running = -1;
    private bool stale;

    public HookList(Hooks kind) => this.kind = kind;

    public int Count => items.Count;

    public void Add(Component c)
    {
        if ((c.HookMember & kind) != 0) return;
        c.HookMember |= kind;
        if ((c.HookPresent & kind) != 0) return; // marked out during this pass and back before its end
        c.HookPresent |= kind;
        int at = ComponentOrder.InsertionIndex(items, c.RegistrationOrder);
        items.Insert(at, c);
        if (running >= 0 && at <= running) running++;
    }

    public void Remove(Component c)
    {
        if ((c.HookMember & kind) == 0) return;
        c.HookMember &= ~kind;
        if (running >= 0)
        {
            stale = true;
            return;
        }
        Take(c);
    }

    private void Take(Component c)
    {
        int at = ComponentOrder.IndexOf(items, c);
        if (at >= 0) items.RemoveAt(at);
        c.HookPresent &= ~kind;
    }

    /// <summary>Calls the hook of every member in order; a hook that throws is reported to <paramref name="fault"/>.</summary>
    public void Run(Action<Component, string, Exception> fault, string name)
    {
        running = 0;
        try
        {
            for (; running < items.Count; running++)
            {
                var c = items[running];
                if ((c.HookMember & kind) == 0 || !c.EnabledCalled || !c.Started || c.Destroyed) continue;
                try
                {
                    // called straight, not through a delegate: a few hundred calls a frame
                    switch (kind)
                    {
                        case Hooks.PhysicsStep: c.FixedUpdate(); break;
                        case Hooks.Frame: c.Update(); break;
                        default: c.LateUpdate(); break;
                    }
                }
                catch (Exception ex)
                {
                    fault(c, name, ex);
                }
            }
        }
        finally
        {
            running = -1;
        }
        if (!stale) return;
        stale = false;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if ((c.HookMember & kind) == 0)
            {
                c.HookPresent &= ~kind;
                continue;
            }
            items[w++] = c;
        }
        items.RemoveRange(w, items.Count - w);
    }
}

/// <summary>Binary searches over lists of components kept in the order they were added (by serial).</summary>
internal static class ComponentOrder
{
    public static int InsertionIndex<T>(List<T> items, long serial) where T : class
    {
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (((Component)(object)items[mid]).RegistrationOrder < serial) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    public static int IndexOf<T>(List<T> items, Component c) where T : class
    {
        int at = InsertionIndex(items, c.RegistrationOrder);
        return at < items.Count && ReferenceEquals(items[at], c) ? at : -1;
    }
}

/// <summary>Base of the typed registries, so the engine can offer a component to each.</summary>
public abstract class RegistryBase
{
    private protected RegistryBase() { }

    internal abstract void Offer(Component c);
    internal abstract void Withdraw(Component c);
}

/// <summary>
/// Every enabled component of type T on an active object, in the order they were added to the engine, kept up to
/// date as components are enabled, disabled and destroyed. Read it with an index; do not enable or disable
/// components of type T while going through it.
/// </summary>
public sealed class ComponentRegistry<T> : RegistryBase, IReadOnlyList<T> where T : class
{
    private readonly List<T> items = new();

    internal ComponentRegistry() { }

    public int Count => items.Count;
    public T this[int index] => items[index];

    /// <summary>The first one, or none.</summary>
    public T? First => items.Count > 0 ? items[0] : null;

    internal override void Offer(Component c)
    {
        if (c is not T t) return;
        int at = ComponentOrder.InsertionIndex(items, c.RegistrationOrder);
        if (at < items.Count && ReferenceEquals(items[at], c)) return;
        items.Insert(at, t);
    }

    internal override void Withdraw(Component c)
    {
        if (c is not T) return;
        int at = ComponentOrder.IndexOf(items, c);
        if (at >= 0) items.RemoveAt(at);
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => items.GetEnumerator();
}
