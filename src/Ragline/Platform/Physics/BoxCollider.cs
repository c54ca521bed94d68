/*
 * Turns a full-extent size and the object's scale into a Jitter2 box; setting the size only marks
 * a live shape for rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragline.Platform.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full extents along the local axes.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; MarkShapeDirty(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        // A mirrored scale of -2 on size 1 gives 2; Positive lifts a flat axis from 0 to 0.0001.
        var s = Vector3.Abs(size * scale);
        return new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}
