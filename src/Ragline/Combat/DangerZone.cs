using System.Numerics;

namespace Ragline.Combat;

/// <summary>The outline of a danger zone in the arena plane.</summary>
public enum DangerShape
{
    /// <summary>Every point within <see cref="DangerZone.Radius"/> of the segment from <see cref="DangerZone.From"/> to <see cref="DangerZone.To"/> (a circle when they meet).</summary>
    Capsule,

    /// <summary>The rectangle with corners <see cref="DangerZone.From"/> (lowest z and y) and <see cref="DangerZone.To"/> (highest).</summary>
    Box,

    /// <summary>
    /// A slice of the circle of <see cref="DangerZone.Radius"/> round <see cref="DangerZone.From"/>, between the
    /// angles <see cref="DangerZone.FromAngle"/> and <see cref="DangerZone.ToAngle"/> (degrees from +z towards +y).
    /// </summary>
    Sector,
}

/// <summary>When the ground of a danger zone hurts.</summary>
public enum DangerLive
{
    /// <summary>All the time: a saw's reach along its track, a hurting surface.</summary>
    Always,

    /// <summary>Whenever the beam passes: the zone is what a turning turret's beam sweeps.</summary>
    WhileSwept,

    /// <summary>Once a shot, a grenade or another blast sets the crate off.</summary>
    OnceSetOff,

    /// <summary>When the crate's fuse runs out (<see cref="DangerZone.Fuse"/> seconds after the wave starts), or sooner when it is set off.</summary>
    AtFuse,
}

/// <summary>
/// Where a hazard of the arena hurts and when, in the arena plane: points are (z, y), as maps are written. Each
/// hazard kind states its own zone once (<see cref="Saw.Danger"/>, <see cref="LaserTurret.Danger"/>,
/// <see cref="TouchMeAndTakeDamage.Danger"/>, <see cref="BombCrate.Danger"/>), from a map's design as from a
/// built hazard, so what keeps spawn points clear and what the computer opponent steers around are one thing.
/// </summary>
public readonly record struct DangerZone(
    HazardKind Kind, DangerShape Shape, Vector2 From, Vector2 To, float Radius, float FromAngle, float ToAngle, DangerLive Live,
    float Fuse = 0f)
{
    public static DangerZone Capsule(HazardKind kind, Vector2 from, Vector2 to, float radius, DangerLive live = DangerLive.Always, float fuse = 0f) =>
        new(kind, DangerShape.Capsule, from, to, radius, 0f, 0f, live, fuse);

    public static DangerZone Box(HazardKind kind, Vector2 min, Vector2 max) =>
        new(kind, DangerShape.Box, Vector2.Min(min, max), Vector2.Max(min, max), 0f, 0f, 0f, DangerLive.Always);

    /// <summary>A slice from <paramref name="fromAngle"/> to <paramref name="toAngle"/> degrees (a full turn or more is the whole circle).</summary>
    public static DangerZone Sector(HazardKind kind, Vector2 pivot, float reach, float fromAngle, float toAngle, DangerLive live) =>
        new(kind, DangerShape.Sector, pivot, pivot, reach, MathF.Min(fromAngle, toAngle), MathF.Max(fromAngle, toAngle), live);

    /// <summary>The whole circle for a sector that turns all the way round.</summary>
    public bool FullCircle => Shape == DangerShape.Sector && ToAngle - FromAngle >= 360f;

    /// <summary>How far <paramref name="p"/> lies outside the zone; 0 inside it.</summary>
    public float DistanceTo(Vector2 p)
    {
        switch (Shape)
        {
            case DangerShape.Capsule:
                return MathF.Max(0f, DistanceToSegment(p, From, To) - Radius);
            case DangerShape.Box:
            {
                float dz = MathF.Max(0f, MathF.Max(From.X - p.X, p.X - To.X));
                float dy = MathF.Max(0f, MathF.Max(From.Y - p.Y, p.Y - To.Y));
                return MathF.Sqrt(dz * dz + dy * dy);
            }
            default:
            {
                var d = p - From;
                float r = d.Length();
                if (r < 1e-6f) return 0f;
                if (FullCircle || AngleWithin(MathF.Atan2(d.Y, d.X) * (180f / MathF.PI), FromAngle, ToAngle))
                    return MathF.Max(0f, r - Radius);
                // outside the slice: the nearer of its two straight sides
                return MathF.Min(DistanceToSegment(p, From, From + Radius * Direction(FromAngle)),
                    DistanceToSegment(p, From, From + Radius * Direction(ToAngle)));
            }
        }
    }

    /// <summary>True when <paramref name="p"/> is inside the zone or within <paramref name="margin"/> of it.</summary>
    public bool Contains(Vector2 p, float margin = 0f) => DistanceTo(p) <= margin;

    /// <summary>The unit direction of an angle in degrees from +z towards +y, as (z, y).</summary>
    public static Vector2 Direction(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    // an angle lies in [from, to] when some whole turn of it does
    private static bool AngleWithin(float angle, float from, float to)
    {
        float span = to - from;
        float off = ((angle - from) % 360f + 360f) % 360f;
        return off <= span + 1e-3f;
    }

    /// <summary>A point of the world as the arena plane sees it: (z, y).</summary>
    public static Vector2 InPlane(Vector3 world) => new(world.Z, world.Y);
}

/// <summary>
/// A hazard of the arena that can say where it hurts: its whole zone with its timing, and what of it hurts
/// right now (the saw where it is on its track, the beam where it points, a crate once lit). Every hazard
/// component implements it, so the engine's registry of it lists the arena's dangers.
/// </summary>
public interface IDangerSource
{
    /// <summary>The hazard's whole zone and when it is live.</summary>
    DangerZone Danger { get; }

    /// <summary>What of the zone hurts at this moment, when any of it does; <paramref name="soon"/> seconds of warning count as now.</summary>
    bool DangerNow(float soon, out DangerZone now);
}
