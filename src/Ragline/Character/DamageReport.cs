using Ragline.Combat;

namespace Ragline.Character;

/// <summary>One hit that went through a stickman's health: who was hit, by whom, how hard, by what.</summary>
/// <param name="Victim">The stickman hit.</param>
/// <param name="Attacker">The stickman credited with the hit, or none (a fall, a hazard).</param>
/// <param name="Damage">The raw damage, before the headshot factor and the victim's damage reduction.</param>
/// <param name="Taken">The health the victim lost, at most what it had (nothing for a showcase stickman).</param>
/// <param name="IsHeadShot">The hit struck the head.</param>
/// <param name="Cause">What dealt the hit.</param>
/// <param name="Weapon">The weapon that dealt it, or none.</param>
public readonly record struct DamageReport(
    CharacterInformation Victim,
    CharacterInformation? Attacker,
    float Damage,
    float Taken,
    bool IsHeadShot,
    DamageCause Cause,
    Weapon? Weapon);

/// <summary>One death.</summary>
/// <param name="Victim">The stickman that died.</param>
/// <param name="Killer">The stickman credited with the death (the last hit's attacker, or a recent one), or none.</param>
/// <param name="Cause">What dealt the last hit.</param>
/// <param name="Weapon">The weapon of the last hit, or none.</param>
public readonly record struct KillReport(
    CharacterInformation Victim,
    CharacterInformation? Killer,
    DamageCause Cause,
    Weapon? Weapon);
