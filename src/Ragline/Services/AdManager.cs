using Ragline.Platform;

namespace Ragline.Services;

/// <summary>
/// The game's one door to advertising: interstitials at the end of a match, no more often than
/// <see cref="TimeShowAds"/> seconds of game time, and rewarded videos on request, answered by running the
/// caller's completion list or its failure list. The network's notifications may come from any thread, so
/// they only set flags; the lists run in the next physics step, on the main thread.
/// </summary>
public sealed class AdManager : Component
{
    public const string TimeShowAdsKey = "TimeShowAds";
    public const float DefaultTimeShowAds = 45f;

    /// <summary>
    /// Real seconds a close without a reward waits for a late reward notification before it counts as a
    /// failure: networks do not promise to report the reward before the close.
    /// </summary>
    public const float RewardGrace = 0.5f;

    /// <summary>Real seconds before a request that found no fill is made again.</summary>
    public const float ReloadDelay = 30f;

    public float lastTimeShowAd;
    public ActionList? onRewardCompleted;
    public ActionList? onRewardFailed;
    public ActionList? onInterClose;
    public volatile bool rewardDone;
    public volatile bool rewardClose;
    public volatile bool interClose;
    public IBannerAd? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedVideoAd? rewardBasedVideo;
    public string appId = AdSettings.AppId;
    public string bannerID = AdSettings.BannerId;
    public string interstitialID = AdSettings.InterstitialId;
    public string rewardedID = AdSettings.RewardedId;
    public bool showStart;

    /// <summary>The network; the launch settings' network when the scene sets none.</summary>
    public IAdNetwork? network;

    private volatile bool rewardLoadFailed;
    private bool failWithoutVideo;
    private bool videoOnScreen;
    private double closeSeenAt = -1.0;
    private double reloadAt = -1.0;

    /// <summary>Least seconds of game time between two interstitials; kept in the preferences.</summary>
    public float TimeShowAds
    {
        get => Preferences.Store.GetFloatWithin(TimeShowAdsKey, DefaultTimeShowAds, 0f, AnalyticsManager.MaxAdInterval);
        set => Preferences.Store.SetFloat(TimeShowAdsKey, value);
    }

    /// <summary>An ad of the house network covers the screen.</summary>
    public bool AdOnScreen => network is HouseAdNetwork house && house.Showing != null;

    /// <summary>A rewarded video is on screen and its answer not yet given.</summary>
    public bool VideoOnScreen => videoOnScreen;

    protected internal override void Start() => Init();

    public void Init()
    {
        network ??= AdSettings.CreateNetwork(Engine);
        network.Initialize(appId);
        LoadInterstitial();
        rewardBasedVideo = network.RewardedVideo;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        LoadRewarded();
        // the user is not asked: consent is declared as given
        network.SetMediationConsent(true);
        network.InitializeMediation();
    }

    protected internal override void OnDestroy()
    {
        if (rewardBasedVideo == null) return;
        rewardBasedVideo.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed -= HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
    }

    public void LoadInterstitial()
    {
        if (network == null) return;
        // the replaced interstitial keeps its subscription: it may be the one on screen, and its close counts
        interstitial = network.CreateInterstitial(interstitialID);
        interstitial.OnAdClosed += Interstitial_OnAdClosed;
        interstitial.LoadAd();
    }

    public void LoadRewarded()
    {
        if (rewardBasedVideo != null) rewardBasedVideo.LoadAd(rewardedID);
    }

    /// <summary>Creates and requests the top banner; nothing in the game calls it.</summary>
    public void LoadBanner()
    {
        if (network == null) return;
        bannerView = network.CreateBanner(bannerID);
        bannerView.LoadAd();
    }

    public void InitHideBanner() => bannerView?.Hide();

    /// <summary>Shows an interstitial when the interval has passed and one is loaded, and requests the next.</summary>
    public void ShowInterstial()
    {
        interClose = false;
        float now = (float)Engine.Time.TimeExact;
        if (now - lastTimeShowAd < TimeShowAds) return;
        showStart = true;
        if (interstitial != null && interstitial.IsLoaded())
        {
            lastTimeShowAd = now;
            Log.Info("ads: interstitial shown");
            interstitial.Show();
        }
        LoadInterstitial();
    }

    public bool IsRewardedReady()
    {
        bool ready = rewardBasedVideo != null && rewardBasedVideo.IsLoaded();
        return tape != null ? tape.RewardedReady(ready) : ready;
    }

    /// <summary>
    /// Plays a rewarded video; later, on the main thread, exactly one list runs: <paramref name="onCompleted"/>
    /// when the reward was earned, <paramref name="onFailed"/> otherwise. With no video loaded the failure list
    /// runs at the next physics step, so a caller that waits for an answer always gets one.
    /// </summary>
    public void ShowRewarded(ActionList? onCompleted, ActionList? onFailed)
    {
        onRewardCompleted = onCompleted;
        onRewardFailed = onFailed;
        failWithoutVideo = false;
        // a request made while a video plays takes over that video's answer: its flags are kept
        if (!videoOnScreen)
        {
            rewardClose = false;
            rewardDone = false;
            closeSeenAt = -1.0;
            if (IsRewardedReady())
            {
                videoOnScreen = true;
                rewardBasedVideo!.Show();
            }
            else
            {
                Log.Info("ads: no rewarded video is loaded; the request fails");
                failWithoutVideo = true;
            }
        }
        LoadRewarded();
    }

