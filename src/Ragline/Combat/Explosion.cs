using System.Numerics;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Combat;

/// <summary>
/// A blast: it pushes every rigid body within <see cref="radius"/> away from its centre, hurts every body part in
/// reach with a damage that falls linearly to nothing at the edge, and sets off the bomb crates it reaches, which
/// credit the same attacker, so a chain of crates is credited to whoever started it. It goes off once.
/// </summary>
public sealed class Explosion : Component
{
    /// <summary>The push is taken from a centre this far below the blast, so bodies are lifted as well as thrown.</summary>
    public const float UpwardsModifier = 1f;

    /// <summary>Mass divided by this gives the share of <see cref="force"/> a body gets, clamped to 0.01 .. 1.</summary>
    public const float MassScale = 500f;

    /// <summary>A blast that was detached removes itself this long after going off.</summary>
    public const float Lifetime = 5f;

    public IFighter? damager;

    /// <summary>The weapon whose shot set it off (a grenade's launcher), for the reports; none for crates.</summary>
    public Weapon? weapon;

    /// <summary>Set on the blasts of a map's own crates, so the reports can tell them from weapons' blasts and the boxes that rain.</summary>
    public HazardKind? hazard;
    public ParticleEffect? particle { get; internal set; }
    public AudioSource? source { get; internal set; }
    public float radius = 4f;
    public float force = 800f;
    public float damage;

    /// <summary>
    /// Set for a blast that is reused with its pooled grenade: it stays a child of it instead of leaving and
    /// removing itself (its particles live in world space, so they stay where it went off).
    /// </summary>
    public bool pooled;

    private readonly List<Collider> found = new();

    /// <summary>True once it has gone off.</summary>
    public bool Exploded { get; private set; }

    /// <summary>Sets the credited attacker and the damage at the centre.</summary>
    public void SetDamager(IFighter? info, float damage)
    {
        damager = info;
        this.damage = damage;
    }

    /// <summary>The damage a part at <paramref name="distance"/> from the centre takes: linear to 0 at the radius; none without a radius.</summary>
    public static float DamageAt(float damage, float radius, float distance)
    {
        if (!(radius > 0f)) return 0f;
        return damage * (radius - distance) / radius;
    }

    /// <summary>Sets the blast off: sound, effect, push, damage and chained crates; a second call does nothing.</summary>
    public void Explode()
    {
        if (Exploded) return;
        Exploded = true;
        if (PersistenData.Sound && source.Exists()) source.Play();
        if (!pooled)
        {
            Owner.SetParent(null);
            Engine.Destroy(Owner, Lifetime);
        }
        if (particle.Exists()) particle.Play();

        var center = Owner.Position;
        Engine.Physics.OverlapSphere(center, Math.Max(0f, radius), found);
        // by index over a list of its own: a chained crate's blast runs its own query inside this loop
        for (int i = 0; i < found.Count; i++)
        {
            var col = found[i];
            if (!col.Exists()) continue;
            var obj = col.Owner;
            var body = obj.GetComponent<RigidBody>();
            if (body.Exists())
            {
                float share = Math.Clamp(body.Mass / MassScale, 0.01f, 1f);
                body.AddExplosionForce(share * force, center, radius, UpwardsModifier, ForceMode.Impulse);
            }
            var part = obj.GetComponent<IHittable>();
            if (part.Alive() && damage > 0f)
            {
                float amount = DamageAt(damage, radius, Vector3.Distance(center, obj.Position));
                float before = HazardDamage.HealthOf(part);
                CombatDamage.FromExplosion(part, amount, damager, weapon);
                if (hazard is HazardKind kind) HazardDamage.Report(part, kind, before);
            }
            var crate = obj.GetComponent<BombCrate>();
            if (crate.Exists()) crate.Blow(damager);
        }
        found.Clear();
    }

    /// <summary>Makes a pooled blast ready to go off again.</summary>
    internal void Rearm()
    {
        Exploded = false;
        damager = null;
        weapon = null;
    }
}
