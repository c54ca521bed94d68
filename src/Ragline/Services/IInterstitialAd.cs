namespace Ragline.Services;

/// <summary>One full-screen ad between two moments of play.</summary>
public interface IInterstitialAd
{
    /// <summary>The ad was closed; may be raised on any thread.</summary>
    event Action? OnAdClosed;

    /// <summary>Requests the ad with a default request; it becomes loaded later, or never when nothing fills.</summary>
    void LoadAd();

    bool IsLoaded();

    void Show();
}
