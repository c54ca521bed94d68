using System.Numerics;
using Ragline.Character;
using Ragline.Content;
using Ragline.Control;
using Ragline.Data;
using Ragline.Game;

namespace Ragline.Tests.Game;

/// <summary>
/// No wave can stall, with the real stickman on the real maps: a stickman that stays unhurt and in one place for
/// 20 s of fight, or outside the view for 3 s, is helped back onto a free spawn point with its health kept; a
/// revived player stands inside the view.
/// </summary>
public sealed class StallGuardTests
{
    private static MatchFixture Fight(double adFill = 0.0)
    {
        var m = new MatchFixture(level: 4, stickman: StickmanTemplate.Create(), adFill: adFill);
        m.StartFighting();
        // nobody fights: every stickman stands where it is
        foreach (var p in m.Game.players) p.GetComponent<AIController>()!.Enabled = false;
        return m;
    }

    private static float NearestSpawn(MatchFixture m, Vector3 at) =>
        m.Game.playingMap!.spawnPosition.Min(s => MathF.Abs(s.Position.Z - at.Z));

    [Fact]
    public void AStickmanUnhurtAndStillForTwentySecondsIsHelpedOntoASpawnPointWithItsHealth()
    {
        using var m = Fight();
        var enemy = m.Game.players[1];
        enemy.characterHealth!.currentHealth -= 30f;
        float health = enemy.characterHealth.currentHealth;
        // wedged away from every spawn point, as a body slumped on a dead one in a corner
        enemy.Owner.Position += new Vector3(0f, 0f, -1.2f);
        m.Engine.RunSeconds(1f);
        float before = NearestSpawn(m, enemy.mainRig!.Position);
        Assert.True(before > 0.8f, $"starts {before} from a spawn point");

        m.Engine.RunSeconds(StallGuard.QuietLimit - 3f);
        Assert.Equal(0, m.Game.stallGuard.Helped);
        m.Engine.RunSeconds(3f);
        Assert.True(NearestSpawn(m, enemy.mainRig.Position) < 0.5f, $"still at {enemy.mainRig.Position}, helped {m.Game.stallGuard.Helped}");
        Assert.Equal(health, enemy.characterHealth.currentHealth);
        Assert.True(enemy.isAlive);
    }

    [Fact]
    public void ALivingStickmanAboveTheViewComesBackWithinSecondsAndOneBelowItFalls()
    {
        using var m = Fight();
        var high = m.Game.players[2];
        var low = m.Game.players[3];
        // inside the ceiling, where the stalled match's enemy was found; and flung past the side edge, beside
        // the lethal floor, where nothing stops its fall
        high.Owner.Position = new Vector3(0f, 9.4f, -2.6f);
        low.Owner.Position = new Vector3(0f, 2f, 15.5f);
        m.Engine.RunSeconds(StallGuard.OutsideLimit + 2f);
        var at = high.mainRig!.Position;
        Assert.True(MathF.Abs(at.Z) < 10.5f && at.Y < 6f && at.Y > -6f, $"still outside the view at {at}");
        Assert.True(high.isAlive);
        Assert.False(low.isAlive);
    }

    [Fact]
    public void ARevivedPlayerStandsOnGroundInsideTheViewWithinASecond()
    {
        using var m = new MatchFixture(level: 4, stickman: StickmanTemplate.Create(), adFill: 1.0);
        PersistenData.Coin = 5000;
        m.StartFighting();
        foreach (var p in m.Game.players) p.GetComponent<AIController>()!.Enabled = false;
        // it died lying high over the arena's top, where the old revive left it
        m.Player.Owner.Position = new Vector3(0f, 8.5f, 3f);
        m.Player.characterHealth!.TakeDamage(1000f, null, false);
        Assert.True(m.Engine.RunUntil(() => m.Game.watchToContinue!.IsOpen, 60));
        m.Engine.RunSeconds(1.2f);
        m.Game.watchToContinue!.PayGoldToRevive();
        m.Engine.RunSeconds(1f);

        var at = m.Player.mainRig!.Position;
        Assert.True(m.Player.isAlive);
        Assert.True(MathF.Abs(at.Z) < 10f && at.Y < 5f && at.Y > -5.5f, $"revived at {at}");
        Assert.True(m.Player.isGrounded, $"not on ground at {at}");
        Assert.True(StickmanArenaHead(m.Player) - at.Y > 0.2f, "not on its feet");
    }

    private static float StickmanArenaHead(CharacterInformation c) => c.headTransform!.Position.Y;
}
