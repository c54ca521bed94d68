using System.Globalization;
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Services;

namespace Ragline.UI;

/// <summary>
/// The match screen. Three panels take turns: the pre-game panel (the level, the next level, the outfit and the
/// choice of the weapon to start with), the in-play panel (the player's health bar, the level progress bar, the
/// four stickmen's names and markers, the power-up counters and the large centre message) and the result panel
/// (the coins of the match line by line, the video that multiplies them, share, rate, replay and menu). A pause
/// screen dims the arena while the match is paused. Exactly one of the three panels is active after each show
/// operation.
/// </summary>
public sealed class IngameUI : GameUI
{
    public static readonly Vector4 WinColor = Platform.Rendering.Colors.FromBytes(255, 234, 0);
    public static readonly Vector4 LoseColor = Platform.Rendering.Colors.FromBytes(200, 200, 200);
    public static readonly Vector4 DeadNameAlpha = new(1f, 1f, 1f, 0.35f);
    public const string PlayerRateKey = "PlayerRate";

    /// <summary>Seconds (scaled) before the weapon list is re-laid out after it was filled.</summary>
    public const float ListLayoutDelay = 0.05f;

    public Game.Game? game;
    public SceneObject? panelPregame;
    public SceneObject? panelInplay;
    public SceneObject? panelPostGame;
    public SceneObject? panelSelectWeapon;
    public SceneObject? x2CoinButton;
    public Label? lbCLevel;
    public Label? lbNLevel;
    public Label? lbTime;
    public Label? lbOutfit;
    public ScrollView? scrView;
    public Grid? grid;
    public Template<SelectWeaponPrefab>? selectWeaponPrefab;
    public int currentCoinEarned;
    public int currentMultiplier;
    public ScaleTween? selectWeaponTweener;
    public List<Tween> tweenItems = new();
    public UISprite? sprLevelProgress;
    public UISprite? sprHealth;
    public Label? lbMissionLevel;
    public Label? lbMissionKill;
    public Label? lbMissionDamage;
    public Label? lbMissionHeadshot;
    public Label? lbLevelCoin;
    public Label? lbKillCoin;
    public Label? lbDamageCoin;
    public Label? lbHeadShotCoin;
    public Label? lbWinOrLose;
    public Label? lbTotalCoin;
    public Label? lbCoinVideo;
    public Label? lbGetMulti;
    public Grid? gridBtn;
    public SceneObject? RateDialog;
    public List<FireworkBurst> particles = new();
    public UISprite? sprWeapon;
    public Weapon? showingFreeWeapon;
    public List<SelectWeaponPrefab>? currentListing;
    public List<UISprite> sprHealthBar = new();
    public List<Label> lbName = new();
    public List<Label> lbPowerUpCount = new();
    public Grid? gridPowerUps;

    /// <summary>The free weapon trial's card on the pre-game panel and its weapon name.</summary>
    public SceneObject? trialPanel;
    public Label? lbTrialWeapon;

    /// <summary>The row of replay, menu and share inside <see cref="gridBtn"/>.</summary>
    public Grid? gridBtnRow;

    /// <summary>The result panel's share button, shown when a share service is in the scene.</summary>
    public SceneObject? shareButton;

    /// <summary>One line through each name label, shown while that stickman is dead.</summary>
    public List<SceneObject> deadMarks = new();

    /// <summary>The pause screen: a dimmed arena with "Paused", Resume and Menu.</summary>
    public SceneObject? panelPause;

    private AlphaTween? timeFade;
    private ScaleTween? timePop;
    private readonly bool[] shownAlive = { true, true, true, true };
    private int resultScreen;

    protected internal override void Awake()
    {
        if (lbTime.Exists())
        {
            timeFade = lbTime.GetComponent<AlphaTween>();
            timePop = lbTime.GetComponent<ScaleTween>();
        }
    }

    private Game.Game? Match => game.Exists() ? game : Game.Game.instance;

