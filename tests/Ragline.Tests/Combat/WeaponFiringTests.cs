using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Tests.Character;

namespace Ragline.Tests.Combat;

public class WeaponFiringTests
{
    private static readonly List<Template<Weapon>> Catalog = CatalogContent.CreateWeaponTemplates();

    internal static Weapon Arm(StickmanArena arena, CharacterInformation man, string name, int level = 0)
    {
        var template = Catalog.First(t => t.Prototype.itemName == name);
        var weapon = template.Clone(arena.Scene, man.mainRig!.Position + new Vector3(0f, 0.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        weapon.SetLevel(level);
        man.GetComponent<CharacterFighting>()!.PickupWeapon(weapon, true);
        return weapon;
    }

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
        float before = target.characterHealth!.currentHealth;
        arena.Drive(() =>
        {
            shooter.aimHelper!.TargetAim(target.mainRig!.Position);
            if (arena.Engine.Time.Time > 1.6f) fighting.Attack();
        });
        Assert.True(arena.Engine.RunUntil(() => target.characterHealth.currentHealth < before, 240), $"{gun}: no damage");
    }
}
