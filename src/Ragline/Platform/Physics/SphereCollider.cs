/*
 * Builds a physics sphere from a radius; setting the radius marks the shape dirty.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragline.Platform.Physics;

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var s = Vector3.Abs(scale);
        // The largest absolute axis wins: 0.5 under scale (1, -3, 2) passes 1.5 to Positive.
        return new SphereShape(Positive(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
    }
}
