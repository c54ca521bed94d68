/*
 * Builds saws, laser turrets, falling platforms, damaging surfaces and crates out of scene objects
 * and lets the engine simulate them against stickmen, planks and bullets. The Add helpers
 * configure a hazard fully before it enters the scene, then a test runs for a set time and
 * compares health, position or events with expected bounds. Where a baseline matters, it is read
 * after the arena has settled, so that the landing does not count. Sound is a global preference
 * that one test changes, so each test instance holds a PreferenceScope until it is disposed.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;
using Ragline.Tests.Character;
using Ragline.Tests.Data;

namespace Ragline.Tests.Combat;

/// <summary>Saws, laser turrets, unstable platforms and hurting surfaces acting on real stickmen.</summary>
public sealed class HazardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case opens its own scope here and
    /// closes it in Dispose.
    /// </summary>
    private readonly PreferenceScope prefs = new();

    public void Dispose() => prefs.Dispose();

    /// <summary>
    /// A side of 1 or -1 fixes the spin, while 0 leaves the choice to the saw. With travelTo given,
    /// the object also gets a tween from its starting place to that point; without it there is no
    /// tween component at all.
    /// </summary>
    private static Saw AddSaw(Scene scene, Vector3 at, int side, float radius = 0.8f, Vector3? travelTo = null)
    {
        var obj = new SceneObject("Saw") { LocalPosition = at };
        obj.AddComponent<SphereCollider>().Radius = radius;
        if (travelTo is Vector3 to)
        {
            var tween = obj.AddComponent<PositionTween>();
            (tween.From, tween.To) = (at, to);
        }
        var saw = obj.AddComponent<Saw>();
        saw.rotateSide = side;
        saw.rotator = new SceneObject("Blade", obj);
        saw.torqueHit = 100f;
        // Eight silent samples are enough, since the tests look only for the clip's name in the
        // list of played sounds.
        saw.sawHitClip = new SoundClip("sawhit", new short[8]);
        scene.Add(obj);
        return saw;
    }

    private static float Health(CharacterInformation info) => info.characterHealth!.currentHealth;

    [Fact]
    public void ASawLeftToChanceSpinsOneWayForItsLifeAndAGivenSideIsKept()
    {
        var engine = new Engine(5);
        var saws = new List<Saw>();
        // Centres 3 apart with a radius of 0.8 leave a gap of 1.4, so the saws never touch each
        // other. If both sides are equally likely, twelve draws all agree once in 2048 seeds, and
        // the fixed seed makes the outcome repeatable.
        for (int i = 0; i < 12; i++) saws.Add(AddSaw(engine.ActiveScene, new Vector3(0f, 20f, i * 3f), 0));
        var fixedSide = AddSaw(engine.ActiveScene, new Vector3(0f, 20f, -10f), -1);
        // Copied into an array, as a lazy query would later be compared with itself. No frame has
        // run yet, so the side must already be chosen when the saw enters the scene.
        var drawn = saws.Select(s => s.rotateSide).ToArray();
        Assert.All(drawn, s => Assert.True(s == 1 || s == -1));
        Assert.Contains(1, drawn);
        Assert.Contains(-1, drawn);

        engine.RunFrames(30);
        Assert.Equal(drawn, saws.Select(s => s.rotateSide));
        Assert.All(saws, s => Assert.Equal(Math.Sign(s.rotateSide), Math.Sign(s.Angle)));
        Assert.Equal(-1, fixedSide.rotateSide);
        Assert.True(fixedSide.Angle < 0f);
        Assert.Equal(Saw.AudioVolume, fixedSide.sawAudio!.Volume);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void AStickmanDroppedOnASawIsSlicedAndFlungAlongItsSpin(int side)
    {
        var arena = new StickmanArena();
        AddSaw(arena.Scene, new Vector3(0f, 1f, 0f), side);
        // The saw's top is at 1 + 0.8 = 1.8, so a stickman starting at 3 falls onto it. The large
        // health lets him survive repeated slices.
        var man = arena.Spawn(0f, health: 1000f, y: 3f);
        float startZ = StickmanArena.MainBody(man).Z;
        arena.Run(1.5f);

        Assert.True(Health(man) <= 1000f - Saw.SliceDamage, $"health {Health(man)}");
        float moved = StickmanArena.MainBody(man).Z - startZ;
        // Multiplying by the side lets one bound serve both spins: a move of -0.8 under side -1
        // becomes 0.8, which passes, while a move against the spin becomes negative and fails.
        Assert.True(moved * side > 0.5f, $"moved {moved} along z for a saw spinning {side}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASawRingsOnlyAsAContactBeginsAndOnlyWithTheSoundOn(bool sound)
    {
        // The preference is set before the engine is built, so it holds from the first frame on.
        Ragline.Data.PersistenData.Sound = sound;
        var engine = new Engine(1);
        var audio = (NullAudioOutput)engine.Audio;
        // a saw that throws nothing, with a plank balanced on it: one contact that lasts
        var saw = AddSaw(engine.ActiveScene, new Vector3(0f, 0f, 0f), 1, radius: 0.5f);
        // With no torque the plank is not flung away, which would end the contact and could start
        // another.
        saw.torqueHit = 0f;
        // The saw's radius of 0.5 plus half the plank's thickness, 0.1, gives 0.6, so the plank
        // starts just resting on the rim.
        var plank = new SceneObject("Plank") { LocalPosition = new Vector3(0f, 0.6f, 0f) };
        var rb = plank.AddComponent<RigidBody>();
        rb.PlaneLocked = true;
        plank.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 2.5f);
        engine.ActiveScene.Add(plank);
        engine.RunSeconds(2f);

        // Still at the starting height after two seconds, so the contact really lasted and the
        // count below is about a single touch.
        Assert.Equal(0.6f, plank.Position.Y, 1);
        Assert.Equal(sound ? 1 : 0, audio.Played.Count(n => n == "sawhit"));
    }

    [Fact]
    public void TheRimDirectionLiesInTheArenaPlaneAndNeverBreaks()
    {
        // touched from above the saw sees the normal pointing down: the rim there moves along +z for a positive spin
        Assert.Equal(new Vector3(0f, 0f, 1f), Saw.SurfaceDirection(-Vector3.UnitY, 1));
        Assert.Equal(new Vector3(0f, 0f, -1f), Saw.SurfaceDirection(-Vector3.UnitY, -1));
        // The expected values equal the cross product of the normal with +x, times the side: here
        // (0,0,1) × (1,0,0) = (0,1,0), and a side of -1 turns it to -y.
        Assert.Equal(new Vector3(0f, -1f, 0f), Saw.SurfaceDirection(Vector3.UnitZ, -1));
        // A normal along x has no part in the arena's plane, so there is no rim direction, and the
        // result must be zero instead of the NaN that normalising a zero vector would give.
        Assert.Equal(Vector3.Zero, Saw.SurfaceDirection(Vector3.UnitX, 1));
    }

    [Fact]
    public void ASawWithTwoEndPointsTravelsBackAndForthAndOneWithoutStandsStill()
    {
        var engine = new Engine(2);
        var moving = AddTweenedSaw(engine, new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f));
        // Equal end points with a tween present: the saw must hold its place although it has the
        // component that moves the other one.
        var still = AddTweenedSaw(engine, new Vector3(0f, 2f, 1f), new Vector3(0f, 2f, 1f));
        var tween = moving.GetComponent<PositionTween>()!;
        // The helper sets neither duration nor style, so both values checked here come from the
        // components themselves.
        Assert.InRange(tween.Duration, Saw.MinTravelTime, Saw.MaxTravelTime);
        Assert.Equal(TweenStyle.PingPong, tween.Style);

        // Starting at the opposite extremes makes the first frame set both bounds.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 5 * 60; i++)
        {
            engine.RunFrame(1f / 60f);
            lo = MathF.Min(lo, moving.Owner.Position.Z);
            hi = MathF.Max(hi, moving.Owner.Position.Z);
            // Checked on every frame, because a saw that wandered and came back would pass a check
            // made only at the end.
            Assert.Equal(new Vector3(0f, 2f, 1f), still.Owner.Position);
        }
        // Positions are sampled once a frame and can miss the exact turning points at -3 and 3,
        // hence the margin of 0.1.
        Assert.True(lo < -2.9f && hi > 2.9f, $"travelled {lo}..{hi}");
    }

    /// <summary>
    /// Unlike AddSaw, this adds a tween in every case, even when both end points are equal.
    /// </summary>
    private static Saw AddTweenedSaw(Engine engine, Vector3 from, Vector3 to)
    {
        var obj = new SceneObject("Saw") { LocalPosition = from };
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        var tween = obj.AddComponent<PositionTween>();
        tween.From = from;
        tween.To = to;
        obj.AddComponent<Saw>().rotateSide = 1;
        engine.ActiveScene.Add(obj);
        return obj.GetComponent<Saw>()!;
    }

    // ---------------------------------------------------------------- laser turret

    private static LaserTurret AddTurret(Scene scene, Vector3 pivot, Vector3 muzzleOffset)
    {
        var obj = new SceneObject("Turret") { LocalPosition = pivot };
        var turret = obj.AddComponent<LaserTurret>();
        // The muzzle is a child of the turret, so its offset from the pivot gives the beam its
        // direction and turns with the turret. A zero offset leaves no such direction.
        turret.startRaycastPoint = new SceneObject("Muzzle", obj) { LocalPosition = muzzleOffset };
        // The beam's end is a root object of its own, so the turret's rotation does not carry it
        // along, and it has to be added to the scene separately.
        turret.endLaser = new SceneObject("BeamEnd");
        turret.laserbeam = obj.AddComponent<LineRenderer>();
        turret.maxLaserDistance = 30f;
        scene.Add(turret.endLaser);
        scene.Add(obj);
        return turret;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALaserHurtsAStickmanInItsBeamUnlessAWallStopsIt(bool wall)
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(4f, health: 1000f);
        if (wall) arena.Wall(new Vector3(0f, 1f, 0f), new Vector3(2f, 4f, 0.5f));
        var turret = AddTurret(arena.Scene, new Vector3(0f, 1.3f, -6f), new Vector3(0f, 0f, 0.5f));
        arena.Settle();
        // Read after settling, so that only what the next second costs is counted.
        float before = Health(man);
        arena.Run(1f);

        Assert.Equal(turret.startRaycastPoint!.Position, turret.laserbeam!.GetPosition(0));
        Assert.Equal(turret.endLaser!.Position, turret.laserbeam.GetPosition(1));
        if (wall)
        {
            // The wall is 0.5 thick and centred on z = 0, so the face towards the turret at z = -6
            // lies at -0.25.
            Assert.Equal(-0.25f, turret.endLaser.Position.Z, 3);
            Assert.Equal(before, Health(man));
        }
        else
        {
            // 3 a frame, of which the hit spacing lets one through a little more often than ten times a second
            Assert.InRange(before - Health(man), 3f * 8, 3f * 10);
            // The stickman stands at about z = 4, so an end beyond 3.5 shows that the beam reached
            // his body and did not stop short.
            Assert.True(turret.endLaser.Position.Z > 3.5f);
        }
    }

    [Fact]
    public void ALaserWithItsMuzzleOnThePivotShootsAlongItsFacingAndOneThatMeetsNothingDrawsFiftyUnits()
    {
        var engine = new Engine(1);
        var turret = AddTurret(engine.ActiveScene, new Vector3(0f, 2f, 0f), Vector3.Zero);
        turret.Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f); // facing +y
        engine.RunFrames(2);
        Assert.False(turret.HasHit);
        var end = turret.endLaser!.Position;
        Assert.True(float.IsFinite(end.Y));
        // The expected end is measured with OpenBeamLength, not with the maxLaserDistance of 30
        // the helper sets. The comparer absorbs the rounding error of the rotation.
        Assert.Equal(new Vector3(0f, 2f + LaserTurret.OpenBeamLength, 0f), end, new Vector3Comparer(1e-3f));
        // The two points coincide and the third vector is zero, so nothing gives a direction, and
        // the last resort is straight up.
        Assert.Equal(Vector3.UnitY, LaserTurret.BeamDirection(Vector3.One, Vector3.One, Vector3.Zero));
    }

    // ---------------------------------------------------------------- unstable platform

    private static UnstablePlatf AddPlatform(Scene scene, Vector3 at)
    {
        var obj = new SceneObject("Plank") { Tag = "Ground", LocalPosition = at };
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = 5f;
        rb.PlaneLocked = true;
        obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.4f, 3f);
        var platform = obj.AddComponent<UnstablePlatf>();
        scene.Add(obj);
        return platform;
    }

    [Theory]
    [InlineData("stickman", true)]
    [InlineData("bullet", true)]
    [InlineData("box", false)]
    public void AnUnstablePlatformFallsEightTenthsOfASecondAfterAStickmanOrABulletTouchesIt(string toucher, bool falls)
    {
        var arena = new StickmanArena();
        var platform = AddPlatform(arena.Scene, new Vector3(0f, 4f, 0f));
        var body = platform.GetComponent<RigidBody>()!;
        switch (toucher)
        {
            // The platform's top is at 4 + 0.2 = 4.2, so the stickman starts just above it.
            case "stickman": arena.Spawn(0f, y: 4.4f); break;
            case "bullet":
                // the game's own shot, which flies by ray cast and makes no contact of its own
                var shot = ProjectilePool.For(arena.Engine).Spawn(CombatContent.Bullet, new Vector3(0f, 4f, -3f),
                    Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitY));
                shot.SetBullet(10f, null);
                break;
            default: Throw(arena.Scene, new Vector3(0f, 4f, -3f), null); break;
        }
        // AddPlatform does not make the body kinematic, so this shows that the platform holds
        // itself up before it is triggered.
        Assert.True(body.IsKinematic);
        // The result tells whether the drop was triggered within the limit. For the box it must be
        // false, so the whole limit passes without a trigger.
        Assert.True(arena.Engine.RunUntil(() => platform.tryingToDrop, 60) == falls);
        if (!falls)
        {
            arena.Run(2f);
            Assert.Equal(4f, platform.Owner.Position.Y, 3);
            return;
        }
        // The release is bracketed: 0.05 s before the delay is over the platform must still hang
        // in place, and the 0.1 s run below ends 0.05 s after it, when the body must be loose.
        arena.Run(UnstablePlatf.DropDelay - 0.05f);
        Assert.True(body.IsKinematic);
        Assert.Equal(4f, platform.Owner.Position.Y, 3);
        arena.Run(0.1f);
        Assert.False(body.IsKinematic);
        arena.Run(0.5f);
        Assert.True(platform.Owner.Position.Y < 3.5f, $"platform at {platform.Owner.Position.Y}");
    }

    // a small ball flying at the platform's side: a loose body that is no bullet
    private static void Throw(Scene scene, Vector3 at, Component? marker)
    {
        var obj = new SceneObject("Shot") { LocalPosition = at };
        var rb = obj.AddComponent<RigidBody>();
        rb.PlaneLocked = true;
        // Without gravity the ball keeps its height of 4 and strikes the platform's side. That
        // side is at z = -1.5, so from -3 with a radius of 0.1 it has 1.4 to cover, which takes
        // 0.07 s at 20 per second.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 20f);
        obj.AddComponent<SphereCollider>().Radius = 0.1f;
        if (marker != null) obj.AddComponent(marker);
        scene.Add(obj);
    }

    // ---------------------------------------------------------------- hurting surface

    /// <summary>A test stickman whose one box body is a damage receiver: it rests without stepping, so a contact lasts.</summary>
    private static CharacterInformation Block(Scene scene, Vector3 at, float health)
    {
        var root = Ragline.Tests.Game.TestStickman.Build();
        root.LocalPosition = at;
        root.FindChild("Body")!.AddComponent<CharacterPart>();
        root.Visit(o => o.Layer = 9);
        scene.Add(root);
        var info = root.GetComponent<CharacterInformation>()!;
        // Respawn gives the block its starting health after it has entered the scene, so the
        // caller's baseline is exactly the value passed in.
        info.characterHealth!.Respawn(health);
        return info;
    }

    /// <summary>
    /// By the arithmetic given at the end of the test, a damage of 10 arrives as only 0.33 a step,
    /// which is below one point and costs nothing, while 40 gives 1.33 and gets through.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(40f, true)]
    public void AHurtingSurfaceHurtsAtTheTouchAndGoesOnHurtingOnlyWhenTheLastingAmountReachesAPoint(float damage, bool lasting)
    {
        var arena = new StickmanArena();
        arena.Floor.AddComponent<TouchMeAndTakeDamage>().damage = damage;
        // dropped after its spawn protection is over, so the touch counts
        var block = Block(arena.Scene, new Vector3(0f, 3f, 0f), 1000f);
        // Stops at the first loss of health, so the value read next holds the damage of the touch
        // alone.
        Assert.True(arena.Engine.RunUntil(() => Health(block) < 1000f, 120));
        float afterTouch = Health(block);
        Assert.Equal(1000f - damage, afterTouch, 3);

        arena.Run(1f);
        float lost = afterTouch - Health(block);
        // 40 × 2 per second arrives as 1.33 a step, of which the hit spacing passes one every 0.1 s or so
        if (lasting) Assert.InRange(lost, 1.33f * 8, 1.34f * 10);
        else Assert.Equal(0f, lost);
    }

    // ---------------------------------------------------------------- what the reports are told

    [Theory]
    [InlineData("saw", HazardKind.Saw)]
    [InlineData("moving saw", HazardKind.MovingSaw)]
    [InlineData("laser", HazardKind.Laser)]
    [InlineData("spikes", HazardKind.Surface)]
    [InlineData("crate", HazardKind.Crate)]
    [InlineData("fused crate", HazardKind.FusedCrate)]
    public void EveryHazardTellsTheVictimItsKindForEachHitThatCostHealthAndNoOther(string hazard, HazardKind kind)
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f, health: 1000f);
        // The stickman lands before the handlers below are attached, so the landing cannot add to
        // either count.
        arena.Settle();
        var told = new List<HazardKind>();
        int hits = 0;
        man.Events.HazardHit += (who, k) => { Assert.Same(man, who); told.Add(k); };
        // Hits that took nothing are left out, as the hazard must report only those that cost
        // health.
        man.Events.DamageTaken += hit => { if (hit.Taken > 0f) hits++; };
        switch (hazard)
        {
            case "saw":
                AddSaw(arena.Scene, new Vector3(0f, 1f, 0f), 1);
                break;
            case "moving saw":
                // The saw travels 0.6 along z under the stickman. Only the tween sets it apart
                // from the case above, and the reported kind must follow from that.
                AddSaw(arena.Scene, new Vector3(0f, 1f, -0.3f), 1, travelTo: new Vector3(0f, 1f, 0.3f));
                break;
            case "laser":
                AddTurret(arena.Scene, new Vector3(0f, 1.3f, -6f), new Vector3(0f, 0f, 0.5f));
                break;
            case "spikes":
                arena.Wall(new Vector3(0f, 0.1f, 0f), new Vector3(2f, 0.2f, 3f)).AddComponent<TouchMeAndTakeDamage>();
                break;
            default:
                // a box of the rain goes off first, out of reach of the map's own crate: it hurts and is no hazard
                var rain = CombatContent.BombCrate.Build();
                rain.LocalPosition = new Vector3(0f, 0.5f, -4.8f);
                arena.Scene.Add(rain);
                arena.Engine.RunFrames(1);
                rain.GetComponent<BombCrate>()!.Blow(null);
                // Lets the first explosion run its course before the map's crate exists, so the
                // two hits stay apart.
                arena.Run(0.5f);
                var design = new MapDesign(97, 0, "Crates").Ground(0f, -30f, 2f)
                    .Spawn(0f, -30f).Spawn(0f, -30f).Spawn(0f, -30f).Spawn(0f, -30f)
                    .Crate(1.5f, 0f, kind == HazardKind.FusedCrate ? 0.2f : 0f);
                var map = design.ToTemplate().Clone(arena.Scene, Vector3.Zero, Quaternion.Identity);
                // The plain crate is set off by hand. The one with the fuse of 0.2 is left alone
                // and has to go off by itself within the one second run below.
                if (kind == HazardKind.Crate) map.Owner.GetComponentInChildren<BombCrate>()!.Blow(null);
                break;
        }
        arena.Run(1f);

        // Needed because Assert.All passes on an empty list, so a hazard that reported nothing
        // would otherwise slip through.
        Assert.NotEmpty(told);
        Assert.All(told, k => Assert.Equal(kind, k));
        // every hit that cost health was the hazard's, but the rain's box
        Assert.Equal(hazard.Contains("crate") ? 2 : told.Count, hits);
        // Two hits cost health, one from each box, but only the map's crate may report itself as a
        // hazard.
        if (hazard.Contains("crate")) Assert.Single(told);
    }
}

/// <summary>
/// Compares vectors by their distance, so that xUnit accepts a result that is off only by rounding.
/// </summary>
internal sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    private readonly float tolerance;

    public Vector3Comparer(float tolerance) => this.tolerance = tolerance;

    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and must then share a hash code. One constant is
    /// the simple way to guarantee that, at the price of slow hash lookups.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
