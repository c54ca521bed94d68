using System.Globalization;
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// The versus HUD: along the top one card per fighter (its name in its colour, "CPU" for a computer fighter,
/// its health bar and a pip per round to win, lit for each round won), the round's clock, the round banner in
/// the middle, and the pause screen that says who paused.
/// </summary>
public sealed class VersusHudUI : GameUI
{
    public sealed class Card
    {
        public required SceneObject Root { get; init; }
        public required Label Name { get; init; }
        public required Label Cpu { get; init; }
        public required UISprite Bar { get; init; }
        public required UISprite[] Pips { get; init; }
    }

    [Wiring] public Card[] cards { get; internal set; } = Array.Empty<Card>();
    [Wiring] public Label banner { get; internal set; } = null!;
    [Wiring] public Label clock { get; internal set; } = null!;
    [Wiring] public SceneObject pausePanel { get; internal set; } = null!;
    [Wiring] public Label pauseWho { get; internal set; } = null!;

    /// <summary>The colour of a pip of a round not won yet.</summary>
    public static readonly Vector4 PipOff = Colors.FromBytes(60, 64, 84, 230);

    private int shownSeconds = -1;
    private readonly Vector4[] colors = new Vector4[4];

    public void SetFighter(int slot, string name, Vector4 color, bool computer)
    {
        if ((uint)slot >= (uint)cards.Length) return;
        var c = cards[slot];
        c.Root.SetActive(true);
        c.Name.Text = name;
        c.Name.Color = color;
        c.Cpu.Owner.SetActive(computer);
        c.Bar.Color = color;
        colors[slot] = color;
    }

    public void HideFighter(int slot)
    {
        if ((uint)slot < (uint)cards.Length) cards[slot].Root.SetActive(false);
    }

    public void SetHealth(int slot, float share)
    {
        if ((uint)slot < (uint)cards.Length) cards[slot].Bar.FillAmount = Math.Clamp(share, 0f, 1f);
    }

    /// <summary>One pip for each round to win, the first <paramref name="wins"/> lit in the fighter's colour.</summary>
    public void SetWins(int slot, int wins, int target)
    {
        if ((uint)slot >= (uint)cards.Length) return;
        var pips = cards[slot].Pips;
        float spacing = 22f, start = -(Math.Min(target, pips.Length) - 1) * spacing * 0.5f;
        for (int i = 0; i < pips.Length; i++)
        {
            bool shown = i < target;
            pips[i].Owner.SetActive(shown);
            if (!shown) continue;
            pips[i].Owner.LocalPosition = new Vector3(start + i * spacing, pips[i].Owner.LocalPosition.Y, 0f);
            pips[i].Color = i < wins ? colors[slot] : PipOff;
        }
    }

    public void ShowBanner(string text)
    {
        banner.Text = text;
    }

    /// <summary>The seconds left in the round, as m:ss; the text is rebuilt only when the second changes.</summary>
    public void ShowClock(float secondsLeft)
    {
        int s = (int)MathF.Ceiling(secondsLeft);
        if (s == shownSeconds) return;
        shownSeconds = s;
        clock.Text = (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The pause screen with who paused, or none.</summary>
    public void ShowPause(string? who)
    {
        pausePanel.SetActive(who != null);
        if (who != null) pauseWho.Text = who;
    }
}
