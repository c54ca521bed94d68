using Ragline.Autoplay;
using Ragline.Data;

namespace Ragline.Tests.Game;

/// <summary>The match builds one result as its level is decided, and the result screen shows that result.</summary>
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

    [Fact]
    public void TheResultIsBuiltAsTheLevelIsDecidedAndALateCreditChangesNeitherItNorTheScreen()
    {
        using var m = new MatchFixture(level: 2);
        var heard = new List<MatchResult>();
        m.Game.MatchEnded += heard.Add;
        m.StartFighting();
        var enemy = m.Game.players[1];
        enemy.characterHealth!.TakeDamage(10f, m.Player, false);
        m.Engine.RunSeconds(0.2f);
        m.Kill(m.Player, m.Game.players[2]);
        Assert.True(m.Engine.RunUntil(() => m.Message == "Level Failed!", 60));
        var result = m.Game.LastResult;
        Assert.NotNull(result);
        Assert.Equal((2, false, 0), (result.Level, result.Won, result.Kills));
        Assert.False(m.Game.ingameUI!.panelPostGame!.ActiveSelf);

        // the enemy the player hit dies within the credit window: the stickman's count grows, the decided result does not
        m.Kill(enemy, null);
        Assert.Equal(1, m.Player.kills);
        Assert.True(m.Engine.RunUntil(() => m.Game.ingameUI.panelPostGame.ActiveSelf, 60 * 3));
        Assert.Same(result, Assert.Single(heard));
        Assert.Same(result, m.Game.LastResult);
        Assert.Equal("Last hit 0 enemies", m.Game.ingameUI.lbMissionKill!.Text);
        Assert.Equal(result.Coins.Total, m.Game.ingameUI.currentCoinEarned);
    }

    [Fact]
    public void TheResultScreenAndTheReportReadOneCountOfTheFight()
    {
        using var m = new MatchFixture();
        var reports = new MatchReportFollower(m.Game);
        m.StartFighting();
        var you = m.Player;
        m.Game.players[1].characterHealth!.TakeDamage(10f, you, true);
        // a change to the stickman's count is a change to the one the report reads: there is no second count
        you.headShots += 2;
        m.Engine.RunSeconds(0.2f);
        for (int i = 1; i < m.Game.players.Length; i++) m.Kill(m.Game.players[i], you);
        Assert.True(m.Engine.RunUntil(() => m.Game.ingameUI!.panelPostGame!.ActiveSelf, 60 * 4));

        var result = m.Game.LastResult!;
        var reported = reports.Current.Of(you)!;
        Assert.Equal((3, 3), (result.HeadShots, reported.HeadShots));
        Assert.Equal((3, 3), (result.Kills, reported.Kills));
        Assert.Equal("Perform 3 headshots", m.Game.ingameUI!.lbMissionHeadshot!.Text);
        Assert.Equal(you.damage, result.Damage);
        Assert.Equal(you.Tally.HealthDealt, reported.DamageDealt);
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
