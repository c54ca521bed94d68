using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// The main menu: play, the shop, the options and the daily missions. A sub-screen hides the menu's own
/// buttons and blurs the fight behind; it comes back through the match's menu entry when closed.
/// </summary>
public sealed class MenuUI : GameUI
{
    public IScreenMatch? game { get; private set; }
    [Wiring] public ShopItemUI shopItem { get; internal set; } = null!;
    [Wiring] public ShopCoinUI shopCoin { get; internal set; } = null!;
    [Wiring] public OptionsUI options { get; internal set; } = null!;
    [Wiring] public DailyMissionUI achievements { get; internal set; } = null!;
    [Wiring] public SceneObject outmenu { get; internal set; } = null!;
    [Wiring] public Label crashNotice { get; internal set; } = null!;

    /// <summary>The menu's entrance: the coin display slides in, then the buttons one after another, then PLAY.</summary>
    [Wiring] public PositionTween CoinTween { get; internal set; } = null!;
    [Wiring] public PositionTween[] MenuButtonTween { get; internal set; } = Array.Empty<PositionTween>();
    [Wiring] public ScaleTween PlayButtonTween { get; internal set; } = null!;

    private IScreenMatch? Match => game.Alive() ? game : Engine.Registry<IScreenMatch>().First;

    protected internal override void Awake() => Data.Texts.OnLanguageChanged += RefreshCaption;

    protected internal override void OnDestroy()
    {
        Data.Texts.OnLanguageChanged -= RefreshCaption;
        following.Stop();
    }

    private readonly MatchFollowing following = new();

    /// <summary>Makes <paramref name="match"/> this menu's match and shows the menu whenever the match returns to it.</summary>
    public void Follow(IScreenMatch match)
    {
        game = match;
        following.Follow(match, stage: ShowStage, menuLeft: LeaveMenu, versus: LeaveMenu);
    }

    private void ShowStage(MatchStage stage)
    {
        if (stage != MatchStage.Menu) return;
        RefreshCaption();
        Show();
        ShowMenuButtons(following.Match is { FirstMenu: true });
    }

    private void LeaveMenu()
    {
        StopEntrance();
        Hide();
    }

    private SequenceHandle? entrance;

    // where each button rests: its place when first shown (a menu rebuilt mid-entrance must not take a passing point)
    private readonly Dictionary<PositionTween, System.Numerics.Vector3> menuRest = new();

    /// <summary>The entrance of the menu's buttons; at launch (<paramref name="start"/>) it waits a second first.</summary>
    public void ShowMenuButtons(bool start)
    {
        StopEntrance();
        entrance = StartSequence(ShowBtns(start));
    }

    private void StopEntrance()
    {
        if (entrance != null) StopSequence(entrance);
        entrance = null;
    }

    private IEnumerator<Wait> ShowBtns(bool start)
    {
        CoinTween.ResetToBeginning();
        CoinTween.PlayForward();
        foreach (var t in MenuButtonTween)
        {
            if (!menuRest.TryGetValue(t, out var here)) menuRest[t] = here = t.Owner.LocalPosition;
            // the upper half drops in from above, the lower half rises from below: nothing crosses PLAY
            t.From = here + new System.Numerics.Vector3(0f, here.Y > 0f ? 200f : -200f, 0f);
            t.To = here;
            t.Duration = 0.5f;
            t.ResetToBeginning();
        }
        PlayButtonTween.ResetToBeginning();
        if (start) yield return Wait.ForRealSeconds(1f);
        foreach (var t in MenuButtonTween)
        {
            yield return Wait.ForRealSeconds(0.1f);
            t.PlayForward();
        }
        yield return Wait.ForRealSeconds(0.1f);
        PlayButtonTween.PlayForward();
        entrance = null;
    }

    protected internal override void Start() => AnnounceCrash();

    /// <summary>
    /// After a start that followed a crash, says once where the crash report is; the mark is cleared as it is
    /// said, so the next menu (and the next start) is quiet.
    /// </summary>
    private void AnnounceCrash()
    {
        var store = Preferences.Store;
        string path = store.GetString(CrashReport.PendingKey, "");
        if (path.Length == 0) return;
        store.DeleteKey(CrashReport.PendingKey);
        crashNotice.Text = Data.Texts.Format("The game closed unexpectedly last time. A report was saved to {0}", path);
        crashNotice.Owner.SetActive(true);
        Log.Info($"told the player about the crash report {path}");
    }

    /// <summary>The level caption in the language shown now.</summary>
    public void RefreshCaption()
    {
        var g = Match;
        if (g.Alive() && g.lbLevelOutMenu.Exists())
            g.lbLevelOutMenu.Text = Data.Texts.Format("Level {0}", g.Level + 1);
    }

    public void PlayGame()
    {
        var g = Match;
        if (g.Alive()) g.StartQuickPlay();
    }

    /// <summary>What Maps opens: the player's own maps and the editor, wired by the scene builder.</summary>
    public Platform.ActionList OnMaps { get; } = new();

    public void OpenMaps()
    {
        OpenSubScreen();
        OnMaps.Invoke();
    }

    /// <summary>What VERSUS opens: the join screen, wired by the scene builder.</summary>
    public Platform.ActionList OnVersus { get; } = new();

    public void PlayVersus()
    {
        outmenu.SetActive(false);
        OnVersus.Invoke();
    }

    /// <summary>Run when Replays is pressed, after the menu made way for the screen.</summary>
    public Platform.ActionList OnReplays { get; } = new();

    public void ShowReplays()
    {
        OpenSubScreen();
        OnReplays.Invoke();
    }

    public void OpenShop()
    {
        OpenSubScreen();
        shopItem.ShowShop();
    }

    public void ShowOptions()
    {
        OpenSubScreen();
        // the options spend no coins, and their close button sits where the counter would cover it
        shopCoin.ShowCoinTopRight(false);
        options.ClickShow();
    }

    public void ShowDailyMission()
    {
        OpenSubScreen();
        achievements.ShowPanel();
    }

    private void OpenSubScreen()
    {
        outmenu.SetActive(false);
        var g = Match;
        if (g.Alive()) g.ShowBlur(true);
    }
}
