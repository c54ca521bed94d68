using System.Globalization;
using System.Numerics;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Services;

namespace Ragline.UI;

/// <summary>
/// The match screen: the pre-game panel with its start button, the in-play panel (health and progress
/// bars, the stickmen's names, power-up counts, the large centre message) and a result panel with replay
/// and menu buttons. Exactly one of the three panels is active after each show operation.
/// </summary>
public sealed class IngameUI : GameUI
{
    public static readonly Vector4 WinColor = Platform.Rendering.Colors.FromBytes(255, 234, 0);
    public static readonly Vector4 LoseColor = Platform.Rendering.Colors.FromBytes(200, 200, 200);

    public Game.Game? game;
    public SceneObject? panelPregame;
    public SceneObject? panelInplay;
    public SceneObject? panelPostGame;
    public Label? lbCLevel;
    public Label? lbNLevel;
    public Label? lbTime;
    public Label? lbOutfit;
    public UISprite? sprLevelProgress;
    public UISprite? sprHealth;
    public Label? lbMissionLevel;
    public Label? lbWinOrLose;
    public List<UISprite> sprHealthBar = new();
    public List<Label> lbName = new();
    public List<Label> lbPowerUpCount = new();

    private AlphaTween? timeFade;
    private ScaleTween? timePop;

    protected internal override void Awake()
    {
        if (lbTime.Exists())
        {
            timeFade = lbTime.GetComponent<AlphaTween>();
            timePop = lbTime.GetComponent<ScaleTween>();
        }
    }

    private Game.Game? Match => game.Exists() ? game : Game.Game.instance;

    public void ShowPlayingInfo(int level, string outfitName)
    {
        if (lbCLevel.Exists()) lbCLevel.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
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

    public void ShowPreGame() => ShowPanel(panelPregame);

    public void ShowInplay()
    {
        ShowPanel(panelInplay);
        var g = Match;
        if (g.Exists()) g.ShowBlur(false);
    }

    /// <summary>Opens the result panel with the verdict for the level index just played.</summary>
    public void ShowPostGame(int level, bool win)
    {
        var ads = Engine.FindObjectOfType<AdManager>();
        if (ads.Exists()) ads.ShowInterstial();
        var g = Match;
        if (g.Exists()) g.ShowBlur(true);
        ShowPanel(panelPostGame);
        if (lbMissionLevel.Exists())
        {
            lbMissionLevel.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture) + " completed";
            lbMissionLevel.Color = win ? new Vector4(1f, 1f, 1f, 1f) : new Vector4(1f, 1f, 1f, 0.5f);
        }
        if (lbWinOrLose.Exists())
        {
            lbWinOrLose.Text = win ? "You Win" : "You Lose";
            lbWinOrLose.Color = win ? WinColor : LoseColor;
        }
    }

    /// <summary>The large centre message: it pops in and fades over <paramref name="duration"/> seconds.</summary>
    public void ShowTime(string text, float duration)
    {
        if (!lbTime.Exists()) return;
        lbTime.Text = text;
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
    }

    // ---------------------------------------------------------------- buttons

    public void StartPlayGame()
    {
        var g = Match;
        if (g.Exists()) g.TouchToStartGame();
    }

    public void ToMenu()
    {
        var g = Match;
        if (!g.Exists()) return;
        if (g.watchToContinue.Exists()) g.watchToContinue.HidePanel();
        g.ResumeGame();
        g.LoadMenu(false);
    }

    public void Replay()
    {
        var g = Match;
        if (!g.Exists()) return;
        g.ResumeGame();
        g.StartNewGame();
    }

    private void ShowPanel(SceneObject? active)
    {
        if (panelPregame.Exists()) panelPregame.SetActive(panelPregame == active);
        if (panelInplay.Exists()) panelInplay.SetActive(panelInplay == active);
        if (panelPostGame.Exists()) panelPostGame.SetActive(panelPostGame == active);
    }
}
