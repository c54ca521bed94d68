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
public sealed class LaserTurret : Component
{
    public const float BeamDamage = 3f;

    /// <summary>Length of the drawn beam when the ray meets nothing.</summary>
    public const float OpenBeamLength = 50f;

    public LineRenderer? laserbeam;
    public SceneObject? startRaycastPoint;
    public SceneObject? endLaser;
    public RaycastHit hit;
    public float maxLaserDistance = 30f;
    public (Vector3 origin, Vector3 direction) ray;

    /// <summary>True when the last frame's ray met a collider.</summary>
    public bool HasHit { get; private set; }

    protected internal override void Update()
    {
        if (!startRaycastPoint.Exists()) return;
        var o = startRaycastPoint.Position;
        var d = BeamDirection(o, Owner.Position, Owner.Forward);
        ray = (o, d);
        HasHit = Engine.Physics.Raycast(o, d, maxLaserDistance, out hit);
        var end = HasHit ? hit.Point : Owner.Position + d * OpenBeamLength;
        if (endLaser.Exists()) endLaser.Position = end;
        if (laserbeam.Exists())
        {
            if (laserbeam.PositionCount != 2) laserbeam.PositionCount = 2;
            laserbeam.SetPosition(0, o);
            laserbeam.SetPosition(1, end);
        }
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
