/*
 * Checks how the ad manager paces interstitials, answers rewarded-video requests and retries
 * failed loads, and what the house ads advertise. The ad tests drive an engine's clock by running
 * frames, then read the outcome from the network's Showing, the preferences, or a log written by
 * the done and fail lists. Order matters: a video has to be loaded before it can play, and a list
 * runs in a later frame, so frames must pass between a notification and its assertion. The card
 * test uses no ad manager; it changes what the player owns and looks at the picks.
 */
using Ragline.Platform;
using Ragline.Services;

namespace Ragline.Tests.Services;

public sealed class AdManagerTests
{
    /// <summary>
    /// With 45 s, an ending at 30 s is too early, 50 s shows an ad, and 70 s comes only 20 s after
    /// it. Endings at 50 s and 96 s lie 46 s apart, so both show. The first wait counts from time
    /// zero.
    /// </summary>
    [Theory]
    // interval, seconds after launch at which matches end, which of them show an interstitial
    [InlineData(45f, new[] { 30f, 50f, 70f }, new[] { false, true, false })]
    [InlineData(45f, new[] { 50f, 96f }, new[] { true, true })]
    [InlineData(0f, new[] { 5f, 7f, 9f }, new[] { true, true, true })]
    public void InterstitialsKeepTheIntervalFromTheLastOneShown(float interval, float[] endings, bool[] shown)
    {
        using var f = new AdFixture();
        f.Manager.TimeShowAds = interval;
        for (int i = 0; i < endings.Length; i++)
        {
            // The endings are absolute times but RunSeconds takes a duration, so the time already
            // run is subtracted, including the fixture's first frame and the one after each close.
            f.Engine.RunSeconds(endings[i] - (float)f.Engine.Time.TimeExact);
            f.Manager.ShowInterstial();
            Assert.True(shown[i] == (f.Network.Showing != null), $"match ending at {endings[i]} s");
            // This also runs after endings that showed nothing, so Close has to accept having no
            // ad up.
            f.Network.Close();
            f.Engine.RunFrame(AdFixture.Frame);
        }
    }

    /// <summary>
    /// The command line wins, so 0.5 beats "never". The word "never" means 0, and text that is
    /// neither a known word nor a number ends at 1.0.
    /// </summary>
    [Theory]
    // --ad-fill, the environment variable, the fill taken
    [InlineData(null, null, 1.0)]
    [InlineData(null, "never", 0.0)]
    [InlineData(null, "0.25", 0.25)]
    [InlineData(0.5, "never", 0.5)]
    [InlineData(null, "sometimes", 1.0)]
    public void FillComesFromTheCommandLineThenTheEnvironmentElseAlways(double? commandLine, string? environment, double expected)
    {
        Log.ToStandardError = false;
        try
        {
            AdSettings.Fill = 1.0;
            AdSettings.Configure(commandLine, environment);
            Assert.Equal(expected, AdSettings.Fill);
        }
        finally
        {
            // Fill is static, so a case's value would otherwise carry over into later tests.
            AdSettings.Fill = 1.0;
        }
    }

    [Fact]
    public void IntervalIsStoredAndDefaultsTo45()
    {
        using var f = new AdFixture();
        Assert.Equal(45f, f.Manager.TimeShowAds);
        f.Manager.TimeShowAds = 12f;
        // Reads the store directly with a fallback of 0, so 12 can only come from the setter
        // having written the key.
        Assert.Equal(12f, Preferences.Store.GetFloat("TimeShowAds", 0f));
    }

    [Fact]
    public void ClosingAnInterstitialRunsItsCloseListOnTheNextStep()
    {
        using var f = new AdFixture();
        int closed = 0;
        f.Manager.onInterClose = new ActionList();
        f.Manager.onInterClose.Add(() => closed++);
        // An interval of 0 lets the ad show right after the load wait instead of 45 s in.
        f.Manager.TimeShowAds = 0f;
        f.WaitForLoad();
        f.Manager.ShowInterstial();
        Assert.Equal(HouseAdKind.Interstitial, f.Network.Showing!.Kind);
        f.Network.Close();
        // The fixture delivers the close at once, yet the list has not run: the manager only takes
        // note of it and answers in a frame.
        Assert.Equal(0, closed);
        f.Engine.RunFrames(2);
        Assert.Equal(1, closed);
        Assert.Null(f.Network.Showing);
    }

