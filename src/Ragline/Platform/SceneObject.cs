using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Ragline.Platform;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a transform relative to its parent, children and
/// components. Objects are built detached (by templates) and come alive when added to a loaded scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;
    private int layer;

    // the world matrix and rotation as last worked out, until this object's or an ancestor's transform changes:
    // the same products in the same order as working them out anew, so the same bits, without redoing the
    // chain of parents for every read (bodies, weapons and the opponent read positions many times a frame)
    private Matrix4x4 knownWorld, knownInverse;
    private Quaternion knownRotation;
    private bool worldKnown, worldInverseKnown, worldRotationKnown;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        if (parent != null) SetParent(parent, false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer (0 to 31). Changing it tells the physics world so contacts can be re-filtered.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised after <see cref="Layer"/> changes; the physics adapter listens on objects with bodies.</summary>
    public event Action<SceneObject>? LayerChanged;

    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene this object belongs to, or none while detached (a template's prototype).</summary>
    public Scene? Scene { get; internal set; }
    public Engine? Engine => Scene?.Engine;

    /// <summary>True once the object has been destroyed; references to it are then "missing".</summary>
    public bool Destroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Bumped on every change of this object's local transform; lets the physics adapter see teleports.</summary>
    public int TransformVersion { get; private set; }

    // ---------------------------------------------------------------- activity

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive && Scene is { IsLoaded: true } && !Destroyed)
            Engine!.OnActivityChanged(this, isActive);
    }

    // ---------------------------------------------------------------- hierarchy

    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (newParent == Parent) return;
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Parent?.children.Remove(this);
        Scene?.RemoveRoot(this);
        Parent = newParent;
        Moved();
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (Scene == null && newParent.Scene != null) newParent.Scene.Adopt(this);
        }
        else
        {
            Scene?.AddRootOnly(this);
        }
        if (keepWorld)
        {
            Position = wp;
            Rotation = wr;
        }
        TransformVersion++;
    }

    internal void SetParentToNoneForDestroy(SceneObject child)
    {
        children.Remove(child);
        child.Parent = null;
        child.Moved();
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    /// <summary>Visits this object and every descendant, depth first, without allocating an iterator.</summary>
    public void Visit(Action<SceneObject> visitor)
    {
        visitor(this);
        for (int i = 0; i < children.Count; i++) children[i].Visit(visitor);
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindChild(name);
            if (d != null) return d;
        }
        return null;
    }

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; TransformVersion++; Moved(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); TransformVersion++; Moved(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; TransformVersion++; Moved(); }
    }

    /// <summary>Sum of the transform versions of this object and its parents: changes when the world pose may have.</summary>
    public int WorldTransformVersion
    {
        get
        {
            int v = 0;
            for (var o = this; o != null; o = o.Parent) v = unchecked(v * 31 + o.TransformVersion);
            return v;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (!worldKnown)
            {
                knownWorld = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                worldKnown = true;
            }
            return knownWorld;
        }
    }

    // the inverse of the world matrix (not a number throughout when it has none), kept as the matrix is
    private Matrix4x4 WorldInverse
    {
        get
        {
            if (!worldInverseKnown)
            {
                Matrix4x4.Invert(WorldMatrix, out knownInverse);
                worldInverseKnown = true;
            }
            return knownInverse;
        }
    }

    // forgets the worked-out world pose here and below; an object whose pose is not known has none known below
    // it (working one out works out its parent's first), so the walk stops there
    private void Moved()
    {
        if (!worldKnown && !worldRotationKnown) return;
        worldKnown = worldInverseKnown = worldRotationKnown = false;
        for (int i = 0; i < children.Count; i++) children[i].Moved();
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, Parent.WorldInverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (!worldRotationKnown)
            {
                knownRotation = Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
                worldRotationKnown = true;
            }
            return knownRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>
    /// Sets the world pose as <see cref="Position"/> and <see cref="Rotation"/> do, given the parent's inverse world
    /// matrix and inverse rotation already worked out (for several children of one parent); with no parent they are
    /// not used. The result is the same, bit for bit.
    /// </summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation, in Matrix4x4 parentInverse, Quaternion parentRotationInverse)
    {
        if (Parent == null)
        {
            LocalPosition = position;
            LocalRotation = rotation;
            return;
        }
        LocalPosition = Vector3.Transform(position, parentInverse);
        LocalRotation = parentRotationInverse * rotation;
    }

    /// <summary>The inverse world matrix and inverse rotation the setters of <see cref="Position"/> and <see cref="Rotation"/> use for a child of this object.</summary>
    internal void InverseFrame(out Matrix4x4 inverse, out Quaternion rotationInverse)
    {
        inverse = WorldInverse;
        rotationInverse = Quaternion.Inverse(Rotation);
    }

    /// <summary>Product of the scales down the hierarchy (rotation ignored, as for uniform scales).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    // Quaternion * Vector3 in the convention of System.Numerics (Quaternion.Concatenate order aside).
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Vector3.Transform(world, WorldInverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.Owner != null) throw new InvalidOperationException("A component belongs to one object only.");
        c.Owner = this;
        components.Add(c);
        if (Scene is { IsLoaded: true } && !Destroyed) Engine!.Register(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].Destroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            if (!includeInactive && !c.activeSelf) continue;
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        foreach (var c in children) c.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First component of type T on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var t = o.GetComponent<T>();
            if (t != null) return t;
        }
        return null;
    }

    public override string ToString() => Name;
}

public static class ExistenceExtensions
{
    /// <summary>True when the reference is set and not destroyed: the test for "missing" references.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? o) => o != null && !o.Destroyed;

    public static bool Exists([NotNullWhen(true)] this Component? c) => c != null && !c.Destroyed;

    /// <summary>
    /// For a reference held through a contract (an interface that a component implements): set, and, when a
    /// component answers it, that component not destroyed.
    /// </summary>
    public static bool Alive<T>([NotNullWhen(true)] this T? contract) where T : class =>
        contract is Component c ? !c.Destroyed : contract != null;
}
