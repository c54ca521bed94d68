using System.Numerics;
using Ragline.Character;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Services;

namespace Ragline.UI;

using static WidgetValues;

/// <summary>
/// The result part of the match screen: the coins of the match line by line, the video that multiplies them,
/// share, rate and the fireworks of a win. It works on the references the scene builder gave <see cref="IngameUI"/>.
/// </summary>
internal sealed class ResultPanel
{
    private readonly IngameUI hud;
    private int resultScreen;

    public ResultPanel(IngameUI hud)
    {
        this.hud = hud;
    }

    private Engine Engine => hud.Engine;

    private SequenceHandle? fireworks;

    /// <summary>The fireworks stop: they draw from the game's random generator, which the next match starts from.</summary>
    public void StopFireworks()
    {
        if (fireworks != null) hud.StopSequence(fireworks);
        fireworks = null;
    }

    /// <summary>Fills the result panel from the match's result and credits its coins at once.</summary>
    public void ShowGameStats(MatchResult result)
    {
        resultScreen++;
        int level = result.Level, kills = result.Kills, headShots = result.HeadShots;
        bool win = result.Won;
        float damage = result.Damage;
        var reward = result.Coins;

        var white = new Vector4(1f, 1f, 1f, 1f);
        hud.lbMissionLevel.Text = Texts.Format("Level {0} completed", level + 1);
        hud.lbMissionLevel.Color = win ? white : new Vector4(1f, 1f, 1f, 0.5f);
        if (win) fireworks = hud.StartSequence(ShowFirework());
        hud.lbLevelCoin.Text = Digits(reward.LevelCoins);
        hud.lbMissionKill.Text = kills == 1 ? Texts.Format("Last hit {0} enemy", kills) : Texts.Format("Last hit {0} enemies", kills);
        hud.lbKillCoin.Text = Digits(reward.KillCoins);
        hud.lbMissionDamage.Text = Texts.Format("Deal {0} damage", ResultReward.Round(damage));
        hud.lbDamageCoin.Text = Digits(reward.DamageCoins);
        hud.lbMissionHeadshot.Text = headShots == 1 ? Texts.Format("Perform {0} headshot", headShots) : Texts.Format("Perform {0} headshots", headShots);
        hud.lbHeadShotCoin.Text = Digits(reward.HeadshotCoins);

        hud.currentCoinEarned = reward.Total;
        hud.lbTotalCoin.Text = "+" + Digits(hud.currentCoinEarned);
        hud.lbWinOrLose.Text = Texts.Get(win ? "You Win" : "You Lose");
        hud.lbWinOrLose.Color = win ? IngameUI.WinColor : IngameUI.LoseColor;

        PersistenData.AddCoins(hud.currentCoinEarned);

        hud.currentMultiplier = Engine.Random.Range(ResultReward.MinMultiplier, ResultReward.MaxMultiplier + 1);
        hud.lbCoinVideo.Text = "+" + Digits(ResultReward.Times(hud.currentCoinEarned, hud.currentMultiplier));
        hud.lbGetMulti.Text = Texts.Format("Get x{0} coins", hud.currentMultiplier);
        var ads = hud.Ads;
        var x2CoinButton = hud.x2CoinButton;
        // a video that would multiply nothing is not offered
        x2CoinButton.SetActive(ads.Exists() && ads.IsRewardedReady() && hud.currentCoinEarned > 0);
        if (x2CoinButton.GetComponent<Button>() is { } b) b.Interactable = true;
        var share = hud.Share;
        bool canShare = share != null;
        hud.shareButton.SetActive(canShare);
        hud.watchReplayButton.SetActive(Engine.CanWatchLastReplay());
        hud.gridBtnRow.Reposition();
        hud.gridBtn.Reposition();
        hud.RateDialog.SetActive(hud.PlayerRate != 1 && share != null && share.CanRate);
        foreach (var t in hud.tweenItems)
        {
            t.ResetToBeginning();
            t.PlayForward();
        }
        var analytics = Engine.FindObjectOfType<AnalyticsManager>();
        if (analytics.Exists()) analytics.LogKillPerGame(kills);
    }

    private IEnumerator<Wait> ShowFirework()
    {
        // an interstitial over the result hides them: they start once it is closed
        var ads = hud.Ads;
        while (ads.Exists() && ads.AdOnScreen) yield return Wait.NextFrame;
        yield return Wait.ForRealSeconds(0.5f);
        int w = (int)ScreenInfo.ReferenceWidth, h = (int)ScreenInfo.ReferenceHeight;
        foreach (var fx in hud.particles)
        {
            int x = Engine.Random.Range(-(w / 4), w / 4);
            int y = Engine.Random.Range(0, h / 2);
            fx.Owner.LocalPosition = new Vector3(x, y, -200f);
            fx.Play();
            yield return Wait.ForSeconds(0.75f);
        }
    }

    /// <summary>The video that pays the match's coins again, times the multiplier; at most once per result screen.</summary>
    public void GetMoreCoinEndgame()
    {
        var ads = hud.Ads;
        var x2CoinButton = hud.x2CoinButton;
        if (!ads.Exists() || !x2CoinButton.ActiveSelf) return;
        int screen = resultScreen;
        int extra = ResultReward.Times(hud.currentCoinEarned, hud.currentMultiplier);
        var button = x2CoinButton.GetComponent<Button>();
        // one request at a time; a video that was not watched gives the button back
        if (button != null) button.Interactable = false;
        var done = new ActionList();
        done.Add(() =>
        {
            if (screen != resultScreen || !x2CoinButton.ActiveSelf) return;
            PersistenData.AddCoins(extra);
            x2CoinButton.SetActive(false);
            hud.gridBtn.Reposition();
        });
        var failed = new ActionList();
        failed.Add(() =>
        {
            if (button.Exists()) button.Interactable = true;
        });
        ads.ShowRewarded(done, failed);
    }

    public void ShareGame()
    {
        var share = hud.Share;
        if (share == null)
        {
            Log.Info("share: no share service in this build");
            return;
        }
        share.ShareScreenshot();
        var analytics = Engine.FindObjectOfType<AnalyticsManager>();
        if (analytics.Exists()) analytics.LogShareGame();
    }

    public void RateNow()
    {
        var share = hud.Share;
        if (share == null || !share.CanRate) return;
        share.OpenStorePage();
        hud.PlayerRate = 1;
        hud.RateDialog.SetActive(false);
    }
}
