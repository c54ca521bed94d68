/*
 * Checks the screens around a match: the weapon choice and trial before it, countdown, pause and
 * dead marks during it, and the result with its coins, videos, fireworks and share buttons after
 * it. ResultReward is tested as plain arithmetic, and ResultOf then brings a match with the same
 * figures to its result panel, so the labels and the balance can be compared with that table. The
 * other tests set up their own MatchFixture and move it on by clicks, keys and engine time.
 * Advertisements run on the same clock, so the waits between the steps decide whether a video is
 * loaded, playing or over.
 */
using System.Numerics;
using Ragline.Content;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Services;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.UI;

public sealed class ResultScreenTests
{
    /// <summary>
    /// At level 0 a kill is worth 75 on a win and half that on a loss, where the level pays
    /// nothing. Three lost kills make 112.5, and rounding to the even neighbour gives 112, while
    /// 7.5 for the headshot gives 8. Rounding every kill to 38 first would give 114.
    /// </summary>
    [Theory]
    // level, won, kills, damage, headshots -> level, kill, damage, headshot coins, total
    [InlineData(0, true, 3, 250.4f, 1, 18, 225, 75, 15, 333)]
    [InlineData(0, false, 3, 250.4f, 1, 0, 112, 38, 8, 158)]
    [InlineData(10, true, 1, 0f, 0, 198, 83, 0, 0, 281)]
    [InlineData(10, false, 4, 99.9f, 2, 0, 166, 17, 17, 200)]
    [InlineData(57, true, 12, 1800f, 5, 1044, 1587, 952, 132, 3715)]
    [InlineData(57, false, 0, 0f, 0, 0, 0, 0, 0, 0)]
    // a damage figure a weapon of level 1000 once dealt: each line and the total stop at the largest balance
    [InlineData(0, true, 0, 1.6e14f, 0, 18, 0, int.MaxValue, 0, int.MaxValue)]
    [InlineData(999, true, int.MaxValue, 3e38f, int.MaxValue, 18000, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    public void CoinsPerLineRoundOnceAtTheEndOfEachLine(int level, bool won, int kills, float damage, int headShots,
        int l, int k, int d, int h, int total)
    {
        // The lines are capped before they are added and the sum is capped again: 18 plus
        // int.MaxValue must stay at int.MaxValue and not wrap to a negative total.
        var r = ResultReward.Compute(level, won, kills, damage, headShots);
        Assert.Equal((l, k, d, h, total), (r.LevelCoins, r.KillCoins, r.DamageCoins, r.HeadshotCoins, r.Total));
    }

    /// <summary>
    /// Plays a match to its result panel with known figures and hands the running fixture to the
    /// caller, who disposes it. With three kills at level 0 it reproduces the first two rows of the
    /// table above, 333 coins for a win and 158 for a loss; with no kills, damage and headshots are
    /// zero as well.
    /// </summary>
    private static MatchFixture ResultOf(bool win, double adFill = 1.0, int level = 0, int kills = 3)
    {
        var m = new MatchFixture(level, adFill: adFill);
        m.StartFighting();
        var player = m.Player;
        // The balance starts at 0, so afterwards it equals what the result paid.
        PersistenData.Coin = 0;
        // the match's own counts are replaced before it is decided, where its result is built; the enemies
        // then die uncredited, so the counts stay as set
        player.kills = kills;
        player.damage = kills > 0 ? 250.4f : 0f;
        player.headShots = kills > 0 ? 1 : 0;
        if (win)
        {
            // Starts at 1 to leave the player at index 0 alive. The null stands for no killer,
            // which keeps the kill count set above.
            for (int i = 1; i < m.Game.players.Length; i++) m.Kill(m.Game.players[i], null);
        }
        else m.Kill(player, null);
        // A lost match may first offer a video to continue, and the result waits until that is
        // declined. The offer need not come, for instance without a video, so running out of the
        // 60 is accepted here.
        if (!win && m.Engine.RunUntil(() => m.Game.watchToContinue!.IsOpen, 60)) m.Game.watchToContinue!.NoThanks();
        Assert.True(m.Engine.RunUntil(() => m.Game.ingameUI!.panelPostGame!.ActiveSelf, 60 * 5));
        return m;
    }

    [Fact]
    public void AWinShowsEveryLineCreditsTheCoinsAndFiresTheFireworks()
    {
        using var m = ResultOf(win: true);
        var ui = m.Game.ingameUI!;
        Assert.Equal("You Win", ui.lbWinOrLose!.Text);
        Assert.Equal(IngameUI.WinColor, ui.lbWinOrLose.Color);
        // Levels are counted from 0 inside the game and from 1 on the screen.
        Assert.Equal("Level 1 completed", ui.lbMissionLevel!.Text);
        Assert.Equal(1f, ui.lbMissionLevel.Color.W);
        Assert.Equal("Last hit 3 enemies", ui.lbMissionKill!.Text);
        Assert.Equal("Deal 250 damage", ui.lbMissionDamage!.Text);
        Assert.Equal("Perform 1 headshot", ui.lbMissionHeadshot!.Text);
        // The first row of the reward table: 18 + 225 + 75 + 15 = 333.
        Assert.Equal(("18", "225", "75", "15", "+333"), (ui.lbLevelCoin!.Text, ui.lbKillCoin!.Text, ui.lbDamageCoin!.Text, ui.lbHeadShotCoin!.Text, ui.lbTotalCoin!.Text));
        Assert.Equal(333, ui.currentCoinEarned);
        Assert.Equal(333, PersistenData.Coin);
        // The multiplier is not fixed, so the texts below are built from the one drawn. A 4 would
        // offer +1332 and a 10 would offer +3330.
        Assert.InRange(ui.currentMultiplier, 4, 10);
        Assert.Equal("Get x" + ui.currentMultiplier + " coins", ui.lbGetMulti!.Text);
        Assert.Equal("+" + 333 * ui.currentMultiplier, ui.lbCoinVideo!.Text);
        Assert.True(ui.x2CoinButton!.ActiveSelf);

        // The fireworks start a moment after the panel opens: none yet in this frame, the first
        // one within 0.6 s.
        Assert.DoesNotContain(ui.particles, p => p.Playing);
        m.Engine.RunSeconds(0.6f);
        Assert.True(ui.particles[0].Playing);
    }

    [Fact]
    public void ALossDimsTheLevelLineInGreyWithoutFireworksOrVideoWhenNoneIsReady()
    {
        using var m = ResultOf(win: false, adFill: 0.0);
        var ui = m.Game.ingameUI!;
        Assert.Equal("You Lose", ui.lbWinOrLose!.Text);
        Assert.Equal(IngameUI.LoseColor, ui.lbWinOrLose.Color);
        // Half transparent, as the level was not completed and its line pays 0.
        Assert.Equal(0.5f, ui.lbMissionLevel!.Color.W);
        Assert.Equal(("0", "112", "38", "8", "+158"), (ui.lbLevelCoin!.Text, ui.lbKillCoin!.Text, ui.lbDamageCoin!.Text, ui.lbHeadShotCoin!.Text, ui.lbTotalCoin!.Text));
        Assert.Equal(158, PersistenData.Coin);
        // There are 158 coins to multiply, but an adFill of 0.0 leaves no video to show, so the
        // button is hidden.
        Assert.False(ui.x2CoinButton!.ActiveSelf);
        m.Engine.RunSeconds(2f);
        Assert.DoesNotContain(ui.particles, p => p.Playing);
    }

    [Fact]
    public void OneOfSomethingReadsInTheSingular()
    {
        using var m = ResultOf(win: false, adFill: 0.0, kills: 1);
        var ui = m.Game.ingameUI!;
        Assert.Equal(("Last hit 1 enemy", "Perform 1 headshot"), (ui.lbMissionKill!.Text, ui.lbMissionHeadshot!.Text));
    }

    [Fact]
    public void NothingEarnedOffersNoVideoToMultiplyIt()
    {
        using var m = ResultOf(win: false, kills: 0);
        var ui = m.Game.ingameUI!;
        // Makes sure that a video is there, so the hidden button below can be put down to the zero
        // coins.
        Assert.True(m.Ads.IsRewardedReady());
        Assert.Equal("+0", ui.lbTotalCoin!.Text);
        Assert.False(ui.x2CoinButton!.ActiveSelf);
    }

    [Fact]
    public void TheVideoPaysTheMultipliedCoinsOnceAndAClosedVideoPaysNothing()
    {
        using var m = ResultOf(win: false);
        var ui = m.Game.ingameUI!;
        // the interstitial of the first result has not come yet (45 s): the video can play
        Assert.Null(m.AdNetwork.Showing);
        int paid = PersistenData.Coin;
        // The video pays on top of what the result has paid already. With a multiplier of 4 that
        // is 158 * 4 = 632 more, 790 in all.
        int extra = ui.currentCoinEarned * ui.currentMultiplier;

        m.Click(HudScreens.MoreCoinsName);
        m.Engine.RunSeconds(1f);
        m.AdNetwork.Close();
        // A reward may still arrive shortly after the video is closed, so the grace time has to
        // pass before "nothing paid" means anything. The offer stays open for another try.
        m.Engine.RunSeconds(AdManager.RewardGrace + 0.1f);
        Assert.Equal(paid, PersistenData.Coin);
        Assert.True(ui.x2CoinButton!.ActiveSelf);

        // The closed video is used up, and the next one takes LoadDelay to arrive; a click before
        // that would find nothing to play.
        m.Engine.RunSeconds(HouseAdNetwork.LoadDelay);
        m.Click(HudScreens.MoreCoinsName);
        m.Engine.RunSeconds(HouseAdNetwork.VideoLength + 0.2f);
        Assert.Equal(paid + extra, PersistenData.Coin);
        Assert.False(ui.x2CoinButton.ActiveSelf);
        // The button is hidden by now, so its method is called directly, and the time of another
        // whole video passes. The balance must not grow a second time.
        ui.GetMoreCoinEndgame();
        m.Engine.RunSeconds(HouseAdNetwork.VideoLength + 0.2f);
        Assert.Equal(paid + extra, PersistenData.Coin);
    }

    [Fact]
    public void TheHouseAdsAreCardsThatTheirCloseButtonEndsAndTheFireworksWaitForThem()
    {
        using var m = new MatchFixture(adFill: 1.0);
        // Takes away the waiting time before the first interstitial, so that this result already
        // brings one.
        m.Ads.TimeShowAds = 0f;
        m.StartFighting();
        // Tapping H ends the fight here without playing it out; the result panel follows.
        m.Tap(Key.H);
        Assert.True(m.Engine.RunUntil(() => m.Game.ingameUI!.panelPostGame!.ActiveSelf, 60 * 5));
        var ui = m.Game.ingameUI!;
        var overlay = m.Engine.FindObjectOfType<AdOverlayUI>()!;
        // Presses the overlay's own close button, found by name below its panel, instead of
        // telling the network to close as the test above does.
        void Close() => overlay.panel!.FindChild(AdScreens.CloseName)!.GetComponent<Ragline.Platform.Widgets.Button>()!.Click();

        // the interstitial of the result: a card of the shop without the video's bar, over the result panel
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.Equal(HouseAdKind.Interstitial, m.AdNetwork.Showing!.Kind);
        Assert.True(overlay.panel!.ActiveSelf);
        Assert.Equal("Ad", overlay.lbKind!.Text);
        Assert.False(string.IsNullOrEmpty(overlay.lbTitle!.Text));
        Assert.False(overlay.videoPart!.ActiveSelf);
        // Without the card the first firework would have started within 0.6 s, so a full second of
        // silence shows that it is being held back.
        m.Engine.RunSeconds(1f);
        Assert.DoesNotContain(ui.particles, p => p.Playing);
        Close();
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.False(overlay.panel.ActiveSelf);
        Assert.Null(m.AdNetwork.Showing);
        m.Engine.RunSeconds(0.6f);
        Assert.True(ui.particles[0].Playing);

        // the multiplier's video: a bar that fills and the seconds left; closed early it pays nothing
        int coins = PersistenData.Coin;
        m.Click(HudScreens.MoreCoinsName);
        m.Engine.RunSeconds(2f);
        Assert.Equal("Video", overlay.lbKind.Text);
        Assert.True(overlay.videoPart.ActiveSelf);
        // Two seconds into a video of five: 2 / 5 fills 0.4 of the bar, and 3 seconds are left.
        Assert.InRange(overlay.sprProgress!.FillAmount, 0.35f, 0.45f);
        Assert.Equal("3", overlay.lbSecondsLeft!.Text);
        Close();
        m.Engine.RunSeconds(AdManager.RewardGrace + 0.1f);
        Assert.Equal(coins, PersistenData.Coin);
        Assert.False(overlay.panel.ActiveSelf);
        Assert.True(ui.x2CoinButton!.ActiveSelf);
    }

    [Fact]
    public void TheCountdownIsLargeBrightOnItsBackingAndHeard()
    {
        using var m = new MatchFixture();
        var audio = (NullAudioOutput)m.Engine.Audio;
        var ui = m.Game.ingameUI!;
        m.OpenPreGame();
        // The panel with the Start button is skipped when no weapon is owned, and the countdown is
        // then running already. Clicking without this check would press a button that is not
        // shown.
        if (ui.panelPregame!.ActiveSelf) m.Click("Start");
        m.Engine.RunSeconds(0.1f);
        Assert.Equal("3", ui.lbTime!.Text);
        Assert.Equal((ui.countdownFontSize, ui.countdownColor), (ui.lbTime.FontSize, ui.lbTime.Color));
        Assert.True(ui.countdownBack!.ActiveInHierarchy);
        Assert.True(ui.countdownFontSize > ui.messageFontSize);
        // Now 0.8 s in, shortly before the 2 gives way to the 1, or at least well after the 3 has
        // gone; the label must still be visible.
        m.Engine.RunSeconds(0.7f);
        Assert.Equal("2", ui.lbTime.Text);
        Assert.True(ui.lbTime.Alpha > 0.05f, "a number must not vanish before the next");
        m.Engine.RunSeconds(2f);
        // 2.8 s after the start the log holds one "count" for each number, 3, 2 and 1, and a
        // single "fight".
        Assert.Equal(3, audio.Played.Count(n => n == "count"));
        Assert.Equal(1, audio.Played.Count(n => n == "fight"));

        // Messages share the label with the countdown, so its size, colour and backing have to be
        // set back for them.
        ui.ShowTime("Level Completed!", 1f);
        Assert.Equal((ui.messageFontSize, Vector4.One), (ui.lbTime.FontSize, ui.lbTime.Color));
        Assert.False(ui.countdownBack.ActiveSelf);
    }

    [Fact]
    public void TheCentreMessagePopsInAndFadesOverItsDuration()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        var ui = m.Game.ingameUI!;
        var label = ui.lbTime!;
        ui.ShowTime("Fight!", 1f);
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.Equal("Fight!", label.Text);
        // The message starts enlarged and shrinks to its normal size, which it has reached by the
        // next check.
        Assert.True(label.Owner.LocalScale.X > 1.2f);
        Assert.True(label.Alpha > 0.9f);
        // held at full strength for most of its time, then faded quickly
        m.Engine.RunSeconds(0.5f);
        Assert.Equal(1f, label.Owner.LocalScale.X, 2);
        Assert.True(label.Alpha > 0.95f, $"alpha {label.Alpha} half way");
        // About 0.85 s into a message of 1 s, in the middle of its fade. The next wait takes it
        // past its end, where the alpha must be 0.
        m.Engine.RunSeconds(0.35f);
        Assert.InRange(label.Alpha, 0.2f, 0.8f);
        m.Engine.RunSeconds(0.25f);
        Assert.Equal(0f, label.Alpha, 2);
        // white with a dark outline, so it reads on snow as on night skies
        Assert.Equal(HudScreens.MessageOutline, label.OutlineColor);
    }

    [Fact]
    public void TheCoinCounterHidesInPlayAndCountsTheRewardOnTheResult()
    {
        using var m = new MatchFixture();
        PersistenData.Coin = 0;
        var coins = m.Engine.FindObjectOfType<ShopCoinUI>()!;
        m.StartFighting();
        Assert.False(coins.coinTopRight!.ActiveInHierarchy);
        m.Tap(Key.H);
        Assert.True(m.Engine.RunUntil(() => m.Game.ingameUI!.panelPostGame!.ActiveSelf, 60 * 5));
        int paid = PersistenData.Coin;
        Assert.True(paid > 0);
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.True(coins.coinTopRight.ActiveInHierarchy);
        // One frame after the panel opens the counter is on its way: more than 0, but not yet the
        // amount paid, although the balance itself already holds all of it.
        Assert.InRange(coins.currentCoinShow, 1, paid - 1);
        // One frame more than the count lasts, so that the last step has been drawn.
        m.Engine.RunFrames(ShopCoinUI.CountFrames + 1);
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), coins.lbCoin!.Text);
    }

    /// <summary>
    /// A component, so that it can hang on a scene object and be found there through IShareService.
    /// CanRate stays true, and the two counters tell which button reached which method.
    /// </summary>
    private sealed class FakeShare : Ragline.Platform.Component, IShareService
    {
        public int shares, rates;
        public bool CanRate => true;
        public void ShareScreenshot() => shares++;
        public void OpenStorePage() => rates++;
    }

    [Fact]
    public void ShareAndRateShowOnlyWithAShareServiceAndRateOnlyUntilFollowed()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        var ui = m.Game.ingameUI!;
        // the scene's own service is taken away, then a stand-in that counts the calls is put in
        foreach (var s in m.Engine.FindObjectsOfType<ShareManager>(true)) m.Engine.Destroy(s.Owner);
        // Destroyed objects are let go during a frame, so one has to run before the panel looks
        // for a service.
        m.Engine.RunFrame(MatchFixture.Frame);
        ui.ShowPostGame(0, true);
        Assert.False(ui.shareButton!.ActiveSelf);
        Assert.False(ui.RateDialog!.ActiveSelf);

        var obj = new SceneObject("Share");
        var share = obj.AddComponent<FakeShare>();
        m.Engine.ActiveScene.Add(obj);
        // The panel must look for the service whenever it is shown; a result remembered from the
        // first call would keep both buttons hidden.
        ui.ShowPostGame(0, true);
        Assert.True(ui.shareButton.ActiveSelf);
        Assert.True(ui.RateDialog.ActiveSelf);
        m.Click(HudScreens.ShareName);
        m.Click(HudScreens.RateName);
        Assert.Equal((1, 1), (share.shares, share.rates));
        Assert.Equal(1, ui.PlayerRate);
        ui.ShowPostGame(0, false);
        Assert.False(ui.RateDialog.ActiveSelf);
    }

    [Fact]
    public void TheWeaponListOffersNoWeaponFirstThenTheOwnedOnesAndMovesTheFrame()
    {
        using var m = new MatchFixture();
        // Weapon levels are stored from 0 and shown from 1, so the 4 given here is read as "Level
        // 5" in its row.
        PersistenData.SetWeaponLevel(2, 4);
        m.OpenPreGame();
        var ui = m.Game.ingameUI!;
        Assert.True(ui.panelSelectWeapon!.ActiveSelf);
        var rows = ui.currentListing!;
        // The -1 is the row for fighting without a weapon. It comes first, and having no level it
        // hides the box around that label.
        Assert.Equal(new[] { -1, 2 }, rows.Select(r => r.connectWeaponID));
        Assert.Equal("No Weapon", rows[0].lbName!.Text);
        Assert.False(rows[0].lbLevel!.Owner.Parent!.ActiveSelf);
        Assert.Equal(Storage.instance!.weapons[2].itemName, rows[1].lbName!.Text);
        Assert.Equal("Level 5", rows[1].lbLevel!.Text);
        // The chosen row carries "khung_nho_chon" and the other "khung_nho". A click must swap
        // both sprites, or two rows would look chosen.
        Assert.Equal(new[] { "khung_nho_chon", "khung_nho" }, rows.Select(r => r.sprNen!.SpriteName));

        rows[1].GetComponent<Ragline.Platform.Widgets.Button>()!.Click();
        Assert.Equal(2, PersistenData.UsingWeapon);
        Assert.Equal(new[] { "khung_nho", "khung_nho_chon" }, rows.Select(r => r.sprNen!.SpriteName));

        // play starts: the rows are gone, and the next pre-game panel builds them afresh
        var first = rows[0];
        m.Click(HudScreens.StartName);
        // As with other destroyed objects, the old rows are gone after a frame has run.
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.True(first.Destroyed);
        Assert.Empty(ui.currentListing!);
    }

    [Fact]
    public void WithNoWeaponOwnedTheWaveStartsAtOnce()
    {
        using var m = new MatchFixture();
        m.OpenPreGame();
        var ui = m.Game.ingameUI!;
        Assert.True(ui.panelInplay!.ActiveSelf);
        Assert.False(ui.panelPregame!.ActiveSelf);
        // The countdown is already running as a coroutine, with no click on Start in between.
        Assert.True(m.Game.countCoro is { IsRunning: true });
    }

    [Fact]
    public void TheFreeTrialStartsTheMatchWithItsWeaponOnlyAfterTheVideo()
    {
        using var m = new MatchFixture(adFill: 1.0);
        // Level 0 counts as owned. Without a weapon the panel that carries the trial would be
        // skipped and the wave would start at once.
        PersistenData.SetWeaponLevel(0, 0);
        // The offer depends on a loaded video, so the loading time has to pass before the panel is
        // opened.
        m.Engine.RunSeconds(HouseAdNetwork.LoadDelay + 0.1f);
        m.OpenPreGame();
        var ui = m.Game.ingameUI!;
        Assert.True(ui.trialPanel!.ActiveSelf);
        var weapon = ui.showingFreeWeapon!;
        Assert.Equal(weapon.sprName, ui.sprWeapon!.SpriteName);

        m.Click(HudScreens.TrialName);
        // Two seconds in, the video is still playing and the match must not have started; the next
        // wait carries it past its end.
        m.Engine.RunSeconds(2f);
        Assert.True(ui.panelPregame!.ActiveSelf);
        m.Engine.RunSeconds(HouseAdNetwork.VideoLength);
        Assert.True(ui.panelInplay!.ActiveSelf);
        // Lets the countdown run out before looking at the player's hand. The ids are compared, so
        // the held weapon may be another object than the one offered.
        m.Engine.RunSeconds(2.8f);
        var held = m.Player.GetComponent<Ragline.Character.CharacterFighting>()!.weapon!;
        Assert.Equal(weapon.id, held.id);
    }

    [Fact]
    public void PauseDimsTheArenaAndItsMenuButtonLeavesTheMatch()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        var ui = m.Game.ingameUI!;
        m.Tap(Key.Escape);
        Assert.Equal(0f, m.Engine.Time.TimeScale);
        Assert.True(ui.panelPause!.ActiveSelf);
        m.Click(HudScreens.ResumeName);
        Assert.Equal(1f, m.Engine.Time.TimeScale);
        Assert.False(ui.panelPause.ActiveSelf);
        Assert.True(m.Game.playerController!.canControl);

        // the pad's Start button pauses and resumes as Escape does
        void Start()
        {
            // One full press: down, a frame to act on it, then up after BeginFrame. If the button
            // stayed down, the second call would not be a new press and could not resume.
            m.Engine.Input.GamepadConnected = true;
            m.Engine.Input.SetPad(GamepadButton.Start, true);
            m.Engine.RunFrame(MatchFixture.Frame);
            m.Engine.Input.BeginFrame();
            m.Engine.Input.SetPad(GamepadButton.Start, false);
        }
        Start();
        Assert.True(ui.panelPause.ActiveSelf);
        Start();
        Assert.False(ui.panelPause.ActiveSelf);
        Assert.Equal(1f, m.Engine.Time.TimeScale);

        // Losing the window's focus pauses as Escape and Start do.
        m.Engine.Input.FocusLost = true;
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.True(ui.panelPause.ActiveSelf);
        m.Click(HudScreens.PauseMenuName);
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.False(ui.panelPause.ActiveSelf);
        Assert.True(m.Game.menuUI!.Panel!.ActiveSelf);
        // The match was left while time stood still, so the scale must be back at 1 or the menu
        // would be frozen. The level stays at 0, since leaving is not a win.
        Assert.Equal(1f, m.Engine.Time.TimeScale);
        Assert.Equal(0, m.Level);
    }

    [Fact]
    public void DeadStickmenAreStruckThroughOnTheHud()
    {
        using var m = new MatchFixture(level: 4);
        m.StartFighting();
        var ui = m.Game.ingameUI!;
        m.Kill(m.Game.players[2], null);
        m.Engine.RunFrame(MatchFixture.Frame);
        // Marks and names share the index of the player: number 2 is struck through and dimmed
        // while number 1 stays unmarked.
        Assert.True(ui.deadMarks[2].ActiveSelf);
        Assert.False(ui.deadMarks[1].ActiveSelf);
        Assert.True(ui.lbName[2].Alpha < 1f);
    }
}
