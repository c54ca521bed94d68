using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragline.Platform.Physics;

/// <summary>
/// The Jitter2 shape of one collider: the primitive placed by the collider's centre and orientation relative to
/// its body, carrying the collider and its cached layer so the collision filters never touch scene objects.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, in JVector translation, in JMatrix transform)
        : base(primitive, translation, transform)
    {
        Collider = collider;
        Layer = collider.Owner.Layer & 31;
    }

    public Collider Collider { get; }

    /// <summary>The collider object's layer, refreshed on the main thread when it changes; read by the filters.</summary>
    public int Layer { get; set; }

    /// <summary>True while the owning body is held on the arena plane; decides whether contacts are flattened.</summary>
    public bool PlaneLocked { get; set; }
}
