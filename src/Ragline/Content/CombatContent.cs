using System.Numerics;
using Ragline.Combat;
using Ragline.Content.Art;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Content;

/// <summary>
/// The templates of shots and blasts: the straight bullet with its hit sparks, the bouncing bullet, the grenade
/// with its explosion, and the bomb crate. Every number a designer tunes is here, with its unit and reason.
/// </summary>
public static class CombatContent
{
    /// <summary>Flight speed of a straight bullet: 2 units per 0.02 s step, so its flight is ray cast, not simulated.</summary>
    public const float BulletSpeed = 100f;

    /// <summary>A straight bullet is gone after this long: 100 units, several arenas wide.</summary>
    public const float BulletLifetime = 1f;

    /// <summary>
    /// Knock-back scale of a bullet's hit: the flight direction × 1500 × this is the force, half of it the impulse.
    /// The same scale as the fists' (0.003), a little stronger: an impulse of 1500 would throw a head of 0.8 at
    /// hundreds of units per second and tear the ragdoll's joints.
    /// </summary>
    public const float BulletForceMultiplier = 0.004f;

    /// <summary>A bouncing bullet is slow enough to follow with the eye, and bounces off this many surfaces (its last contact ends it).</summary>
    public const float BounceSpeed = 45f;
    public const int BounceContacts = 4;
    public const float BounceLifetime = 3f;

    /// <summary>
    /// A grenade leaves the muzzle at this speed before the throw's impulse of 15 on its mass adds 10 more; about
    /// 12 units per second carries it across half the arena on a low arc.
    /// </summary>
    public const float GrenadeSpeed = 2f;
    public const float GrenadeMass = 1.5f;
    public const float GrenadeRadius = 0.16f;
    public const float GrenadeBounciness = 0.45f;
    /// <summary>Static surfaces it touches before it explodes on the last: it bounces once.</summary>
    public const int GrenadeBounces = 2;
    /// <summary>The fuse of a grenade that finds nothing to explode on.</summary>
    public const float GrenadeLifetime = 4f;
    public const float GrenadeBlastRadius = 3.5f;
    /// <summary>Push of a blast; bodies get clamp(mass / 500, 0.01, 1) of it, a stickman's parts the lower bound.</summary>
    public const float GrenadeBlastForce = 700f;

    public const float CrateSize = 0.9f;
    public const float CrateMass = 3f;
    public const float CrateBlastForce = 900f;
    /// <summary>The fuse of a dropped crate: long enough to see it land and run, short enough that drops never pile up.</summary>
    public const float CrateFuse = 4f;

    private static Template<Bullet>? bullet, bounceBullet, grenade;
    private static Template? bombCrate;

    /// <summary>The straight bullet of the Single, Multiple and Burst modes.</summary>
    public static Template<Bullet> Bullet => bullet ??= new Template<Bullet>("Bullet", BuildBullet);

    /// <summary>The bullet of the Bounce mode.</summary>
    public static Template<Bullet> BounceBullet => bounceBullet ??= new Template<Bullet>("Bounce Bullet", BuildBounceBullet);

    /// <summary>The projectile of the Grenade mode; its root carries the grenade.</summary>
    public static Template<Bullet> Grenade => grenade ??= new Template<Bullet>("Grenade", BuildGrenade);

    /// <summary>The exploding box the match drops in some waves: it blows when shot, when a blast reaches it, or when its fuse runs out.</summary>
    public static Template BombCrate => bombCrate ??= CreateBombCrate(true);

    /// <summary>A bomb crate template, with a fuse of <see cref="CrateFuse"/> seconds or without one (it then waits to be shot).</summary>
    public static Template CreateBombCrate(bool fuse, float fuseSeconds = CrateFuse) =>
        new("Bomb Crate", () => BuildCrate(fuse, fuseSeconds));

