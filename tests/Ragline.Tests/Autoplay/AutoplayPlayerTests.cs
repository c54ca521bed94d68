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

    // a level-0 Field match under the autoplay, down to the player and two still, unarmed enemies
    private static (MatchFixture m, CharacterInformation enemy, CharacterInformation other) FieldDuel()
    {
        var field = Maps.Designs.First(d => d.Name == "Field");
        var m = new MatchFixture(stickman: StickmanTemplate.Create(), maps: new[] { field.ToTemplate() });
        m.OpenPreGame();
        AutoplayDirector.AttachForReplay(m.Engine)(m.Game);
        m.Engine.RunSeconds(2.8f);
        var g = m.Game;
        m.Kill(g.players[3], null);
        foreach (var man in g.players) man.GetComponent<CharacterFighting>()!.DropWeapon();
        foreach (var w in m.Engine.Registry<Weapon>().ToArray()) m.Engine.Destroy(w.Owner);
        for (int i = 1; i <= 2; i++) g.players[i].GetComponent<AIController>()!.Enabled = false;
        m.Player.GetComponent<AIController>()!.startDelay = 0f;
        return (m, g.players[1], g.players[2]);
    }

    [Fact]
    public void AGunsKickDoesNotThrowThePlayerOffAPlatformsEnd()
    {
        var (m, enemy, other) = FieldDuel();
        using var _ = m;
        var you = m.Player;
        m.Kill(other, null);
        // the platform at the view's right (z -8 to -4, its top at -1) has only half a unit of floor below its end
        // before the lethal bottom; the enemy, out of reach of every blow, stands on the floor in front of it
        enemy.Owner.Position = new Vector3(0f, -4f, -1f);
        enemy.ResetPose();
        enemy.Immortal(60f);
        you.Owner.Position = new Vector3(0f, -1f, -6f);
        you.ResetPose();
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.NotNull(m.Game.SpawnWeapon(2, you, Vector3.Zero, true, 0));
        int shots = 0;
        you.Events.Shot += (_, _) => shots++;
        m.Engine.RunSeconds(6f);
        Assert.True(you.isAlive, $"the player fell to its death at {you.mainRig.Position} after {shots} shots");
        Assert.True(shots > 60, $"it fired only {shots} times: the test shows nothing");
    }

    [Fact]
    public void AnUnarmedPlayerPunchesTheEnemyItsArmsPointAtWhateverItWalksTo()
    {
        var (m, near, far) = FieldDuel();
        using var _ = m;
        var you = m.Player;
        // the enemy it goes for (one that hurt it most, say) is far off; the one in front of its fists is the
        // one its arms point at
        far.Owner.Position = new Vector3(0f, -4f, 7f);
        far.ResetPose();
        near.Owner.Position = new Vector3(0f, -4f, -0.9f);
        near.ResetPose();
        you.Owner.Position = new Vector3(0f, -4f, -2f);
        you.ResetPose();
        m.Engine.RunFrame(MatchFixture.Frame);
        var ai = you.GetComponent<AIController>()!;
        ai.targetEnemy = far;
        float before = near.characterHealth!.currentHealth;
        for (int i = 0; i < 60; i++)
        {
            ai.targetEnemy = far;
            m.Engine.RunFrame(MatchFixture.Frame);
        }
        Assert.True(near.characterHealth.currentHealth < before, "the player walked off toward its target without a blow at the enemy its arms point at");
    }

    private static Vector3 AimOf(CharacterInformation stickman) =>
        stickman.GetComponentInChildren<AimHelper>(true)!.aimTarget!.Position;
}
