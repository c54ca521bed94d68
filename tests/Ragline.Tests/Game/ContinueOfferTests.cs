using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Data;
using Ragline.Game;
using Ragline.Services;
using MatchGame = Ragline.Game.Game;

namespace Ragline.Tests.Game;

public sealed class ContinueOfferTests
{
    // a fight at a level whose first wave cannot be won by three deaths alone, the video loaded by the time
    // the countdown is over, and the player's death; returns once the offer has been decided
    private static MatchFixture Die(int coins = 0, double adFill = 1.0, float drop = 0f, DamageCause cause = DamageCause.Hit)
    {
        var m = new MatchFixture(level: 4, adFill: adFill);
        PersistenData.Coin = coins;
        m.StartFighting();
        if (drop != 0f)
        {
            // carried below the view, as a fall past the floor leaves it
            m.Player.Freeze(false);
            m.Player.Owner.Position += new Vector3(0f, -drop, 0f);
            m.Engine.RunFrame(MatchFixture.Frame);
        }
        m.Player.characterHealth!.TakeDamage(1000f, null, false, cause);
        m.Engine.RunUntil(() => Offer(m).IsOpen || m.Game.callingEndGame, 60);
        return m;
    }

    private static WatchVideoContinue Offer(MatchFixture m) => m.Game.watchToContinue!;

    private static void AssertLost(MatchFixture m)
    {
        Assert.False(Offer(m).IsOpen);
        Assert.Equal("Level Failed!", m.Message);
        Assert.True(m.Game.callingEndGame);
    }

    private static void AssertRevived(MatchFixture m)
    {
        Assert.False(Offer(m).IsOpen);
        Assert.False(Offer(m).panel!.ActiveSelf);
        Assert.True(m.Player.isAlive);
        Assert.Equal(m.Player.characterHealth!.maxHealth, m.Player.characterHealth.currentHealth);
        // back with five seconds of immortality
        Assert.False(m.Player.characterHealth.CanTakeDamage);
        Assert.All(m.Game.players, p => Assert.False(p.freeze));
        Assert.True(m.Game.playerController!.canControl);
        Assert.False(m.Game.callingEndGame);
    }

    [Fact]
    public void NoVideoOrAFallOutOfTheArenaLosesAtOnceEvenWithCoins()
    {
        using (var m = Die(coins: 5000, adFill: 0.0)) AssertLost(m);
        using (var m = Die(coins: 5000, drop: 8f))
        {
            Assert.True(m.Player.mainRig!.Position.Y < MatchGame.OutOfArenaHeight);
            AssertLost(m);
        }
        // killed by a kill zone while the body is still in view: reviving it there would only kill it again
        using (var m = Die(coins: 5000, cause: DamageCause.Fall))
        {
            Assert.True(m.Player.mainRig!.Position.Y > MatchGame.OutOfArenaHeight);
            AssertLost(m);
        }
        // any other cause in view gets the offer
        using (var m = Die(coins: 5000, cause: DamageCause.Hazard)) Assert.True(Offer(m).IsOpen);
    }

    [Fact]
    public void OfferFreezesEveryoneCountsDownRevealsTheDeclineAtFiveAndLosesAtZero()
    {
        using var m = Die();
        var offer = Offer(m);
        Assert.True(offer.panel!.ActiveSelf);
        Assert.All(m.Game.players, p => Assert.True(p.freeze));
        Assert.False(m.Game.playerController!.canControl);
        Assert.False(offer.nothanksbutton!.ActiveSelf);
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.Equal("9", offer.lbTimeCount!.Text);
        Assert.Equal(WatchVideoContinue.BarWidth(offer.timeToCount), offer.sprBar!.Width);
        Assert.InRange(offer.sprBar.Width, 358f, 360f);

        m.Engine.RunUntil(() => offer.nothanksbutton.ActiveSelf, 60 * 10);
        Assert.InRange(offer.timeToCount, 4.95f, 5f);
        Assert.Equal("4", offer.lbTimeCount.Text);
        Assert.True(offer.IsOpen);

        m.Engine.RunSeconds(5.05f);
        AssertLost(m);
        Assert.False(offer.panel.ActiveSelf);
    }

    [Theory]
    [InlineData(1000, true, 0)]
    [InlineData(999, false, 999)]
    public void CoinButtonRevivesForExactly1000(int coins, bool revived, int left)
    {
        using var m = Die(coins);
        m.Click(HudScreens.ContinueCoinsName);
        Assert.Equal(left, PersistenData.Coin);
        if (revived)
        {
            AssertRevived(m);
            return;
        }
        Assert.True(Offer(m).IsOpen);
        Assert.True(Offer(m).counting);
        m.Engine.RunSeconds(10.1f);
        AssertLost(m);
    }

