using Ragline.Platform;

namespace Ragline.UI;

/// <summary>
/// The main menu: play, the shop, the options and the daily missions. A sub-screen hides the menu's own
/// buttons and blurs the fight behind; it comes back through the match's menu entry when closed.
/// </summary>
public sealed class MenuUI : GameUI
{
    public Game.Game? game;
    public ShopItemUI? shopItem;
    public ShopCoinUI? shopCoin;
    public OptionsUI? options;
    public DailyMissionUI? achievements;
    public SceneObject? outmenu;

    private Game.Game? Match => game.Exists() ? game : Game.Game.instance;

    protected internal override void Awake() => Data.Texts.OnLanguageChanged += RefreshCaption;

    protected internal override void OnDestroy() => Data.Texts.OnLanguageChanged -= RefreshCaption;

    /// <summary>The level caption in the language shown now.</summary>
    public void RefreshCaption()
    {
        var g = Match;
        if (g.Exists() && g.lbLevelOutMenu.Exists() && g.gameSession != null)
            g.lbLevelOutMenu.Text = Data.Texts.Format("Level {0}", g.gameSession.Level + 1);
    }

    public void PlayGame()
    {
        var g = Match;
        if (g.Exists()) g.RequestQuickPlay();
    }

    public void OpenShop()
    {
        if (!shopItem.Exists()) return;
        OpenSubScreen();
        shopItem.ShowShop();
    }

    public void ShowOptions()
    {
        if (!options.Exists()) return;
        OpenSubScreen();
        // the options spend no coins, and their close button sits where the counter would cover it
        if (shopCoin.Exists()) shopCoin.ShowCoinTopRight(false);
        options.ClickShow();
    }

    public void ShowDailyMission()
    {
        if (!achievements.Exists()) return;
        OpenSubScreen();
        achievements.ShowPanel();
    }

    private void OpenSubScreen()
    {
        if (outmenu.Exists()) outmenu.SetActive(false);
        var g = Match;
        if (g.Exists()) g.ShowBlur(true);
    }
}
