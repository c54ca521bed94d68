using System.Numerics;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.UI;

namespace Ragline.Content;

/// <summary>
/// The match's own dialogs, built with the screen style kit: the continue offer after the player's death.
/// </summary>
public static class HudScreens
{
    public const string ContinueVideoName = "ContinueVideo";
    public const string ContinueCoinsName = "ContinueCoins";
    public const string ContinueDeclineName = "ContinueDecline";

    /// <summary>Above the HUD and the result panel, below the ads.</summary>
    public const int ContinueDepth = 60;

    /// <summary>The offer to continue: a shaded arena, a window with the countdown, a video and a coin button.</summary>
    public static WatchVideoContinue BuildContinue(SceneObject parent)
    {
        var root = new SceneObject("Continue", parent);
        var watch = root.AddComponent<WatchVideoContinue>();

        var panel = new SceneObject("ContinuePanel", root);
        ScreenStyle.Shade(panel, ContinueDepth, 0.5f);
        const float w = 620f, h = 400f;
        var window = ScreenStyle.Window(panel, "Window", 0f, 10f, w, h, ContinueDepth + 1, "Continue?");
        var pop = panel.AddComponent<ScaleTween>();
        pop.From = new Vector3(0.6f, 0.6f, 1f);
        pop.To = Vector3.One;
        pop.Duration = 0.25f;
        pop.IgnoreTimeScale = true;
        int d = ContinueDepth + 3;

        // the countdown: the seconds left above a bar 360 pixels wide at the start
        watch.lbTimeCount = ScreenStyle.Text(window, "Seconds", 0f, 85f, "10", 64f, ScreenStyle.Accent, d, translate: false);
        var barLeft = -WatchVideoContinue.CountSeconds * WatchVideoContinue.BarPixelsPerSecond * 0.5f;
        watch.sprBar = ScreenStyle.Bar(window, "CountBar", barLeft, 30f, WatchVideoContinue.CountSeconds * WatchVideoContinue.BarPixelsPerSecond, 22f,
            ScreenStyle.Accent, d);

        watch.videoButton = ScreenStyle.Button(window, ContinueVideoName, -140f, -60f, 250f, 86f, "Watch video", watch.WatchAdsToRevive,
            ButtonKind.Video, d, icon: "video");
        watch.coinButton = ScreenStyle.Button(window, ContinueCoinsName, 140f, -60f, 250f, 86f,
            WatchVideoContinue.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), watch.PayGoldToRevive,
            ButtonKind.Primary, d, icon: "coin", translate: false);
        var decline = ScreenStyle.Button(window, ContinueDeclineName, 0f, -152f, 220f, 56f, "No thanks", watch.NoThanks, ButtonKind.Plain, d);
        watch.nothanksbutton = decline.Owner;

        var scope = ScreenStyle.Scope(panel, null, priority: 10);
        scope.DefaultButton = watch.videoButton;

        watch.panel = panel;
        panel.SetActive(false);
        return watch;
    }
}