    private static SceneObject BuildBullet()
    {
        var root = new SceneObject("Bullet");
        var b = root.AddComponent<Bullet>();
        b.speed = BulletSpeed;
        b.lifeTime = BulletLifetime;
        b.forceMultiplier = BulletForceMultiplier;
        Look(root, CombatArt.TracerName, new Vector2(0.55f, 0.09f), new Vector4(1f, 0.93f, 0.55f, 1f));

        var hit = new SceneObject("Hit", root);
        var sparks = hit.AddComponent<ParticleEffect>();
        sparks.Burst = 8;
        sparks.ConeAngle = 70f;
        sparks.MinSpeed = 2f;
        sparks.MaxSpeed = 5f;
        sparks.MinLife = 0.12f;
        sparks.MaxLife = 0.3f;
        sparks.StartSize = 0.1f;
        sparks.StartColor = new Vector4(1f, 0.8f, 0.3f, 1f);
        sparks.Gravity = new Vector3(0f, -8f, 0f);
        b.hitpar = sparks;
        return root;
    }

    private static SceneObject BuildBounceBullet()
    {
        var root = new SceneObject("Bounce Bullet");
        var b = root.AddComponent<BounceBullet>();
        b.speed = BounceSpeed;
        b.bounceCount = BounceContacts;
        b.lifeTime = BounceLifetime;
        b.forceMultiplier = BulletForceMultiplier;
        Look(root, "circle", new Vector2(0.2f, 0.2f), new Vector4(0.45f, 0.95f, 1f, 1f));
        return root;
    }

    private static SceneObject BuildGrenade()
    {
        var root = new SceneObject("Grenade");
        var body = root.AddComponent<RigidBody>();
        body.Mass = GrenadeMass;
        body.PlaneLocked = true;
        body.ContinuousCollision = true;
        body.AngularDrag = 0.5f;
        var col = root.AddComponent<SphereCollider>();
        col.Radius = GrenadeRadius;
        col.Restitution = GrenadeBounciness;
        var g = root.AddComponent<Grenade>();
        g.speed = GrenadeSpeed;
        g.bounceCount = GrenadeBounces;
        g.lifeTime = GrenadeLifetime;
        Look(root, CombatArt.GrenadeName, new Vector2(GrenadeRadius * 2.4f, GrenadeRadius * 2.4f), Colors.White);
        g.explode = Blast(root, GrenadeBlastRadius, GrenadeBlastForce, 40, 0.5f);
        return root;
    }

    private static SceneObject BuildCrate(bool fuse, float fuseSeconds)
    {
        var root = new SceneObject("Bomb Crate");
        var body = root.AddComponent<RigidBody>();
        body.Mass = CrateMass;
        body.PlaneLocked = true;
        root.AddComponent<BoxCollider>().Size = new Vector3(CrateSize, CrateSize, CrateSize);
        var look = root.AddComponent<SpriteRenderer>();
        look.SpriteName = CombatArt.CrateName;
        look.Size = new Vector2(CrateSize, CrateSize);
        var crate = root.AddComponent<BombCrate>();
        crate.auto = fuse;
        crate.explodeAfter = fuseSeconds;
        crate.explode = Blast(root, Combat.BombCrate.CrateRadius, CrateBlastForce, 64, 0.7f);
        crate.explode.damage = Combat.BombCrate.CrateDamage;
        return root;
    }

    private static Explosion Blast(SceneObject parent, float radius, float force, int particles, float size)
    {
        var obj = new SceneObject("Explosion", parent);
        var blast = obj.AddComponent<Explosion>();
        blast.radius = radius;
        blast.force = force;
        var fire = obj.AddComponent<ParticleEffect>();
        fire.Capacity = particles * 2;
        fire.Burst = particles;
        fire.ConeAngle = 180f;
        // a fireball about as wide as the blast reaches, swelling as it fades
        fire.MinSpeed = radius * 0.25f;
        fire.MaxSpeed = radius * 1.1f;
        fire.MinLife = 0.2f;
        fire.MaxLife = 0.5f;
        fire.StartSize = size;
        fire.EndSizeFactor = 2.2f;
        fire.StartColor = new Vector4(1f, 0.62f, 0.18f, 1f);
        fire.Gravity = new Vector3(0f, 3f, 0f);
        blast.particle = fire;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = WeaponSounds.Blast;
        blast.source = source;
        return blast;
    }

    private static void Look(SceneObject root, string sprite, Vector2 size, Vector4 color)
    {
        var look = root.AddComponent<SpriteRenderer>();
        look.SpriteName = sprite;
        look.Size = size;
        look.Color = color;
        look.SortingLayer = "Effects";
    }
}
