using System.Numerics;
using Ragline.Combat;
using Ragline.Platform;

namespace Ragline.Content.FiringModes;

/// <summary>One bullet per pull, thrown off by the weapon's spread: a sharp crack and a short yellow spark.</summary>
public sealed class SingleMode : GunMode
{
    public override Weapon_Attack_Type Type => Weapon_Attack_Type.Single;

    public override void Fire(Weapon weapon)
    {
        var shot = weapon.SpawnProjectile(weapon.bulletPrefab);
        if (shot != null)
        {
            if (weapon.spread != 0f) Turn(shot, weapon.Engine.Random.Range(-weapon.spread, weapon.spread));
            shot.SetBullet(weapon.WeaponDamage, weapon.owner);
        }
        weapon.RecoilForce();
    }

    public override string Look => "pistol";

    // "gun" last of all modes: any gun without a word of another mode is a plain one
    public override string[] NameWords => new[] { "pistol", "revolver", "sniper", "golden", "gun" };
    public override int NamePriority => 4;

    public override MuzzleFlashStyle Flash => new(6, 20f, 1.5f, 3f, 0.22f, new Vector4(1f, 0.85f, 0.35f, 1f));

    public override SoundClip MakeShotSound() => WeaponSounds.Crack("shot_single", 0.16f, 120f, 22f, 0.7f, 0x5EED10);
}
