using System.Numerics;
using Ragline.Platform;

namespace Ragline.Character;

/// <summary>The stickman's aim point: punches, knock-backs and a held weapon follow its direction.</summary>
public sealed class AimHelper : Component
{
    [Wiring] public SceneObject aimTarget { get; internal set; } = null!;
    public SceneObject? aimPosition { get; internal set; }
    public float aimAccuracy = 3f;

    /// <summary>Unit vector from this object's position toward the aim target (+z when they coincide).</summary>
    public Vector3 Value
    {
        get
        {
            var d = aimTarget.Position - Owner.Position;
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
        }
    }

    /// <summary>Puts the aim target at a world position.</summary>
    public void TargetAim(Vector3 targetPosition)
    {
        aimTarget.Position = targetPosition;
    }

    /// <summary>Places the aim target along a stick direction at <see cref="aimAccuracy"/>; a centred stick leaves it where it is.</summary>
    public void JoystickAim(Vector2 value)
    {
        var local = new Vector3(0f, value.Y, -value.X);
        if (local.LengthSquared() < 1e-12f) return;
        aimTarget.LocalPosition = Vector3.Normalize(local) * aimAccuracy;
    }
}
