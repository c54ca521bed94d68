using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Combat;

/// <summary>
/// A bullet that survives several contacts: it glances off walls, floors, loose weapons and crates at the same
/// speed, hurts the first stickman part it meets, and is used up on its last allowed contact whatever that is.
/// </summary>
public sealed class BounceBullet : Bullet
{
    /// <summary>Contacts it may make; the one that brings it to 0 ends it without effect.</summary>
    public int bounceCount = 3;

    private int startBounceCount;

    protected internal override void Awake()
    {
        base.Awake();
        startBounceCount = bounceCount;
    }

    // no forced velocity: each bounce turns it, and after every frame its speed is restored
    protected override void Fly(float dt) => Travel(dt);

    protected internal override void LateUpdate()
    {
        if (!InFlight) return;
        Velocity = Direction() * speed;
    }

    /// <summary>
    /// Its flight direction. A velocity that has vanished has no direction (normalising it gives NaN, which would
    /// send the bullet nowhere for ever), so it falls back to the way the bullet faces.
    /// </summary>
    public Vector3 Direction()
    {
        var v = Velocity;
        float l = v.Length();
        return l > 1e-5f && float.IsFinite(l) ? v / l : Owner.Forward;
    }

    protected override HitResult OnHit(SceneObject other, RigidBody? body, Vector3 point, Vector3 normal)
    {
        if (other.Tag == CreateEdge.KillTag)
        {
            Despawn();
            return HitResult.Stop;
        }
        bounceCount -= 1;
        if (bounceCount <= 0)
        {
            Despawn();
            return HitResult.Stop;
        }
        if (body == null) return HitResult.Bounce;
        var part = body.GetComponent<IHittable>();
        if (part != null)
        {
            CombatDamage.FromWeapon(part, damage, shooter, Owner.Forward * (KnockBack * forceMultiplier), weapon);
            Despawn();
            return HitResult.Stop;
        }
        var crate = body.GetComponentInParent<BombCrate>();
        if (crate != null) crate.Blow(shooter);
        return HitResult.Bounce;
    }

    internal override void Revive(Vector3 position, Quaternion rotation)
    {
        base.Revive(position, rotation);
        bounceCount = startBounceCount;
    }
}
