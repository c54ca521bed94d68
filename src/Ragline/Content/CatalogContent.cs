using System.Globalization;
using System.Numerics;
using Ragline.Combat;
using Ragline.Content.FiringModes;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Content;

/// <summary>
/// The item catalog's entries: every weapon, outfit and power-up with its price and stats. This is the one
/// place a designer changes them. Ids are list positions, so entries are only ever appended: a stored id
/// (owned weapons, the worn outfit) must keep naming the same item across versions.
/// </summary>
public static class CatalogContent
{
    public const string StorageObjectName = "Storage";

    /// <summary>
    /// Weapons are modelled with the barrel along their local right (+x) axis, as the hold code expects; each gun's
    /// picture is as long and as high as its row says (a pistol 0.7, a sniper rifle 1.5 units).
    /// </summary>
    /// <summary>
    /// Mass of a loose weapon. The drop's mass-dependent kick (an impulse of 50 upward) sends a weapon of this
    /// mass about 5 units up, so a dropped gun flips and lands back in the arena instead of leaving the view.
    /// </summary>
    public const float WeaponMass = 5f;

    /// <summary>The barrel's end, as a share of the gun's length from its centre and of its height above the centre.</summary>
    public const float MuzzleAlong = 0.5f;
    public const float MuzzleAbove = 0.12f;

    /// <summary>
    /// The weapon table. Columns: name, firing mode, coin price (0 = not sold), ammunition at level 0 and
    /// per level, damage per projectile, seconds between shots, recoil on the holder, spread in degrees,
    /// projectiles per fan (Multiple) or per burst (Burst).
    /// </summary>
    private static readonly WeaponRow[] Weapons =
    {
        //  name                mode                         price ammo +lv damage cool  recoil spread shots sprite                 length height
        new("Pistol",           Weapon_Attack_Type.Single,     150, 12, 3,  12f,  0.45f,  8f,  2f,  1, "weapon_pistol",        0.70f, 0.35f),
        new("Revolver",         Weapon_Attack_Type.Single,     300,  8, 2,  22f,  0.70f, 14f,  1f,  1, "weapon_revolver",      0.80f, 0.36f),
        new("Machine Pistol",   Weapon_Attack_Type.Single,     450, 30, 6,   6f,  0.12f,  4f,  6f,  1, "weapon_machinepistol", 0.80f, 0.40f),
        new("Shotgun",          Weapon_Attack_Type.Multiple,   600,  8, 2,   8f,  0.90f,  1.5f, 0f, 5, "weapon_shotgun",       1.20f, 0.45f),
        new("Assault Rifle",    Weapon_Attack_Type.Burst,      700, 24, 6,   9f,  0.55f,  6f,  0f,  3, "weapon_rifle",         1.20f, 0.48f),
        new("Bouncer",          Weapon_Attack_Type.Bounce,     800, 15, 3,  14f,  0.50f,  9f,  0f,  1, "weapon_bouncer",       0.95f, 0.42f),
        new("Sniper Rifle",     Weapon_Attack_Type.Single,     900,  5, 1,  45f,  1.40f, 25f,  0f,  1, "weapon_sniper",        1.50f, 0.50f),
        new("Grenade Launcher", Weapon_Attack_Type.Grenade,   1000,  6, 1,  40f,  1.20f, 18f,  0f,  1, "weapon_launcher",      1.10f, 0.48f),
        new("Scattergun",       Weapon_Attack_Type.Multiple,  1100,  6, 2,  10f,  1.10f,  2f,  0f,  7, "weapon_scattergun",    1.15f, 0.48f),
        new("Burst Carbine",    Weapon_Attack_Type.Burst,     1200, 30, 6,   7f,  0.45f,  4f,  0f,  4, "weapon_carbine",       1.10f, 0.45f),
        new("Ricochet Rifle",   Weapon_Attack_Type.Bounce,    1300, 10, 2,  20f,  0.80f, 12f,  0f,  1, "weapon_ricochet",      1.00f, 0.42f),
        new("Rotary Gun",       Weapon_Attack_Type.Single,    1400, 60, 10,  5f,  0.07f,  3f,  8f,  1, "weapon_rotary",        1.25f, 0.55f),
        new("Mortar",           Weapon_Attack_Type.Grenade,   1600,  4, 1,  60f,  1.60f, 26f,  0f,  1, "weapon_mortar",        1.15f, 0.55f),
        // found in drops and free trials only
        new("Golden Pistol",    Weapon_Attack_Type.Single,       0,  6, 0,  60f,  0.90f, 15f,  0f,  1, "weapon_golden",        0.75f, 0.37f),
    };

    /// <summary>
    /// The outfits. Outfit 0 is always owned and worn by a new player. The modifiers are percentages added to
    /// maximum health and walking force. The stickman shows the visual set with the same index, so the
    /// number of outfits here is the number of sets the stickman template builds.
    /// </summary>
    private static readonly OutfitData[] Outfits =
    {
        //            id  name        hp% speed%  price
        new OutfitData(0, "Basic",       0,   0,      0, OutfitSprite(0)),
        new OutfitData(1, "Ninja",       0,  15,    500, OutfitSprite(1)),
        new OutfitData(2, "Pirate",     10,   5,    700, OutfitSprite(2)),
        new OutfitData(3, "Sprinter",  -10,  25,    750, OutfitSprite(3)),
        new OutfitData(4, "Knight",     25,  -5,    900, OutfitSprite(4)),
        new OutfitData(5, "Cowboy",      5,  15,   1100, OutfitSprite(5)),
        new OutfitData(6, "Robot",      35, -10,   1500, OutfitSprite(6)),
        new OutfitData(7, "Samurai",    20,  20,   2500, OutfitSprite(7)),
    };

