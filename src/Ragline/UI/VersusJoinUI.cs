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
        public required Label Header;
        public required Label Device;
        public required UISprite Swatch;
        public required Label ColorName;
        public required Button ColorButton;
        public required Button OutfitButton;
        public required Button ComputerButton;
        public required Button StrengthButton;
        public required Label Hint;
    }

    public SlotCard[] slots = Array.Empty<SlotCard>();
    public Button? rounds;
    public Button? map;
    public Button? drops;
    public Button? hazards;
    public Button? start;
    public Label? keysHint;
    public Label? problem;

    /// <summary>The caption of a button built by the screen builder.</summary>
    public static void SetCaption(Button? button, string text)
    {
        var label = button.Exists() ? button.Owner.FindChild("Caption")?.GetComponent<Label>() : null;
        if (label.Exists()) label.Text = text;
    }

    public static void SetShown(Button? button, bool shown)
    {
        if (button.Exists()) button.Owner.SetActive(shown);
    }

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
