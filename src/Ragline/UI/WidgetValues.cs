using System.Globalization;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>The screens' small writes to widgets that need a rule of their own.</summary>
internal static class WidgetValues
{
    /// <summary>A fill amount, held to 0..1 whatever the figure behind it.</summary>
    public static void SetFill(UISprite sprite, float fill) => sprite.FillAmount = Math.Clamp(fill, 0f, 1f);

    /// <summary>A whole number as shown on screen: invariant digits, whatever the machine's culture.</summary>
    public static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
