/*
 * Checks the weapon, outfit and power-up catalog that CatalogContent puts on a Storage component:
 * how the shared instance behaves across scene loads and engines, what the entries hold, and how
 * weapons are looked up, listed and built from templates. The instance tests load a scene through
 * EngineWithCatalogScene, while the content tests call CatalogContent directly and need no engine.
 * Storage.instance and the preference store are static and outlive a test, so a PreferenceScope
 * swaps the store around each one. Tests on the instance compare against what they loaded
 * themselves rather than expecting an empty start.
 */
using System.Numerics;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Tests.Data;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xunit constructs the class anew for each test, so this initializer installs an empty store
    /// before the body runs and Dispose restores the old one after it.
    /// </summary>
    private readonly PreferenceScope prefs = new();

    public void Dispose() => prefs.Dispose();

    private static Engine EngineWithCatalogScene()
    {
        var engine = new Engine(1);
        // The scene callback creates a new Storage object whenever it runs, which is how repeated
        // loads produce the duplicates that the first test needs.
        engine.RegisterScene("Gameplay", scene => scene.Add(CatalogContent.CreateStorageObject()));
        return engine;
    }

    [Fact]
    public void FirstCatalogSurvivesSceneLoadsAndCopiesRemoveThemselves()
    {
        var engine = EngineWithCatalogScene();
        engine.LoadScene("Gameplay");
        var first = Storage.instance;
        Assert.NotNull(first);
        Assert.Same(first, Storage._mInstance);
        // Belonging to the persistent scene, not the loaded one, is what lets the catalog outlive
        // the next LoadScene.
        Assert.Same(engine.PersistentScene, first.Owner.Scene);

        // Each further load brings in another copy; a frame runs after it so that the copy's
        // removal has taken effect before the count below.
        engine.LoadScene("Gameplay");
        engine.RunFrames(1);
        engine.LoadScene("Gameplay");
        engine.RunFrames(1);

        Assert.Same(first, Storage.instance);
        Assert.False(first.Destroyed);
        // Inactive objects are included so that a copy which was merely switched off would still
        // fail the test.
        Assert.Single(engine.FindObjectsOfType<Storage>(includeInactive: true));
    }

    [Fact]
    public void CatalogOfAReplacedEngineNeitherShadowsNorRemovesTheNewOne()
    {
        var old = EngineWithCatalogScene();
        old.LoadScene("Gameplay");
        // The old engine's catalog is still registered when the second engine loads its scene, so
        // the newcomer must not take itself for a duplicate.
        var stale = Storage.instance;

        var engine = EngineWithCatalogScene();
        engine.LoadScene("Gameplay");
        engine.RunFrames(1);

        var current = Storage.instance;
        Assert.NotNull(current);
        Assert.NotSame(stale, current);
        Assert.False(current.Destroyed);
        Assert.Same(engine, current.Owner.Engine);
    }

    [Fact]
    public void UnregisteredCatalogIsFoundWithoutBeingRegistered()
    {
        var engine = EngineWithCatalogScene();
        engine.LoadScene("Gameplay");
        var found = Storage._mInstance;
        // Clearing the field forces the getter to search for the object; the last assertion shows
        // that the getter leaves the field null instead of caching its find.
        Storage._mInstance = null;

        Assert.Same(found, Storage.instance);
        Assert.Null(Storage._mInstance);
    }

    [Fact]
    public void CatalogFollowsTheIdentityRules()
    {
        var storage = CatalogContent.CreateStorageObject().GetComponent<Storage>()!;

        Assert.True(storage.weapons.Count >= 12);
        // Ids equal list positions, so inserting or reordering entries in the catalog means
        // renumbering them.
        for (int i = 0; i < storage.weapons.Count; i++) Assert.Equal(i, storage.weapons[i].id);
        Assert.True(storage.outfits.Count >= 8);
        for (int i = 0; i < storage.outfits.Count; i++)
        {
            Assert.Equal(i, storage.outfits[i].id);
            // The icon name is tied to the id as well: outfit 3 must use outfiticon_3.
            Assert.Equal($"outfiticon_{i}", storage.outfits[i].spriteName);
        }
        Assert.Equal(new[] { PowerUpType.Heal, PowerUpType.Immortal, PowerUpType.Freeze }, storage.powerUps.Select(p => p.type));
        Assert.Equal(new[] { "icon_heal", "icon_immortal", "icon_freeze" }, storage.powerUps.Select(p => p.sprName));
        Assert.All(storage.powerUps, p => Assert.True(p.price > 0 && p.desc.Length > 0));

        var basic = storage.outfits[0];
        Assert.Equal(("Basic", 0, 0, 0), (basic.name, basic.price, basic.hpModifier, basic.speedModifier));
    }

    [Fact]
    public void CatalogContentIsVaried()
    {
        var storage = CatalogContent.CreateStorageObject().GetComponent<Storage>()!;
        var weapons = storage.weapons;

        // Distinct keeps first-seen order, so both sides are sorted; the test then demands that
        // each attack type has at least one weapon, wherever it stands in the list.
        Assert.Equal(Enum.GetValues<Weapon_Attack_Type>().OrderBy(t => t), weapons.Select(w => w.attackType).Distinct().OrderBy(t => t));
        Assert.Equal(weapons.Count, weapons.Select(w => w.itemName).Distinct().Count());
        Assert.Equal(weapons.Count, weapons.Select(w => w.sprName).Distinct().Count());
        Assert.Contains(weapons, w => !w.CanBuyWithCoin);
        Assert.All(weapons, w => Assert.True(w.baseAmmo > 0 && w.damage > 0 && w.shootCooldown > 0 && w.recoilForce > 0));
        Assert.All(weapons, w => Assert.StartsWith("weapon_", w.sprName));
        Assert.All(weapons.Where(w => w.attackType == Weapon_Attack_Type.Multiple), w => Assert.True(w.multipleShotCount > 1));
        Assert.All(weapons.Where(w => w.attackType == Weapon_Attack_Type.Burst), w => Assert.True(w.burstShotCount > 1));
        // Two outfits may share one modifier but not the pair.
        Assert.True(storage.outfits.Select(o => (o.hpModifier, o.speedModifier)).Distinct().Count() == storage.outfits.Count);
    }

    [Fact]
    public void WeaponTemplatesAreArenaReadyGuns()
    {
        foreach (var template in CatalogContent.CreateWeaponTemplates())
        {
            var root = template.Build();
            var w = root.GetComponent<Weapon>()!;
            var body = root.GetComponent<RigidBody>()!;
            Assert.True(body.PlaneLocked);
            // a drop kicks the weapon up with an impulse of 50: it must flip and land back in the 12-unit-high view
            float rise = MathF.Pow(50f / body.Mass, 2) / (2f * 9.81f);
            // The launch speed is 50 / mass and the rise is speed² / 2g: a mass of 5 gives 100 /
            // 19.62 = 5.1 units and a mass of 10 gives 1.27, so the range admits masses from about
            // 4.6 to 11.3.
            Assert.InRange(rise, 1f, 6f);
            Assert.NotNull(root.GetComponent<BoxCollider>());
            Assert.Equal(w.sprName, root.GetComponentInChildren<SpriteRenderer>()!.SpriteName);

            // projectiles leave the barrel end along the barrel, the weapon's right axis
            var muzzle = w.muzzleTransform!;
            Assert.Same(muzzle, root.FindChild("Muzzle"));
            // Rotating the muzzle's local Z axis must give the weapon's X axis, as a quarter turn
            // about Y does; the tolerance absorbs float rounding.
            var forwardInWeapon = Vector3.Transform(Vector3.UnitZ, muzzle.LocalRotation);
            Assert.True(Vector3.Distance(Vector3.UnitX, forwardInWeapon) < 1e-5f, $"{template.Name}: muzzle faces {forwardInWeapon}");
            Assert.True(muzzle.LocalPosition.X > 0.3f);
            Assert.NotNull(w.muzzleFlash);
        }
    }

    [Fact]
    public void EveryCloneIsAFreshGun()
    {
        var template = CatalogContent.CreateWeaponTemplates()[0];
        var a = template.Build().GetComponent<Weapon>()!;
        var b = template.Build().GetComponent<Weapon>()!;
        a.SetLevel(4);
        // Levelling one gun must leave the other at 0, which fails if Build hands out a shared
        // component.
        Assert.Equal(0, b.Level);
        Assert.NotSame(a.muzzleTransform, b.muzzleTransform);
    }

    [Fact]
    public void WeaponLookupTakesTheFirstMatchingId()
    {
        var storage = new SceneObject("Storage").AddComponent<Storage>();
        Template<Weapon> Gun(string name, int id) => new(name, () =>
        {
            var o = new SceneObject(name);
            o.AddComponent(new Weapon { id = id, itemName = name });
            return o;
        });
        // Ids 1 and 1 collide on purpose: list order decides, so "b" wins over "c", and an unknown
        // id such as 7 gives null.
        storage.weaponTemplates.AddRange(new[] { Gun("a", 0), Gun("b", 1), Gun("c", 1) });

        Assert.Equal("b", storage.GetWeapon(1)!.itemName);
        Assert.Equal("b", storage.GetWeaponTemplate(1)!.Name);
        Assert.Null(storage.GetWeapon(7));
        Assert.Equal(new[] { "a", "b", "c" }, storage.weapons.Select(w => w.itemName));

        // The weapons were already read above, so this removal shows that the list follows
        // weaponTemplates rather than staying as first built.
        storage.weaponTemplates.RemoveAt(0);
        Assert.Equal(new[] { "b", "c" }, storage.weapons.Select(w => w.itemName));
    }

    [Fact]
    public void OwnedWeaponsAreListedInCatalogOrder()
    {
        var storage = CatalogContent.CreateStorageObject().GetComponent<Storage>()!;
        // Levels are stored out of order to prove the sorting. Level 0 already counts as owned,
        // while -1 and weapons with no stored level do not.
        PersistenData.SetWeaponLevel(5, 2);
        PersistenData.SetWeaponLevel(1, 0);
        PersistenData.SetWeaponLevel(3, -1);

        var owned = new List<int>();
        storage.GetOwnedWeaponIds(owned);
        Assert.Equal(new[] { 1, 5 }, owned);
    }

    [Fact]
    public void AClonedWeaponKnowsItsColliders()
    {
        var engine = new Ragline.Platform.Engine(3);
        var template = CatalogContent.CreateWeaponTemplates()[0];
        var weapon = template.Clone(engine.ActiveScene, Vector3.Zero, Quaternion.Identity);
        // the holder's layer rules move exactly these colliders
        Assert.NotEmpty(weapon.cols);
        // Inactive children count too, and the order must match, since this compares sequences
        // element by element.
        Assert.Equal(weapon.Owner.GetComponentsInChildren<Ragline.Platform.Physics.Collider>(true), weapon.cols);
    }
}
