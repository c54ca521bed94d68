namespace Ragline.Platform;

/// <summary>
/// What belongs to one engine rather than to the process: its preference store, its services and settings,
/// its clock, the listeners of its events and its single instances, each kept in a slot of its own type.
/// Two engines in one process (two tests at once, a match re-simulated beside the live one) each have their
/// own. The static names the game keeps (<c>Preferences.Store</c>, <c>Game.instance</c>, ...) forward to the
/// state of the engine that runs on the current thread of control (<see cref="Current"/>), which flows with
/// async work started from it and is never one process-wide slot.
/// </summary>
public sealed class EngineState
{
    private static readonly AsyncLocal<EngineState?> current = new();

    private readonly Dictionary<Type, object> slots = new();

    /// <summary>The engine that owns this state; none while a host is still filling it before the engine is made.</summary>
    public Engine? Owner => owner;

    private Engine? owner;

    /// <summary>
    /// The state of the engine running here, or, before any engine is made here, the state a host fills for
    /// the engine it is about to make (that engine takes it over).
    /// </summary>
    public static EngineState Current
    {
        get
        {
            var s = current.Value;
            if (s == null)
            {
                s = new EngineState();
                current.Value = s;
            }
            return s;
        }
    }

    /// <summary>The engine whose state is current here, if any.</summary>
    internal static Engine? CurrentEngine => current.Value?.Owner;

    /// <summary>
    /// The state a new engine starts with: the one filled here for it when no engine owns that yet; else a state
    /// of its own that starts from copies of the running engine's settings (its store, its clock, its services,
    /// as the code that makes the engine just set them), never its listeners or its single instances. A host
    /// that wants two engines apart gives the second its own settings once it is made.
    /// </summary>
    internal static EngineState ForNewEngine(Engine engine)
    {
        var s = current.Value;
        if (s == null) s = new EngineState();
        // two threads that inherited one unowned state (both started from a test before either made its
        // engine) must not both take it over: the second gets a copy
        else if (Interlocked.CompareExchange(ref s.owner, engine, null) != null)
        {
            var fresh = new EngineState();
            lock (s.slots)
                foreach (var (type, slot) in s.slots)
                    if (slot is Setting setting) fresh.slots[type] = setting.Copy();
            s = fresh;
        }
        s.owner = engine;
        current.Value = s;
        return s;
    }

    /// <summary>
    /// A slot of settings that a host or a test fills before it makes an engine (a store, a clock, a service);
    /// an engine made where another runs starts from a copy of them. Other slots (listeners, single instances)
    /// always start empty.
    /// </summary>
    public abstract class Setting
    {
        internal Setting Copy() => (Setting)MemberwiseClone();
    }

    /// <summary>Makes this the state the static names reach on this thread of control.</summary>
    internal void MakeCurrent()
    {
        if (!ReferenceEquals(current.Value, this)) current.Value = this;
    }

    /// <summary>
    /// Runs <paramref name="action"/> with this as the state the static names reach, then gives them back to the
    /// state that was current before: for code that fills one engine's settings while another may be current.
    /// </summary>
    internal void Within(Action action)
    {
        var was = current.Value;
        current.Value = this;
        try
        {
            action();
        }
        finally
        {
            current.Value = was;
        }
    }

    /// <summary>The one live instance of a kind that an engine keeps (its match, its catalog, its pool, ...).</summary>
    public sealed class Single<T> where T : class
    {
        public T? Value;
    }

    /// <summary>The slot of type <typeparamref name="T"/>, made with its defaults on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        // the ad network may answer from the thread pool while the game thread reads: one lock, held briefly
        lock (slots)
        {
            if (slots.TryGetValue(typeof(T), out var found)) return (T)found;
            var made = new T();
            slots[typeof(T)] = made;
            return made;
        }
    }
}
