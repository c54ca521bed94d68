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
/// operation. This component is the facade the match and the buttons call; the work is done by its parts,
/// <see cref="PreGamePanel"/>, <see cref="InPlayPanel"/> and <see cref="ResultPanel"/>, on the references below,
/// which the scene builder sets.
/// </summary>
public sealed class IngameUI : GameUI
{
    public static readonly Vector4 WinColor = Platform.Rendering.Colors.FromBytes(255, 234, 0);
    public static readonly Vector4 LoseColor = Platform.Rendering.Colors.FromBytes(200, 200, 200);
    public static readonly Vector4 DeadNameAlpha = new(1f, 1f, 1f, 0.35f);
    public const string PlayerRateKey = "PlayerRate";

    /// <summary>Seconds (scaled) before the weapon list is re-laid out after it was filled.</summary>
    public const float ListLayoutDelay = 0.05f;

    public IScreenMatch? game { get; private set; }
    [Wiring] public SceneObject panelPregame { get; internal set; } = null!;
    [Wiring] public SceneObject panelInplay { get; internal set; } = null!;
    [Wiring] public SceneObject panelPostGame { get; internal set; } = null!;
    [Wiring] public SceneObject panelSelectWeapon { get; internal set; } = null!;
    [Wiring] public SceneObject x2CoinButton { get; internal set; } = null!;
    [Wiring] public Label lbCLevel { get; internal set; } = null!;
    [Wiring] public Label lbNLevel { get; internal set; } = null!;
    [Wiring] public Label lbTime { get; internal set; } = null!;
    [Wiring] public Label lbOutfit { get; internal set; } = null!;
    [Wiring] public ScrollView scrView { get; internal set; } = null!;
    [Wiring] public Grid grid { get; internal set; } = null!;
    [Wiring] public Template<SelectWeaponPrefab> selectWeaponPrefab { get; internal set; } = null!;
    public int currentCoinEarned;
    public int currentMultiplier;
    [Wiring] public ScaleTween selectWeaponTweener { get; internal set; } = null!;
    public List<Tween> tweenItems { get; } = new();
    [Wiring] public UISprite sprLevelProgress { get; internal set; } = null!;
    [Wiring] public UISprite sprHealth { get; internal set; } = null!;
    [Wiring] public Label lbMissionLevel { get; internal set; } = null!;
    [Wiring] public Label lbMissionKill { get; internal set; } = null!;
    [Wiring] public Label lbMissionDamage { get; internal set; } = null!;
    [Wiring] public Label lbMissionHeadshot { get; internal set; } = null!;
    [Wiring] public Label lbLevelCoin { get; internal set; } = null!;
    [Wiring] public Label lbKillCoin { get; internal set; } = null!;
    [Wiring] public Label lbDamageCoin { get; internal set; } = null!;
    [Wiring] public Label lbHeadShotCoin { get; internal set; } = null!;
    [Wiring] public Label lbWinOrLose { get; internal set; } = null!;
    [Wiring] public Label lbTotalCoin { get; internal set; } = null!;
    [Wiring] public Label lbCoinVideo { get; internal set; } = null!;
    [Wiring] public Label lbGetMulti { get; internal set; } = null!;
    [Wiring] public Grid gridBtn { get; internal set; } = null!;
    [Wiring] public SceneObject RateDialog { get; internal set; } = null!;
    public List<FireworkBurst> particles { get; } = new();
    [Wiring] public UISprite sprWeapon { get; internal set; } = null!;
    public Weapon? showingFreeWeapon;
    public List<SelectWeaponPrefab>? currentListing;
    public List<UISprite> sprHealthBar { get; } = new();
    public List<Label> lbName { get; } = new();
    public List<Label> lbPowerUpCount { get; } = new();

    /// <summary>The coin shown before each power-up's price once its stock is used up.</summary>
    public List<SceneObject> powerUpCoins { get; } = new();
    public Grid? gridPowerUps;

    /// <summary>The free weapon trial's card on the pre-game panel and its weapon name.</summary>
    [Wiring] public SceneObject trialPanel { get; internal set; } = null!;
    [Wiring] public Label lbTrialWeapon { get; internal set; } = null!;

    /// <summary>The row of replay, menu and share inside <see cref="gridBtn"/>.</summary>
    [Wiring] public Grid gridBtnRow { get; internal set; } = null!;

    /// <summary>The result panel's share button, shown when a share service is in the scene.</summary>
    [Wiring] public SceneObject shareButton { get; internal set; } = null!;

    /// <summary>"Watch replay": shown while the match just played was recorded and the host can show replays.</summary>
    [Wiring] public SceneObject watchReplayButton { get; internal set; } = null!;

