using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Combat;

/// <summary>
/// Draws a beam from its start point along that point's right axis to the first collider it meets, or to its
/// full length. It deals no damage; the arena's damaging laser is a hazard of its own.
/// </summary>
public sealed class Laser : Component
{
    [Wiring] public LineRenderer laserbeam { get; internal set; } = null!;
    [Wiring] public SceneObject startRaycastPoint { get; internal set; } = null!;
    [Wiring] public SceneObject endLaser { get; internal set; } = null!;
    public RaycastHit hit;
    public float maxLaserDistance = 20f;

    /// <summary>The last ray: origin and direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ray;

    /// <summary>True when the last ray met a collider.</summary>
    public bool HasHit { get; private set; }

    protected internal override void Update()
    {
        var origin = startRaycastPoint.Position;
        var direction = startRaycastPoint.Right;
        ray = (origin, direction);
        HasHit = Engine.Physics.Raycast(origin, direction, maxLaserDistance, out hit);
        if (HasHit) endLaser.Position = hit.Point;
        else endLaser.LocalPosition = new Vector3(maxLaserDistance, 0f, 0f);
        if (laserbeam.PositionCount != 2) laserbeam.PositionCount = 2;
        laserbeam.SetPosition(0, origin);
        laserbeam.SetPosition(1, endLaser.Position);
    }
}
