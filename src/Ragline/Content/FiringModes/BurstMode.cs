using System.Numerics;
using Ragline.Combat;
using Ragline.Platform;

namespace Ragline.Content.FiringModes;

/// <summary>
/// A burst of <see cref="Weapon.burstShotCount"/> bullets <see cref="Weapon.BurstInterval"/> apart, paid for at the
/// pull: a short dry rattle and a quick white flicker.
/// </summary>
public sealed class BurstMode : GunMode
{
    public override Weapon_Attack_Type Type => Weapon_Attack_Type.Burst;

    public override int AmmoPerShot(Weapon weapon) => weapon.burstShotCount;

    public override void Fire(Weapon weapon) => weapon.StartBurst();

    public override void Equip(Weapon weapon, int shots, Template<Bullet>? bullet, Template<Bullet>? bounceBullet, Template<Bullet>? grenade)
    {
        base.Equip(weapon, shots, bullet, bounceBullet, grenade);
        weapon.burstShotCount = shots;
    }

    public override string Look => "rifle";
    public override string[] NameWords => new[] { "rifle", "carbine", "smg", "burst", "machine", "rotary", "auto" };
    public override int NamePriority => 3;

    public override MuzzleFlashStyle Flash => new(6, 15f, 2f, 4f, 0.22f, new Vector4(1f, 1f, 0.85f, 1f));

    public override SoundClip MakeShotSound() => WeaponSounds.Crack("shot_burst", 0.08f, 180f, 45f, 0.5f, 0x5EED12);
}