    // ---------------------------------------------------------------- notifications (any thread)

    public void HandleRewardBasedVideoRewarded() => Answer(RewardedAnswer);

    public void HandleRewardBasedVideoClosed() => Answer(ClosedAnswer);

    public void Interstitial_OnAdClosed() => Answer(InterstitialClosedAnswer);

    private void HandleRewardBasedVideoFailedToLoad() => Answer(LoadFailedAnswer);

    // ---------------------------------------------------------------- a recorded or replayed match

    /// <summary>The network's answers as bits, as a recorded match keeps them per frame.</summary>
    public const int RewardedAnswer = 1, ClosedAnswer = 2, InterstitialClosedAnswer = 4, LoadFailedAnswer = 8;

    /// <summary>
    /// While a match is recorded or replayed: the answers the network gives arrive at a frame's start through the
    /// tape, which keeps them (or, replaying, gives the recorded ones instead), and so does whether a video is ready.
    /// </summary>
    private IAdTape? tape;
    private int pendingAnswers;

    public IAdTape? Tape
    {
        get => tape;
        set
        {
            // answers that came while the tape was on and were not yet handed over still count
            if (tape != null && value == null) ApplyAnswers(TakePendingAnswers());
            tape = value;
        }
    }

    private void Answer(int bit)
    {
        var t = tape;
        if (t == null) ApplyAnswers(bit);
        else if (!t.Replaying) Interlocked.Or(ref pendingAnswers, bit);
    }

    /// <summary>The answers that arrived since the last call (any thread may add to them).</summary>
    public int TakePendingAnswers() => Interlocked.Exchange(ref pendingAnswers, 0);

    /// <summary>Hands answers to the main thread's flags, as the notifications would.</summary>
    public void ApplyAnswers(int bits)
    {
        if ((bits & RewardedAnswer) != 0) rewardDone = true;
        if ((bits & ClosedAnswer) != 0) rewardClose = true;
        if ((bits & InterstitialClosedAnswer) != 0) interClose = true;
        if ((bits & LoadFailedAnswer) != 0) rewardLoadFailed = true;
    }

    /// <summary>What a match starts from in the manager: its flags, timers and the last interstitial's time.</summary>
    public readonly record struct State(float LastTimeShowAd, int Flags, double CloseSeenAt, double ReloadAt)
    {
        public void Write(BinaryWriter w)
        {
            w.Write(LastTimeShowAd);
            w.Write(Flags);
            w.Write(CloseSeenAt);
            w.Write(ReloadAt);
        }

        public static State Read(BinaryReader r) => new(r.ReadSingle(), r.ReadInt32(), r.ReadDouble(), r.ReadDouble());
    }

    public State Capture() => new(lastTimeShowAd,
        (rewardDone ? 1 : 0) | (rewardClose ? 2 : 0) | (interClose ? 4 : 0) | (rewardLoadFailed ? 8 : 0)
        | (failWithoutVideo ? 16 : 0) | (videoOnScreen ? 32 : 0), closeSeenAt, reloadAt);

    public void Restore(in State s)
    {
        lastTimeShowAd = s.LastTimeShowAd;
        rewardDone = (s.Flags & 1) != 0;
        rewardClose = (s.Flags & 2) != 0;
        interClose = (s.Flags & 4) != 0;
        rewardLoadFailed = (s.Flags & 8) != 0;
        failWithoutVideo = (s.Flags & 16) != 0;
        videoOnScreen = (s.Flags & 32) != 0;
        closeSeenAt = s.CloseSeenAt;
        reloadAt = s.ReloadAt;
    }

    // ---------------------------------------------------------------- main thread

    protected internal override void Update()
    {
        if (network is HouseAdNetwork house) house.Update();
        double now = Engine.Time.RealTimeExact;
        if (rewardLoadFailed)
        {
            rewardLoadFailed = false;
            reloadAt = now + ReloadDelay;
        }
        if (reloadAt >= 0.0 && now >= reloadAt)
        {
            reloadAt = -1.0;
            LoadRewarded();
        }
    }

    protected internal override void FixedUpdate()
    {
        if (failWithoutVideo)
        {
            failWithoutVideo = false;
            Decide(false);
        }
        if (rewardClose)
        {
            double now = Engine.Time.RealTimeExact;
            if (closeSeenAt < 0.0) closeSeenAt = now;
            if (rewardDone || now - closeSeenAt >= RewardGrace)
            {
                rewardClose = false;
                closeSeenAt = -1.0;
                bool rewarded = rewardDone;
                rewardDone = false;
                videoOnScreen = false;
                Decide(rewarded);
            }
        }
        if (interClose)
        {
            interClose = false;
            onInterClose?.Invoke();
        }
    }

    // the lists are taken before they run, so one answer is given once and a list may start a new request
    private void Decide(bool rewarded)
    {
        var completed = onRewardCompleted;
        var failed = onRewardFailed;
        onRewardCompleted = null;
        onRewardFailed = null;
        Log.Info(rewarded ? "ads: rewarded video watched to its reward" : "ads: rewarded video closed without its reward");
        (rewarded ? completed : failed)?.Invoke();
    }
}
