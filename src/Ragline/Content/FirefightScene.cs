using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;
using Ragline.UI;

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

    /// <summary>Units between neighbouring fighters at the start.</summary>
    public const float Spacing = 4f;

    /// <summary>The floor's length: wider than the view, so its ends lie under the arena's side edges.</summary>
    public const float FloorLength = 24f;

    /// <summary>Each fighter's health: several times a match's, so the fight can be watched.</summary>
    public const float Toughness = 400f;

    public static void Build(Scene scene, Template<CharacterInformation> stickman)
    {
        BrawlScene.Build(scene, stickman);
        var catalog = CatalogContent.CreateWeaponTemplates();
        var fighters = new List<CharacterInformation>();
        foreach (var root in scene.Roots)
        {
            if (root.GetComponent<CharacterInformation>() is { } info) fighters.Add(info);
            // gunmen back away to their range: the floor runs from edge to edge of the view, walled in as an arena is
            if (root.Name == "Floor")
            {
                if (root.GetComponent<BoxCollider>() is { } floor) floor.Size = floor.Size with { Z = FloorLength };
                if (root.GetComponent<SpriteRenderer>() is { } look) look.Size = look.Size with { X = FloorLength };
            }
        }
        scene.Add(GameScenes.CreateBoundary());
        for (int i = 0; i < fighters.Count && i < Guns.Length; i++)
        {
            var template = catalog.Find(t => t.Prototype.itemName == Guns[i]);
            if (template == null) continue;
            var info = fighters[i];
            // about a gun's range apart, so they stand and shoot instead of brawling, and tough enough to last a while
            info.Owner.LocalPosition = new Vector3(0f, info.Owner.LocalPosition.Y, Spacing * (i - 1.5f));
            info.characterHealth?.Respawn(Toughness);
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

        // no match and no tutorial here, so no health hands its hits to a damage display: this one listens itself
        var numbers = new SceneObject("DamageNumbers");
        var display = numbers.AddComponent<ShowDamage>();
        numbers.AddComponent<HitNumbers>().Watch(fighters, display);
        scene.Add(numbers);
    }

    /// <summary>Shows every hit a fighter takes on the scene's damage display, as a match's health does.</summary>
    private sealed class HitNumbers : Component
    {
        private readonly List<(StickmanEvents events, Action<DamageReport> handler)> watched = new();

        public void Watch(List<CharacterInformation> fighters, ShowDamage display)
        {
            foreach (var info in fighters)
            {
                var man = info;
                Action<DamageReport> handler = hit =>
                {
                    if (hit.Taken <= 0f || !display.Exists()) return;
                    var at = man.headTransform.Exists() ? man.headTransform.Position : man.Position;
                    display.OnTakeDamage(hit.Taken, hit.IsHeadShot, at);
                };
                man.Events.DamageTaken += handler;
                watched.Add((man.Events, handler));
            }
        }

        protected internal override void OnDestroy()
        {
            foreach (var (events, handler) in watched) events.DamageTaken -= handler;
            watched.Clear();
        }
    }
}
