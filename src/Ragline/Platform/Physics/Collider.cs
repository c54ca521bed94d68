using System.Numerics;

namespace Ragline.Platform.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest rigid body on its object or a parent; without
/// one it is static (walls, floors). Switching the component off removes the shape from collision.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape's centre in the object's local frame.</summary>
    public Vector3 Center { get; set; }

    public float Friction { get; set; } = 0.6f;
    public float Restitution { get; set; }

    /// <summary>The rigid body this collider moves with, or none for a static collider.</summary>
    public RigidBody? AttachedRigidbody => Owner.GetComponentInParent<RigidBody>();
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full extents along the local axes.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.25f;

    /// <summary>Total height including the two caps, along <see cref="Direction"/>.</summary>
    public float Height { get; set; } = 1f;

    /// <summary>The capsule's axis: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction { get; set; } = 1;
}
