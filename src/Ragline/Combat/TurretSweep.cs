using System.Numerics;
using Ragline.Platform;

namespace Ragline.Combat;

/// <summary>
/// Turns a laser turret in the arena plane (about x), so its beam sweeps the arena: back and forth between two
/// angles, or all the way round when <see cref="fullCircle"/> is set. Angles are in degrees from the turret's
/// placed rotation.
/// </summary>
public sealed class TurretSweep : Component
{
    public float fromAngle = -60f;
    public float toAngle = 60f;

    /// <summary>Degrees per second.</summary>
    public float speed = 30f;

    public bool fullCircle;

    private Quaternion placed;
    private float angle;
    private int direction = 1;

    public float Angle => angle;

    protected internal override void Awake()
    {
        placed = Owner.LocalRotation;
        angle = fullCircle ? 0f : fromAngle;
        Apply();
    }

    protected internal override void Update()
    {
        float step = speed * Engine.Time.DeltaTime;
        if (fullCircle)
        {
            angle = (angle + step) % 360f;
        }
        else
        {
            angle += step * direction;
            float lo = MathF.Min(fromAngle, toAngle), hi = MathF.Max(fromAngle, toAngle);
            if (angle >= hi) { angle = hi; direction = -1; }
            else if (angle <= lo) { angle = lo; direction = 1; }
        }
        Apply();
    }

    private void Apply() => Owner.LocalRotation = placed * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * (MathF.PI / 180f));
}
