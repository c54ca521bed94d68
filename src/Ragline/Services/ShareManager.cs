using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Platform.Widgets;

namespace Ragline.Services;

/// <summary>
/// Sharing the game and rating it. <see cref="Share"/> waits until the frame is drawn, captures the whole
/// screen into "shared img.png" in the game's folder of the system's temporary folder (each share replaces
/// it) and hands it to the share facility with the subject and the store address; what the facility tells
/// the player shows on <see cref="lbNotice"/> for a few seconds. <see cref="Rate"/> opens the store page.
/// The result screen calls <see cref="Share"/> and then <c>AnalyticsManager.LogShareGame()</c> itself, and
/// <see cref="Rate"/> for its rate button; other components find this one by searching the scene.
/// </summary>
public sealed class ShareManager : Component, IShareService
{
    public const string SharedFileName = "shared img.png";
    public const string Subject = "I'm playing this awesome game!";

    /// <summary>Real seconds the notice stays up.</summary>
    public const float NoticeSeconds = 5f;

    /// <summary>The game's store address: the share text and the rating link.</summary>
    public string url = ServiceSettings.DefaultStoreUrl;

    /// <summary>Where the player is told what the share did; optional.</summary>
    public Label? lbNotice;

    private SequenceHandle? sharing;
    private double noticeUntil = -1;

    /// <summary>Where the last share wrote its picture; null before the first.</summary>
    public string? LastSharedPath { get; private set; }

    /// <summary>True when <see cref="Rate"/> would open a page (there is a web page for the store address).</summary>
    public bool CanRate => Links.TryWebAddress(url, ServiceSettings.Current?.StoreWebPagePrefix ?? "", out _, out _);

    protected internal override void Awake()
    {
        if (ServiceSettings.Current is { } settings) url = settings.StoreUrl;
        if (lbNotice.Exists()) lbNotice.Owner.SetActive(false);
    }

    protected internal override void Update()
    {
        if (noticeUntil >= 0 && Engine.Time.RealTimeExact >= noticeUntil)
        {
            noticeUntil = -1;
            if (lbNotice.Exists()) lbNotice.Owner.SetActive(false);
        }
    }

    /// <summary>Shares a picture of the screen as it is at the end of this frame; a share under way is not started twice.</summary>
    public void Share()
    {
        if (sharing is { IsRunning: true }) return;
        sharing = StartSequence(TakeSSAndShare());
    }

    public IEnumerator<Wait> TakeSSAndShare()
    {
        yield return Wait.EndOfFrame;
        var capture = PlatformServices.Capture;
        var image = capture?.Capture();
        if (image == null)
        {
            Log.Warning("share: the screen cannot be captured here, nothing is shared");
            yield break;
        }
        string folder = ScreenFiles.PrivateTempFolder(ServiceSettings.Current?.TempFolder ?? Path.Combine(Path.GetTempPath(), "Ragline"));
        string path = Path.Combine(folder, SharedFileName);
        try
        {
            ScreenFiles.WritePng(path, image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"share: {path} could not be written ({e.Message}), nothing is shared");
            yield break;
        }
        LastSharedPath = path;
        var facility = PlatformServices.Share;
        if (facility == null)
        {
            Log.Warning("share: there is no way to share here; the picture is at " + path);
            yield break;
        }
        ShowNotice(facility.Share(path, Subject, url));
    }

    /// <summary>Opens the game's store page, when there is a web page for it.</summary>
    public void Rate() => Links.Open(url, "rate");

    void IShareService.ShareScreenshot() => Share();

    void IShareService.OpenStorePage() => Rate();

    private void ShowNotice(string? text)
    {
        if (string.IsNullOrEmpty(text) || !lbNotice.Exists()) return;
        lbNotice.Text = text;
        lbNotice.Owner.SetActive(true);
        noticeUntil = Engine.Time.RealTimeExact + NoticeSeconds;
    }
}
