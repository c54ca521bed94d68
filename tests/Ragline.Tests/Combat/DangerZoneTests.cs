/*
 * Checks the danger zones from three sides: that a built map reports the same ones as its design,
 * that a zone measures the distance to a point correctly, and that a hazard's settings decide its
 * kind and when it is live. Only the first needs an engine, because it clones each design's map
 * into a scene and compares the two lists with a small tolerance. The other two call the hazards'
 * static zone builders directly. Points are Vector2 values with z first and height second.
 */
using System.Numerics;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Platform;
using Map = Ragline.Game.Map;

namespace Ragline.Tests.Combat;

/// <summary>
/// Each hazard states where it hurts once: a map's design and the map built from it give the same zones, and
/// the zones' shapes answer "how far is this point" the way the hazards hurt.
/// </summary>
public sealed class DangerZoneTests
{
    /// <summary>
    /// Passes ids and not designs, so the test looks each design up again by id. Ids must be
    /// unique: of two designs sharing one, only the first would be tested.
    /// </summary>
    public static TheoryData<int> MapIds()
    {
        var data = new TheoryData<int>();
        foreach (var d in Maps.Designs) data.Add(d.Id);
        return data;
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void TheBuiltMapHasTheZonesOfItsDesign(int id)
    {
        var design = Maps.Designs.First(d => d.Id == id);
        var engine = new Engine(1);
        GameScenes.ConfigureLayers(engine.Physics);
        var map = design.ToTemplate().Clone(engine.ActiveScene, Vector3.Zero, Quaternion.Identity);
        engine.RunFrames(1);

        var built = new List<DangerZone>();
        map.DangerZones(built);
        var planned = design.DangerZones();
        Assert.Equal(planned.Count, built.Count);
        // One zone is expected for each saw, turret and crate, but only for blocks of the hurting
        // kind. The equal counts also catch a surplus built zone, which the loop below would miss
        // because it searches from planned to built.
        Assert.Equal(design.Saws.Count + design.Turrets.Count + design.Crates.Count + design.Blocks.Count(b => b.Kind == BlockKind.Hurting), planned.Count);
        foreach (var p in planned)
            Assert.True(built.Any(b => Same(p, b)), $"{design.Name}: no built zone like {p}; built: {string.Join("; ", built)}");
    }

    /// <summary>
    /// Positions and radius may differ by 0.02, angles by half a degree and the fuse by 0.05, while
    /// kind, shape and live state must match exactly.
    /// </summary>
    private static bool Same(DangerZone a, DangerZone b)
    {
        const float e = 0.02f;
        if (a.Kind != b.Kind || a.Shape != b.Shape || a.Live != b.Live) return false;
        if (Vector2.Distance(a.From, b.From) > e || Vector2.Distance(a.To, b.To) > e || MathF.Abs(a.Radius - b.Radius) > e) return false;
        // A full circle has no edges to compare, so the angles are left out once both zones are
        // known to be full.
        if (a.FullCircle || b.FullCircle) return a.FullCircle == b.FullCircle;
        return MathF.Abs(a.FromAngle - b.FromAngle) < 0.5f && MathF.Abs(a.ToAngle - b.ToAngle) < 0.5f && MathF.Abs(a.Fuse - b.Fuse) < 0.05f;
    }

    /// <summary>
    /// Each row is a zone, a point and the expected distance, 0 when the point is inside. The point
    /// (3, 2) is 3 from the saw's track, less radius 1 gives 2. The point (4, 4.5) is 3 across and
    /// 4 up from the strip's corner (1, 0.5), so 5. The slice's nearer side runs at -60 degrees, so
    /// (4, 0) is 4 * sin 60 from it, the same as 4 * cos 30.
    /// </summary>
    public static TheoryData<DangerZone, Vector2, float> Distances() => new()
    {
        // a saw's track of radius 1 from (0, 0) to (0, 4)
        { Saw.Zone(Vector2.Zero, new Vector2(0f, 4f), 1f), new Vector2(0f, 2f), 0f },
        { Saw.Zone(Vector2.Zero, new Vector2(0f, 4f), 1f), new Vector2(3f, 2f), 2f },
        { Saw.Zone(Vector2.Zero, new Vector2(0f, 4f), 1f), new Vector2(0f, 7f), 2f },
        // a strip from z -1 to 1, y 0 to 0.5
        { TouchMeAndTakeDamage.Zone(new Vector2(-1f, 0f), new Vector2(1f, 0.5f)), new Vector2(0.5f, 0.2f), 0f },
        { TouchMeAndTakeDamage.Zone(new Vector2(-1f, 0f), new Vector2(1f, 0.5f)), new Vector2(0f, 2.5f), 2f },
        { TouchMeAndTakeDamage.Zone(new Vector2(-1f, 0f), new Vector2(1f, 0.5f)), new Vector2(4f, 4.5f), 5f },
        // a turret at the origin aiming down, 30 degrees either side, reach 10
        { LaserTurret.Zone(Vector2.Zero, -90f, 30f, false, 10f), new Vector2(0f, -5f), 0f },
        { LaserTurret.Zone(Vector2.Zero, -90f, 30f, false, 10f), new Vector2(0f, -12f), 2f },
        { LaserTurret.Zone(Vector2.Zero, -90f, 30f, false, 10f), new Vector2(0f, 3f), 3f },
        // beside the slice: the distance to its nearer straight side
        { LaserTurret.Zone(Vector2.Zero, -90f, 30f, false, 10f), new Vector2(4f, 0f), 4f * MathF.Cos(MathF.PI / 6f) },
        // a full turn covers every side; a still beam is a line
        { LaserTurret.Zone(Vector2.Zero, 0f, 0f, true, 10f), new Vector2(-3f, 4f), 0f },
        { LaserTurret.Zone(Vector2.Zero, 0f, 0f, false, 10f), new Vector2(5f, 2f), 2f - LaserTurret.BeamReachSide },
        // a crate's blast
        { BombCrate.Zone(new Vector2(2f, 0f), 0f), new Vector2(2f, 5f), 0f },
        { BombCrate.Zone(new Vector2(2f, 0f), 0f), new Vector2(2f, 8f), 8f - BombCrate.CrateRadius },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void AZoneKnowsHowFarAPointLiesOutsideIt(DangerZone zone, Vector2 point, float distance) =>
        Assert.Equal(distance, zone.DistanceTo(point), 3);

    [Fact]
    public void EachHazardKindStatesWhenItsZoneIsLive()
    {
        Assert.Equal(DangerLive.Always, Saw.Zone(Vector2.Zero, Vector2.One, 1f).Live);
        Assert.Equal(HazardKind.MovingSaw, Saw.Zone(Vector2.Zero, Vector2.One, 1f).Kind);
        // Equal track ends make a standing saw; differing ends, as in the line above, make a
        // moving one.
        Assert.Equal(HazardKind.Saw, Saw.Zone(Vector2.One, Vector2.One, 1f).Kind);
        Assert.Equal(DangerLive.WhileSwept, LaserTurret.Zone(Vector2.Zero, -90f, 30f, false, 10f).Live);
        // With no angle to sweep the beam stands still, so its line is live all the time.
        Assert.Equal(DangerLive.Always, LaserTurret.Zone(Vector2.Zero, -90f, 0f, false, 10f).Live);
        var fused = BombCrate.Zone(Vector2.Zero, 8f);
        Assert.Equal((HazardKind.FusedCrate, DangerLive.AtFuse, 8f), (fused.Kind, fused.Live, fused.Fuse));
        // A fuse of 0 means no fuse at all: the crate waits until something sets it off.
        var waiting = BombCrate.Zone(Vector2.Zero, 0f);
        Assert.Equal((HazardKind.Crate, DangerLive.OnceSetOff), (waiting.Kind, waiting.Live));
    }
}
