/*
 * Plays versus rounds with gamepad slots and checks how each one is decided. Each test connects
 * its pads, starts a match through the fixture, which returns once the fighting has begun, and
 * then uses stepped frames as its clock. Rounds are brought to an end by killing fighters
 * outright, or by setting their health and letting the time run out. Winners are slot indices from
 * 0, with -1 for a draw.
 */
using Ragline.Content;
using Ragline.Data;
using Ragline.Game;
using Ragline.Platform;
using static Ragline.Tests.Versus.VersusFixture;

namespace Ragline.Tests.Versus;

/// <summary>The rounds of a versus match: the last standing wins, a near-simultaneous end draws and is replayed, the time limit, the first to the rounds to win.</summary>
public sealed class VersusRoundTests
{
    [Fact]
    public void TheLastStandingWinsAfterTheDrawWindowAndTheFirstToTheRoundsTakesTheMatch()
    {
        using var f = new VersusFixture();
        f.Connect(0, 1, 2);
        f.Start(2, Pad(0), Pad(1), Pad(2));
        f.Seconds(1f);
        f.Kill(0);
        f.Kill(2);
        // inside the draw window nothing is decided yet: the survivor could still fall
        f.Seconds(VersusMatch.DrawWindow * 0.5f);
        // Only half the window has passed since the two kills.
        Assert.Equal(VersusMatch.MatchPhase.Fighting, f.Versus.Phase);
        // One and a half windows after the kills the round must be decided, and the pause before
        // the next round must still be running.
        f.Seconds(VersusMatch.DrawWindow);
        Assert.Equal(VersusMatch.MatchPhase.RoundOver, f.Versus.Phase);
        Assert.Equal(1, f.Versus.LastRoundWinner);
        // One entry per slot, the unfilled fourth included.
        Assert.Equal(new[] { 0, 1, 0, 0 }, f.Versus.RoundWins);
        Assert.Equal(f.Versus.NameOf(1) + " wins the round!", f.Versus.hud!.banner!.Text);

        // the next round: a new number, everybody standing again
        f.UntilFighting();
        Assert.Equal(2, f.Versus.Round);
        // Only three slots were filled, so the check stops before the fourth.
        Assert.All(f.Versus.Fighters.Take(3), p => Assert.True(p!.isAlive));
        f.Seconds(1f);
        f.Kill(2);
        f.Kill(0);
        // The second win reaches the two rounds asked for, so the match goes on to the results
        // instead of a third round.
        f.Until(() => f.Versus.Phase == VersusMatch.MatchPhase.Results, 10f, "the results");
        Assert.Equal(1, f.Versus.Winner);
        Assert.Equal(2, f.Versus.RoundsPlayed);
        Assert.True(f.Versus.results!.Panel!.ActiveSelf);
    }

    [Fact]
    public void TheLastTwoFallingWithinHalfASecondDrawAndTheRoundIsPlayedAgainOnItsMap()
    {
        using var f = new VersusFixture();
        f.Connect(0, 1);
        f.Start(3, Pad(0), Pad(1));
        var map = f.Versus.PlayingMap;
        f.Seconds(1f);
        f.Kill(0);
        // Short enough for the second fall to land inside the draw window opened by the first.
        f.Seconds(0.3f);
        f.Kill(1);
        // One frame is enough here: with nobody left standing there is no window to wait out.
        f.Frame();
        Assert.Equal(VersusMatch.MatchPhase.RoundOver, f.Versus.Phase);
        Assert.Equal(-1, f.Versus.LastRoundWinner);
        Assert.Equal(1, f.Versus.Draws);
        Assert.All(f.Versus.RoundWins, w => Assert.Equal(0, w));
        f.UntilFighting();
        // A draw keeps the round number but still counts as played, so both are 1 while the replay
        // is under way.
        Assert.Equal(1, f.Versus.Round);
        Assert.Equal(1, f.Versus.RoundsPlayed);
        Assert.Same(map, f.Versus.PlayingMap);
    }

    [Theory]
    // shares of health left of the two fighters after the time limit, and the round's winner (-1: a draw)
    [InlineData(0.5f, 0.8f, 1)]
    [InlineData(0.9f, 0.3f, 0)]
    [InlineData(0.6f, 0.6f, -1)]
    public void AfterNinetySecondsTheFullestHealthBarWinsAndEqualBarsDraw(float first, float second, int winner)
    {
        using var f = new VersusFixture();
        f.Connect(0, 1);
        f.Start(3, Pad(0), Pad(1));
        // Stops about two seconds short of the limit, to show that time alone has not ended the
        // round yet.
        f.Seconds(VersusMatch.RoundTimeLimit - 2f);
        Assert.Equal(VersusMatch.MatchPhase.Fighting, f.Versus.Phase);
        var a = f.Versus.Fighters[0]!.characterHealth!;
        var b = f.Versus.Fighters[1]!.characterHealth!;
        // Health is written directly as a share of each fighter's own maximum, so nobody falls and
        // only the time limit can decide. With 0.5 against 0.8 the round goes to slot 1.
        a.currentHealth = a.maxHealth * first;
        b.currentHealth = b.maxHealth * second;
        // Two seconds reach the limit and the extra tenth carries the clock past it.
        f.Seconds(2.1f);
        Assert.Equal(VersusMatch.MatchPhase.RoundOver, f.Versus.Phase);
        Assert.Equal(winner, f.Versus.LastRoundWinner);
        Assert.Equal(1, f.Versus.RoundsByTime);
    }

    [Fact]
    public void NoEconomyTakesPart()
    {
        using var f = new VersusFixture();
        // A balance other than zero shows a loss as well as a gain.
        f.Prefs.SetInt(PersistenData.CoinKey, 123);
        f.Connect(0, 1);
        // With one round to win, a single kill finishes the whole match.
        f.Start(1, Pad(0), Pad(1));
        f.Seconds(1f);
        f.Kill(1);
        f.Until(() => f.Versus.Phase == VersusMatch.MatchPhase.Results, 10f, "the results");
        Assert.Equal(123, PersistenData.Coin);
        // Passes when the key was never written, as the default is 0 too.
        Assert.Equal(0, f.Prefs.GetInt("QuickPlayLevel", 0));
        Assert.False(f.QuickPlay.watchToContinue!.IsOpen);
        Assert.Equal(0f, f.QuickPlay.dailyMission!.GetProgress(MissionType.Kill));
    }
}
