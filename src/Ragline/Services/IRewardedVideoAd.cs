namespace Ragline.Services;

/// <summary>The shared rewarded video: one request at a time, loaded later or never.</summary>
public interface IRewardedVideoAd
{
    /// <summary>The viewer earned the reward; may be raised on any thread.</summary>
    event Action? OnAdRewarded;

    /// <summary>The video closed, watched or not; may be raised on any thread.</summary>
    event Action? OnAdClosed;

    /// <summary>The last request filled with nothing; may be raised on any thread.</summary>
    event Action? OnAdFailedToLoad;

    /// <summary>Requests a video for the ad unit with a default request.</summary>
    void LoadAd(string adUnitId);

    bool IsLoaded();

    /// <summary>Plays the loaded video; a video that cannot play reports a close without its reward.</summary>
    void Show();
}
