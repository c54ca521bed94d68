using System.Numerics;
using Ragline.Character;

namespace Ragline.Combat;

/// <summary>
/// Where weapons and explosions hand their damage to a stickman's body part: the two kinds of harm this folder
/// deals pass here, so what the match records about them is decided in one place.
/// </summary>
internal static class CombatDamage
{
    /// <summary>A projectile's hit, with its knock-back.</summary>
    public static void FromWeapon(CharacterPart part, float damage, CharacterInformation? shooter, Vector3 force, Weapon? weapon) =>
        part.TakeDamage(damage, shooter, force, DamageCause.Weapon, weapon);

    /// <summary>A blast's share of damage; the blast pushes the body by itself, so no knock-back here.</summary>
    public static void FromExplosion(CharacterPart part, float damage, CharacterInformation? damager, Weapon? weapon) =>
        part.TakeDamage(damage, damager, Vector3.Zero, DamageCause.Explosion, weapon);
}
