using System.Numerics;
using Ragline.Combat;
using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.Content.FiringModes;

/// <summary>
/// A firing mode with everything a gun of it needs besides its firing: the shot's sound, the flash at the
/// muzzle, the look the weapon art gives a gun whose name has no look of its own, the words of a weapon name
/// that give the mode away, and what the catalog sets on a weapon of the mode. A sixth mode is one new class
/// deriving from this one (and the catalog rows that use it); the suite fails when a mode lacks a piece.
/// </summary>
public abstract class GunMode : FiringMode
{
    private readonly Lazy<SoundClip> shotSound;

    protected GunMode() => shotSound = new Lazy<SoundClip>(MakeShotSound);

    /// <summary>The look (one of <see cref="Art.WeaponArt.Looks"/>) a gun of this mode is drawn with when its name has none.</summary>
    public abstract string Look { get; }

    /// <summary>Words of a weapon's sprite name that mean this mode.</summary>
    public abstract string[] NameWords { get; }

    /// <summary>When a name holds words of several modes, the mode with the lowest priority wins.</summary>
    public abstract int NamePriority { get; }

    /// <summary>The flash played at the muzzle on every shot.</summary>
    public abstract MuzzleFlashStyle Flash { get; }

    /// <summary>The shot's sound, synthesized once.</summary>
    public SoundClip ShotSound => shotSound.Value;

    /// <summary>Synthesizes a fresh copy of the shot's sound.</summary>
    public abstract SoundClip MakeShotSound();

    /// <summary>
    /// The catalog's settings for a weapon of this mode: its projectiles, and the mode's own numbers from the
    /// catalog row's shot count. The plain projectile and the grenade by default.
    /// </summary>
    public virtual void Equip(Weapon weapon, int shots, Template<Bullet>? bullet, Template<Bullet>? bounceBullet, Template<Bullet>? grenade)
    {
        weapon.bulletPrefab = bullet;
        weapon.grenadePrefab = grenade;
    }

    /// <summary>Adds the mode's flash to the muzzle.</summary>
    public ParticleEffect AddFlash(SceneObject muzzle)
    {
        var f = Flash;
        var flash = muzzle.AddComponent<ParticleEffect>();
        flash.Gravity = Vector3.Zero;
        flash.MinLife = f.MinLife;
        flash.MaxLife = f.MaxLife;
        (flash.Burst, flash.ConeAngle, flash.MinSpeed, flash.MaxSpeed, flash.StartSize, flash.StartColor) =
            (f.Burst, f.ConeAngle, f.MinSpeed, f.MaxSpeed, f.StartSize, f.Color);
        if (f.EndSizeFactor is float end) flash.EndSizeFactor = end;
        return flash;
    }

    /// <summary>The gun mode of an attack type, or none for a value no mode fires for.</summary>
    public static GunMode? Of(Weapon_Attack_Type type) => For(type) as GunMode;

    /// <summary>Every gun mode, in the order of their attack type's values.</summary>
    public static IEnumerable<GunMode> AllGunModes
    {
        get
        {
            foreach (var m in All)
                if (m is GunMode g) yield return g;
        }
    }

    /// <summary>A bullet at the muzzle carrying the weapon's damage; none without a template.</summary>
    protected static Bullet? Shot(Weapon weapon, Template<Bullet>? template)
    {
        var shot = weapon.SpawnProjectile(template);
        if (shot != null) shot.SetBullet(weapon.WeaponDamage, weapon.owner);
        return shot;
    }

    /// <summary>Turns a projectile about the arena's normal by <paramref name="degrees"/>.</summary>
    protected static void Turn(Bullet shot, float degrees) =>
        shot.Owner.LocalRotation = shot.Owner.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * (MathF.PI / 180f));
}

/// <summary>A muzzle flash: particles per shot, their cone, speed, size, colour and life.</summary>
public readonly record struct MuzzleFlashStyle(int Burst, float ConeAngle, float MinSpeed, float MaxSpeed, float StartSize, Vector4 Color,
    float MinLife = 0.06f, float MaxLife = 0.14f, float? EndSizeFactor = null);
