using System.Numerics;
using Ragline.Character;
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
    public Explosion? explode;

    private int startBounceCount;

    /// <summary>True once it has exploded; it explodes only once, however many contacts a step brings.</summary>
    public bool Exploded { get; private set; }

    protected internal override void Awake()
    {
        base.Awake();
        startBounceCount = bounceCount;
        if (!explode.Exists()) explode = Owner.GetComponentInChildren<Explosion>(true);
        // the grenade's explosion comes back with it, so it stays in place when it goes off
        if (explode.Exists()) explode.pooled = true;
    }

    // gravity and the solver fly it
    protected override void Fly(float dt) { }

    // a grenade that never meets a deciding surface (lodged on a ledge, rolling) goes off when its fuse runs out
    protected override void Expire() => Boom();

    protected internal override void OnContactBegin(Contact contact)
    {
        if (!InFlight || Exploded) return;
        var other = contact.OtherObject;
        if (other.Tag == CharacterPart.KillTag)
        {
            Despawn();
            return;
        }
        bounceCount -= 1;
        var body = contact.OtherBody;
        if (body != null)
        {
            if (body.GetComponent<CharacterPart>() != null)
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
        if (explode.Exists())
        {
            explode.SetDamager(shooter, damage);
            explode.Explode();
        }
        Despawn();
    }

    internal override void Revive(Vector3 position, Quaternion rotation)
    {
        base.Revive(position, rotation);
        bounceCount = startBounceCount;
        Exploded = false;
        if (explode.Exists()) explode.Rearm();
    }
}
