using Ragline.Character;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Combat;

/// <summary>
/// A gun: the catalog's template of it (id, price, ammunition, base stats) and the physical gun in the arena
/// cloned from that template. The upgrade level scales ammunition, damage, cooldown and recoil; the scaled
/// values are computed on every read so a template and its clones never disagree.
/// </summary>
public class Weapon : Component
{
    // ------------------------------------------------------------ catalog data

    /// <summary>Catalog id; equals the template's position in the catalog.</summary>
    public int id;

    public string itemName = "";

    /// <summary>Coin price; 0 or less means the weapon is not sold for coins.</summary>
    public int priceCoin;

    /// <summary>Ammunition at level 0, in shots.</summary>
    public int baseAmmo = 10;

    /// <summary>Ammunition added per upgrade level.</summary>
    public int upgradeAmmo;

    /// <summary>Sprite name of the weapon's picture, in the arena and in the shop.</summary>
    public string sprName = "";

    /// <summary>Upgrade level this template or clone represents; set through <see cref="SetLevel"/>.</summary>
    public int Level { get; set; }

    // ------------------------------------------------------------ combat data

    /// <summary>Base damage of one projectile.</summary>
    public float damage = 10f;

    /// <summary>Base seconds between shots.</summary>
    public float shootCooldown = 0.5f;

    /// <summary>Base recoil impulse on the holder.</summary>
    public float recoilForce = 10f;

    /// <summary>Random aim deviation of single shots, in degrees; 0 for none.</summary>
    public float spread;

    /// <summary>Seconds since the last shot.</summary>
    public float sinceShoot;

    public Weapon_Attack_Type attackType;

    /// <summary>True when the cooldown has passed; refreshed every frame.</summary>
    public bool canShoot;

    /// <summary>Where projectiles appear; its forward axis is the firing direction.</summary>
    public SceneObject? muzzleTransform;

    /// <summary>Projectile of the Single, Multiple, Burst and Bounce modes (a bouncing one for Bounce).</summary>
    public Template<Bullet>? bulletPrefab;

    /// <summary>Projectile of the Grenade mode (its root carries the grenade, which is a kind of bullet).</summary>
    public Template<Bullet>? grenadePrefab;

    /// <summary>The holding stickman, or none.</summary>
    public CharacterInformation? owner;

    /// <summary>Ammunition left, in shots; a burst may take it below 0.</summary>
    public int currentAmmo;

    /// <summary>Played on every shot.</summary>
    public ParticleEffect? muzzleFlash;

    /// <summary>Projectiles per Multiple shot.</summary>
    public int multipleShotCount = 5;

    /// <summary>Projectiles per Burst.</summary>
    public int burstShotCount = 3;

    /// <summary>Added when created.</summary>
    public AudioSource? source;

    /// <summary>Played on every shot when sound is on.</summary>
    public SoundClip? shootSound;

    /// <summary>Every collider in the weapon's children, collected when created.</summary>
    public Collider[] cols = Array.Empty<Collider>();

    protected internal override void Awake()
    {
        // the holder's layer rules act on these colliders; a template may also list them itself
        if (cols.Length == 0) cols = Owner.GetComponentsInChildren<Collider>(true).ToArray();
    }

    // ------------------------------------------------------------ level-scaled values

    public int MaxAmmo => baseAmmo + upgradeAmmo * Level;

    public float WeaponBaseDamage => damage;

    public float WeaponDamage => damage * MathF.Pow(1.03f, Level);

    public float WeaponBaseShootCooldown => shootCooldown;

    public float WeaponShootCooldown => shootCooldown * MathF.Pow(0.97f, Level);

    public float WeaponBaseRecoilForce => recoilForce;

    public float WeaponRecoilForce => recoilForce * MathF.Pow(0.98f, Level);

    /// <summary>Coins for the next upgrade from the current level: 25 percent more per level, halves to even.</summary>
    public int PriceUpgrade => (int)Math.Round(priceCoin * PowerOf(1.25, Level), MidpointRounding.ToEven);

    public bool CanBuyWithCoin => priceCoin > 0;

    /// <summary>Sets the level and refills the ammunition to that level's maximum.</summary>
    public void SetLevel(int lv)
    {
        Level = lv;
        currentAmmo = MaxAmmo;
    }

    // Prices land on exact halves (2 × 1.25 = 2.5), where a pow result one ulp off would round the other
    // way; repeated multiplication by 1.25 is exact in double for every level a weapon can reach.
    private static double PowerOf(double b, int n)
    {
        double r = 1.0;
        if (n >= 0)
            for (int i = 0; i < n; i++) r *= b;
        else
            for (int i = 0; i < -n; i++) r /= b;
        return r;
    }
}
