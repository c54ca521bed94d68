using Ragline.Character;
using Ragline.Combat;
using Ragline.Tests.Character;

namespace Ragline.Tests.Combat;

/// <summary>
/// A gun that fires many rounds hurts in proportion: every round that strikes costs health, however close
/// behind the last one it comes, and the shooter's tally (the result's damage) counts every one of those hits.
/// </summary>
public sealed class RapidFireDamageTests
{
    [Theory]
    [InlineData("Rotary Gun")]
    [InlineData("Machine Pistol")]
    [InlineData("Burst Carbine")]
    public void EveryRoundThatStrikesCostsHealthAndIsCredited(string gun)
    {
        var arena = new StickmanArena();
        var shooter = arena.Spawn(0f);
        var target = arena.Spawn(-2.5f, health: 10000f);
        arena.Settle();
        var weapon = WeaponFiringTests.Arm(arena, shooter, gun);
        var fighting = shooter.GetComponent<CharacterFighting>()!;
        int struck = 0;
        float lost = 0f, raw = 0f;
        target.Events.DamageTaken += hit => { struck++; lost += hit.Taken; raw += hit.Damage; };
        int before = weapon.currentAmmo;
        arena.Drive(() =>
        {
            shooter.aimHelper!.TargetAim(target.mainRig!.Position);
            if (arena.Engine.Time.Time > 1.6f) fighting.Attack();
        });
        arena.Engine.RunUntil(() => weapon.currentAmmo <= before - 20 || weapon.IsSpent, 60 * 20);
        arena.Run(0.5f);
        int fired = before - Math.Max(weapon.currentAmmo, 0);
        int rounds = fired * (weapon.attackType == Weapon_Attack_Type.Multiple ? weapon.multipleShotCount : 1);

        // at this range most rounds strike; before, the hit spacing dropped every round closer than 0.1 s to the last
        Assert.True(struck >= rounds / 2, $"{gun}: {struck} of {rounds} rounds cost health ({lost:0} in all)");
        // the result's "Deal … damage" is the shooter's tally of every hit's damage
        Assert.Equal(raw, shooter.damage, 1);
    }
}