    public static int OutfitCount => Outfits.Length;
    public static int WeaponCount => Weapons.Length;

    /// <summary>
    /// A detached object carrying the filled catalog, for a scene to add; it then keeps itself alive. Projectile
    /// templates and a shot sound left out are the game's own (<see cref="CombatContent"/>, <see cref="WeaponSounds"/>).
    /// </summary>
    public static SceneObject CreateStorageObject(Template<Bullet>? bullet = null, Template<Bullet>? bounceBullet = null,
        Template<Bullet>? grenade = null, SoundClip? shootSound = null)
    {
        var obj = new SceneObject(StorageObjectName);
        var storage = obj.AddComponent<Storage>();
        storage.weaponTemplates = CreateWeaponTemplates(bullet, bounceBullet, grenade, shootSound);
        storage.outfits = CreateOutfits();
        storage.powerUps = CreatePowerUps();
        return obj;
    }

    /// <summary>
    /// One template per weapon, in id order. The projectile templates are shared; without them the game's own are
    /// used. A shot sound given serves every gun; without it each gun has the sound of its firing mode.
    /// </summary>
    public static List<Template<Weapon>> CreateWeaponTemplates(Template<Bullet>? bullet = null, Template<Bullet>? bounceBullet = null,
        Template<Bullet>? grenade = null, SoundClip? shootSound = null)
    {
        bullet ??= CombatContent.Bullet;
        bounceBullet ??= CombatContent.BounceBullet;
        grenade ??= CombatContent.Grenade;
        var list = new List<Template<Weapon>>(Weapons.Length);
        for (int i = 0; i < Weapons.Length; i++)
        {
            int id = i;
            var row = Weapons[i];
            list.Add(new Template<Weapon>(row.Name, () => BuildWeapon(id, row, bullet, bounceBullet, grenade, shootSound)));
        }
        return list;
    }

    /// <summary>Fresh copies, so nothing a caller does to the list reaches the table.</summary>
    public static List<OutfitData> CreateOutfits()
    {
        var list = new List<OutfitData>(Outfits.Length);
        foreach (var o in Outfits) list.Add(new OutfitData(o.id, o.name, o.hpModifier, o.speedModifier, o.price, o.spriteName));
        return list;
    }

    /// <summary>The three power-ups, in the order of their type values (Heal, Immortal, Freeze).</summary>
    public static List<PowerUp> CreatePowerUps() => new()
    {
        new PowerUp(PowerUpType.Heal, "Heal", 100, "Refills your health at once.", "icon_heal"),
        new PowerUp(PowerUpType.Immortal, "Immortal", 150, "No damage can touch you for 5 seconds.", "icon_immortal"),
        new PowerUp(PowerUpType.Freeze, "Freeze", 200, "Every other stickman freezes for 3 seconds.", "icon_freeze"),
    };

    private static SceneObject BuildWeapon(int id, WeaponRow row, Template<Bullet>? bullet, Template<Bullet>? bounceBullet,
        Template<Bullet>? grenade, SoundClip? shootSound)
    {
        var root = new SceneObject(row.Name);

        var body = root.AddComponent<RigidBody>();
        body.Mass = WeaponMass;
        body.PlaneLocked = true;

        var size = new Vector2(row.Length, row.Height);
        var box = root.AddComponent<BoxCollider>();
        // long along the barrel (x), the gun's height (y), thin across the arena plane (z before the spawn turn)
        box.Size = new Vector3(size.X * 0.9f, size.Y * 0.8f, 0.2f);

        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.SpriteName = row.Sprite;
        sprite.Size = size;

        // the muzzle's forward (+z) is turned onto the barrel (+x): projectiles leave along the barrel
        var muzzle = new SceneObject("Muzzle", root)
        {
            LocalPosition = new Vector3(size.X * MuzzleAlong, size.Y * MuzzleAbove, 0f),
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f),
        };
        var mode = GunMode.Of(row.Mode) ?? throw new InvalidOperationException($"The weapon \"{row.Name}\" fires in mode {row.Mode}, which no firing mode fires for.");
        var flash = mode.AddFlash(muzzle);

        var w = root.AddComponent<Weapon>();
        w.id = id;
        w.itemName = row.Name;
        w.priceCoin = row.Price;
        w.baseAmmo = row.BaseAmmo;
        w.upgradeAmmo = row.UpgradeAmmo;
        w.sprName = row.Sprite;
        w.damage = row.Damage;
        w.shootCooldown = row.Cooldown;
        w.recoilForce = row.Recoil;
        w.spread = row.Spread;
        w.attackType = row.Mode;
        w.muzzleTransform = muzzle;
        w.muzzleFlash = flash;
        mode.Equip(w, row.Shots, bullet, bounceBullet, grenade);
        w.shootSound = shootSound ?? mode.ShotSound;
        return root;
    }

    // the shop shows the head wearing the piece; the stickman wears the piece alone ("outfit_" and the id)
    private static string OutfitSprite(int id) => "outfiticon_" + id.ToString(CultureInfo.InvariantCulture);

    private readonly record struct WeaponRow(string Name, Weapon_Attack_Type Mode, int Price, int BaseAmmo, int UpgradeAmmo,
        float Damage, float Cooldown, float Recoil, float Spread, int Shots, string Sprite, float Length, float Height);
}