    private AdManager? Ads => Engine.FindObjectOfType<AdManager>();

    private IShareService? Share => Engine.FindObjectOfType<IShareService>();

    /// <summary>1 once the player followed the rate offer to the store page; the offer never shows again.</summary>
    public int PlayerRate
    {
        get => Preferences.Store.GetInt(PlayerRateKey, 0);
        set => Preferences.Store.SetInt(PlayerRateKey, value);
    }

    // ---------------------------------------------------------------- shown by the match

    public void ShowPlayingInfo(int level, string outfitName)
    {
        if (lbCLevel.Exists()) lbCLevel.Text = Texts.Get("Level ") + (level + 1).ToString(CultureInfo.InvariantCulture);
        if (lbNLevel.Exists()) lbNLevel.Text = (level + 2).ToString(CultureInfo.InvariantCulture);
        if (lbOutfit.Exists()) lbOutfit.Text = outfitName;
    }

    public void ShowHealthUI(float current, float max)
    {
        if (sprHealth.Exists()) sprHealth.FillAmount = max != 0f ? current / max : 0f;
    }

    public void ShowProgress(float amount, float total)
    {
        if (sprLevelProgress.Exists()) sprLevelProgress.FillAmount = total != 0f ? amount / total : 0f;
    }

    public void ShowPreGame()
    {
        ShowPanel(panelPregame);
        ShowPause(false);
        ShowSelectWeapon();
    }

    public void ShowInplay()
    {
        ShowPanel(panelInplay);
        for (int i = 0; i < shownAlive.Length; i++) MarkDead(i, false);
        var g = Match;
        if (g.Exists()) g.ShowBlur(false);
    }

    /// <summary>Opens the result panel for the level index just played (an interstitial may show first).</summary>
    public void ShowPostGame(int level, bool win)
    {
        var ads = Ads;
        if (ads.Exists()) ads.ShowInterstial();
        var g = Match;
        if (g.Exists()) g.ShowBlur(true);
        ShowPause(false);
        ShowPanel(panelPostGame);
        var info = g.Exists() && g.playerController.Exists() ? g.playerController.info : null;
        ShowGameStats(info, level, win);
        var controls = Engine.FindObjectOfType<Control.OnScreenControls>();
        if (controls.Exists()) controls.MatchEnded();
    }

    /// <summary>The large centre message: it pops in and fades over <paramref name="duration"/> seconds.</summary>
    public void ShowTime(string text, float duration)
    {
        if (!lbTime.Exists()) return;
        lbTime.Text = text.Length == 0 ? text : Texts.Get(text);
        if (timeFade.Exists()) timeFade.Duration = duration;
        if (timePop.Exists())
        {
            timePop.ResetToBeginning();
            timePop.PlayForward();
        }
        if (timeFade.Exists())
        {
            timeFade.ResetToBeginning();
            timeFade.PlayForward();
        }
    }

    public void ShowPowerUpCount()
    {
        var storage = Storage.instance;
        for (int i = 0; i < lbPowerUpCount.Count && i < 3; i++)
        {
            var label = lbPowerUpCount[i];
            if (!label.Exists()) continue;
            int amount = storage.Exists() && i < storage.powerUps.Count ? storage.powerUps[i].Amount : 0;
            label.Text = amount > 0 ? "x" + amount.ToString(CultureInfo.InvariantCulture) : "";
        }
        if (gridPowerUps.Exists()) gridPowerUps.Reposition();
    }

    /// <summary>Shows or hides the pause screen; the match calls it when it pauses and resumes.</summary>
    public void ShowPause(bool paused)
    {
        if (panelPause.Exists()) panelPause.SetActive(paused);
    }

    protected internal override void Update()
    {
        // a dead stickman's name is dimmed and struck through
        var g = Match;
        if (!g.Exists() || !panelInplay.Exists() || !panelInplay.ActiveInHierarchy) return;
        var players = g.players;
        for (int i = 0; i < players.Length && i < shownAlive.Length; i++)
        {
            bool alive = !players[i].Exists() || players[i].isAlive;
            if (alive != shownAlive[i]) MarkDead(i, !alive);
        }
    }

