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
    /// its own blast is hurt with no attacker: credited to itself it would count the harm as damage dealt (and the
    /// player's damage mission would grow) and its own death as a kill.
    /// </summary>
    public static void FromExplosion(IHittable part, float damage, IFighter? damager, Weapon? weapon)
    {
        if (damager != null && part.Fighter == damager) damager = null;
        part.TakeDamage(damage, damager, Vector3.Zero, DamageCause.Explosion, weapon);
    }
}
