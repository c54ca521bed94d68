using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Control;
using Ragline.Tests.Game;

namespace Ragline.Tests.Control;

/// <summary>
/// Ways the soak's fights went quiet on the real Pass map: unarmed fighters that jumped for minutes under guns lying
/// on its ledges, their heads against the ledges' undersides, and a gunner backed against the arena's edge that kept
/// trying to back off from an opponent in front of it and never fired.
/// </summary>
public sealed class AIReachTests
{
    private static MatchFixture Pass()
    {
        var pass = Maps.Designs.First(d => d.Name == "Pass");
        var m = new MatchFixture(level: 15, stickman: StickmanTemplate.Create(), maps: new[] { pass.ToTemplate() });
        m.StartFighting();
        m.DownToOneEnemyUnarmed();
        m.Engine.RunFrame(MatchFixture.Frame);
        return m;
    }

    // the map's own drops would put more guns in the arena: only the one given stays
    private static void RunWith(MatchFixture m, Weapon? only, float seconds, Func<bool>? until = null)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            foreach (var w in m.Engine.Registry<Weapon>().ToArray())
                if (w != only) m.Engine.Destroy(w.Owner);
            m.Engine.RunFrame(MatchFixture.Frame);
            if (until != null && until()) return;
        }
    }

    [Fact]
    public void AnUnarmedStickmanUnderGunsOnThePassLedgesGivesThemUpAndFightsWithItsFists()
    {
        using var m = Pass();
        var g = m.Game;
        var player = m.Player;
        var enemy = g.players[1];
        // one gun on the ledge above it, another on the ledge over the pit: given up one by one, the stickman
        // would go from one to the other for good
        var gun = g.SpawnWeapon(1, null, new Vector3(0f, -0.6f, 6f), false, 0);
        var other = g.SpawnWeapon(1, null, new Vector3(0f, 1.1f, 0f), false, 0);
        Assert.NotNull(gun);
        Assert.NotNull(other);

        // under the ledge, its opponent a few steps away on the same floor
        enemy.Owner.Position = new Vector3(0f, -4f, 6f);
        enemy.ResetPose();
        player.Owner.Position = new Vector3(0f, -4f, 9.5f);
        player.ResetPose();
        var ai = enemy.GetComponent<AIController>()!;
        ai.RegisterEnemies(new[] { player, enemy });

        // whether a blow lands is the aim's business; what matters is that it comes to fight instead of
        // jumping under the ledges for good
        float closest = float.MaxValue;
        for (int i = 0; i < (int)((AIController.StartDelay + 22f) * 60f); i++)
        {
            // only these two lie in the arena
            foreach (var w in m.Engine.Registry<Weapon>().ToArray())
                if (w != gun && w != other) m.Engine.Destroy(w.Owner);
            m.Engine.RunFrame(MatchFixture.Frame);
            var apart = enemy.mainRig!.Position - player.mainRig!.Position;
            closest = MathF.Min(closest, MathF.Sqrt(apart.Y * apart.Y + apart.Z * apart.Z));
        }
        Assert.True(gun!.owner == null && other!.owner == null, "a gun was reached after all: the test shows nothing");
        Assert.True(closest < 2f, $"it never came to fight in 22 s (closest {closest:0.00}); the stickman is at {enemy.mainRig!.Position}, the gun at {gun.Position}");
    }

    [Fact]
    public void AnUnarmedStickmanUnderAGunOnALedgeGoesOutPastTheLedgesEndAndGetsIt()
    {
        using var m = Pass();
        var enemy = m.Game.players[1];
        var gun = m.Game.SpawnWeapon(1, null, new Vector3(0f, -0.6f, 6f), false, 0);
        Assert.NotNull(gun);
        // under the middle of the ledge (z 4.5 to 7.5, its top at -1), its opponent far off on the other side
        enemy.Owner.Position = new Vector3(0f, -4f, 6f);
        enemy.ResetPose();
        m.Player.Owner.Position = new Vector3(0f, -4f, -9f);
        m.Player.ResetPose();
        var ai = enemy.GetComponent<AIController>()!;
        ai.RegisterEnemies(new[] { m.Player, enemy });

        var fighting = enemy.GetComponent<CharacterFighting>()!;
        RunWith(m, gun, AIController.StartDelay + 12f, () => fighting.weapon == gun);
        Assert.True(fighting.weapon == gun, $"the gun is still at {gun!.Position}; the stickman is at {enemy.mainRig!.Position}");
    }

    [Fact]
    public void AGunnerWithItsBackToTheArenasEdgeFiresAtAnOpponentTooNearToBackOffFrom()
    {
        using var m = Pass();
        var gunner = m.Game.players[1];
        // against the screen-left edge of the view (z about 10.7), its opponent two units in front of it: the gun
        // keeps six units between them, so the gunner wants to back off where there is no room
        gunner.Owner.Position = new Vector3(0f, -4f, 10.2f);
        gunner.ResetPose();
        m.Player.Owner.Position = new Vector3(0f, -4f, 8.2f);
        m.Player.ResetPose();
        var gun = m.Game.SpawnWeapon(1, null, gunner.mainRig!.Position, false, 0)!;
        gunner.GetComponent<CharacterFighting>()!.PickupWeapon(gun, true);
        int ammo = gun.currentAmmo;
        var ai = gunner.GetComponent<AIController>()!;
        ai.RegisterEnemies(new[] { m.Player, gunner });

        RunWith(m, gun, AIController.StartDelay + 4f);
        // whether a round lands is the aim's business; that it fires is the range rule's
        Assert.True(gun.currentAmmo < ammo, $"not a round fired in 4 s; the gunner is at {gunner.mainRig.Position}, its opponent at {m.Player.mainRig!.Position}");
    }
}