    private void MarkDead(int i, bool dead)
    {
        shownAlive[i] = !dead;
        if (i < lbName.Count && lbName[i].Exists()) lbName[i].Alpha = dead ? DeadNameAlpha.W : 1f;
        if (i < sprHealthBar.Count && sprHealthBar[i].Exists()) sprHealthBar[i].Alpha = dead ? DeadNameAlpha.W : 1f;
        if (i < deadMarks.Count && deadMarks[i].Exists()) deadMarks[i].SetActive(dead);
    }

    // ---------------------------------------------------------------- the pre-game weapon choice

    private void ShowSelectWeapon()
    {
        bool built = LoadOwnedWeaponList();
        if (panelSelectWeapon.Exists()) panelSelectWeapon.SetActive(built);
        if (!built)
        {
            if (trialPanel.Exists()) trialPanel.SetActive(false);
            StartPlayGame();
            return;
        }
        if (selectWeaponTweener.Exists())
        {
            selectWeaponTweener.ResetToBeginning();
            selectWeaponTweener.PlayForward();
        }
        ShowTryFreeWeapon();
    }

    /// <summary>Fills the list with "No Weapon" and the owned weapons in catalogue order; false (and no list) when none is owned.</summary>
    public bool LoadOwnedWeaponList()
    {
        var storage = Storage.instance;
        if (!storage.Exists()) return false;
        var weapons = storage.weapons;
        bool any = false;
        foreach (var w in weapons)
        {
            if (PersistenData.GetWeaponLevel(w.id) < 0) continue;
            any = true;
            break;
        }
        if (!any) return false;
        currentListing ??= new List<SelectWeaponPrefab>();
        ClearList();
        AddRow(null);
        foreach (var w in weapons)
            if (PersistenData.GetWeaponLevel(w.id) >= 0) AddRow(w);
        Invoke("ResetPositionList", ListLayoutDelay, ResetPositionList);
        // laid out at once too, so the first frame already shows the rows in place
        ResetPositionList();
        return true;
    }

    private void AddRow(Weapon? weapon)
    {
        if (selectWeaponPrefab == null || !grid.Exists()) return;
        var row = selectWeaponPrefab.Clone(Owner.Scene!, Vector3.Zero, Quaternion.Identity, grid.Owner);
        row.SetItem(weapon, this);
        currentListing!.Add(row);
        if (scrView.Exists() && row.GetComponent<Button>() is { } b) scrView.AttachDrag(b);
    }

    public void ResetPositionList()
    {
        if (grid.Exists()) grid.Reposition();
        if (!scrView.Exists()) return;
        if (grid.Exists()) scrView.ContentHeight = grid.ContentHeight;
        scrView.ResetPosition();
    }

    /// <summary>Destroys the rows of the list; each pre-game panel builds a fresh one.</summary>
    public void ClearList()
    {
        if (currentListing == null) return;
        foreach (var row in currentListing)
            if (row.Exists()) Engine.Destroy(row.Owner);
        currentListing.Clear();
    }

    /// <summary>A row was pressed: that weapon (or none) becomes the one to start with.</summary>
    public void UseWeapon(int weaponID)
    {
        PersistenData.UseWeapon(weaponID);
        if (currentListing == null) return;
        foreach (var row in currentListing)
            if (row.Exists()) row.ShowUsing();
    }

