using System.Globalization;
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>The table at the end of a versus match: for each fighter its rounds, kills, damage dealt, falls and deaths by hazard; Rematch and Menu below.</summary>
public sealed class VersusResultsUI : GameUI
{
    [Wiring] public Label title { get; internal set; } = null!;

    /// <summary>[row][column]: fighter, rounds, kills, damage, falls, hazards.</summary>
    [Wiring] public Label[][] rows { get; internal set; } = Array.Empty<Label[]>();

    public void SetTitle(string text, Vector4 color)
    {
        title.Text = text;
        title.Color = color;
    }

    public void SetRow(int row, string name, Vector4 color, int rounds, int kills, float damage, int falls, int hazards)
    {
        if ((uint)row >= (uint)rows.Length) return;
        var cells = rows[row];
        var c = CultureInfo.InvariantCulture;
        cells[0].Owner.Parent?.SetActive(true);
        cells[0].Text = name;
        cells[0].Color = color;
        cells[1].Text = rounds.ToString(c);
        cells[2].Text = kills.ToString(c);
        cells[3].Text = MathF.Round(damage).ToString(c);
        cells[4].Text = falls.ToString(c);
        cells[5].Text = hazards.ToString(c);
    }

    /// <summary>"Watch replay", shown once the match's replay is written and the host can show one.</summary>
    [Wiring] public SceneObject watchReplayButton { get; internal set; } = null!;

    /// <summary>Offers the replay of the match that just ended, when there is one to watch.</summary>
    public void OfferReplay() => watchReplayButton.SetActive(Engine.CanWatchLastReplay());

    public void WatchReplay() => Engine.WatchLastReplay();

    public void HideRowsFrom(int row)
    {
        for (int i = row; i < rows.Length; i++) rows[i][0].Owner.Parent?.SetActive(false);
    }
}
