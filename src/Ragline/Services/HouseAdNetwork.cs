using Ragline.Platform;

namespace Ragline.Services;

/// <summary>
/// The game's own ad network: it advertises the shop's outfits and weapons, so every ad flow can be played
/// without an outside service. A request fills after <see cref="LoadDelay"/> seconds of real time, or never,
/// as the fill rate decides; what is on screen is <see cref="Showing"/>, which the ad overlay draws and whose
/// close button calls <see cref="Close"/>. Like an outside network it reports through notifications raised off
/// the main thread (the thread pool), so the manager must hand them over through flags.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    /// <summary>Real seconds from a request to a loaded ad.</summary>
    public const float LoadDelay = 1f;

    /// <summary>Real seconds a rewarded video plays before its reward is earned.</summary>
    public const float VideoLength = 5f;

    private readonly Func<double> clock;
    private readonly FixedNoise random;
    private readonly HouseRewardedVideo rewarded;
    private object? showingSource;

    /// <param name="fill">The share of requests that fill, 0 (never) to 1 (always).</param>
    /// <param name="clock">Real time in seconds.</param>
    /// <param name="seed">Seed of the network's own generator (fill draws and cards), apart from the game's.</param>
    /// <param name="notify">How notifications are delivered; the thread pool when none is given.</param>
    public HouseAdNetwork(double fill, Func<double> clock, int seed, Action<Action>? notify = null)
    {
        Fill = Math.Clamp(fill, 0.0, 1.0);
        this.clock = clock;
        random = new FixedNoise(seed);
        Notify = notify ?? OnThreadPool;
        rewarded = new HouseRewardedVideo(this);
    }

    public double Fill { get; }

    /// <summary>Delivers one notification.</summary>
    public Action<Action> Notify { get; }

    public string AppId { get; private set; } = "";
    public bool Initialized { get; private set; }
    public bool MediationConsent { get; private set; }
    public bool MediationInitialized { get; private set; }

    /// <summary>The ad on screen, or none.</summary>
    public HouseAd? Showing { get; private set; }

    public IRewardedVideoAd RewardedVideo => rewarded;

    internal double Now => clock();

    public void Initialize(string appId)
    {
        AppId = appId;
        Initialized = true;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this, adUnitId);

    public IBannerAd CreateBanner(string adUnitId) => new HouseBanner(adUnitId);

    public void SetMediationConsent(bool consent) => MediationConsent = consent;

    public void InitializeMediation() => MediationInitialized = true;

    /// <summary>Main thread, every frame: a video that has played to its end earns its reward and closes.</summary>
    public void Update()
    {
        rewarded.Update();
        var ad = Showing;
        if (ad == null || ad.Kind != HouseAdKind.RewardedVideo || ad.Progress(Now) < 1f) return;
        Finish(rewarded: true);
    }

    /// <summary>The overlay's close button: an interstitial closes, a video stops without its reward.</summary>
    public void Close()
    {
        if (Showing == null) return;
        Finish(rewarded: false);
    }

    internal bool Fills() => Fill >= 1.0 || (Fill > 0.0 && random.NextDouble() < Fill);

    internal HouseAdCard PickCard() => HouseAdCard.Pick(random);

    internal void Present(HouseAd ad, object source)
    {
        Showing = ad;
        showingSource = source;
    }

    private void Finish(bool rewarded)
    {
        var source = showingSource;
        Showing = null;
        showingSource = null;
        if (source is HouseRewardedVideo video) video.RaiseFinished(rewarded);
        else if (source is HouseInterstitial inter) inter.RaiseClosed();
    }

    private static void OnThreadPool(Action notification) => ThreadPool.QueueUserWorkItem(static a => a(), notification, preferLocal: false);
}
