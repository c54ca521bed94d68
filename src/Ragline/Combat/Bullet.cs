using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Combat;

/// <summary>
/// A projectile. Every kind of shot derives from it, so the match flow can find and clear all of them at the
/// end of a wave with one search. A straight bullet flies at constant speed along its forward axis until its
/// first deciding contact.
/// <para>
/// Bullets have no rigid body: at 100 units per second a bullet crosses 2 units in one physics step, more
/// than a wall or a forearm is thick, so each step casts a ray along the stretch it is about to fly and treats
/// the first collider it meets as its contact. The ray sees exactly the layers the bullet's layer collides
/// with. Kinds that need the solver (a grenade bouncing under gravity) carry a rigid body and take their
/// contacts from the physics world instead.
/// </para>
/// </summary>
public class Bullet : Component
{
    /// <summary>A hit knocks the struck part back by the flight direction times this.</summary>
    public const float KnockBack = 15f * 100f;

    /// <summary>A hit effect stays up this long (it is reused after, not rebuilt).</summary>
    public const float HitEffectLife = 1.1f;

    /// <summary>Colliders one step's ray may pass through (loose weapons) before the bullet stops looking.</summary>
    private const int MaxPassesPerStep = 4;

    /// <summary>How far past a surface the next ray of the same step starts, so it does not meet that surface again.</summary>
    private const float Skin = 0.01f;

    public float speed = 100f;

    /// <summary>Launch direction, fixed at launch; the knock-back follows it.</summary>
    public Vector3 moveDirection;

    public float damage;

    public IFighter? shooter;

    /// <summary>The weapon that fired it, for the reports of its hits; none for a projectile launched otherwise.</summary>
    public Weapon? weapon;

    /// <summary>Scales the knock-back of a hit (template data; the direction × <see cref="KnockBack"/> × this).</summary>
    public float forceMultiplier = 1f;

    /// <summary>Played where the bullet ends on something; a child of the projectile.</summary>
    public ParticleEffect? hitpar { get; internal set; }

    /// <summary>
    /// Seconds a projectile may fly before it is removed. Without it a shot fired upward, or past the end of a
    /// map, would fly (and be simulated) for ever.
    /// </summary>
    public float lifeTime = 3f;

    /// <summary>Seconds since the launch.</summary>
    public float sinceLaunch;

    internal ProjectilePool? pool;
    internal Template? template;

    private Vector3 velocity;
    private int defaultLayer;
    /// <summary>The layers this projectile's layer collides with, set at the launch.</summary>
    protected int rayMask = ~0;
    private SpriteRenderer[] looks = Array.Empty<SpriteRenderer>();
    private LineRenderer[] lines = Array.Empty<LineRenderer>();

    /// <summary>The rigid body of kinds that fly under the solver (grenades), or none.</summary>
    public RigidBody? Rig { get; private set; }

    /// <summary>True from the launch to the deciding contact (or the end of the lifetime).</summary>
    public bool InFlight { get; private set; }

    /// <summary>The projectile's velocity: its own for ray-cast kinds, its body's otherwise.</summary>
    public Vector3 Velocity
    {
        get => Rig != null ? Rig.Velocity : velocity;
        set
        {
            velocity = value;
            if (Rig != null) Rig.Velocity = value;
        }
    }

    protected internal override void Awake()
    {
        Rig = GetComponent<RigidBody>();
        defaultLayer = Owner.Layer;
        looks = Owner.GetComponentsInChildren<SpriteRenderer>(true).ToArray();
        lines = Owner.GetComponentsInChildren<LineRenderer>(true).ToArray();
    }

    /// <summary>Launches a freshly spawned projectile with a damage and its shooter (or none).</summary>
    public void SetBullet(float damage, IFighter? shooter)
    {
        if (shooter != null && shooter.MainBody.Exists()) Owner.Layer = shooter.MainBody.Owner.Layer;
        this.shooter = shooter;
        var p = Owner.Position;
        p.X = 0f;
        Owner.Position = p;
        var ahead = p + Owner.Forward * 5f;
        ahead.X = 0f;
        Owner.Rotation = Rotations.LookRotation(ahead - p, Vector3.UnitY);
        this.damage = damage;
        moveDirection = Owner.Forward;
        Velocity = Owner.Forward * speed;
        rayMask = CollisionMask(Engine.Physics, Owner.Layer);
        sinceLaunch = 0f;
        InFlight = true;
    }

    /// <summary>The layers a collider on <paramref name="layer"/> collides with, as a ray's layer mask.</summary>
    public static int CollisionMask(PhysicsWorld physics, int layer)
    {
        int mask = 0;
        for (int b = 0; b < 32; b++)
            if (physics.GetLayerCollision(layer, b)) mask |= 1 << b;
        return mask;
    }

    protected internal override void FixedUpdate()
    {
        if (!InFlight) return;
        float dt = Engine.Time.FixedDeltaTime;
        sinceLaunch += dt;
        if (sinceLaunch > lifeTime)
        {
            Expire();
            return;
        }
        Fly(dt);
    }

    /// <summary>One physics step of flight; a straight bullet is held at its speed along its forward axis.</summary>
    protected virtual void Fly(float dt)
    {
        velocity = Owner.Forward * speed;
        Travel(dt);
    }

    /// <summary>What the lifetime's end does: a bullet simply goes.</summary>
    protected virtual void Expire() => Despawn();

