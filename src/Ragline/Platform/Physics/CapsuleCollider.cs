using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragline.Platform.Physics;

public sealed class CapsuleCollider : Collider
{
    private float radius = 0.25f;
    private float height = 1f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    /// <summary>Total height including the two caps, along <see cref="Direction"/>.</summary>
    public float Height
    {
        get => height;
        set { height = value; MarkShapeDirty(); }
    }

    /// <summary>The capsule's axis: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => direction;
        set { direction = value; MarkShapeDirty(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        var s = Vector3.Abs(scale);
        int axis = Math.Clamp(direction, 0, 2);
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = Positive(radius * across);
        // Jitter2's capsule lies along local y and its length is the cylinder between the caps only
        float cylinder = height * along - 2f * r;
        axisRotation = axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return cylinder > 1e-4f ? new CapsuleShape(r, cylinder) : new SphereShape(r);
    }
}
