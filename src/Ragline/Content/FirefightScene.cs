using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Control;
using Ragline.Platform;

namespace Ragline.Content;

/// <summary>
/// A developer scene, reached only with <c>--scene Firefight</c>: the brawl's four fighters, each handed a gun of
/// another firing mode, with two bomb crates between them, so shots, muzzle flashes, hits and blasts can be looked
/// at (and captured with <c>--screenshot</c>) without waiting for drops in a match.
/// </summary>
public static class FirefightScene
{
    public const string Name = "Firefight";

    /// <summary>The guns handed out, one per fighter, by catalog name.</summary>
    public static readonly string[] Guns = { "Assault Rifle", "Shotgun", "Grenade Launcher", "Bouncer" };

    public static void Build(Scene scene, Template<CharacterInformation> stickman)
    {
        BrawlScene.Build(scene, stickman);
        var catalog = CatalogContent.CreateWeaponTemplates();
        var fighters = new List<CharacterInformation>();
        foreach (var root in scene.Roots)
            if (root.GetComponent<CharacterInformation>() is { } info) fighters.Add(info);
        for (int i = 0; i < fighters.Count && i < Guns.Length; i++)
        {
            var template = catalog.Find(t => t.Prototype.itemName == Guns[i]);
            if (template == null) continue;
            var info = fighters[i];
            var weapon = template.Build();
            weapon.LocalPosition = info.Owner.LocalPosition + new Vector3(0f, 1.2f, 0f);
            weapon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            scene.Add(weapon);
            var w = weapon.GetComponent<Weapon>()!;
            w.SetLevel(0);
            // plenty of shots, so the fight does not fall back to fists while one looks at it
            w.baseAmmo = 200;
            w.SetLevel(0);
            info.GetComponent<CharacterFighting>()?.PickupWeapon(w, true);
            var ai = info.GetComponent<AIController>();
            if (ai != null) ai.startDelay = 0.2f;
        }
        foreach (var z in new[] { -4f, 4f })
        {
            var crate = CombatContent.CreateBombCrate(false).Build();
            crate.LocalPosition = new Vector3(0f, 1f, z);
            scene.Add(crate);
        }
    }
}
