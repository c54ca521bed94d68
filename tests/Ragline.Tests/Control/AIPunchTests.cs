using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Control;
using Ragline.Tests.Game;

namespace Ragline.Tests.Control;

/// <summary>
/// An unarmed computer stickman beside its opponent in a real match has to land its fists whatever aim error it
/// drew: in the soak two last fighters side by side punched the floor (or the sky) for minutes, because a
/// gunner's height error of three or four units turned a blow one unit long straight down or up.
/// </summary>
public sealed class AIPunchTests
{
    [Theory]
    [InlineData(15, -1f)]
    [InlineData(15, 1f)]
    [InlineData(45, -1f)]
    public void AnUnarmedComputerStickmanLandsItsPunchesWithItsLargestAimError(int level, float side)
    {
        using var m = new MatchFixture(level: level, stickman: StickmanTemplate.Create());
        m.StartFighting();
        var g = m.Game;
        var player = m.Player;
        var enemy = g.players[1];
        foreach (var other in new[] { g.players[2], g.players[3] })
            other.GetComponent<AIController>()!.Enabled = false;
        foreach (var man in g.players) man.GetComponent<CharacterFighting>()!.DropWeapon();
        // no weapon anywhere, so only fists can end it, as in the stalled matches
        foreach (var w in m.Engine.Registry<Weapon>().ToArray()) m.Engine.Destroy(w.Owner);
        enemy.Owner.Position = player.Owner.Position + new Vector3(0f, 0.3f, 1.3f);

        var ai = enemy.GetComponent<AIController>()!;
        ai.RegisterEnemies(new[] { player, enemy });
        // the largest error its level draws, kept for the whole test
        ai.timeBetweenReset = float.MaxValue;
        int punches = 0;
        player.Events.DamageTaken += hit => { if (hit.Taken > 0f && hit.Cause == DamageCause.Hit) punches++; };
        for (int i = 0; i < (int)((AIController.StartDelay + 6f) * 60f); i++)
        {
            ai.difficultDelta = new Vector3(0f, side * AIController.AimErrorAmplitude(level), 0f);
            m.Engine.RunFrame(MatchFixture.Frame);
        }
        Assert.True(punches >= 1, $"only {punches} punches landed in 6 s at level {level}");
    }
}
