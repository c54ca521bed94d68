using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Control;
using Ragline.Tests.Game;

namespace Ragline.Tests.Control;

/// <summary>
/// A loose weapon that an unarmed computer stickman cannot get to must not hold it for the rest of the wave: in the
/// soak the Pass map's fighters jumped for minutes under a gun lying on its ledge, their heads against its underside.
/// </summary>
public sealed class AIWeaponReachTests
{
    [Fact]
    public void AnUnarmedStickmanUnderGunsOnThePassLedgesGivesThemUpAndFightsWithItsFists()
    {
        var pass = Maps.Designs.First(d => d.Name == "Pass");
        using var m = new MatchFixture(level: 15, stickman: StickmanTemplate.Create(), maps: new[] { pass.ToTemplate() });
        m.StartFighting();
        var g = m.Game;
        var player = m.Player;
        var enemy = m.DownToOneEnemyUnarmed();
        m.Engine.RunFrame(MatchFixture.Frame);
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
            // the map's own drops would put more guns on the same ledges: only these two lie in the arena
            foreach (var w in m.Engine.Registry<Weapon>().ToArray())
                if (w != gun && w != other) m.Engine.Destroy(w.Owner);
            m.Engine.RunFrame(MatchFixture.Frame);
            var apart = enemy.mainRig!.Position - player.mainRig!.Position;
            closest = MathF.Min(closest, MathF.Sqrt(apart.Y * apart.Y + apart.Z * apart.Z));
        }
        Assert.True(gun!.owner == null && other!.owner == null, "a gun was reached after all: the test shows nothing");
        Assert.True(closest < 2f, $"it never came to fight in 22 s (closest {closest:0.00}); the stickman is at {enemy.mainRig!.Position}, the gun at {gun.Position}");
    }
}