    // The free weapon trial: a random weapon of the catalogue for one match, at the trial level the match
    // gives it, for watching a video. It is offered on the pre-game panel only while a video is ready.
    private void ShowTryFreeWeapon()
    {
        var g = Match;
        if (g.Exists()) g.FreePlayingWeaponID = -1;
        showingFreeWeapon = null;
        var storage = Storage.instance;
        var ads = Ads;
        bool offer = storage.Exists() && storage.weapons.Count > 0 && ads.Exists() && ads.IsRewardedReady();
        if (offer)
        {
            var weapons = storage!.weapons;
            showingFreeWeapon = weapons[Engine.Random.Range(0, weapons.Count)];
            if (sprWeapon.Exists()) sprWeapon.SpriteName = showingFreeWeapon.sprName;
            if (lbTrialWeapon.Exists()) lbTrialWeapon.Text = Texts.Get(showingFreeWeapon.itemName);
        }
        if (trialPanel.Exists()) trialPanel.SetActive(offer);
    }

    /// <summary>The trial's button: a video, and when it was watched the match starts with the weapon.</summary>
    public void TryFreeWeaponAndStart()
    {
        var weapon = showingFreeWeapon;
        var ads = Ads;
        if (weapon == null || !ads.Exists()) return;
        var done = new ActionList();
        done.Add(() =>
        {
            // the pre-game panel may have closed while the video played
            if (!panelPregame.Exists() || !panelPregame.ActiveSelf) return;
            var g = Match;
            if (g.Exists()) g.FreePlayingWeaponID = weapon.id;
            StartPlayGame();
        });
        ads.ShowRewarded(done, null);
    }

    // ---------------------------------------------------------------- the result

    /// <summary>Fills the result panel and credits the match's coins at once.</summary>
    public void ShowGameStats(CharacterInformation? info, int level, bool win)
    {
        resultScreen++;
        int kills = info.Exists() ? info.kills : 0;
        int headShots = info.Exists() ? info.headShots : 0;
        float damage = info.Exists() ? info.damage : 0f;
        var reward = ResultReward.Compute(level, win, kills, damage, headShots);

        var white = new Vector4(1f, 1f, 1f, 1f);
        SetText(lbMissionLevel, Texts.Format("Level {0} completed", level + 1));
        if (lbMissionLevel.Exists()) lbMissionLevel.Color = win ? white : new Vector4(1f, 1f, 1f, 0.5f);
        if (win) fireworks = StartSequence(ShowFirework());
        SetText(lbLevelCoin, Digits(reward.LevelCoins));
        SetText(lbMissionKill, Texts.Format("Last hit {0} enemies", kills));
        SetText(lbKillCoin, Digits(reward.KillCoins));
        SetText(lbMissionDamage, Texts.Format("Deal {0} damage", ResultReward.Round(damage)));
        SetText(lbDamageCoin, Digits(reward.DamageCoins));
        SetText(lbMissionHeadshot, Texts.Format("Perform {0} headshots", headShots));
        SetText(lbHeadShotCoin, Digits(reward.HeadshotCoins));

        currentCoinEarned = reward.Total;
        SetText(lbTotalCoin, "+" + Digits(currentCoinEarned));
        SetText(lbWinOrLose, Texts.Get(win ? "You Win" : "You Lose"));
        if (lbWinOrLose.Exists()) lbWinOrLose.Color = win ? WinColor : LoseColor;

        PersistenData.Coin += currentCoinEarned;

        currentMultiplier = Engine.Random.Range(ResultReward.MinMultiplier, ResultReward.MaxMultiplier + 1);
        SetText(lbCoinVideo, "+" + Digits(currentCoinEarned * currentMultiplier));
        SetText(lbGetMulti, Texts.Format("Get x{0} coins", currentMultiplier));
        var ads = Ads;
        if (x2CoinButton.Exists())
        {
            // a video that would multiply nothing is not offered
            x2CoinButton.SetActive(ads.Exists() && ads.IsRewardedReady() && currentCoinEarned > 0);
            if (x2CoinButton.GetComponent<Button>() is { } b) b.Interactable = true;
        }
        var share = Share;
        bool canShare = share != null;
        if (shareButton.Exists()) shareButton.SetActive(canShare);
        if (gridBtnRow.Exists()) gridBtnRow.Reposition();
        if (gridBtn.Exists()) gridBtn.Reposition();
        if (RateDialog.Exists()) RateDialog.SetActive(PlayerRate != 1 && share != null && share.CanRate);
        foreach (var t in tweenItems)
        {
            if (!t.Exists()) continue;
            t.ResetToBeginning();
            t.PlayForward();
        }
        var analytics = Engine.FindObjectOfType<AnalyticsManager>();
        if (analytics.Exists()) analytics.LogKillPerGame(kills);
    }

