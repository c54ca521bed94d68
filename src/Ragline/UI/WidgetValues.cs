using System.Globalization;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>The screens' small writes to widgets that may be missing from a smaller scene: each is skipped then.</summary>
internal static class WidgetValues
{
    public static void SetText(Label? label, string text)
    {
        if (label.Exists()) label.Text = text;
    }

    public static void SetSprite(UISprite? sprite, string name)
    {
        if (sprite.Exists()) sprite.SpriteName = name;
    }

    /// <summary>A fill amount, held to 0..1 whatever the figure behind it.</summary>
    public static void SetFill(UISprite? sprite, float fill)
    {
        if (sprite.Exists()) sprite.FillAmount = Math.Clamp(fill, 0f, 1f);
    }

    /// <summary>A whole number as shown on screen: invariant digits, whatever the machine's culture.</summary>
    public static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
