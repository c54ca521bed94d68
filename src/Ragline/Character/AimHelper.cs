using System.Numerics;
using Ragline.Platform;

namespace Ragline.Character;

/// <summary>The stickman's aim point.</summary>
public sealed class AimHelper : Component
{
    public SceneObject? aimTarget;
    public SceneObject? aimPosition;
    public float aimAccuracy = 3f;

    /// <summary>Unit vector from this object's position toward the aim target.</summary>
    public Vector3 Value
    {
        get
        {
            if (aimTarget == null) return Vector3.UnitZ;
            var d = aimTarget.Position - Owner.Position;
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
        }
    }

    public void TargetAim(Vector3 targetPosition)
    {
        if (aimTarget != null) aimTarget.Position = targetPosition;
    }
}
