using System.Numerics;

namespace Ragline.Combat;

/// <summary>
/// What weapons, blasts and hazards hurt: a fighter's body part. Combat owns this contract and the stickman's
/// parts implement it, so every harm this folder deals passes one entry without naming a stickman.
/// </summary>
public interface IHittable
{
    /// <summary>The fighter this part belongs to, or none.</summary>
    IFighter? Fighter { get; }

    /// <summary>The health of the part's fighter now; 0 when it has none.</summary>
    float Health { get; }

    /// <summary>The single damage entry; <paramref name="force"/> is the knock-back in world units.</summary>
    void TakeDamage(float damage, IFighter? attacker, Vector3 force, DamageCause cause, Weapon? weapon);

    /// <summary>A hazard of <paramref name="kind"/> hit this part; told to the fighter's listeners when it cost health since <paramref name="healthBefore"/>.</summary>
    void HazardHit(HazardKind kind, float healthBefore);
}
