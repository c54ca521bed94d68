using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Combat;

/// <summary>
/// A thrown charge: it flies under gravity as a rigid body, bounces off a few static surfaces and explodes on the
/// last of them, on a stickman, or when its fuse runs out. Crates it touches blow at once while it flies on.
/// </summary>
public sealed class Grenade : Bullet
{
    /// <summary>Contacts with static surfaces before it explodes; every contact but a kill zone's uses one up.</summary>
    public int bounceCount = 2;

    /// <summary>Its explosion, a child of the grenade.</summary>
    [Wiring] public Explosion explode { get; internal set; } = null!;

    /// <summary>A surface this close to the grenade's skin counts as touched.</summary>
    public const float TouchSkin = 0.02f;

    private int startBounceCount;
    private float radius = 0.15f;
    private List<Collider> touching = new();
    private List<Collider> near = new();

    /// <summary>True once it has exploded; it explodes only once, however many contacts a step brings.</summary>
    public bool Exploded { get; private set; }

    protected internal override void Awake()
    {
        base.Awake();
        startBounceCount = bounceCount;
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null) radius = sphere.Radius;
        if (!explode.Exists()) explode = Owner.GetComponentInChildren<Explosion>(true)!;
        // the grenade's explosion comes back with it, so it stays in place when it goes off (a missing one is named at the start)
        if (explode.Exists()) explode.pooled = true;
    }

    /// <summary>
    /// Gravity and the solver fly it; this only watches what it touches. A bounce is over within one physics step
    /// (the solver reverses the grenade in a substep), so the step's contact list, read after the step, rarely
    /// still holds it: the grenade instead looks, before every step, for colliders within the distance it may
    /// cover in that step, and takes each one that newly comes that close as a contact.
    /// </summary>
    protected override void Fly(float dt)
    {
        if (Rig == null) return;
        float reach = radius + TouchSkin + Rig.Velocity.Length() * dt;
        Engine.Physics.OverlapSphere(Owner.Position, reach, near, rayMask);
        for (int i = 0; i < near.Count; i++)
        {
            var col = near[i];
            if (!col.Exists() || touching.Contains(col)) continue;
            var body = col.AttachedRigidbody;
            if (body == Rig) continue;
            Touch(col.Owner, body);
            if (!InFlight) return;
        }
        (touching, near) = (near, touching);
        near.Clear();
    }

    // a grenade that never meets a deciding surface (lodged on a ledge, rolling) goes off when its fuse runs out
    protected override void Expire() => Boom();

    /// <summary>A contact's rule: a kill zone swallows it; every other contact uses up a bounce; a stickman sets it off; a crate blows; a static surface bounces it or, on the last bounce, sets it off.</summary>
    private void Touch(SceneObject other, RigidBody? body)
    {
        if (!InFlight || Exploded) return;
        if (other.Tag == CreateEdge.KillTag)
        {
            Despawn();
            return;
        }
        bounceCount -= 1;
        if (body != null)
        {
            if (body.GetComponent<IHittable>() != null)
            {
                Boom();
                return;
            }
            var crate = body.GetComponentInParent<BombCrate>();
            if (crate != null) crate.Blow(shooter);
            return;
        }
        if (bounceCount <= 0) Boom();
    }

    /// <summary>Explodes the grenade where it is, crediting its shooter; a second call does nothing.</summary>
    public void Boom()
    {
        if (Exploded || !InFlight) return;
        Exploded = true;
        explode.SetDamager(shooter, damage);
        explode.weapon = weapon;
        explode.Explode();
        Despawn();
    }

    internal override void Revive(Vector3 position, Quaternion rotation)
    {
        base.Revive(position, rotation);
        bounceCount = startBounceCount;
        Exploded = false;
        touching.Clear();
        explode.Rearm();
    }
}
