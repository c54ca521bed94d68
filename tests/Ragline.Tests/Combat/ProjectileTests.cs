/*
 * Fires pooled bullets at stickmen, dummies, walls and open sky and checks where they end, what
 * they cost and whether their objects are reused. A shot is taken from the engine's
 * ProjectilePool, given its damage and shooter, and stays in flight until a contact or its
 * lifetime ends it; then it waits in the pool for the next shot. Tests with real stickmen use
 * StickmanArena, the others the plainer CombatRange. Most scenes run a frame after a wall or
 * weapon is placed and before the shot, so that the physics is up to date.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Tests.Character;

namespace Ragline.Tests.Combat;

/// <summary>Straight and bouncing bullets: what their contacts do, and that fast ones never pass through.</summary>
public class ProjectileTests
{
    [Fact]
    public void ABulletPassesALooseWeaponAndHitsTheStickmanBehind()
    {
        var arena = new StickmanArena();
        var shooter = arena.Spawn(0f);
        var target = arena.Spawn(-6f);
        arena.Settle();
        var chest = StickmanArena.Body(target, "Chest").Position;
        var from = new Vector3(0f, chest.Y, -1.5f);
        var gun = WeaponFiringTests.Loose(arena.Engine, "Shotgun", new Vector3(0f, chest.Y, -3.5f));
        // Held in place, as a falling weapon would leave the line of fire and the test would prove
        // nothing.
        gun.GetComponent<RigidBody>()!.IsKinematic = true;
        arena.Engine.RunFrame(1f / 60f);
        // the loose weapon is the first thing on the line of fire
        Assert.True(arena.Engine.Physics.Raycast(from, -Vector3.UnitZ, 10f, out var first));
        Assert.Same(gun.Owner, first.Collider.Owner);

        float before = target.characterHealth!.currentHealth;
        var bullet = ProjectilePool.For(arena.Engine).Spawn(CombatContent.Bullet, from, Rotations.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        bullet.SetBullet(15f, shooter);
        arena.Run(0.2f);

        // The full damage arrives, so passing the weapon cost the bullet nothing, and the single
        // play of its hit effect below shows that the weapon set off none.
        Assert.Equal(before - 15f, target.characterHealth.currentHealth);
        Assert.False(bullet.InFlight);
        Assert.Equal(1, bullet.hitpar!.PlayCount);
    }

    [Fact]
    public void ABulletToTheHeadIsAHeadshotAndKnocksTheHeadAlongItsFlight()
    {
        var arena = new StickmanArena();
        var shooter = arena.Spawn(4f);
        var target = arena.Spawn(0f);
        arena.Settle();
        var head = StickmanArena.Body(target, "Head");
        var aim = head.Position;
        float before = target.characterHealth!.currentHealth;
        var bullet = ProjectilePool.For(arena.Engine).Spawn(CombatContent.Bullet, aim + new Vector3(0f, 0f, 2f), Rotations.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        bullet.SetBullet(10f, shooter);
        // Taken just before the flight, so that only the change made by the hit is measured and
        // not any sway of the head.
        var v0 = head.Velocity;
        // Stops as soon as the bullet has ended, before the joints of the body can slow the head
        // again.
        arena.Engine.RunUntil(() => !bullet.InFlight, 10);

        Assert.Equal(before - 10f * target.characterHealth.headshotMultiplier, target.characterHealth.currentHealth, 3);
        Assert.Equal(1, shooter.headShots);
        // an impulse of direction × 1500 × the template's scale, halved: the head is thrown along the flight (−z)
        Assert.True(head.Velocity.Z - v0.Z < -1f, $"head velocity {head.Velocity}");
    }

    /// <summary>
    /// The tag alone decides about the sparks: both walls end the bullet, but the kill zone must
    /// not play the hit effect.
    /// </summary>
    [Theory]
    [InlineData("KillOnTouch", 0)]
    [InlineData("Ground", 1)]
    public void ABulletEndsOnAWallWithItsSparksButVanishesInAKillZoneWithout(string tag, int sparks)
    {
        var range = new CombatRange();
        range.Wall(new Vector3(0f, 0f, -5f), new Vector3(1f, 3f, 0.2f), tag);
        range.Engine.RunFrame(1f / 60f);
        var bullet = range.Fire(Vector3.Zero, -Vector3.UnitZ);
        range.Run(0.2f);

        Assert.False(bullet.InFlight);
        Assert.Equal(sparks, bullet.hitpar!.PlayCount);
        Assert.True(bullet.Owner.Position.Z > -5f, "the bullet went past the wall");
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.02f)]
    public void FastBulletsNeverPassAThinWall(float thickness)
    {
        // the wall is a twentieth (or a hundredth) of one step's flight (2 units at 100 per second); every start
        // distance puts the wall at another point of a step
        var range = new CombatRange();
        range.Wall(new Vector3(0f, 0f, -10f), new Vector3(1f, 40f, thickness));
        range.Engine.RunFrame(1f / 60f);
        var shots = new List<Bullet>();
        // The shots are 0.2 apart in height, from -10 to 9.8, well inside the wall's 40 units.
        // Their starts differ by 0.037 along z, up to 3.66, which covers a whole 2 unit step in
        // fine parts.
        for (int i = 0; i < 100; i++)
            shots.Add(range.Fire(new Vector3(0f, -10f + i * 0.2f, i * 0.037f), -Vector3.UnitZ));
        range.Run(0.5f);

        Assert.All(shots, b => Assert.False(b.InFlight));
        // Half the thickness is the distance to the wall's far face: for 0.1 no bullet may end
        // beyond -10.05, with 0.01 allowed for rounding.
        Assert.All(shots, b => Assert.True(b.Owner.Position.Z > -10f - thickness * 0.5f - 0.01f, $"a bullet ended at z = {b.Owner.Position.Z}"));
    }

    [Fact]
    public void AShotIntoTheSkyEndsWithItsLifetimeAndIsReusedByTheNextShot()
    {
        var range = new CombatRange();
        var pool = ProjectilePool.For(range.Engine);
        var up = range.Fire(Vector3.Zero, Vector3.UnitY);
        // Checked 0.1 s before and 0.1 s after the end of the lifetime, so the bullet may end
        // neither too early nor too late.
        range.Run(CombatContent.BulletLifetime - 0.1f);
        Assert.True(up.InFlight);
        range.Run(0.2f);
        Assert.False(up.InFlight);

        var next = range.Fire(Vector3.Zero, -Vector3.UnitZ);
        // The spent bullet is handed out again as the same object, so the pool has still built
        // only one.
        Assert.Same(up, next);
        Assert.Equal(1, pool.CloneCount);
    }

    [Fact]
    public void ANewMatchKeepsNoProjectilesOfTheLast()
    {
        var range = new CombatRange();
        var pool = ProjectilePool.For(range.Engine);
        var first = range.Fire(Vector3.Zero, Vector3.UnitY);
        var second = range.Fire(Vector3.Zero, Vector3.UnitY);
        range.Run(CombatContent.BulletLifetime + 0.1f);
        // one of the two flies again, the other waits parked
        var again = range.Fire(Vector3.Zero, Vector3.UnitY);
        Assert.Equal(2, pool.CloneCount);

        ProjectilePool.ClearIn(range.Engine);
        // The destruction is checked after a frame, and it must cover the parked bullet as well as
        // the one in flight.
        range.Engine.RunFrame(1f / 60f);

        Assert.True(first.Owner.Destroyed);
        Assert.True(second.Owner.Destroyed);
        Assert.True(again.Owner.Destroyed);
        range.Fire(Vector3.Zero, Vector3.UnitY);
        // The count goes on from 2 and is not reset by clearing. The cleared pool had nothing to
        // reuse, so a third bullet was built.
        Assert.Equal(3, pool.CloneCount);
    }

    [Fact]
    public void SteadyFiringBuildsNoNewProjectiles()
    {
        var range = new CombatRange();
        range.Wall(new Vector3(0f, 0f, -4f), new Vector3(1f, 4f, 0.5f));
        var gun = WeaponFiringTests.Loose(range.Engine, "Machine Pistol", new Vector3(0f, 0f, 0f));
        var body = gun.GetComponent<RigidBody>()!;
        body.IsKinematic = true;
        // More rounds than the 120 shots of both volleys, so the gun cannot run dry during the
        // test.
        gun.baseAmmo = 1000;
        gun.SetLevel(0);
        var pool = ProjectilePool.For(range.Engine);
        void Volley()
        {
            for (int i = 0; i < 60; i++)
            {
                // Set before each shot to override the gun's own pause between shots, so that 60
                // frames give exactly 60 shots.
                gun.canShoot = true;
                gun.Shoot(Vector3.Zero);
                range.Engine.RunFrame(1f / 60f);
            }
        }
        Volley();
        // The first volley may build what it needs; the second has to manage with those bullets
        // alone.
        int warm = pool.CloneCount;
        Volley();

        Assert.Equal(120, pool.SpawnCount);
        Assert.Equal(warm, pool.CloneCount);
        Assert.True(warm <= 4, $"{warm} bullets were built for one in flight at a time");
    }

    [Theory]
    [InlineData(1, false)]  // its first contact is its last: used up, dealing nothing
    [InlineData(2, true)]
    public void ABouncingBulletsLastAllowedContactEndsItWithoutDamageEvenOnAStickman(int bounces, bool hurts)
    {
        var range = new CombatRange();
        var dummy = range.AddDummy(new Vector3(0f, 0f, -4f));
        range.Settle();
        var bullet = range.Fire<BounceBullet>(CombatContent.BounceBullet, Vector3.Zero, -Vector3.UnitZ);
        // Set after firing but before any frame runs, so it already applies to the first contact.
        bullet.bounceCount = bounces;
        range.Run(0.3f);

        Assert.False(bullet.InFlight);
        Assert.Equal(hurts, dummy.Health.currentHealth < 100f);
    }

    [Fact]
    public void ABouncingBulletWithThreeContactsBouncesTwiceOffWallsAtItsSpeed()
    {
        var range = new CombatRange();
        // The bullet starts between two walls. Its first contact turns it back, the second turns
        // it again, and the third, at the first wall, uses it up, which gives two turns for three
        // contacts.
        range.Wall(new Vector3(0f, 0f, -3f), new Vector3(1f, 6f, 0.2f));
        range.Wall(new Vector3(0f, 0f, 3f), new Vector3(1f, 6f, 0.2f));
        range.Engine.RunFrame(1f / 60f);
        var bullet = range.Fire<BounceBullet>(CombatContent.BounceBullet, Vector3.Zero, -Vector3.UnitZ);
        bullet.bounceCount = 3;
        int turns = 0;
        float lastZ = bullet.Velocity.Z;
        // The limit of five turns ends the loop should the bullet go on bouncing, and the test
        // then fails on the count instead of running on.
        while (bullet.InFlight && turns < 5)
        {
            range.Engine.RunFrame(1f / 60f);
            // Leaves before the velocity is read, since a bullet that has ended need not keep its
            // speed.
            if (!bullet.InFlight) break;
            Assert.Equal(bullet.speed, bullet.Velocity.Length(), 3);
            if (MathF.Sign(bullet.Velocity.Z) != MathF.Sign(lastZ)) turns++;
            lastZ = bullet.Velocity.Z;
        }
        Assert.Equal(2, turns);
        Assert.False(bullet.InFlight);
    }

    [Fact]
    public void ABouncingBulletThatLostItsVelocityFliesOnAlongItsFacingInsteadOfNaN()
    {
        var range = new CombatRange();
        var bullet = range.Fire<BounceBullet>(CombatContent.BounceBullet, Vector3.Zero, -Vector3.UnitZ);
        // A zero velocity has no direction, and normalising it would give NaN. The bullet must
        // take its facing, -z, and its usual speed instead.
        bullet.Velocity = Vector3.Zero;
        range.Engine.RunFrame(1f / 60f);

        Assert.True(float.IsFinite(bullet.Owner.Position.Z));
        Assert.Equal(bullet.speed, bullet.Velocity.Length(), 3);
        Assert.True(bullet.Velocity.Z < 0f);
    }
}
