using System.Globalization;
using System.Numerics;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Services;

namespace Ragline.Game;

/// <summary>
/// The panel that offers to continue after the player's death, for a rewarded video or for coins, with a
/// ten-second countdown bar and a decline button that appears when five seconds are left. It knows nothing of
/// the match: it is handed what to run on success and on failure, and runs exactly one of them per offer.
/// While the video plays the panel waits frozen with its coin and decline buttons disabled, and an answer of
/// the video that comes after the offer was settled or closed is ignored.
/// </summary>
public sealed class WatchVideoContinue : Component
{
    public const float CountSeconds = 10f;
    public const float DeclineShownAt = 5f;
    public const int Price = 1000;

    /// <summary>Pixels of bar per second left: the full bar is 360 pixels wide.</summary>
    public const float BarPixelsPerSecond = 36f;

    // the whole seconds the label can show, made once so the countdown builds no strings
    private static readonly string[] SecondTexts = Enumerable.Range(0, 11).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public ActionList? onWatchDoneEvent;
    public ActionList? onWatchFailEvent;
    [Wiring] public SceneObject panel { get; internal set; } = null!;
    [Wiring] public SceneObject nothanksbutton { get; internal set; } = null!;
    public float timeToCount = CountSeconds;
    [Wiring] public UISprite sprBar { get; internal set; } = null!;
    [Wiring] public Label lbTimeCount { get; internal set; } = null!;
    public bool counting;

    /// <summary>The video and coin buttons, disabled while the video plays.</summary>
    [Wiring] public Button videoButton { get; internal set; } = null!;
    [Wiring] public Button coinButton { get; internal set; } = null!;

    /// <summary>Where the video comes from; the scene's ad manager when none is set.</summary>
    public AdManager? adManager { get; internal set; }

    private ScaleTween? panelTween;
    private int offer;
    private bool open;
    private bool waitingForVideo;

    /// <summary>The panel is up and its offer not yet settled.</summary>
    public bool IsOpen => open;

    /// <summary>The video was asked for and its answer has not come.</summary>
    public bool WaitingForVideo => waitingForVideo;

    protected internal override void Awake()
    {
        // before the wiring is checked at the start: a missing panel is named there
        if (panel.Exists()) panelTween = panel.GetComponent<ScaleTween>();
    }

    /// <summary>Opens the panel: ten seconds to choose, the decline button hidden for the first five.</summary>
    public void ShowPanel(ActionList? onWatchDoneEvent, ActionList? onWatchFailEvent)
    {
        this.onWatchDoneEvent = onWatchDoneEvent;
        this.onWatchFailEvent = onWatchFailEvent;
        offer++;
        open = true;
        waitingForVideo = false;
        panel.SetActive(true);
        if (panelTween.Exists())
        {
            panelTween.ResetToBeginning();
            panelTween.PlayForward();
        }
        nothanksbutton.SetActive(false);
        SetButtons(true);
        counting = true;
        timeToCount = CountSeconds;
        ShowCount();
    }

    protected internal override void Update()
    {
        if (!counting) return;
        timeToCount -= Engine.Time.DeltaTime;
        ShowCount();
        if (timeToCount <= DeclineShownAt && !nothanksbutton.ActiveSelf) nothanksbutton.SetActive(true);
        if (timeToCount <= 0f)
        {
            NoThanks();
            counting = false;
        }
    }

    /// <summary>The video button: the countdown stops and the panel waits for the video's answer.</summary>
    public void WatchAdsToRevive()
    {
        if (!open || waitingForVideo) return;
        counting = false;
        waitingForVideo = true;
        SetButtons(false);
        int asked = offer;
        var done = new ActionList();
        done.Add(() => VideoAnswered(asked, true));
        var failed = new ActionList();
        failed.Add(() => VideoAnswered(asked, false));
        var ads = adManager.Exists() ? adManager : Engine.FindObjectOfType<AdManager>();
        if (ads.Exists()) ads.ShowRewarded(done, failed);
        else
        {
            Log.Warning("continue offer: no ad manager in the scene; the video counts as not watched");
            VideoAnswered(asked, false);
        }
    }

    /// <summary>The coin button: 1000 coins continue at once; with fewer nothing happens and the countdown goes on.</summary>
    public void PayGoldToRevive()
    {
        if (!open || waitingForVideo) return;
        if (PersistenData.Coin < Price) return;
        PersistenData.Coin -= Price;
        counting = false;
        Settle(true);
    }

    /// <summary>The decline button, and the end of the countdown: the failure list runs and the panel closes.</summary>
    public void NoThanks()
    {
        if (!open || waitingForVideo) return;
        Settle(false);
        HidePanel();
    }

    /// <summary>Closes the panel without calling either outcome; a video still playing for it answers nobody.</summary>
    public void HidePanel()
    {
        counting = false;
        open = false;
        waitingForVideo = false;
        offer++;
        panel.SetActive(false);
    }

    private void VideoAnswered(int asked, bool watched)
    {
        if (asked != offer || !open || !waitingForVideo) return;
        waitingForVideo = false;
        Settle(watched);
    }

    // one answer per offer: the lists are taken before they run
    private void Settle(bool success)
    {
        var list = success ? onWatchDoneEvent : onWatchFailEvent;
        onWatchDoneEvent = null;
        onWatchFailEvent = null;
        open = false;
        list?.Invoke();
    }

    private void SetButtons(bool on)
    {
        videoButton.Interactable = on;
        coinButton.Interactable = on;
        if (nothanksbutton.GetComponent<Button>() is { } decline) decline.Interactable = on;
    }

    private void ShowCount()
    {
        float left = Math.Max(timeToCount, 0f);
        lbTimeCount.Text = SecondTexts[Math.Clamp((int)left, 0, SecondTexts.Length - 1)];
        sprBar.Width = BarWidth(left);
    }

    /// <summary>The bar's width for the seconds left, as whole pixels.</summary>
    public static float BarWidth(float secondsLeft) => MathF.Round(Math.Max(secondsLeft, 0f) * BarPixelsPerSecond, MidpointRounding.ToEven);
}
