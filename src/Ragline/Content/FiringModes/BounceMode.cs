/*
 * Fires one projectile per shot from the weapon's bulletPrefab, which Equip must first have
 * pointed at the bouncing template.
 */
using System.Numerics;
using Ragline.Combat;
using Ragline.Platform;

namespace Ragline.Content.FiringModes;

/// <summary>One bullet that ricochets off walls: a bright zap and a cyan glow.</summary>
public sealed class BounceMode : GunMode
{
    public override Weapon_Attack_Type Type => Weapon_Attack_Type.Bounce;

    public override void Fire(Weapon weapon)
    {
        // Shot has already set damage and owner, so its result is dropped; recoil follows even
        // when nothing spawned.
        Shot(weapon, weapon.bulletPrefab);
        weapon.RecoilForce();
    }

    public override void Equip(Weapon weapon, int shots, Template<Bullet>? bullet, Template<Bullet>? bounceBullet, Template<Bullet>? grenade)
    {
        base.Equip(weapon, shots, bullet, bounceBullet, grenade);
        // Must follow the base call, which sets bulletPrefab to the plain bullet; that one stays
        // when no bouncing template is given.
        weapon.bulletPrefab = bounceBullet ?? bullet;
    }

    public override string Look => "blaster";
    public override string[] NameWords => new[] { "bounce", "ricochet", "laser", "plasma", "blaster" };
    /// <summary>
    /// Lowest wins: "bounce rifle" is this mode (2 against 3), "bounce grenade" is the grenade's
    /// (1).
    /// </summary>
    public override int NamePriority => 2;

    public override MuzzleFlashStyle Flash => new(7, 25f, 1f, 2.5f, 0.24f, new Vector4(0.45f, 0.95f, 1f, 1f));

    public override SoundClip MakeShotSound() => WeaponSounds.Zap();
}
