using System.Numerics;
using Ragline.Platform.Physics;

namespace Ragline.Platform;

/// <summary>
/// A behaviour attached to a scene object. Hooks run in this order: <see cref="Awake"/> (created),
/// <see cref="OnEnable"/>/<see cref="OnDisable"/>, <see cref="Start"/> (before the first frame or step),
/// <see cref="FixedUpdate"/> (every physics step), the contact hooks, <see cref="Update"/> (every frame),
/// <see cref="LateUpdate"/> (after every frame) and <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject Owner { get; internal set; } = null!;
    // read by nearly every hook of every frame: the throw lives apart so the read itself stays small enough to inline
    public Engine Engine => Owner.Engine ?? NotLoaded();

    private Engine NotLoaded() => throw new InvalidOperationException($"'{Owner.Name}' is not in a loaded scene.");
    public bool Destroyed { get; internal set; }

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }

    /// <summary>Index of this component in the engine's update list; -1 when not registered.</summary>
    internal int EngineIndex { get; set; } = -1;

    /// <summary>Order of registration with the engine: hook lists and registries keep their members in it.</summary>
    internal long RegistrationOrder { get; set; }

    /// <summary>The step, frame and after-frame hooks this component's type overrides.</summary>
    internal Hooks OwnHooks { get; set; }

    /// <summary>The hook lists this component belongs to, and those it is still physically in (left during a pass).</summary>
    internal Hooks HookMember { get; set; }
    internal Hooks HookPresent { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Awoken && !Destroyed && Owner.ActiveInHierarchy) Engine.SetComponentEnabledState(this, value);
        }
    }

    /// <summary>True when the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && Owner != null && Owner.ActiveInHierarchy;

    public string Name => Owner.Name;
    public string Tag => Owner.Tag;
    public Vector3 Position { get => Owner.Position; set => Owner.Position = value; }
    public Quaternion Rotation { get => Owner.Rotation; set => Owner.Rotation = value; }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    // ------------------------------------------------------------ lifecycle hooks

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A contact of one of this object's colliders began.</summary>
    protected internal virtual void OnContactBegin(Contact contact) { }

    /// <summary>Called every physics step while a contact lasts.</summary>
    protected internal virtual void OnContactStay(Contact contact) { }

    /// <summary>A contact ended.</summary>
    protected internal virtual void OnContactEnd(Contact contact) { }

    // ------------------------------------------------------------ helpers for sequences and delayed calls

    /// <summary>Starts a timed sequence owned by this component; it stops when the component is destroyed.</summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> routine) => Engine.Sequences.Start(routine, this);

    public void StopSequence(SequenceHandle? handle)
    {
        if (handle != null) Engine.Sequences.Stop(handle);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, under an operation name.</summary>
    public void Invoke(string operation, float delay, Action action) => Engine.DelayedCalls.Add(this, operation, delay, action);

    public void CancelInvoke(string operation) => Engine.DelayedCalls.Cancel(this, operation);

    public void CancelInvoke() => Engine.DelayedCalls.CancelAll(this);

    public bool IsInvoking(string operation) => Engine.DelayedCalls.IsPending(this, operation);

    /// <summary>Destroys this component's object at the end of the frame, or after a delay in game time.</summary>
    public void DestroyObject(float delay = 0f) => Engine.Destroy(Owner, delay);

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}
