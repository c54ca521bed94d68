using System.Numerics;
using Ragline.Combat;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Content.FiringModes;

/// <summary>A grenade thrown along the barrel under gravity: a hollow thump and a slow grey puff.</summary>
public sealed class GrenadeMode : GunMode
{
    /// <summary>Impulse along its forward axis that throws a grenade.</summary>
    public const float GrenadeThrow = 15f;

    public override Weapon_Attack_Type Type => Weapon_Attack_Type.Grenade;

    public override void Fire(Weapon weapon)
    {
        var shot = Shot(weapon, weapon.grenadePrefab);
        weapon.RecoilForce();
        if (shot == null) return;
        var rig = shot.Rig;
        if (!rig.Exists()) return;
        rig.UseGravity = true;
        rig.AddForce(shot.Owner.Forward * GrenadeThrow, ForceMode.Impulse);
    }

    public override string Look => "launcher";
    public override string[] NameWords => new[] { "grenade", "launcher", "rocket", "bazooka", "mortar", "bomb" };
    public override int NamePriority => 1;

    public override MuzzleFlashStyle Flash => new(10, 35f, 0.8f, 2f, 0.3f, new Vector4(0.75f, 0.75f, 0.72f, 0.9f), 0.2f, 0.4f, 1.8f);

    public override SoundClip MakeShotSound() => WeaponSounds.Thump();
}
