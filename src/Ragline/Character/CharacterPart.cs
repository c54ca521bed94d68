using System.Numerics;
using Ragline.Combat;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Character;

/// <summary>
/// A damage receiver on one body part: every hit on the stickman enters here. It marks headshots, knocks
/// the part back, kills on kill zones and picks up loose weapons the part touches.
/// </summary>
public sealed class CharacterPart : Component, IHittable
{
    /// <summary>Damage of a kill zone: enough to pass every throttle.</summary>
    public const float KillDamage = 1000f;

    /// <summary>Damage receivers may spin faster than the other bodies, so hits visibly throw them.</summary>
    public const float PartMaxAngularVelocity = 30f;

    public const string KillTag = CreateEdge.KillTag;

    public bool isHead;
    // found on the stickman as the part wakes, checked as it starts
    [Wiring] public CharacterHealth health { get; private set; } = null!;
    [Wiring] public CharacterFighting fighting { get; private set; } = null!;
    public RigidBody? rig { get; private set; }

    [Wiring] private CharacterInformation info = null!;
    private CharacterParticles? particles;

    /// <summary>The stickman this part belongs to.</summary>
    public CharacterInformation? Stickman => info;

    protected internal override void Awake()
    {
        health = GetComponentInParent<CharacterHealth>()!;
        fighting = GetComponentInParent<CharacterFighting>()!;
        info = GetComponentInParent<CharacterInformation>()!;
        particles = GetComponentInParent<CharacterParticles>();
        rig = GetComponent<RigidBody>();
    }

    protected internal override void Start()
    {
        if (rig.Exists()) rig.MaxAngularVelocity = PartMaxAngularVelocity;
    }

    IFighter? IHittable.Fighter => health.info;

    float IHittable.Health => health.currentHealth;

    // a fighter that is not a stickman counts as no attacker: only stickmen are credited
    void IHittable.TakeDamage(float damage, IFighter? attacker, Vector3 force, DamageCause cause, Weapon? weapon) =>
        TakeDamage(damage, attacker as CharacterInformation, force, cause, weapon);

    void IHittable.HazardHit(HazardKind kind, float healthBefore)
    {
        if (health.currentHealth < healthBefore) health.info.Events.RaiseHazardHit(health.info, kind);
    }

    /// <summary>The single damage entry of a body part; <paramref name="force"/> is the knock-back in world units.</summary>
    public void TakeDamage(float damage, CharacterInformation? attacker, Vector3 force, DamageCause cause = DamageCause.Hit,
        Combat.Weapon? weapon = null)
    {
        bool wasAlive = info.isAlive;
        float before = health.currentHealth;
        health.TakeDamage(damage, attacker, isHead, cause, weapon);
        float cost = MathF.Max(0f, before - health.currentHealth);
        bool knockedOut = wasAlive && !info.isAlive;
        // the knock-back lands even on a hit the health ignored (spawn protection, immortality, throttle)
        if (force.Length() > 1f && rig.Exists())
        {
            rig.AddForce(force * 0.5f, ForceMode.Impulse);
            if (particles.Exists()) particles.PlayTakeDamageEffect(Owner.Position, force, cost);
            if (knockedOut) KnockOut(force);
        }
        if (attacker != null && cost > 0f) CameraShakeController.Instance?.HitLanded(force, cost, knockedOut);
    }

    /// <summary>How fast, in units per second, a knock-out throws the whole ragdoll along the blow, and how much up.</summary>
    public const float KnockOutSpeed = 7f;
    public const float KnockOutLift = 3f;

    // a knock-out reads apart from a stumble: the whole figure leaves along the blow, not just the part struck
    private void KnockOut(Vector3 force)
    {
        var along = new Vector3(0f, force.Y, force.Z);
        float length = along.Length();
        if (length < 1e-5f) return;
        var push = along / length * KnockOutSpeed + Vector3.UnitY * KnockOutLift;
        var bodies = info.rigidbodies;
        for (int i = 0; i < bodies.Length; i++)
            bodies[i].AddForce(push, ForceMode.VelocityChange);
    }

    protected internal override void OnContactBegin(Contact contact)
    {
        if (!info.isAlive) return;
        var other = contact.OtherObject;
        if (other.Tag == KillTag)
        {
            health.TakeDamage(KillDamage, null, false, DamageCause.Fall);
            if (particles.Exists() && TryEdgeEffect(other.Name, out var euler))
                particles.PlayFalloutEffect(contact.PointCount > 0 ? contact.Point(0) : Owner.Position, euler);
            return;
        }
        var body = contact.OtherBody;
        if (body == null || fighting.hasWeapon) return;
        var weapon = body.GetComponent<Weapon>();
        if (weapon.Exists() && weapon.owner == null && !weapon.IsSpent) fighting.PickupWeapon(weapon, false);
    }

    /// <summary>The fall-out effect's rotation for each named edge of the arena; other kill zones play none.</summary>
    private static bool TryEdgeEffect(string name, out Vector3 euler)
    {
        switch (name)
        {
            case "Left": euler = new Vector3(180f, 0f, 0f); return true;
            case "Right": euler = Vector3.Zero; return true;
            case "Top": euler = new Vector3(90f, 0f, 0f); return true;
            case "Bottom": euler = new Vector3(-90f, 0f, 0f); return true;
            default: euler = Vector3.Zero; return false;
        }
    }
}
