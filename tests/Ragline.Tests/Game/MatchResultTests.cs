using Ragline.Data;

namespace Ragline.Tests.Game;

/// <summary>The match builds one result as its result screen shows, and that result agrees with the screen.</summary>
public sealed class MatchResultTests
{
    [Fact]
    public void ALostMatchBuildsOneResultWithTheScreensCoinsTheOfferAndEveryStickmansCounts()
    {
        using var m = new MatchFixture(level: 3, adFill: 1.0);
        var heard = new List<MatchResult>();
        m.Game.MatchEnded += heard.Add;
        m.StartFighting();
        var enemy = m.Game.players[1];
        m.Kill(enemy, m.Player);
        m.Kill(m.Player, m.Game.players[2]);
        // the offer to continue comes with a video ready; letting it run out loses the level
        Assert.True(m.Engine.RunUntil(() => m.Game.watchToContinue!.IsOpen, 60 * 2));
        Assert.True(m.Engine.RunUntil(() => m.Game.ingameUI!.panelPostGame!.ActiveSelf, 60 * 30));
        m.Engine.RunSeconds(0.5f);

        var result = Assert.Single(heard);
        Assert.Same(result, m.Game.LastResult);
        Assert.Equal((3, false, 0, 1, 1), (result.Level, result.Won, result.Waves, result.Kills, result.Offers));
        Assert.Equal(m.Player.damage, result.Damage);
        // the coins are those the result screen showed and credited, by the one rule
        Assert.Equal(ResultReward.Compute(3, false, 1, m.Player.damage, m.Player.headShots), result.Coins);
        Assert.Equal(m.Game.ingameUI!.currentCoinEarned, result.Coins.Total);
        Assert.Equal(m.Game.players.Select(p => (p.Owner.Name, p.kills)), result.Stickmen.Select(s => (s.Name, s.Kills)));
        Assert.False(result.Stickmen[0].Alive);
    }
}
