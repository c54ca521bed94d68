using System.Numerics;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ragline.Platform.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest rigid body on its object or a parent; without
/// one it is static (walls, floors). Switching the component off removes the shape from collision.
/// Its size follows the object's scale as it was when the shape was built; changing a size, the centre or the
/// scale rebuilds the shape before the next step.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 center;
    private float friction = 0.6f;
    private float restitution;
    private Action<SceneObject>? layerListener;

    /// <summary>Offset of the shape's centre in the object's local frame.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeDirty(); }
    }

    /// <summary>Friction of the body this collider belongs to (Jitter2 keeps one value per body: the first collider's).</summary>
    public float Friction
    {
        get => friction;
        set { friction = Math.Max(0f, value); World?.RefreshMaterial(this); }
    }

    public float Restitution
    {
        get => restitution;
        set { restitution = Math.Clamp(value, 0f, 1f); World?.RefreshMaterial(this); }
    }

    /// <summary>The rigid body this collider moves with, or none for a static collider.</summary>
    public RigidBody? AttachedRigidbody => Owner.GetComponentInParent<RigidBody>();

    /// <summary>True while the collider takes part in collisions and queries.</summary>
    public bool IsInWorld => Shape != null;

    // ------------------------------------------------------------ adapter state (main thread only)

    internal PhysicsWorld? World { get; set; }

    /// <summary>The live shape, or none while the collider is off or waiting for its body.</summary>
    internal ColliderShape? Shape { get; set; }

    /// <summary>The rigid body component the shape is attached to; none for a static collider.</summary>
    internal RigidBody? Body { get; set; }

    /// <summary>The static Jitter2 body this collider owns when it has no rigid body.</summary>
    internal JRigidBody? StaticBody { get; set; }

    internal int SyncedVersion { get; set; }
    internal Vector3 BuiltScale { get; set; }
    internal bool ShapeDirty { get; set; }

    /// <summary>Builds the primitive at the given lossy scale, centred on the origin with the collider's axis along local y where it has one.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation);

    protected void MarkShapeDirty()
    {
        if (Shape == null || ShapeDirty) return;
        ShapeDirty = true;
        World?.MarkShapeDirty(this);
    }

    protected internal override void OnEnable()
    {
        layerListener ??= OnLayerChanged;
        Owner.LayerChanged += layerListener;
        Engine.Physics.AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        if (layerListener != null) Owner.LayerChanged -= layerListener;
        World?.RemoveCollider(this);
    }

    private void OnLayerChanged(SceneObject _) => World?.RefreshLayer(this);

    internal static float Positive(float v) => v > 1e-4f ? v : 1e-4f;
}
