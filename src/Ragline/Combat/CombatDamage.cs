using System.Numerics;
using Ragline.Platform;

namespace Ragline.Combat;

/// <summary>
/// Where weapons and explosions hand their damage to a stickman's body part: the two kinds of harm this folder
/// deals pass here, so what the match records about them is decided in one place.
/// </summary>
internal static class CombatDamage
{
    /// <summary>A projectile's hit, with its knock-back.</summary>
    public static void FromWeapon(IHittable part, float damage, IFighter? shooter, Vector3 force, Weapon? weapon) =>
        part.TakeDamage(damage, shooter, force, DamageCause.Weapon, weapon);

    /// <summary>
    /// A blast's share of damage; the blast pushes the body by itself, so no knock-back here. A stickman caught in
    /// its own blast is its own attacker, as the game's rules have it: killed by its own grenade, its kills grow
    /// by one and it is its own killer (the harm itself counts as no damage dealt, see CharacterHealth).
    /// </summary>
    public static void FromExplosion(IHittable part, float damage, IFighter? damager, Weapon? weapon) =>
        part.TakeDamage(damage, damager, Vector3.Zero, DamageCause.Explosion, weapon);
}