    public void WatchReplay() => Engine.WatchLastReplay();

    /// <summary>One line through each name label, shown while that stickman is dead.</summary>
    public List<SceneObject> deadMarks { get; } = new();

    /// <summary>The pause screen: a dimmed arena with "Paused", Resume and Menu.</summary>
    [Wiring] public SceneObject panelPause { get; internal set; } = null!;

    /// <summary>The screens' cues (the countdown's ticks, a refused purchase).</summary>
    [Wiring] public CuePlayer cues { get; internal set; } = null!;

    /// <summary>The centre message's look: ordinary messages, and the countdown's larger, brighter numbers on a dark backing.</summary>
    public float messageFontSize = 120f;
    public float countdownFontSize = 170f;
    public Vector4 countdownColor = Vector4.One;
    [Wiring] public SceneObject countdownBack { get; internal set; } = null!;

    private readonly PreGamePanel preGame;
    private readonly InPlayPanel inPlay;
    private readonly ResultPanel result;

    public IngameUI()
    {
        preGame = new PreGamePanel(this);
        inPlay = new InPlayPanel(this);
        result = new ResultPanel(this);
    }

    protected internal override void Awake() => inPlay.Awake();

    internal IScreenMatch? Match => game.Alive() ? game : Engine.Registry<IScreenMatch>().First;

    private readonly MatchFollowing following = new();

    /// <summary>
    /// Makes <paramref name="match"/> this screen's match and follows its stages from now on: the scene's
    /// builder calls it before the match's first stage, so the screen never misses one.
    /// </summary>
    public void Follow(IScreenMatch match)
    {
        game = match;
        following.Follow(match, stage: ShowStage, pause: ShowPause, menuLeft: Show, figure: ShowFigure, requested: StopResultEffects,
            versus: Hide);
    }

    protected internal override void OnDestroy() => following.Stop();

    // each stage of the match shows its panel
    private void ShowStage(MatchStage stage)
    {
        switch (stage)
        {
            case MatchStage.Menu:
                Hide();
                break;
            case MatchStage.PreGame:
                inPlay.ShowColors(following.Match!.playerColors);
                ShowPreGame();
                break;
            case MatchStage.InPlay:
                ShowInplay();
                break;
            case MatchStage.Result:
                // a replay ends where the match did: its result screen would stand half drawn, with buttons
                // that cannot act, over the last moment of the fight
                if (Engine.FrameTap is IAdTape { Replaying: true }) break;
                if (following.Match?.LastResult is { } result) ShowPostGame(result);
                break;
        }
    }

    // the figures in play, each shown as the match sets it
    private void ShowFigure(MatchFigure figure)
    {
        var f = following.Match!.Figures;
        switch (figure)
        {
            case MatchFigure.PlayingInfo:
                ShowPlayingInfo(f.Level, f.OutfitName);
                break;
            case MatchFigure.Progress:
                ShowProgress(f.Progress, f.ProgressTotal);
                break;
            case MatchFigure.Health:
                ShowHealthUI(f.Health, f.MaxHealth);
                break;
            case MatchFigure.PowerUps:
                ShowPowerUpCount();
                break;
            case MatchFigure.Message:
                if (f.Countdown) ShowCountdown(f.Message, f.MessageSeconds, f.CountdownGo);
                else ShowTime(f.Message, f.MessageSeconds);
                break;
        }
    }

    internal AdManager? Ads => Engine.FindObjectOfType<AdManager>();

    internal IShareService? Share => Engine.FindObjectOfType<IShareService>();

    /// <summary>1 once the player followed the rate offer to the store page; the offer never shows again.</summary>
    public int PlayerRate
    {
        get => Preferences.Store.GetInt(PlayerRateKey, 0);
        set => Preferences.Store.SetInt(PlayerRateKey, value);
    }

    // ---------------------------------------------------------------- what the match's stages and figures show

    public void ShowPlayingInfo(int level, string outfitName) => inPlay.ShowPlayingInfo(level, outfitName);

    public void ShowHealthUI(float current, float max) => inPlay.ShowHealthUI(current, max);

    public void ShowProgress(float amount, float total) => inPlay.ShowProgress(amount, total);

    public void ShowPreGame()
    {
        ShowPanel(panelPregame);
        ShowPause(false);
        preGame.ShowSelectWeapon();
    }

    public void ShowInplay()
    {
        ShowPanel(panelInplay);
        inPlay.ShowAllAlive();
        var g = Match;
        if (g.Alive()) g.ShowBlur(false);
    }

