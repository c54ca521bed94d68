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
    public AdManager? adManager;
    public SceneObject? panel;
    public Label? lbKind;
    public Label? lbTitle;
    public Label? lbCaption;
    public UISprite? sprPicture;
    public SceneObject? videoPart;
    public UISprite? sprProgress;
    public Label? lbSecondsLeft;
    public Label? lbHint;

    // seconds-left texts made once, so the playing video builds no strings
    private static readonly string[] SecondsTexts = BuildSeconds();

    private HouseAd? shown;
    private int shownSeconds = -1;

    /// <summary>The ad on screen, or none.</summary>
    public HouseAd? Shown => shown;

    protected internal override void Start()
    {
        if (!adManager.Exists()) adManager = Engine.FindObjectOfType<AdManager>();
        Refresh();
    }

    protected internal override void Update() => Refresh();

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (House is { } house) house.Close();
        Refresh();
    }

    private HouseAdNetwork? House => adManager.Exists() ? adManager.network as HouseAdNetwork : null;

    private void Refresh()
    {
        var ad = House?.Showing;
        if (ad != shown)
        {
            shown = ad;
            shownSeconds = -1;
            if (panel.Exists()) panel.SetActive(ad != null);
            if (ad != null) Label(ad);
        }
        if (ad == null || ad.Kind != HouseAdKind.RewardedVideo) return;
        float progress = ad.Progress(Engine.Time.RealTimeExact);
        if (sprProgress.Exists()) sprProgress.FillAmount = progress;
        int seconds = (int)MathF.Ceiling(ad.Length * (1f - progress) - 1e-4f);
        seconds = Math.Clamp(seconds, 0, SecondsTexts.Length - 1);
        if (seconds != shownSeconds && lbSecondsLeft.Exists())
        {
            shownSeconds = seconds;
            lbSecondsLeft.Text = SecondsTexts[seconds];
        }
    }

    private void Label(HouseAd ad)
    {
        bool video = ad.Kind == HouseAdKind.RewardedVideo;
        if (lbKind.Exists()) lbKind.Text = Texts.Get(video ? "Video" : "Ad");
        if (lbTitle.Exists()) lbTitle.Text = ad.Card.Title;
        if (lbCaption.Exists()) lbCaption.Text = Texts.Get(ad.Card.Caption);
        if (sprPicture.Exists()) sprPicture.SpriteName = ad.Card.SpriteName;
        if (videoPart.Exists()) videoPart.SetActive(video);
        if (lbHint.Exists()) lbHint.Text = video ? Texts.Get("Watch to the end to get your reward") : "";
        if (sprProgress.Exists()) sprProgress.FillAmount = 0f;
    }

    private static string[] BuildSeconds()
    {
        var texts = new string[61];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
}
