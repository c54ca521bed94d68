/*
 * Tests what explosions do to health, bodies and each other, and where a laser beam ends. Most
 * tests build a CombatRange, whose dummy has a single part held in the air, so a blast's distance
 * and damage are exact; those needing a whole stickman use a StickmanArena. Blasts are set off by
 * calling Blow, Explode or Boom directly, or by letting a bullet, a contact or a fuse do it.
 * Results are read from health, kill credit and the number of times the blast's particle played.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;
using Ragline.Tests.Character;

namespace Ragline.Tests.Combat;

/// <summary>Blasts, bomb crates and grenades (fall-off, chains and their credit, each going off once), and the laser beam.</summary>
public class ExplosionTests
{
    /// <summary>
    /// Damage is damage * (1 - distance / radius): at 3 of 6 units, 75 becomes 37.5. It is not
    /// clamped beyond the radius, so 7 units give -12.5, and a caller must cope with negative
    /// values. A radius of zero or less gives 0.
    /// </summary>
    [Theory]
    [InlineData(75f, 6f, 0f, 75f)]
    [InlineData(75f, 6f, 3f, 37.5f)]
    [InlineData(75f, 6f, 6f, 0f)]
    [InlineData(75f, 6f, 7f, -12.5f)]  // below 1: the health ignores it
    [InlineData(75f, 0f, 0f, 0f)]      // no reach, no damage (not NaN)
    [InlineData(75f, -2f, 1f, 0f)]
    public void BlastDamageFallsLinearlyToNothingAtTheRadius(float damage, float radius, float distance, float expected) =>
        Assert.Equal(expected, Explosion.DamageAt(damage, radius, distance), 4);

    /// <summary>
    /// Distance counts to the part's centre: at 6 the dummy's sphere, 0.3 in radius, still reaches
    /// into the blast, yet it loses nothing.
    /// </summary>
    [Theory]
    [InlineData(3f, 37.5f)]
    [InlineData(6f, 0f)]
    [InlineData(8f, 0f)]
    public void ACrateBlastHurtsAPartByItsDistance(float distance, float lost)
    {
        var range = new CombatRange();
        var dummy = range.AddDummy(new Vector3(0f, 5f, -distance));
        var crate = CombatRange.Crate(range.Scene, new Vector3(0f, 5f, 0f));
        // Kinematic, the crate hangs where it was put while the range settles; falling would
        // change the distance being tested.
        crate.GetComponent<RigidBody>()!.IsKinematic = true;
        range.Settle();

        crate.GetComponent<BombCrate>()!.Blow(null);
        Assert.Equal(100f - lost, dummy.Health.currentHealth, 3);
    }

    [Fact]
    public void ABlastHurtsAStickmanOnceByOnePartsShareNotByTheSumOfItsParts()
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();
        var crate = CombatRange.Crate(arena.Scene, new Vector3(0f, 1f, -2.5f));
        crate.GetComponent<RigidBody>()!.IsKinematic = true;
        arena.Run(0.2f);
        var center = crate.Position;
        // Worked out before the blast, because the push moves the parts. Shares below 1 are left
        // out, as the health ignores such hits.
        var shares = man.Owner.GetComponentsInChildren<CharacterPart>()
            .Select(p => Explosion.DamageAt(BombCrate.CrateDamage, BombCrate.CrateRadius, Vector3.Distance(center, p.Owner.Position)))
            .Where(d => d >= 1f).ToList();
        float before = man.characterHealth!.currentHealth;

        crate.GetComponent<BombCrate>()!.Blow(null);

        // the health takes hits 0.1 s apart at most: the first part the query lists counts, the rest are dropped
        float lost = before - man.characterHealth.currentHealth;
        Assert.True(shares.Count > 3);
        // Which part is hit first is not fixed, so the loss may match any share, scaled by either
        // the body or the headshot multiplier.
        Assert.Contains(shares, d => MathF.Abs(d * man.characterHealth.damageReduceMultiplier - lost) < 1e-3f
            || MathF.Abs(d * man.characterHealth.headshotMultiplier - lost) < 1e-3f);
        Assert.True(lost < shares.Sum() / 2f);
    }

    /// <summary>
    /// The bullet hits the near crate, whose blast reaches the far one 4 units on. That one deals
    /// the victim 75 * (1 - 4 / 6) = 25, enough for its 20 health. The shooter, 10 units away, is
    /// out of reach of both.
    /// </summary>
    [Fact]
    public void ShootingOneOfTwoCratesFourUnitsApartBlowsBothAndTheChainCreditsTheShooter()
    {
        var arena = new StickmanArena();
        var shooter = arena.Spawn(10f);
        arena.Settle();
        var near = CombatRange.Crate(arena.Scene, new Vector3(0f, 0.45f, 0f)).GetComponent<BombCrate>()!;
        var far = CombatRange.Crate(arena.Scene, new Vector3(0f, 0.45f, -4f)).GetComponent<BombCrate>()!;
        // 8 units from the first crate, out of its reach; 4 from the second
        var victim = CombatRange.AddDummy(arena.Engine, new Vector3(0f, 0.45f, -8f), health: 20f);
        // Lets the dummy's spawn protection run out, or the blast would not hurt it.
        arena.Run(0.6f);

        var bullet = ProjectilePool.For(arena.Engine).Spawn(CombatContent.Bullet, new Vector3(0f, 0.45f, 3f), Rotations.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        bullet.SetBullet(10f, shooter);
        arena.Run(0.1f);

        Assert.True(near.Blown);
        Assert.True(far.Blown);
        // The shooter has to be handed from bullet to crate to crate, since the victim is killed
        // by the second blast alone.
        Assert.Same(shooter, far.explode!.damager);
        Assert.False(victim.Info.isAlive);
        Assert.Equal(1, shooter.kills);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALaserBeamEndsAtTheFirstColliderOnItsRayOrAtItsFullLength(bool wall)
    {
        var range = new CombatRange();
        if (wall) range.Wall(new Vector3(0f, 0f, -5f), new Vector3(1f, 4f, 0.2f));
        // The quarter turn about Y points the turret's local X axis, along which the beam runs,
        // toward negative Z.
        var start = new SceneObject("Turret") { LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) };
        var end = new SceneObject("End", start);
        var laser = start.AddComponent<Laser>();
        laser.startRaycastPoint = start;
        laser.endLaser = end;
        laser.laserbeam = start.AddComponent<LineRenderer>();
        laser.maxLaserDistance = 8f;
        range.Scene.Add(start);
        range.Engine.RunFrame(1f / 60f);
        range.Engine.RunFrame(1f / 60f);

        Assert.Equal(wall, laser.HasHit);
        // The wall is 0.2 thick around z -5, so its near face is at -4.9; without it the beam runs
        // its full 8 units.
        Assert.Equal(wall ? -4.9f : -8f, end.Position.Z, 3);
        Assert.Equal(Vector3.Zero, laser.laserbeam.GetPosition(0));
        Assert.Equal(end.Position, laser.laserbeam.GetPosition(1));
    }

    [Fact]
    public void AStickmanKilledByItsOwnGrenadeIsItsOwnKiller()
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f, health: 20f);
        arena.Settle();
        CharacterInformation? killer = null;
        man.characterHealth!.OnStickmanDie += (_, k) => killer = k;
        // Half a unit from the body, 60 damage is far more than the 20 health needs.
        var grenade = ProjectilePool.For(arena.Engine).Spawn(CombatContent.Grenade, man.mainRig!.Position + new Vector3(0f, 0.2f, -0.5f), Quaternion.Identity);
        grenade.SetBullet(60f, man);

        ((Grenade)grenade).Boom();

        Assert.False(man.isAlive);
        Assert.Same(man, killer);
        // Killing itself does count as a kill, unlike the damage.
        Assert.Equal(1, man.kills);
        // hurting itself is no damage dealt: no coins, no mission progress
        Assert.Equal(0f, man.damage);
    }

    [Fact]
    public void ACrateBlowsOnceHoweverManyCallsAStepBrings()
    {
        var range = new CombatRange();
        var crate = CombatRange.Crate(range.Scene, new Vector3(0f, 5f, 0f)).GetComponent<BombCrate>()!;
        crate.GetComponent<RigidBody>()!.IsKinematic = true;
        var dummy = range.AddDummy(new Vector3(0f, 5f, -2f), health: 500f);
        range.Settle();
        var blast = crate.explode!;

        crate.Blow(null);
        crate.Blow(null);
        // Goes past the crate straight to its explosion, which must itself refuse to go off twice.
        blast.Explode();

        // Health alone could not reveal a second blast, because hits this close together are
        // dropped, so the particle's plays are counted too. At 2 of 6 units one blast costs 50.
        Assert.Equal(1, blast.particle!.PlayCount);
        Assert.Equal(500f - 50f, dummy.Health.currentHealth, 3);
        range.Run(0.1f);
        Assert.True(crate.Owner.Destroyed);
    }

    /// <summary>
    /// The 0.5 second fuse is checked on both sides, at 0.4 and at 0.6 seconds.
    /// </summary>
    [Fact]
    public void AFusedCrateBlowsByItselfCreditingNobody()
    {
        var range = new CombatRange();
        var crate = CombatRange.Crate(range.Scene, new Vector3(0f, 5f, 0f), fuse: true, fuseSeconds: 0.5f).GetComponent<BombCrate>()!;
        range.Run(0.4f);
        Assert.False(crate.Blown);
        range.Run(0.2f);
        Assert.True(crate.Blown);
        Assert.Null(crate.explode!.damager);
    }

    [Fact]
    public void ABlastWithoutDamageOnlyPushes()
    {
        var range = new CombatRange();
        var dummy = range.AddDummy(new Vector3(0f, 5f, -1f));
        var box = new SceneObject("Box") { LocalPosition = new Vector3(0f, 5f, 1f) };
        var body = box.AddComponent<RigidBody>();
        // Without gravity or contacts, any speed the box has along Z comes from the blast.
        body.UseGravity = false;
        box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        range.Scene.Add(box);
        range.Settle();
        var blast = new SceneObject("Blast") { LocalPosition = new Vector3(0f, 5f, 0f) }.AddComponent<Explosion>();
        range.Scene.Add(blast.Owner);
        // Only reach and force are set. The dummy and the box are both 1 unit away, well inside
        // the radius of 3.
        blast.radius = 3f;
        blast.force = 500f;

        blast.Explode();

        Assert.Equal(100f, dummy.Health.currentHealth);
        Assert.True(body.Velocity.Z > 0f, "the box was not pushed away from the blast");
    }

    /// <summary>
    /// Of two bounces, the crate takes one and is set off, leaving 1. The floor takes the last, and
    /// at 0 the grenade explodes.
    /// </summary>
    [Fact]
    public void AGrenadeThatTouchesACrateSetsItOffAndExplodesAtTheFloorBecauseTheCrateUsedUpABounce()
    {
        var range = new CombatRange();
        range.Wall(new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 40f));
        var crate = CombatRange.Crate(range.Scene, new Vector3(0f, 0.45f, 0f)).GetComponent<BombCrate>()!;
        range.Run(0.5f);
        var grenade = range.Fire<Grenade>(CombatContent.Grenade, new Vector3(0f, 3f, 0f), -Vector3.UnitY);
        grenade.bounceCount = 2;
        // Gravity brings the grenade down to the floor even if the crate's contact or blast slows
        // it or throws it back.
        grenade.Rig!.UseGravity = true;

        Assert.True(range.Engine.RunUntil(() => crate.Blown, 120));
        Assert.False(grenade.Exploded);
        Assert.Equal(1, grenade.bounceCount);
        Assert.True(range.Engine.RunUntil(() => grenade.Exploded, 240));
        Assert.Equal(0, grenade.bounceCount);
    }

    [Fact]
    public void AGrenadeThatMeetsNothingGoesOffWhenItsFuseRunsOut()
    {
        var range = new CombatRange();
        var grenade = range.Fire<Grenade>(CombatContent.Grenade, new Vector3(0f, 5f, 0f), Vector3.UnitY);
        // Kept from before the flight ends, so the plays can be counted after the grenade is
        // spent.
        var blast = grenade.explode!;
        // Stops 0.2 seconds short of the lifetime; the next run ends 0.2 seconds past it.
        range.Run(CombatContent.GrenadeLifetime - 0.2f);
        Assert.True(grenade.InFlight);
        Assert.False(grenade.Exploded);

        range.Run(0.4f);
        Assert.False(grenade.InFlight);
        Assert.Equal(1, blast.particle!.PlayCount);
    }

    [Fact]
    public void AGrenadeExplodesOnceOnAStickmanButVanishesInAKillZoneWithoutExploding()
    {
        var range = new CombatRange();
        var dummy = range.AddDummy(new Vector3(0f, 5f, -3f), health: 500f);
        range.Settle();
        var grenade = range.Fire<Grenade>(CombatContent.Grenade, new Vector3(0f, 5f, 0f), -Vector3.UnitZ, damage: 40f, shooter: null);
        // At 12 units a second the dummy, 3 units away, is met in about a quarter of a second,
        // well before the fuse could run out.
        grenade.Rig!.Velocity = new Vector3(0f, 0f, -12f);
        var blast = grenade.explode!;

        Assert.True(range.Engine.RunUntil(() => grenade.Exploded, 60));
        // A second call on a spent grenade must do nothing, so the play count stays at 1.
        grenade.Boom();
        Assert.Equal(1, blast.particle!.PlayCount);
        Assert.True(dummy.Health.currentHealth < 500f);

        // The kill zone is 5 units above the dummy, so the second grenade flies clear of it and
        // meets only the tagged wall.
        range.Wall(new Vector3(0f, 10f, -3f), new Vector3(2f, 1f, 2f), "KillOnTouch");
        range.Engine.RunFrame(1f / 60f);
        var lost = range.Fire<Grenade>(CombatContent.Grenade, new Vector3(0f, 10f, 0f), -Vector3.UnitZ);
        lost.Rig!.Velocity = new Vector3(0f, 0f, -12f);
        Assert.True(range.Engine.RunUntil(() => !lost.InFlight, 60));
        // Out of flight but not exploded: the kill zone removes the grenade without a blast.
        Assert.False(lost.Exploded);
    }
}
