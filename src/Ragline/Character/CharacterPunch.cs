using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Character;

/// <summary>A fist (or the knee): turns its fast contacts during a punch into damage and knock-back on the struck part.</summary>
public sealed class CharacterPunch : Component
{
    /// <summary>Slower contacts are brushes, not blows.</summary>
    public const float MinHitSpeed = 5f;

    /// <summary>A short punch deals damage only this long after it starts.</summary>
    public const float ShortPunchWindow = 0.2f;

    /// <summary>Hand damage outside a match (tutorial, showcase); a match hands its stickmen the level's (<see cref="CharacterInformation.handDamage"/>).</summary>
    public const float DefaultHandDamage = 20f;

    /// <summary>Knock-back: the aim direction × <see cref="forceMultiplier"/> × this.</summary>
    public const float KnockBackScale = 15f * 75f;

    public AimHelper? aimHelper { get; internal set; }
    // the stickman the fist belongs to, found as it wakes
    [Wiring] public CharacterFighting fighting { get; private set; } = null!;
    [Wiring] public CharacterInformation info { get; private set; } = null!;
    public float forceMultiplier = 1f;
    public bool isSetPunch;

    protected internal override void Awake()
    {
        fighting = GetComponentInParent<CharacterFighting>()!;
        info = GetComponentInParent<CharacterInformation>()!;
    }

    protected internal override void OnContactBegin(Contact contact)
    {
        if (contact.RelativeVelocity.Length() < MinHitSpeed) return;
        if (fighting.sincePunch > ShortPunchWindow && fighting.punchTime < 1f) return;
        if (fighting.punchTime > 1f && !fighting.isSwinging) return;
        if (!isSetPunch) return;

        if (contact.OtherBody == null)
        {
            // a wall or the floor ends the punch; walking stays blocked as if a punch had just started
            fighting.stopHit = true;
            fighting.sincePunch = 0f;
            return;
        }
        if (!info.isAlive) return;

        var part = contact.OtherBody.GetComponent<CharacterPart>();
        if (!part.Exists()) return;
        var direction = aimHelper.Exists() ? aimHelper.Value : System.Numerics.Vector3.UnitZ;
        var force = direction * (forceMultiplier * KnockBackScale);
        part.TakeDamage(info.handDamage, info, force);
    }
}
