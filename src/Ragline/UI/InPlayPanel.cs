using System.Globalization;
using System.Numerics;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// The in-play part of the match screen: the player's health bar, the level's progress bar, the four stickmen's
/// names and markers (a dead one dimmed and struck through), the power-up counters and the large centre message.
/// It works on the references the scene builder gave <see cref="IngameUI"/>.
/// </summary>
internal sealed class InPlayPanel
{
    private static readonly Vector4 PriceColor = new(1f, 0.85f, 0.25f, 1f);

    private readonly IngameUI hud;
    private AlphaTween? timeFade;
    private ScaleTween? timePop;
    private readonly bool[] shownAlive = { true, true, true, true };

    public InPlayPanel(IngameUI hud)
    {
        this.hud = hud;
    }

    /// <summary>Finds the centre message's own tweens once.</summary>
    public void Awake()
    {
        var lbTime = hud.lbTime;
        if (lbTime.Exists())
        {
            timeFade = lbTime.GetComponent<AlphaTween>();
            timePop = lbTime.GetComponent<ScaleTween>();
        }
    }

    public void ShowPlayingInfo(int level, string outfitName)
    {
        hud.lbCLevel.Text = Texts.Get("Level ") + (level + 1).ToString(CultureInfo.InvariantCulture);
        hud.lbNLevel.Text = (level + 2).ToString(CultureInfo.InvariantCulture);
        hud.lbOutfit.Text = outfitName;
    }

    public void ShowHealthUI(float current, float max)
    {
        hud.sprHealth.FillAmount = max != 0f ? current / max : 0f;
    }

    public void ShowProgress(float amount, float total)
    {
        hud.sprLevelProgress.FillAmount = total != 0f ? amount / total : 0f;
    }

    /// <summary>Each stickman's name and health bar in its colour, the bar a little see-through.</summary>
    public void ShowColors(IReadOnlyList<Vector4> colors)
    {
        var sprHealthBar = hud.sprHealthBar;
        var lbName = hud.lbName;
        for (int i = 0; i < colors.Count; i++)
        {
            if (i < sprHealthBar.Count) sprHealthBar[i].Color = colors[i].WithAlpha(160f / 255f);
            if (i < lbName.Count) lbName[i].Color = colors[i];
        }
    }

    /// <summary>Every stickman shown alive again, as at the start of a wave.</summary>
    public void ShowAllAlive()
    {
        for (int i = 0; i < shownAlive.Length; i++) MarkDead(i, false);
    }

    /// <summary>The large centre message: it pops in and fades over <paramref name="duration"/> seconds.</summary>
    public void ShowTime(string text, float duration, bool countdown)
    {
        var lbTime = hud.lbTime;
        lbTime.Text = text.Length == 0 ? text : Texts.Get(text);
        lbTime.FontSize = countdown ? hud.countdownFontSize : hud.messageFontSize;
        lbTime.Color = countdown ? hud.countdownColor : Vector4.One;
        hud.countdownBack.SetActive(countdown && text.Length > 0);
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
        var lbPowerUpCount = hud.lbPowerUpCount;
        for (int i = 0; i < lbPowerUpCount.Count && i < 3; i++)
        {
            var label = lbPowerUpCount[i];
            var powerUp = storage.Exists() && i < storage.powerUps.Count ? storage.powerUps[i] : null;
            int amount = powerUp?.Amount ?? 0;
            // with none left the press buys one, so the price shows where the count was
            bool priced = amount <= 0 && powerUp != null && powerUp.price > 0;
            label.Text = amount > 0 ? "x" + amount.ToString(CultureInfo.InvariantCulture)
                : priced ? powerUp!.price.ToString(CultureInfo.InvariantCulture) : "";
            label.Color = priced ? PriceColor : Vector4.One;
            if (i < hud.powerUpCoins.Count) hud.powerUpCoins[i].SetActive(priced);
        }
        if (hud.gridPowerUps.Exists()) hud.gridPowerUps.Reposition();
    }

    /// <summary>Once a frame: a dead stickman's name is dimmed and struck through.</summary>
    public void Update()
    {
        var g = hud.Match;
        var panelInplay = hud.panelInplay;
        if (!g.Alive() || !panelInplay.ActiveInHierarchy) return;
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
        var lbName = hud.lbName;
        var sprHealthBar = hud.sprHealthBar;
        var deadMarks = hud.deadMarks;
        if (i < lbName.Count) lbName[i].Alpha = dead ? IngameUI.DeadNameAlpha.W : 1f;
        if (i < sprHealthBar.Count) sprHealthBar[i].Alpha = dead ? IngameUI.DeadNameAlpha.W : 1f;
        if (i < deadMarks.Count) deadMarks[i].SetActive(dead);
    }
}