    [Fact]
    public void VideoWatchedToTheEndRevivesInPlaceWhileTheOtherButtonsWait()
    {
        using var m = Die(coins: 5000);
        var offer = Offer(m);
        var where = m.Player.mainRig!.Position;
        m.Engine.RunSeconds(5.5f);
        m.Click(HudScreens.ContinueVideoName);
        Assert.Equal(HouseAdKind.RewardedVideo, m.AdNetwork.Showing!.Kind);
        Assert.False(offer.coinButton!.Interactable);

        // the coin and decline operations do nothing while the video plays, and the countdown stands still
        float left = offer.timeToCount;
        offer.PayGoldToRevive();
        offer.NoThanks();
        m.Engine.RunSeconds(HouseAdNetwork.VideoLength - 0.5f);
        Assert.Equal(5000, PersistenData.Coin);
        Assert.Equal(left, offer.timeToCount);
        Assert.True(offer.WaitingForVideo);

        m.Engine.RunSeconds(1f);
        AssertRevived(m);
        Assert.True(MathF.Abs(where.Z - m.Player.mainRig.Position.Z) < 1f, $"revived at {m.Player.mainRig.Position}, died at {where}");
    }

    [Fact]
    public void VideoClosedEarlyLoses()
    {
        using var m = Die();
        m.Click(HudScreens.ContinueVideoName);
        m.Engine.RunSeconds(2f);
        m.AdNetwork.Close();
        m.Engine.RunSeconds(AdManager.RewardGrace + 0.1f);
        AssertLost(m);
    }

    [Fact]
    public void AVideoNoLongerLoadedWhenAskedForLosesInsteadOfFreezingTheMatch()
    {
        using var m = Die();
        Assert.True(Offer(m).IsOpen);
        // another request takes the loaded video while the offer is up; its replacement is not in yet
        m.Ads.ShowRewarded(null, null);
        m.AdNetwork.Close();
        m.Engine.RunSeconds(AdManager.RewardGrace + 0.1f);
        Assert.False(m.Ads.IsRewardedReady());
        m.Click(HudScreens.ContinueVideoName);
        m.Engine.RunFrames(3);
        AssertLost(m);
        Assert.All(m.Game.players, p => Assert.False(p.freeze));
    }

    [Fact]
    public void AVideoThatEndsAfterTheOfferWasClosedAnswersNobody()
    {
        using var m = Die();
        m.Click(HudScreens.ContinueVideoName);
        m.Engine.RunSeconds(1f);
        m.Game.ingameUI!.ToMenu();
        m.Engine.RunSeconds(HouseAdNetwork.VideoLength);
        Assert.True(m.Game.menuUI!.Panel!.ActiveSelf);
        Assert.False(m.Game.callingEndGame);
        Assert.False(m.Game.ingameUI.Panel!.ActiveSelf);
    }

    [Fact]
    public void OneOfferPerWave()
    {
        using var m = Die(coins: 2000);
        m.Click(HudScreens.ContinueCoinsName);
        AssertRevived(m);

        // three more deaths reach the next wave, which offers again
        for (int i = 1; i < 4; i++) m.Kill(m.Game.players[i], null);
        Assert.True(m.Engine.RunUntil(() => m.Game.nextGameCoro == null && m.Game.countCoro == null, 60 * 10));
        Assert.True(m.Game.playerController!.canControl);
        m.Engine.RunSeconds(1f);
        m.Kill(m.Player, null);
        Assert.True(m.Engine.RunUntil(() => Offer(m).IsOpen, 60));
        m.Click(HudScreens.ContinueCoinsName);
        AssertRevived(m);
        Assert.Equal(0, PersistenData.Coin);

        // the same wave offers no more: once immortality is over the next death loses
        m.Engine.RunSeconds(5.1f);
        m.Kill(m.Player, null);
        m.Engine.RunSeconds(0.55f);
        AssertLost(m);
    }

    [Fact]
    public void ADeathBehindTheResultScreenOffersNothing()
    {
        // the stickmen stay in the arena behind the result of a won match; the player's may still fall there
        using var m = new MatchFixture(adFill: 1.0);
        m.StartFighting();
        m.Tap(Ragline.Platform.Key.H);
        Assert.True(m.Engine.RunUntil(() => m.Game.ingameUI!.panelPostGame!.ActiveSelf, 60 * 5));
        m.Engine.RunSeconds(HouseAdNetwork.LoadDelay);
        Assert.True(m.Ads.IsRewardedReady());
        m.Kill(m.Player, null);
        m.Engine.RunSeconds(1f);
        Assert.False(Offer(m).IsOpen);
        Assert.False(Offer(m).panel!.ActiveSelf);
        Assert.True(m.Game.ingameUI!.panelPostGame!.ActiveSelf);
        Assert.NotEqual("Level Failed!", m.Message);
        Assert.Equal(1, m.Level);
    }

    [Fact]
    public void ARevivedPlayerWhoseEnemiesAllDiedMeanwhileGoesOnToTheNextWave()
    {
        // the enemies' deaths while the player lay dead earn nothing, and no death is left to end the wave
        using var m = Die(coins: 1000);
        for (int i = 1; i < 4; i++) m.Kill(m.Game.players[i], null);
        m.Click(HudScreens.ContinueCoinsName);
        AssertRevived(m);
        Assert.True(m.Game.nextGameCoro is { IsRunning: true });
        Assert.True(m.Engine.RunUntil(() => m.Game.AlivePlayers == 4 && m.Game.playerController!.canControl, 60 * 8));
    }
}
