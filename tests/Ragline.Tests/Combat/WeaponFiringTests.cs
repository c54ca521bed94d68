/*
 * Guns cloned from the catalog's templates are fired here, some alone in a bare engine and some in
 * the hands of stickmen in an arena. Loose makes a gun and Arm hands it to a man. A test then
 * fires through the fighter's Attack or by calling Shoot itself, and reads ammunition, bullets in
 * flight, ownership and destruction. Tests that call Shoot directly first set canShoot or run
 * frames past the cooldown. Time moves only while a test runs frames, so the order of set-up,
 * frames and assertions is part of what is checked.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Tests.Character;
using Ragline.Tests.Data;

namespace Ragline.Tests.Combat;

/// <summary>Firing: the cooldown, the five modes, ammunition, and what becomes of an emptied weapon.</summary>
public class WeaponFiringTests
{
    /// <summary>
    /// Built once and shared by the whole class: tests clone these templates or read their
    /// prototypes, so a change made to a prototype in one test would reach the others.
    /// </summary>
    private static readonly List<Template<Weapon>> Catalog = CatalogContent.CreateWeaponTemplates();

    /// <summary>Spawn rotation of every weapon: its barrel (local +x) along world -z, screen right.</summary>
    internal static readonly Quaternion SpawnTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    /// <summary>
    /// Clones the first template whose prototype carries this itemName; a name not in the catalog
    /// throws in First. The level is set at once because tests compare currentAmmo with MaxAmmo
    /// without having run a frame.
    /// </summary>
    internal static Weapon Loose(Engine engine, string name, Vector3 at)
    {
        var weapon = Catalog.First(t => t.Prototype.itemName == name).Clone(engine.ActiveScene, at, SpawnTurn);
        weapon.SetLevel(0);
        return weapon;
    }

    /// <summary>
    /// Places the gun half a unit above the man's main body and gives it to him through
    /// PickupWeapon, so being armed does not depend on a collision. The man needs a mainRig and a
    /// CharacterFighting component.
    /// </summary>
    internal static Weapon Arm(StickmanArena arena, CharacterInformation man, string name)
    {
        var weapon = Loose(arena.Engine, name, man.mainRig!.Position + new Vector3(0f, 0.5f, 0f));
        man.GetComponent<CharacterFighting>()!.PickupWeapon(weapon, true);
        return weapon;
    }

    /// <summary>
    /// A snapshot of the bullets flying at this moment. Bullets that exist but are not in flight
    /// are left out, so a test that follows shots over time has to call this again after each
    /// frame.
    /// </summary>
    private static List<Bullet> InFlight(Engine engine) => engine.FindObjectsOfType<Bullet>().Where(b => b.InFlight).ToList();

    /// <summary>
    /// Two phases under one drive callback: first the target must lose health while the shooter
    /// keeps his, then the ammunition is cut to one and the gun followed until it is destroyed. The
    /// callback goes on attacking throughout, which is what brings the unarmed punch at the end
    /// without further input.
    /// </summary>
    [Theory]
    [InlineData("Pistol")]
    [InlineData("Shotgun")]
    [InlineData("Assault Rifle")]
    [InlineData("Grenade Launcher")]
    [InlineData("Bouncer")]
    public void AStickmanHoldingEachFiringModeHurtsAnotherFiveUnitsAway(string gun)
    {
        var arena = new StickmanArena();
        var shooter = arena.Spawn(0f);
        var target = arena.Spawn(-5f);
        arena.Settle();
        var weapon = Arm(arena, shooter, gun);
        var fighting = shooter.GetComponent<CharacterFighting>()!;
        // Also used as the shooter's expected health further down, which relies on both men
        // starting with the same amount.
        float before = target.characterHealth!.currentHealth;
        arena.Drive(() =>
        {
            // The aim is set again on each call, so it follows a target that moves or is knocked
            // about.
            shooter.aimHelper!.TargetAim(target.mainRig!.Position);
            // a moment for the gun to swing onto the aim, then the attack command fires it
            if (arena.Engine.Time.Time > 1.6f) fighting.Attack();
        });

        Assert.True(arena.Engine.RunUntil(() => target.characterHealth.currentHealth < before, 240), $"{gun} never hurt the target");
        Assert.True(weapon.currentAmmo < weapon.MaxAmmo);
        Assert.Equal(before, shooter.characterHealth!.currentHealth);
        Assert.True(shooter.damage > 0f, $"{gun}: the hit was not credited to its shooter");

        // the last shot: the gun leaves the hand, lies a second, and is gone; the attack punches again
        weapon.currentAmmo = 1;
        Assert.True(arena.Engine.RunUntil(() => weapon.IsSpent, 120), $"{gun} never fired its last shot");
        // Letting go is awaited separately from being spent, since a burst gun stays with its
        // holder until its remaining shots are out.
        Assert.True(arena.Engine.RunUntil(() => !fighting.hasWeapon, 30), $"{gun} stayed in the hand");
        Assert.Null(weapon.owner);
        // The two runs bracket the second the gun lies there: it still exists after 0.85 and is
        // gone after 1.15, which leaves room for whole frames and for those spent waiting above.
        arena.Run(0.85f);
        Assert.False(weapon.Owner.Destroyed);
        arena.Run(0.3f);
        Assert.True(weapon.Owner.Destroyed);
        Assert.True(fighting.sincePunch < 0.5f, $"{gun}: the unarmed attack did not punch");
    }

    /// <summary>
    /// The side is the sign of z: the aim lies six units along -z or +z and one unit up, so one
    /// body checks both facings.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void AHeldGunTurnsItsMuzzleTowardTheAimAndFloatsOnTheAimsSide(float side)
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();
        var weapon = Arm(arena, man, "Revolver");
        var aim = man.aimHelper!;
        arena.Drive(() => aim.TargetAim(man.mainRig!.Position + new Vector3(0f, 1f, 6f * side)));
        arena.Run(1.5f);

        // Both directions have length one, so their dot product is the cosine of the angle between
        // them; more than 0.9 allows the muzzle to be roughly 25 degrees off.
        var wanted = Vector3.Normalize(aim.aimTarget!.Position - aim.Owner.Position);
        float along = Vector3.Dot(weapon.muzzleTransform!.Forward, wanted);
        Assert.True(along > 0.9f, $"the muzzle points {weapon.muzzleTransform.Forward}, the aim {wanted}");
        // the hold point lies half a unit to the aim's side of the aim position
        float offset = (weapon.Owner.Position.Z - aim.aimPosition!.Position.Z) * side;
        // Multiplying by the side folds both cases into one sign: with side -1, a gun at z -0.5
        // from the aim position gives -0.5 × -1 = 0.5, positive just as on the other side.
        Assert.True(offset > 0f, $"the gun hangs {offset} toward the aim");
    }

    /// <summary>
    /// The two frame lengths add up to the time since the last shot. At level 0 the sums 0.5 and
    /// 0.5001 lie on and just past the limit; at level 2 the sums 0.4705 and 0.4704 fall on either
    /// side of 0.47045.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f, 0.25f, false)]    // exactly the cooldown is not past it
    [InlineData(0, 0.25f, 0.2501f, true)]
    [InlineData(2, 0.2f, 0.2705f, true)]    // 0.5 × 0.97² = 0.47045
    [InlineData(2, 0.2f, 0.2704f, false)]
    public void TheCooldownMustBeStrictlyPassedAtTheWeaponsLevel(int level, float first, float second, bool canShoot)
    {
        var engine = new Engine(1);
        var weapon = Loose(engine, "Pistol", new Vector3(0f, 50f, 0f));
        weapon.shootCooldown = 0.5f;
        weapon.SetLevel(level);
        // Counting starts at zero here, so the elapsed time is made up of the two frames below and
        // nothing else.
        weapon.sinceShoot = 0f;
        engine.RunFrame(first);
        engine.RunFrame(second);
        Assert.Equal(canShoot, weapon.canShoot);
        // Shoot has to refuse by itself while the cooldown runs, and its result must agree with
        // the flag.
        Assert.Equal(canShoot, weapon.Shoot(Vector3.Zero));
    }

    /// <summary>
    /// The first angle is -10 times the whole half of the count: 4 / 2 and 5 / 2 both give 2, so
    /// both fans begin at -20. An even count therefore has one projectile more on the negative side
    /// and ends at 10, while an odd count is symmetric.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { -20f, -10f, 0f, 10f })]
    [InlineData(5, new[] { -20f, -10f, 0f, 10f, 20f })]
    public void AFanShotTurnsItsProjectilesTenDegreesApartFromMinusTenPerWholeHalf(int count, float[] expected)
    {
        var engine = new Engine(1);
        var weapon = Loose(engine, "Shotgun", new Vector3(0f, 50f, 0f));
        weapon.multipleShotCount = count;
        weapon.canShoot = true;
        var muzzle = weapon.muzzleTransform!.Forward;

        Assert.True(weapon.Shoot(Vector3.Zero));

        var shots = InFlight(engine);
        // Atan2 takes the sine, from the cross product along the projectile's x axis, and the
        // cosine, from the dot product, and so keeps the sign of the turn. Rounding to whole
        // degrees absorbs float error, and sorting makes the order in which the engine finds the
        // bullets irrelevant.
        var angles = shots.Select(b =>
        {
            var f = b.Owner.Forward;
            // the turn about the projectile's own x axis (the arena's normal), positive turning its forward down
            return MathF.Round(MathF.Atan2(Vector3.Dot(Vector3.Cross(muzzle, f), b.Owner.Right), Vector3.Dot(muzzle, f)) * 180f / MathF.PI);
        }).OrderBy(a => a);
        Assert.Equal(expected, angles);
        // the knock-back keeps the muzzle's direction at launch
        Assert.All(shots, b => Assert.True(Vector3.Distance(muzzle, b.moveDirection) < 1e-4f));
        // The whole fan costs one round, however many projectiles leave the muzzle.
        Assert.Equal(weapon.MaxAmmo - 1, weapon.currentAmmo);
    }

    /// <summary>
    /// The burst is paid for in full by the call to Shoot, so 2 rounds less 3 shots leaves -1. One
    /// projectile leaves at once and the others follow in later frames, which the negative count
    /// must not stop.
    /// </summary>
    [Fact]
    public void ABurstOverspendingItsAmmunitionFiresEveryShotFromTheHandThenTheWeaponGoes()
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();
        var weapon = Arm(arena, man, "Assault Rifle");
        var fighting = man.GetComponent<CharacterFighting>()!;
        man.aimHelper!.TargetAim(man.mainRig!.Position + new Vector3(0f, 0.5f, -10f));
        arena.Run(0.5f);
        weapon.currentAmmo = 2;
        weapon.burstShotCount = 3;
        weapon.canShoot = true;

        Assert.True(weapon.Shoot(Vector3.Zero));
        Assert.Equal(-1, weapon.currentAmmo);
        // Shots are gathered frame by frame because an early one may have ended its flight before
        // the last is fired; the set counts a bullet seen in several frames once.
        var fired = new HashSet<Bullet>(InFlight(arena.Engine));
        Assert.Single(fired);
        // the burst is fired by its holder to the end: every projectile has its shooter and its layer
        while (weapon.BurstShotsLeft > 0)
        {
            // Checked before each frame, so the gun must still be in the hand while any shot of
            // the burst is outstanding.
            Assert.Same(weapon, fighting.weapon);
            arena.Engine.RunFrame(1f / 60f);
            fired.UnionWith(InFlight(arena.Engine));
        }
        Assert.Equal(3, fired.Count);
        Assert.All(fired, b => Assert.Same(man, b.shooter));
        Assert.All(fired, b => Assert.Equal(man.mainRig.Owner.Layer, b.Owner.Layer));

        // No extra frame runs after the loop: the gun must leave the hand in the same frame that
        // brings the remaining shots to zero.
        Assert.False(fighting.hasWeapon);
        Assert.True(weapon.IsSpent);
        arena.Run(0.9f);
        Assert.False(weapon.Owner.Destroyed);
        arena.Run(0.2f);
        Assert.True(weapon.Owner.Destroyed);
    }

    /// <summary>
    /// With a single shot the gun is dropped inside the call to Shoot itself, so the hand is
    /// checked without running a frame. The spent gun then still exists for about a second, and
    /// that is when a second man tries to take it.
    /// </summary>
    [Fact]
    public void TheLastShotDropsTheWeaponWhichNobodyCanTakeBeforeItIsGone()
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        var other = arena.Spawn(3f);
        arena.Settle();
        var weapon = Arm(arena, man, "Pistol");
        weapon.currentAmmo = 1;
        weapon.canShoot = true;

        Assert.True(weapon.Shoot(Vector3.Zero));
        Assert.False(man.GetComponent<CharacterFighting>()!.hasWeapon);
        Assert.Null(weapon.owner);

        // neither a touch nor a hand-over takes an emptied weapon: its taker would hold nothing a second later
        var part = StickmanArena.Body(other, "Chest").GetComponent<CharacterPart>()!;
        // The touch is handed straight to the body part's contact handler, so the refusal is
        // tested without having to bring the two bodies together.
        part.OnContactBegin(new Contact
        {
            ThisCollider = part.GetComponent<Collider>()!,
            OtherCollider = weapon.cols[0],
            OtherBody = weapon.GetComponent<RigidBody>(),
            PointCount = 1,
        });
        var otherFighting = other.GetComponent<CharacterFighting>()!;
        Assert.False(otherFighting.hasWeapon);
        otherFighting.PickupWeapon(weapon, true);
        Assert.False(otherFighting.hasWeapon);

        Assert.False(weapon.Shoot(Vector3.Zero));
        arena.Run(1.05f);
        Assert.True(weapon.Owner.Destroyed);
        // unarmed again, the attack punches
        otherFighting.Attack();
        // Exactly zero, because no frame has run since the attack to add time to it.
        Assert.Equal(0f, otherFighting.sincePunch);
    }

    /// <summary>
    /// Checked in two stages: the sound source, colliders and sorting must be ready straight after
    /// cloning, while the spin limit and ammunition are read once a frame has run. The level is
    /// assigned between cloning and that frame, so the load must be the base amount plus two
    /// upgrades.
    /// </summary>
    [Fact]
    public void ANewGunHasAQuietSourceItsCollidersAndTheTopLayerAndIsLoadedForItsLevelBeforeItsFirstFrame()
    {
        var engine = new Engine(1);
        var template = Catalog.First(t => t.Prototype.itemName == "Burst Carbine");
        var weapon = template.Clone(engine.ActiveScene, new Vector3(0f, 50f, 0f), SpawnTurn);
        weapon.Level = 2;

        Assert.NotNull(weapon.source);
        Assert.False(weapon.source!.Loop);
        Assert.False(weapon.source.PlayOnEnable);
        // Compared element by element, so the order of the colliders counts too.
        Assert.Equal(weapon.Owner.GetComponentsInChildren<Collider>(true).ToArray(), weapon.cols);
        var look = weapon.Owner.GetComponentInChildren<Ragline.Platform.Rendering.SpriteRenderer>(true)!;
        Assert.Equal((Weapon.TopSortingLayer, Weapon.TopSortingOrder), (look.SortingLayer, look.SortingOrder));

        engine.RunFrame(1f / 60f);
        Assert.Equal(Weapon.MaxSpin, weapon.Body!.MaxAngularVelocity);
        Assert.Equal(weapon.baseAmmo + 2 * weapon.upgradeAmmo, weapon.currentAmmo);
    }

    /// <summary>
    /// C# lets any number be cast to an enum, so this value can reach Shoot although no firing mode
    /// answers to it. The call must return false, log its warning and leave both ammunition and
    /// scene untouched.
    /// </summary>
    [Fact]
    public void AnUnknownModeWarnsAndFiresNothing()
    {
        var engine = new Engine(1);
        var weapon = Loose(engine, "Pistol", new Vector3(0f, 50f, 0f));
        weapon.attackType = (Weapon_Attack_Type)7;
        weapon.canShoot = true;
        var lines = new List<string>();
        void Collect(string line) => lines.Add(line);
        // Log.Written is static and outlives the test, so the handler is taken off in the finally
        // block even when an assertion throws; otherwise lines logged by later tests would still
        // arrive in this list.
        Log.Written += Collect;
        try
        {
            Assert.False(weapon.Shoot(Vector3.Zero));
        }
        finally
        {
            Log.Written -= Collect;
        }
        Assert.Contains(lines, l => l.Contains("Why here?"));
        Assert.Equal(weapon.MaxAmmo, weapon.currentAmmo);
        Assert.Empty(InFlight(engine));
    }

    /// <summary>
    /// The audio output keeps the names it was asked to play, so the effect of the setting can be
    /// read without a sound device.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSoundFollowsTheSettingButTheFlashAlwaysPlays(bool sound)
    {
        using var prefs = new PreferenceScope();
        Ragline.Data.PersistenData.Sound = sound;
        var engine = new Engine(1);
        var audio = new NullAudioOutput();
        engine.Audio = audio;
        var weapon = Loose(engine, "Revolver", new Vector3(0f, 50f, 0f));
        weapon.canShoot = true;

        Assert.True(weapon.Shoot(Vector3.Zero));
        Assert.Equal(1, weapon.muzzleFlash!.PlayCount);
        Assert.Equal(sound, audio.Played.Contains(weapon.shootSound!.Name));
    }

    [Fact]
    public void EveryFiringModeHasItsOwnShotSoundAndEveryGunItsOwnLook()
    {
        var guns = Catalog.Select(t => t.Prototype).ToList();
        Assert.All(guns, g => Assert.NotNull(g.muzzleTransform));
        Assert.All(guns, g => Assert.NotNull(g.muzzleFlash));
        Assert.Equal(5, guns.Select(g => g.attackType).Distinct().Count());
        foreach (var byMode in guns.GroupBy(g => g.attackType))
            Assert.Single(byMode.Select(g => g.shootSound!.Name).Distinct());
        // One sound within each mode would still allow two modes to share it; five different names
        // over five modes rule that out.
        Assert.Equal(5, guns.Select(g => g.shootSound!.Name).Distinct().Count());
        Assert.Equal(guns.Count, guns.Select(g => g.sprName).Distinct().Count());
        Assert.All(guns, g => Assert.NotNull(Ragline.Content.Art.SpriteArt.Create(g.sprName)));
    }
}
