using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Combat;

/// <summary>
/// A turret whose beam leaves along the line from its pivot (this object) through its muzzle, so turning the
/// turret sweeps the beam. The beam stops at the first collider it meets and hurts a body part standing in it
/// by 3 every frame, which the health's hit spacing turns into one hit a little more often than ten a second.
/// </summary>
public sealed class LaserTurret : Component, IDangerSource
{
    public const float BeamDamage = 3f;

    /// <summary>Length of the drawn beam when the ray meets nothing.</summary>
    public const float OpenBeamLength = 50f;

    [Wiring] public LineRenderer laserbeam { get; internal set; } = null!;
    [Wiring] public SceneObject startRaycastPoint { get; internal set; } = null!;
    [Wiring] public SceneObject endLaser { get; internal set; } = null!;
    public RaycastHit hit;
    public float maxLaserDistance = 30f;
    public (Vector3 origin, Vector3 direction) ray;

    /// <summary>True when the last frame's ray met a collider.</summary>
    public bool HasHit { get; private set; }

    /// <summary>Half the width of the ground a beam makes unsafe: its own width and a body part's.</summary>
    public const float BeamReachSide = 0.25f;

    /// <summary>
    /// A turret's zone: what its beam sweeps, <paramref name="sweep"/> degrees either side of <paramref name="aim"/>
    /// (degrees from +z towards +y) out to <paramref name="reach"/>, or the whole circle; a still beam is live all
    /// the time along its line.
    /// </summary>
    public static DangerZone Zone(Vector2 pivot, float aim, float sweep, bool fullCircle, float reach)
    {
        if (fullCircle) return DangerZone.Sector(HazardKind.Laser, pivot, reach, 0f, 360f, DangerLive.WhileSwept);
        if (sweep <= 0f) return DangerZone.Capsule(HazardKind.Laser, pivot, pivot + reach * DangerZone.Direction(aim), BeamReachSide);
        return DangerZone.Sector(HazardKind.Laser, pivot, reach, aim - sweep, aim + sweep, DangerLive.WhileSwept);
    }

    // where the beam points now, as an angle from +z towards +y
    private float BeamAngle()
    {
        var d = BeamDirection(startRaycastPoint.Position, Owner.Position, Owner.Forward);
        return MathF.Atan2(d.Y, d.Z) * (180f / MathF.PI);
    }

    public DangerZone Danger
    {
        get
        {
            var pivot = DangerZone.InPlane(Owner.Position);
            float now = BeamAngle();
            var sweep = GetComponent<TurretSweep>();
            if (!sweep.Exists() || sweep.speed <= 0f) return Zone(pivot, now, 0f, false, maxLaserDistance);
            if (sweep.fullCircle) return Zone(pivot, now, 0f, true, maxLaserDistance);
            // the beam points at its placed aim less the sweep's own angle (the sweep turns about x, which turns the beam the other way)
            float aim = now + sweep.Angle;
            float lo = MathF.Min(sweep.fromAngle, sweep.toAngle), hi = MathF.Max(sweep.fromAngle, sweep.toAngle);
            return DangerZone.Sector(HazardKind.Laser, pivot, maxLaserDistance, aim - hi, aim - lo, DangerLive.WhileSwept);
        }
    }

    /// <summary>The beam as it points now, widened by the turn it makes in the next <paramref name="soon"/> seconds.</summary>
    public bool DangerNow(float soon, out DangerZone now)
    {
        var pivot = DangerZone.InPlane(Owner.Position);
        float angle = BeamAngle();
        var sweep = GetComponent<TurretSweep>();
        float turn = sweep.Exists() ? MathF.Abs(sweep.speed) * soon : 0f;
        // a beam stopped by the ground reaches no further; one stopped by a body may be the asker's own
        float reach = HasHit && hit.Collider.Owner.Tag == "Ground" ? hit.Distance + 0.55f + BeamReachSide : maxLaserDistance;
        now = turn < 1f
            ? DangerZone.Capsule(HazardKind.Laser, pivot, pivot + reach * DangerZone.Direction(angle), BeamReachSide)
            : DangerZone.Sector(HazardKind.Laser, pivot, reach, angle - turn, angle + turn, DangerLive.Always);
        return true;
    }

    protected internal override void Update()
    {
        var o = startRaycastPoint.Position;
        var d = BeamDirection(o, Owner.Position, Owner.Forward);
        ray = (o, d);
        HasHit = Engine.Physics.Raycast(o, d, maxLaserDistance, out hit);
        var end = HasHit ? hit.Point : Owner.Position + d * OpenBeamLength;
        endLaser.Position = end;
        if (laserbeam.PositionCount != 2) laserbeam.PositionCount = 2;
        laserbeam.SetPosition(0, o);
        laserbeam.SetPosition(1, end);
        if (HasHit) HazardDamage.TryDeal(hit.Collider.Owner, BeamDamage, d, HazardKind.Laser);
    }

    /// <summary>
    /// The unit direction from the pivot through the muzzle. A muzzle placed on the pivot gives no line: the
    /// beam then leaves along the turret's own facing, and along +y if even that is missing.
    /// </summary>
    public static Vector3 BeamDirection(Vector3 muzzle, Vector3 pivot, Vector3 facing)
    {
        var d = muzzle - pivot;
        float length = d.Length();
        if (length > 1e-5f) return d / length;
        length = facing.Length();
        return length > 1e-5f && float.IsFinite(length) ? facing / length : Vector3.UnitY;
    }
}
