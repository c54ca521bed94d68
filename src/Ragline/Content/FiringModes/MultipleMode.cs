using System.Numerics;
using Ragline.Combat;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Content.FiringModes;

/// <summary>
/// A fan of <see cref="Weapon.multipleShotCount"/> bullets <see cref="FanStep"/> degrees apart that also shoves the
/// holder back: a deep boom with a long tail and a wide orange flash.
/// </summary>
public sealed class MultipleMode : GunMode
{
    /// <summary>Degrees between neighbouring projectiles of a fan shot.</summary>
    public const float FanStep = 10f;

    /// <summary>A fan shot also shoves the holder's main body back by this many times the recoil.</summary>
    public const float FanBodyKick = 20f;

    public override Weapon_Attack_Type Type => Weapon_Attack_Type.Multiple;

    public override void Fire(Weapon weapon)
    {
        weapon.RecoilForce();
        int n = weapon.multipleShotCount;
        float a = FanStart(n);
        for (int i = 0; i < n; i++, a += FanStep)
        {
            var shot = weapon.SpawnProjectile(weapon.bulletPrefab);
            if (shot == null) continue;
            shot.SetBullet(weapon.WeaponDamage, weapon.owner);
            Turn(shot, a);
        }
        var owner = weapon.owner;
        if (owner.Alive() && owner.MainBody.Exists())
            owner.MainBody.AddForce(-weapon.MuzzleForward * (weapon.WeaponRecoilForce * FanBodyKick), ForceMode.Impulse);
    }

    /// <summary>The first fan angle of <paramref name="n"/> projectiles: -10 degrees per whole half of them, so 4 and 5 both start at -20.</summary>
    public static float FanStart(int n) => -FanStep * (n / 2);

    public override void Equip(Weapon weapon, int shots, Template<Bullet>? bullet, Template<Bullet>? bounceBullet, Template<Bullet>? grenade)
    {
        base.Equip(weapon, shots, bullet, bounceBullet, grenade);
        weapon.multipleShotCount = shots;
    }

    public override string Look => "shotgun";
    public override string[] NameWords => new[] { "shotgun", "scatter", "shot" };
    public override int NamePriority => 0;

    public override MuzzleFlashStyle Flash => new(12, 30f, 2f, 5f, 0.26f, new Vector4(1f, 0.6f, 0.2f, 1f));

    public override SoundClip MakeShotSound() => WeaponSounds.Crack("shot_multiple", 0.32f, 70f, 9f, 0.9f, 0x5EED11);
}
