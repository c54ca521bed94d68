namespace Ragline.Services;

/// <summary>
/// What the ad manager needs from an ad network and its mediation partner, operation by operation. The game
/// ships with <see cref="HouseAdNetwork"/>, which advertises the game's own shop; a real network would sit
/// behind the same operations. Notifications of the ad objects may be raised on any thread.
/// </summary>
public interface IAdNetwork
{
    void Initialize(string appId);

    /// <summary>A new interstitial for the ad unit; each one is requested and shown at most once.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The network's single shared rewarded-video object.</summary>
    IRewardedVideoAd RewardedVideo { get; }

    /// <summary>A banner of the standard size at the top of the screen.</summary>
    IBannerAd CreateBanner(string adUnitId);

    /// <summary>The mediation partner: the user's consent, then its start-up.</summary>
    void SetMediationConsent(bool consent);

    void InitializeMediation();
}
