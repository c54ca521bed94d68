using System.Numerics;
using Ragline.Data;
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
    public SceneObject? muzzleTransform { get; internal set; }

    /// <summary>Projectile of the modes that fire bullets (the catalog gives the bouncing one to the Bounce mode).</summary>
    public Template<Bullet>? bulletPrefab { get; internal set; }

    /// <summary>Projectile of the Grenade mode (its root carries the grenade, which is a kind of bullet).</summary>
    public Template<Bullet>? grenadePrefab { get; internal set; }

    /// <summary>The holding stickman, or none.</summary>
    public IFighter? owner;

    /// <summary>Ammunition left, in shots; a burst may take it below 0.</summary>
    public int currentAmmo;

    /// <summary>Played on every shot.</summary>
    public ParticleEffect? muzzleFlash { get; internal set; }

    /// <summary>Projectiles per Multiple shot.</summary>
    public int multipleShotCount = 5;

    /// <summary>Projectiles per Burst.</summary>
    public int burstShotCount = 3;

    /// <summary>Added when created.</summary>
    public AudioSource? source { get; internal set; }

    /// <summary>Played on every shot when sound is on.</summary>
    public SoundClip? shootSound { get; internal set; }

    /// <summary>Every collider in the weapon's children, collected when created.</summary>
    public Collider[] cols { get; internal set; } = Array.Empty<Collider>();

    /// <summary>The running wait after a drop that puts the colliders back on the default layer, or none.</summary>
    public SequenceHandle? reCollideCoro;

    // ------------------------------------------------------------ firing constants

    /// <summary>Impulse that kicks the gun itself back on every shot.</summary>
    public const float WeaponKick = 20f;

    /// <summary>Extra kick on the gun for every projectile of a burst.</summary>
    public const float BurstKick = 30f;

    /// <summary>Seconds between the projectiles of a burst.</summary>
    public const float BurstInterval = 0.05f;

    /// <summary>Strength of the torque that keeps a held gun upright (not scaled by the step).</summary>
    public const float UprightForce = 500f;

    /// <summary>A loose gun spins no faster than this, in radians per second.</summary>
    public const float MaxSpin = 15f;

    /// <summary>An emptied weapon is dropped and removed this many seconds later.</summary>
    public const float EmptyRemoveDelay = 1f;

    public const string TopSortingLayer = "Top";
    public const int TopSortingOrder = 100;

    private RigidBody? body;
    private SpriteRenderer? look;
    private Vector2 lookSize;
    private int burstLeft;
    private float sinceBurstShot;
    private bool dropWhenBurstEnds;

    /// <summary>
    /// True once the weapon ran dry: it is on its way out and nobody may pick it up again (it would hold a
    /// weapon that disappears a moment later and never punch again).
    /// </summary>
    public bool IsSpent { get; private set; }

    /// <summary>Projectiles still to come from the running burst.</summary>
    public int BurstShotsLeft => burstLeft;

    /// <summary>The weapon's rigid body, found when created.</summary>
    public RigidBody? Body => body;

    protected internal override void Awake()
    {
        source = Owner.AddComponent<AudioSource>();
        source.PlayOnEnable = false;
        source.Loop = false;
        // the holder's layer rules act on these colliders; a template may also list them itself
        if (cols.Length == 0) cols = Owner.GetComponentsInChildren<Collider>(true).ToArray();
        body = GetComponent<RigidBody>();
        look = Owner.GetComponentInChildren<SpriteRenderer>(true);
        if (look != null)
        {
            look.SortingLayer = TopSortingLayer;
            look.SortingOrder = TopSortingOrder;
            lookSize = look.Size;
        }
    }

    protected internal override void Start()
    {
        if (body.Exists()) body.MaxAngularVelocity = MaxSpin;
        currentAmmo = MaxAmmo;
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        sinceShoot += dt;
        canShoot = sinceShoot > WeaponShootCooldown;
        if (burstLeft > 0) RunBurst(dt);
    }

    protected internal override void LateUpdate()
    {
        // the arena plane lets a gun turn about x only, so one aimed to the left would hang upside down:
        // while held it is drawn mirrored instead
        if (look == null) return;
        bool flip = owner != null && Owner.Up.Y < 0f;
        var size = new Vector2(lookSize.X, flip ? -MathF.Abs(lookSize.Y) : MathF.Abs(lookSize.Y));
        if (look.Size != size) look.Size = size;
    }

    protected internal override void FixedUpdate()
    {
        if (owner == null || !body.Exists()) return;
        float s = owner.AimsLeft ? -1f : 1f;
        var u = Vector3.Cross(Owner.Right * -s, -Vector3.UnitX);
        var up = Owner.Up;
        body.AddTorque(Vector3.Cross(up, u) * (Rotations.Angle(up, u) * UprightForce), ForceMode.Acceleration);
    }

    // ------------------------------------------------------------ firing

    /// <summary>Fires once when the cooldown has passed and ammunition is left; true when a shot was fired.</summary>
    public bool Shoot(Vector3 target)
    {
        if (!canShoot || currentAmmo < 1) return false;
        // a burst in flight finishes before the next shot starts
        if (burstLeft > 0) return false;
        if (PersistenData.Sound && source.Exists()) source.PlayOneShot(shootSound);
        if (muzzleFlash.Exists()) muzzleFlash.Play();

        var mode = FiringMode.For(attackType);
        if (mode == null)
        {
            Log.Warning("Why here?");
            return false;
        }
        currentAmmo -= mode.AmmoPerShot(this);
        mode.Fire(this);

        sinceShoot = 0f;
        if (currentAmmo <= 0)
        {
            // an emptied burst gun stays in the hand until its last projectile has left, so every shot of the
            // burst has its shooter and its layer
            if (burstLeft > 0) dropWhenBurstEnds = true;
            else DropAndDestroy();
        }
        return true;
    }

    /// <summary>The holder lets go of the weapon, which is removed a second later; nobody can take it meanwhile.</summary>
    public void DropAndDestroy()
    {
        if (IsSpent) return;
        IsSpent = true;
        var holder = owner;
        if (holder.Alive()) holder.LetGo(this);
        owner = null;
        burstLeft = 0;
        // switched off, so searches for loose weapons no longer find it
        Enabled = false;
        Engine.Destroy(Owner, EmptyRemoveDelay);
    }

    /// <summary>Starts a burst of <see cref="burstShotCount"/> projectiles <see cref="BurstInterval"/> apart, the first at once.</summary>
    public void StartBurst()
    {
        RecoilForce();
        burstLeft = burstShotCount;
        BurstShot();
    }

    private void RunBurst(float dt)
    {
        sinceBurstShot += dt;
        // a small tolerance: 0.05 s is three 1/60 s frames, which float sums land just below
        if (sinceBurstShot < BurstInterval - 1e-5f) return;
        BurstShot();
    }

    private void BurstShot()
    {
        sinceBurstShot = 0f;
        burstLeft--;
        if (body.Exists()) body.AddForce(-MuzzleForward * BurstKick, ForceMode.Impulse);
        var shot = SpawnProjectile(bulletPrefab);
        if (shot != null) shot.SetBullet(WeaponDamage, owner);
        if (burstLeft <= 0)
        {
            burstLeft = 0;
            if (dropWhenBurstEnds)
            {
                dropWhenBurstEnds = false;
                DropAndDestroy();
            }
        }
    }

    /// <summary>Kicks the gun and its holder back along the barrel.</summary>
    public void RecoilForce()
    {
        var back = -MuzzleForward;
        if (body.Exists()) body.AddForce(back * WeaponKick, ForceMode.Impulse);
        if (owner.Alive() && owner.HoldingBody.Exists()) owner.HoldingBody.AddForce(back * WeaponRecoilForce, ForceMode.Impulse);
    }

    /// <summary>The firing direction: the muzzle's forward axis.</summary>
    public Vector3 MuzzleForward => muzzleTransform.Exists() ? muzzleTransform.Forward : Owner.Right;

    /// <summary>A projectile at the muzzle's pose, from the pool of its template; none without a template.</summary>
    public Bullet? SpawnProjectile(Template<Bullet>? template)
    {
        if (template == null) return null;
        var at = muzzleTransform.Exists() ? muzzleTransform : Owner;
        var shot = ProjectilePool.For(Engine).Spawn(template, at.Position, at.Rotation);
        shot.weapon = this;
        return shot;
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
    public int PriceUpgrade => (int)Math.Min(int.MaxValue, Math.Round(priceCoin * PowerOf(1.25, Level), MidpointRounding.ToEven));

    /// <summary>
    /// The highest upgrade level. A price grows by a quarter per level, so the dearest catalog weapon (1600
    /// coins) asks about 2.04 billion at level 63, the last at which its price still fits a 32-bit balance;
    /// its damage there is 6.4 times the first.
    /// </summary>
    public const int MaxLevel = 63;

    public bool CanBuyWithCoin => priceCoin > 0;

    /// <summary>
    /// Clones a catalog weapon into <paramref name="scene"/> at <paramref name="position"/>, at a level: into the
    /// holder's hands when one is given, else loose and spinning.
    /// </summary>
    public static Weapon Spawn(Template<Weapon> template, Scene scene, IFighter? holder, Vector3 position, bool forcePick, int level)
    {
        var weapon = template.Clone(scene, position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        weapon.SetLevel(level);
        if (!(holder.Alive() && holder.TakeInHand(weapon, forcePick)))
        {
            var body = weapon.GetComponent<RigidBody>();
            if (body.Exists()) body.AddTorque(new Vector3(1000000f, 0f, 0f), ForceMode.Acceleration);
        }
        return weapon;
    }

    /// <summary>Sets the level (held to 0 to <see cref="MaxLevel"/>) and refills the ammunition to that level's maximum.</summary>
    public void SetLevel(int lv)
    {
        Level = Math.Clamp(lv, 0, MaxLevel);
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