    /// <summary>What a contact did to the projectile's flight.</summary>
    protected enum HitResult { PassThrough, Bounce, Stop }

    /// <summary>
    /// Moves along the velocity for one step, stopping at the first collider the ray meets that decides
    /// (<see cref="OnHit"/>); colliders it passes through are left behind, bounces turn the velocity.
    /// </summary>
    protected void Travel(float dt)
    {
        var pos = Owner.Position;
        float speedNow = velocity.Length();
        float left = speedNow * dt;
        if (!(left > 0f)) return;
        var dir = velocity / speedNow;
        var physics = Engine.Physics;
        for (int pass = 0; pass <= MaxPassesPerStep && left > 0f; pass++)
        {
            if (!physics.Raycast(pos, dir, left, out var hit, rayMask))
            {
                pos += dir * left;
                break;
            }
            pos = hit.Point;
            left -= hit.Distance;
            var other = hit.Collider!.Owner;
            // a ray-cast shot makes no contact of its own: a plank that gives way is told of the hit instead
            if (hit.Body != null && hit.Body.GetComponent<UnstablePlatf>() is { } plank) plank.TouchedBy(Owner);
            var result = OnHit(other, hit.Body, hit.Point, hit.Normal);
            if (result == HitResult.Stop || !InFlight)
            {
                if (!Owner.Destroyed) Owner.Position = pos;
                return;
            }
            if (result == HitResult.Bounce)
            {
                dir = Reflect(dir, hit.Normal);
                velocity = dir * speedNow;
                Owner.Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
                pos += hit.Normal * Skin;
            }
            else
            {
                pos += dir * Skin;
                left -= Skin;
            }
        }
        Owner.Position = pos;
    }

    /// <summary>A direction mirrored off a surface, kept on the arena plane; straight back when the mirror leaves the plane.</summary>
    protected static Vector3 Reflect(Vector3 dir, Vector3 normal)
    {
        var r = dir - 2f * Vector3.Dot(dir, normal) * normal;
        r.X = 0f;
        float l = r.Length();
        return l > 1e-5f ? r / l : -dir;
    }

    /// <summary>
    /// A contact with <paramref name="other"/> (its rigid body, or none for walls and floors) at a point. A straight
    /// bullet vanishes in a kill zone, passes loose and held weapons, hurts a stickman's part or sets off a crate,
    /// and otherwise ends with its hit effect.
    /// </summary>
    protected virtual HitResult OnHit(SceneObject other, RigidBody? body, Vector3 point, Vector3 normal)
    {
        if (other.Tag == CreateEdge.KillTag)
        {
            Despawn();
            return HitResult.Stop;
        }
        if (body != null && body.GetComponent<Weapon>() != null) return HitResult.PassThrough;
        if (body != null)
        {
            var part = body.GetComponent<IHittable>();
            if (part != null) CombatDamage.FromWeapon(part, damage, shooter, moveDirection * (KnockBack * forceMultiplier), weapon);
            else
            {
                var crate = body.GetComponentInParent<BombCrate>();
                if (crate != null) crate.Blow(shooter);
            }
        }
        Owner.Position = point;
        ShowHit(normal);
        Despawn();
        return HitResult.Stop;
    }

    private void ShowHit(Vector3 normal)
    {
        if (!hitpar.Exists()) return;
        // the sparks fly back out of the surface
        hitpar.Owner.Rotation = Rotations.LookRotation(normal, Vector3.UnitY);
        hitpar.Play();
    }

    // ------------------------------------------------------------ pooling

    /// <summary>Ends the projectile: back to its pool when it has one, else destroyed.</summary>
    public void Despawn()
    {
        if (!InFlight) return;
        InFlight = false;
        if (pool != null && pool.Exists()) pool.Release(this);
        else if (!Owner.Destroyed) Engine.Destroy(Owner);
    }

    /// <summary>Takes the projectile out of play: hidden, no hooks, its body (if any) moved away on a layer that meets nothing.</summary>
    internal virtual void Park(Vector3 parkingSpot)
    {
        InFlight = false;
        shooter = null;
        weapon = null;
        Enabled = false;
        ShowLooks(false);
        if (Rig != null)
        {
            // first the layer, so the trip to the parking spot touches nothing
            Owner.Layer = ProjectilePool.ParkedLayer;
            Rig.UseGravity = false;
            Rig.Velocity = Vector3.Zero;
            Rig.AngularVelocity = Vector3.Zero;
            Owner.Position = parkingSpot;
        }
    }

    /// <summary>Brings a parked projectile back at a pose, as a fresh clone would be (not yet launched).</summary>
    internal virtual void Revive(Vector3 position, Quaternion rotation)
    {
        Owner.Layer = defaultLayer;
        Owner.Position = position;
        Owner.Rotation = rotation;
        velocity = Vector3.Zero;
        if (Rig != null)
        {
            Rig.Velocity = Vector3.Zero;
            Rig.AngularVelocity = Vector3.Zero;
        }
        sinceLaunch = 0f;
        Enabled = true;
        ShowLooks(true);
    }

    private void ShowLooks(bool on)
    {
        for (int i = 0; i < looks.Length; i++) looks[i].Enabled = on;
        for (int i = 0; i < lines.Length; i++) lines[i].Enabled = on;
    }

    protected internal override void OnDestroy() => InFlight = false;
}
