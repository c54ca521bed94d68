using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Services;

namespace Ragline.UI;

/// <summary>
/// Draws the house network's ads over everything: an interstitial is a full-screen card of a shop item with a
/// close button; a rewarded video is the same card with a bar that fills over its playing time, the seconds
/// left, and a close button that stops it without the reward. It reads what the network shows every frame
/// and rebuilds its texts only when the ad changes.
/// </summary>
public sealed class AdOverlayUI : Component
{
    [Wiring] public AdManager adManager { get; internal set; } = null!;
    [Wiring] public SceneObject panel { get; internal set; } = null!;
    [Wiring] public Label lbKind { get; internal set; } = null!;
    [Wiring] public Label lbTitle { get; internal set; } = null!;
    [Wiring] public Label lbCaption { get; internal set; } = null!;
    [Wiring] public UISprite sprPicture { get; internal set; } = null!;
    [Wiring] public SceneObject videoPart { get; internal set; } = null!;
    [Wiring] public UISprite sprProgress { get; internal set; } = null!;
    [Wiring] public Label lbSecondsLeft { get; internal set; } = null!;
    [Wiring] public Label lbHint { get; internal set; } = null!;

    // seconds-left texts made once, so the playing video builds no strings
    private static readonly string[] SecondsTexts = BuildSeconds();

    private HouseAd? shown;
    private int shownSeconds = -1;

    /// <summary>The ad on screen, or none.</summary>
    public HouseAd? Shown => shown;

    protected internal override void Start() => Refresh();

    protected internal override void Update() => Refresh();

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (House is { } house) house.Close();
        Refresh();
    }

    private HouseAdNetwork? House => adManager.network as HouseAdNetwork;

    private void Refresh()
    {
        var ad = House?.Showing;
        if (ad != shown)
        {
            shown = ad;
            shownSeconds = -1;
            panel.SetActive(ad != null);
            if (ad != null) Label(ad);
        }
        if (ad == null || ad.Kind != HouseAdKind.RewardedVideo) return;
        float progress = ad.Progress(Engine.Time.RealTimeExact);
        sprProgress.FillAmount = progress;
        int seconds = (int)MathF.Ceiling(ad.Length * (1f - progress) - 1e-4f);
        seconds = Math.Clamp(seconds, 0, SecondsTexts.Length - 1);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            lbSecondsLeft.Text = SecondsTexts[seconds];
        }
    }

    private void Label(HouseAd ad)
    {
        bool video = ad.Kind == HouseAdKind.RewardedVideo;
        lbKind.Text = Texts.Get(video ? "Video" : "Ad");
        lbTitle.Text = ad.Card.Title;
        lbCaption.Text = Texts.Get(ad.Card.Caption);
        sprPicture.SpriteName = ad.Card.SpriteName;
        videoPart.SetActive(video);
        lbHint.Text = video ? Texts.Get("Watch to the end to get your reward") : "";
        sprProgress.FillAmount = 0f;
    }

    private static string[] BuildSeconds()
    {
        var texts = new string[61];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
}