    private IEnumerator<Wait> ShowFirework()
    {
        // an interstitial over the result hides them: they start once it is closed
        var ads = Ads;
        while (ads.Exists() && ads.AdOnScreen) yield return Wait.NextFrame;
        yield return Wait.ForRealSeconds(0.5f);
        int w = (int)ScreenInfo.ReferenceWidth, h = (int)ScreenInfo.ReferenceHeight;
        foreach (var fx in particles)
        {
            if (!fx.Exists()) continue;
            int x = Engine.Random.Range(-(w / 4), w / 4);
            int y = Engine.Random.Range(0, h / 2);
            fx.Owner.LocalPosition = new Vector3(x, y, -200f);
            fx.Play();
            yield return Wait.ForSeconds(0.75f);
        }
    }

    // ---------------------------------------------------------------- buttons

    public void StartPlayGame()
    {
        var g = Match;
        if (g.Exists()) g.TouchToStartGame();
        ClearList();
    }

    /// <summary>The video that pays the match's coins again, times the multiplier; at most once per result screen.</summary>
    public void GetMoreCoinEndgame()
    {
        var ads = Ads;
        if (!ads.Exists() || !x2CoinButton.Exists() || !x2CoinButton.ActiveSelf) return;
        int screen = resultScreen;
        int extra = currentCoinEarned * currentMultiplier;
        var button = x2CoinButton.GetComponent<Button>();
        // one request at a time; a video that was not watched gives the button back
        if (button != null) button.Interactable = false;
        var done = new ActionList();
        done.Add(() =>
        {
            if (screen != resultScreen || !x2CoinButton.Exists() || !x2CoinButton.ActiveSelf) return;
            PersistenData.Coin += extra;
            x2CoinButton.SetActive(false);
            if (gridBtn.Exists()) gridBtn.Reposition();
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
        var share = Share;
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
        var share = Share;
        if (share == null || !share.CanRate) return;
        share.OpenStorePage();
        PlayerRate = 1;
        if (RateDialog.Exists()) RateDialog.SetActive(false);
    }

    public void ToMenu()
    {
        var g = Match;
        if (!g.Exists()) return;
        if (g.watchToContinue.Exists()) g.watchToContinue.HidePanel();
        ShowPause(false);
        g.ResumeGame();
        g.LoadMenu(false);
    }

    public void Replay()
    {
        var g = Match;
        if (!g.Exists()) return;
        g.RequestQuickPlay();
    }

    /// <summary>The result's fireworks stop: they draw from the game's random generator, which the next match starts from.</summary>
    public void StopResultEffects()
    {
        if (fireworks != null) StopSequence(fireworks);
        fireworks = null;
    }

    private SequenceHandle? fireworks;

    /// <summary>The pause screen's Resume button.</summary>
    public void ResumeFromPause()
    {
        var g = Match;
        if (g.Exists()) g.ResumeGame();
    }

    // ---------------------------------------------------------------- helpers

    private void ShowPanel(SceneObject? active)
    {
        if (panelPregame.Exists()) panelPregame.SetActive(panelPregame == active);
        if (panelInplay.Exists()) panelInplay.SetActive(panelInplay == active);
        if (panelPostGame.Exists()) panelPostGame.SetActive(panelPostGame == active);
    }

    private static void SetText(Label? label, string text)
    {
        if (label.Exists()) label.Text = text;
    }

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
