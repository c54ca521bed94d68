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

/// <summary>The analytics record a match's end from its result, once, after the result screen's own kill count.</summary>
public sealed class MatchResultAnalyticsTests
{
    [Theory]
    // the level reached after a win is reported only when it is one of the logged levels; a loss reaches none
    [InlineData(4, true, true)]
    [InlineData(5, true, false)]
    [InlineData(4, false, false)]
    public void TheMatchsEndReachesTheAnalyticsFromItsResult(int level, bool win, bool reported)
    {
        using var analytics = new Ragline.Tests.Services.AnalyticsFixture();
        Ragline.Services.ServiceSettings.Current = analytics.Settings;
        Ragline.Platform.Services.PlatformServices.Analytics = analytics.Sdk;
        using var m = new MatchFixture(level: level);
        var heard = new List<MatchResult>();
        m.Game.MatchEnded += heard.Add;
        m.StartFighting();
        if (win)
        {
            // wave after wave until the level's target is reached
            for (int i = 0; i < 10 && !m.Game.callingEndGame && heard.Count == 0; i++)
            {
                m.Tap(Ragline.Platform.Key.H);
                m.Engine.RunUntil(() => m.Game.callingEndGame || m.Game.playerController!.canControl, 60 * 10);
            }
        }
        else m.Kill(m.Player, null);
        Assert.True(m.Engine.RunUntil(() => heard.Count > 0, 60 * 30));
        m.Engine.RunSeconds(0.5f);

        var result = Assert.Single(heard);
        Assert.Equal((level, win), (result.Level, result.Won));
        var expected = new List<string> { "enemies_killed=" + result.Kills };
        if (reported) expected.Add("level_reach=" + (level + 1));
        Assert.Equal(expected, analytics.Events().FindAll(e => e.Name == "player_data").Select(e => e.Parameters));
    }
}
