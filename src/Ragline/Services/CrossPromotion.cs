using Ragline.Platform;

namespace Ragline.Services;

/// <summary>The icon of another app: a tap opens <see cref="AndroidLink"/> (a web page, see <see cref="Links"/>) and reports the tap.</summary>
public sealed class CrossPromotion : Component
{
    public string AndroidLink = "";

    /// <summary>Kept with the scene data; no operation uses it.</summary>
    public string IOSLink = "";

    public void ClickIcon()
    {
        Links.Open(AndroidLink, "cross-promotion");
        var analytics = Engine.FindObjectOfType<AnalyticsManager>();
        if (analytics.Exists()) analytics.LogClickCrossPromotion();
    }
}
