using System.Numerics;
using Ragline.Autoplay;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Control;
using Ragline.Tests.Game;

namespace Ragline.Tests.Autoplay;

/// <summary>
/// The player's stickman under the autoplay, in a real level-0 match with the real stickman: the computer walks and
/// attacks for it, but its arms aim as the player's controls aim them, at the nearest living enemy with no error,
/// while the enemies keep their level's aim error.
/// </summary>
public sealed class AutoplayPlayerTests
{
    [Fact]
    public void ThePlayersArmsAimAtTheNearestEnemyAsTheControlsDoAndItGoesForThatOne()
    {
        using var m = new MatchFixture(stickman: StickmanTemplate.Create());
        m.OpenPreGame();
        AutoplayDirector.AttachForReplay(m.Engine)(m.Game);
        m.Engine.RunSeconds(2.8f);
        Assert.True(m.Game.FightRunning);

        var you = m.Player;
        var playerAi = you.GetComponent<AIController>()!;
        var controls = m.Game.playerController!;
        float worstPlayer = 0f, enemyError = 0f;
        int frames = 0, enemyFrames = 0;
        bool targetChecked = false;
        for (int i = 0; i < 60 * 10 && you.isAlive; i++)
        {
            m.Engine.RunFrame(MatchFixture.Frame);
            if (!m.Game.FightRunning) break;
            if (playerAi.targetEnemy == null) continue;
            var nearest = controls.NearestOpponent();
            if (nearest == null) break;
            if (!targetChecked)
            {
                // its first target is the one it aims at, not one drawn at random
                Assert.Same(nearest, playerAi.targetEnemy);
                targetChecked = true;
            }
            worstPlayer = MathF.Max(worstPlayer, Vector3.Distance(AimOf(you), nearest.mainRig!.Position));
            frames++;
            for (int e = 1; e < m.Game.players.Length; e++)
            {
                var enemy = m.Game.players[e];
                var ai = enemy.GetComponent<AIController>()!;
                if (!enemy.isAlive || ai.startDelay > 0f || ai.targetEnemy is not { isAlive: true } target) continue;
                enemyError += Vector3.Distance(AimOf(enemy), target.mainRig!.Position);
                enemyFrames++;
            }
        }
        Assert.True(frames > 60, $"only {frames} frames of fight were looked at");
        // aimed in the frame's update, looked at after it: only the frame's own motion lies between
        Assert.True(worstPlayer < 0.5f, $"the player's aim strayed {worstPlayer:0.000} from the nearest enemy");
        // at level 0 the computer's vertical error spans 4.25 either way: about 2 units on average
        Assert.True(enemyFrames > 60 && enemyError / enemyFrames > 1f, $"the enemies aimed {enemyError / Math.Max(enemyFrames, 1):0.00} off on average");
    }

    [Fact]
    public void AnArmedPlayerFiresAtAnEnemyTooCloseForTheComputersDistanceBand()
    {
        var field = Maps.Designs.First(d => d.Name == "Field");
        using var m = new MatchFixture(stickman: StickmanTemplate.Create(), maps: new[] { field.ToTemplate() });
        m.OpenPreGame();
        AutoplayDirector.AttachForReplay(m.Engine)(m.Game);
        m.Engine.RunSeconds(2.8f);
        var g = m.Game;
        var you = m.Player;
        var enemy = m.DownToOneEnemyUnarmed();
        // the enemy stands still two and a half units off, nearer than any computer stickman's band lets it fire
        enemy.GetComponent<AIController>()!.Enabled = false;
        enemy.Owner.Position = new Vector3(0f, -4f, 7f);
        enemy.ResetPose();
        you.Owner.Position = new Vector3(0f, -4f, 4.5f);
        you.ResetPose();
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.NotNull(g.SpawnWeapon(0, you, Vector3.Zero, true, 0));
        var ai = you.GetComponent<AIController>()!;
        ai.startDelay = 0f;

        int shotsInsideBand = 0;
        you.Events.Shot += (_, _) =>
        {
            float apart = Vector3.Distance(you.mainRig.Position, enemy.mainRig.Position);
            if (apart > ai.punchRange && apart < ai.gunRange * (1f - ai.rangeDelta)) shotsInsideBand++;
        };
        float healthBefore = enemy.characterHealth!.currentHealth;
        m.Engine.RunSeconds(1f);
        Assert.True(shotsInsideBand > 0, "the player stepped back from the enemy without firing, as only the computer opponent does");
        Assert.True(enemy.characterHealth.currentHealth < healthBefore, "its shots missed the enemy they were aimed at");
    }

    private static Vector3 AimOf(CharacterInformation stickman) =>
        stickman.GetComponentInChildren<AimHelper>(true)!.aimTarget!.Position;
}