    /// <summary>
    /// A full watch pays, closing after 2 of the 5 seconds fails, and an empty fill fails because
    /// no video is ready. Without a failure list an early close must pass silently.
    /// </summary>
    [Theory]
    // fill, seconds watched before the close button (null: to the end), has a failure list, expected log
    [InlineData(1.0, null, true, "a done")]
    [InlineData(1.0, 2.0, true, "a failed")]
    [InlineData(1.0, 2.0, false, "")]
    [InlineData(0.0, null, true, "a failed")]
    public void RewardedVideoAnswersWithExactlyOneList(double fill, double? closeAfter, bool withFailure, string expected)
    {
        using var f = new AdFixture(fill);
        f.WaitForLoad();
        Assert.Equal(fill > 0, f.Manager.IsRewardedReady());
        var log = new List<string>();
        var (done, fail) = f.Lists(log, "a");
        f.Manager.ShowRewarded(done, withFailure ? fail : null);
        if (closeAfter is double s)
        {
            f.Engine.RunSeconds((float)s);
            f.Network.Close();
        }
        // Long enough for a whole video plus the grace in which a failure is held back, so a
        // second, wrong answer would show up in the log too.
        f.Engine.RunSeconds(HouseAdNetwork.VideoLength + AdManager.RewardGrace + 0.5f);
        Assert.Equal(expected, string.Join(",", log));
        Assert.Null(f.Network.Showing);
    }

    [Fact]
    public void VideoEarnsItsRewardOnlyAtTheEndOfItsFiveSeconds()
    {
        using var f = new AdFixture();
        f.WaitForLoad();
        var log = new List<string>();
        var (done, fail) = f.Lists(log, "a");
        f.Manager.ShowRewarded(done, fail);
        // 4.9 s and then 0.2 s more put the two checks on either side of the 5 s mark.
        f.Engine.RunSeconds(4.9f);
        Assert.Empty(log);
        Assert.Equal(HouseAdKind.RewardedVideo, f.Network.Showing!.Kind);
        f.Engine.RunSeconds(0.2f);
        Assert.Equal(new[] { "a done" }, log);
    }

    [Fact]
    public void SecondRequestDuringAVideoTakesOverItsAnswer()
    {
        using var f = new AdFixture();
        f.WaitForLoad();
        var log = new List<string>();
        var first = f.Lists(log, "first");
        var second = f.Lists(log, "second");
        f.Manager.ShowRewarded(first.done, first.fail);
        f.Engine.RunSeconds(1f);
        f.Manager.ShowRewarded(second.done, second.fail);
        f.Engine.RunSeconds(HouseAdNetwork.VideoLength);
        // One video answers both requests, but only the newer lists run: the first request gets
        // neither its done nor its fail.
        Assert.Equal(new[] { "second done" }, log);
    }

    [Fact]
    public void RewardArrivingJustAfterTheCloseStillCountsButNotAfterTheGrace()
    {
        // Notifications stay queued and nothing here calls Deliver, so the manager hears only the
        // handlers called by hand below, in the order the test chooses.
        using var f = new AdFixture(deliverAtOnce: false);
        f.WaitForLoad();
        var log = new List<string>();
        var (done, fail) = f.Lists(log, "a");
        f.Manager.ShowRewarded(done, fail);
        f.Engine.RunSeconds(HouseAdNetwork.VideoLength + 0.05f);
        // the network sends the close first and the reward a few frames later
        f.Manager.HandleRewardBasedVideoClosed();
        f.Engine.RunSeconds(0.2f);
        // 0.2 s after the close the grace is still open, so the failure must not have run yet.
        Assert.Empty(log);
        f.Manager.HandleRewardBasedVideoRewarded();
        f.Engine.RunFrames(2);
        Assert.Equal(new[] { "a done" }, log);

        // a reward later than the grace is lost: the failure has run, and the next request starts clean
        f.Engine.RunSeconds(HouseAdNetwork.LoadDelay);
        var late = f.Lists(log, "b");
        f.Manager.ShowRewarded(late.done, late.fail);
        f.Network.Close();
        f.Manager.HandleRewardBasedVideoClosed();
        f.Engine.RunSeconds(AdManager.RewardGrace + 0.1f);
        f.Manager.HandleRewardBasedVideoRewarded();
        f.Engine.RunFrames(2);
        Assert.Equal(new[] { "a done", "b failed" }, log);
        var next = f.Lists(log, "c");
        f.Manager.ShowRewarded(next.done, next.fail);
        // A flag left over from the late reward would pay for this request before its video was
        // watched.
        Assert.False(f.Manager.rewardDone);
    }