    /// <summary>Opens the result panel for the level index just played (an interstitial may show first).</summary>
    public void ShowPostGame(int level, bool win) => ShowPostGame(level, win, null);

    /// <summary>Opens the result panel on the match's own result, which its figures and coins are read from.</summary>
    public void ShowPostGame(MatchResult result) => ShowPostGame(result.Level, result.Won, result);

    private void ShowPostGame(int level, bool win, MatchResult? matchResult)
    {
        var ads = Ads;
        if (ads.Exists()) ads.ShowInterstial();
        var g = Match;
        if (g.Alive()) g.ShowBlur(true);
        ShowPause(false);
        ShowPanel(panelPostGame);
        if (matchResult != null) result.ShowGameStats(matchResult);
        else ShowGameStats(g.Alive() ? g.playerController.info : null, level, win);
        var controls = Engine.FindObjectOfType<Control.OnScreenControls>();
        if (controls.Exists()) controls.MatchEnded();
    }

    /// <summary>The large centre message: it pops in and fades over <paramref name="duration"/> seconds.</summary>
    public void ShowTime(string text, float duration) => inPlay.ShowTime(text, duration, false);

    /// <summary>A word of the countdown, large and bright, with its tick, or with the "Fight!" chord when <paramref name="go"/>.</summary>
    public void ShowCountdown(string text, float duration, bool go)
    {
        inPlay.ShowTime(text, duration, true);
        if (go) cues.PlayFight();
        else cues.PlayCount();
    }

    public void ShowPowerUpCount() => inPlay.ShowPowerUpCount();

    /// <summary>Shows or hides the pause screen; the match calls it when it pauses and resumes.</summary>
    public void ShowPause(bool paused)
    {
        panelPause.SetActive(paused);
    }

    protected internal override void Update() => inPlay.Update();

    // ---------------------------------------------------------------- the pre-game weapon choice

    /// <summary>Fills the list with "No Weapon" and the owned weapons in catalogue order; false (and no list) when none is owned.</summary>
    public bool LoadOwnedWeaponList() => preGame.LoadOwnedWeaponList();

    public void ResetPositionList() => preGame.ResetPositionList();

    /// <summary>Destroys the rows of the list; each pre-game panel builds a fresh one.</summary>
    public void ClearList() => preGame.ClearList();

    /// <summary>A row was pressed: that weapon (or none) becomes the one to start with.</summary>
    public void UseWeapon(int weaponID) => preGame.UseWeapon(weaponID);

    /// <summary>The trial's button: a video, and when it was watched the match starts with the weapon.</summary>
    public void TryFreeWeaponAndStart() => preGame.TryFreeWeaponAndStart();

    // ---------------------------------------------------------------- the result

    /// <summary>Fills the result panel from <paramref name="info"/>'s figures and credits the coins they earn at once.</summary>
    public void ShowGameStats(CharacterInformation? info, int level, bool win) =>
        result.ShowGameStats(MatchResult.Paid(level, win, 0, info.Exists() ? info.kills : 0, info.Exists() ? info.headShots : 0,
            info.Exists() ? info.damage : 0f, 0, Array.Empty<StickmanResult>()));

    // ---------------------------------------------------------------- buttons

    public void StartPlayGame()
    {
        var g = Match;
        if (g.Alive()) g.TouchToStartGame();
        ClearList();
    }

    /// <summary>The video that pays the match's coins again, times the multiplier; at most once per result screen.</summary>
    public void GetMoreCoinEndgame() => result.GetMoreCoinEndgame();

    public void ShareGame() => result.ShareGame();

    public void RateNow() => result.RateNow();

    public void ToMenu()
    {
        var g = Match;
        if (!g.Alive()) return;
        g.HideContinueOffer();
        ShowPause(false);
        g.ResumeGame();
        g.LoadMenu(false);
    }

    public void Replay()
    {
        var g = Match;
        if (!g.Alive()) return;
        // a new match begins at the top of the next frame, as every match does
        g.StartQuickPlay();
    }

    /// <summary>The result's fireworks stop: they draw from the game's random generator, which the next match starts from.</summary>
    public void StopResultEffects() => result.StopFireworks();

    /// <summary>The pause screen's Resume button.</summary>
    public void ResumeFromPause()
    {
        var g = Match;
        if (g.Alive()) g.ResumeGame();
    }

    // ---------------------------------------------------------------- helpers

    private void ShowPanel(SceneObject active)
    {
        panelPregame.SetActive(panelPregame == active);
        panelInplay.SetActive(panelInplay == active);
        panelPostGame.SetActive(panelPostGame == active);
    }
}
