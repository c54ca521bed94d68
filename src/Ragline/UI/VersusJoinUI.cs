using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// The versus join screen's widgets: four slot cards (who sits there, the device, the colour, the outfit,
/// a computer fighter's strength) and the match's settings. The lobby fills them; the screen only shows.
/// </summary>
public sealed class VersusJoinUI : GameUI
{
    public sealed class SlotCard
    {
        public required Label Header { get; init; }
        public required Label Device { get; init; }
        public required UISprite Swatch { get; init; }
        public required Label ColorName { get; init; }
        public required Button ColorButton { get; init; }
        public required Button OutfitButton { get; init; }
        public required Button ComputerButton { get; init; }
        public required Button StrengthButton { get; init; }
        public required Label Hint { get; init; }
    }

    [Wiring] public SlotCard[] slots { get; internal set; } = Array.Empty<SlotCard>();
    [Wiring] public Button rounds { get; internal set; } = null!;
    [Wiring] public Button map { get; internal set; } = null!;
    [Wiring] public Button drops { get; internal set; } = null!;
    [Wiring] public Button hazards { get; internal set; } = null!;
    [Wiring] public Button start { get; internal set; } = null!;
    [Wiring] public Label keysHint { get; internal set; } = null!;
    [Wiring] public Label problem { get; internal set; } = null!;

    /// <summary>The caption of a button built by the screen builder.</summary>
    public static void SetCaption(Button button, string text)
    {
        var label = button.Owner.FindChild("Caption")?.GetComponent<Label>();
        if (label != null) label.Text = text;
    }

    public static void SetShown(Button button, bool shown) => button.Owner.SetActive(shown);

    public void SetSwatch(int slot, Vector4 color, string name, bool shown)
    {
        var s = slots[slot];
        s.Swatch.Owner.SetActive(shown);
        s.ColorName.Owner.SetActive(shown);
        s.Swatch.Color = color;
        s.ColorName.Text = name;
        s.ColorName.Color = color;
    }
}