    [Fact]
    public void NotificationsFromAnotherThreadAreAnsweredOnTheMainThread()
    {
        using var scope = new Ragline.Tests.Data.PreferenceScope();
        Log.ToStandardError = false;
        var engine = new Engine(1);
        engine.RegisterScene("Empty", _ => { });
        engine.LoadScene("Empty");
        // No delivery callback is passed, unlike in AdFixture, so the notifications arrive on
        // another thread.
        var network = new HouseAdNetwork(1.0, () => engine.Time.RealTimeExact, 1);
        var obj = new SceneObject("Ads");
        var manager = obj.AddComponent<AdManager>();
        manager.network = network;
        engine.ActiveScene.Add(obj);
        engine.RunSeconds(HouseAdNetwork.LoadDelay + 0.1f);

        int mainThread = Environment.CurrentManagedThreadId;
        int answeredOn = -1;
        var done = new ActionList();
        done.Add(() => answeredOn = Environment.CurrentManagedThreadId);
        manager.ShowRewarded(done, null);
        engine.RunSeconds(HouseAdNetwork.VideoLength + 0.05f);
        // the thread pool sets the flags some time later: frames run until it has
        Assert.True(SpinWait.SpinUntil(() => manager.rewardClose || answeredOn != -1, TimeSpan.FromSeconds(10)));
        // The wait above runs no frames; it only polls the flags for up to 10 s. The manager acts
        // on them in these frames, which is what brings the answer to the main thread.
        engine.RunFrames(2);
        Assert.Equal(mainThread, answeredOn);
    }

    [Fact]
    public void AFailedLoadIsRequestedAgainLater()
    {
        using var f = new AdFixture(fill: 0.0);
        f.WaitForLoad();
        Assert.False(f.Manager.IsRewardedReady());
        var video = (HouseRewardedVideo)f.Network.RewardedVideo;
        string unit = video.AdUnitId;
        Assert.Equal(AdSettings.RewardedId, unit);
        f.Engine.RunSeconds(AdManager.ReloadDelay + 0.1f);
        // The first load fails, since nothing is filled, and the second request comes after
        // ReloadDelay. Further retries are allowed.
        Assert.True(video.Requests >= 2);
    }

    [Fact]
    public void VideoAskedForWhileAnInterstitialIsUpFailsInsteadOfWaitingForever()
    {
        using var f = new AdFixture();
        f.Manager.TimeShowAds = 0f;
        f.WaitForLoad();
        f.Manager.ShowInterstial();
        Assert.Equal(HouseAdKind.Interstitial, f.Network.Showing!.Kind);
        var log = new List<string>();
        var (done, fail) = f.Lists(log, "a");
        // The interstitial holds the screen, so this video cannot start and no close of its own
        // will ever come. The manager has to give up by itself within the grace.
        f.Manager.ShowRewarded(done, fail);
        f.Engine.RunSeconds(AdManager.RewardGrace + 0.1f);
        Assert.Equal(new[] { "a failed" }, log);
        Assert.False(f.Manager.VideoOnScreen);
    }
}

public sealed class HouseAdCardTests
{
    [Fact]
    public void AnAdShowsOnlyWhatThePlayerCanStillBuyAndPowerUpsOnceEverythingIsOwned()
    {
        using var m = new Ragline.Tests.Game.MatchFixture();
        var storage = Ragline.Data.Storage.instance!;
        var random = new FixedNoise(5);
        // a new player owns the free outfit: it is never advertised
        string basic = storage.outfits[0].name;
        for (int i = 0; i < 200; i++) Assert.NotEqual(basic, HouseAdCard.Pick(random).Title);

        // Owning all weapons but the last, and all outfits, leaves one thing to buy, so each pick
        // must be that weapon.
        var last = storage.weapons[^1];
        foreach (var w in storage.weapons)
            if (w != last) Ragline.Data.PersistenData.SetWeaponLevel(w.id, 3);
        foreach (var o in storage.outfits) Ragline.Data.PersistenData.SetOutfitLevel(o.id, 0);
        // Title and caption come from two separate picks, which agree only because a single card
        // is possible.
        for (int i = 0; i < 20; i++)
            Assert.Equal((last.itemName, "New weapon in the shop"), (HouseAdCard.Pick(random).Title, HouseAdCard.Pick(random).Caption));

        // Level 0 already counts as owned, so nothing is left to buy and the cards fall back to
        // power-ups.
        Ragline.Data.PersistenData.SetWeaponLevel(last.id, 0);
        var names = storage.powerUps.Select(p => p.itemName).ToList();
        for (int i = 0; i < 20; i++)
        {
            var card = HouseAdCard.Pick(random);
            Assert.Equal("Power-ups in the shop", card.Caption);
            Assert.Contains(card.Title, names);
        }
    }
}
