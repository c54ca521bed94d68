namespace Ragline.Services;

/// <summary>
/// The house network's shared rewarded video: a shop card that plays for <see cref="HouseAdNetwork.VideoLength"/>
/// seconds of real time. Played to the end it earns the reward and closes itself; closed early it only closes.
/// </summary>
public sealed class HouseRewardedVideo : IRewardedVideoAd
{
    private readonly HouseAdNetwork network;
    private double readyAt = double.MaxValue;
    private bool filled;
    private bool requested;

    internal HouseRewardedVideo(HouseAdNetwork network) => this.network = network;

    public event Action? OnAdRewarded;
    public event Action? OnAdClosed;
    public event Action? OnAdFailedToLoad;

    /// <summary>The ad unit of the last request.</summary>
    public string AdUnitId { get; private set; } = "";

    /// <summary>Requests made so far.</summary>
    public int Requests { get; private set; }

    public void LoadAd(string adUnitId)
    {
        // a request while a video is loaded keeps that video, as networks do
        if (IsLoaded()) return;
        AdUnitId = adUnitId;
        Requests++;
        requested = true;
        filled = network.Fills();
        readyAt = network.Now + HouseAdNetwork.LoadDelay;
    }

    public bool IsLoaded() => requested && filled && network.Now >= readyAt;

    /// <summary>
    /// Plays the loaded video. When it cannot play (nothing loaded, or another ad is on screen) it reports a
    /// close without a reward at once, as networks report a failed show, so the caller always gets an answer.
    /// </summary>
    public void Show()
    {
        if (!IsLoaded() || network.Showing != null)
        {
            RaiseFinished(rewarded: false);
            return;
        }
        requested = false;
        network.Present(new HouseAd(HouseAdKind.RewardedVideo, network.PickCard(), network.Now, HouseAdNetwork.VideoLength), this);
    }

    /// <summary>Main thread: a request that found no fill says so once its delay has passed.</summary>
    internal void Update()
    {
        if (!requested || filled || network.Now < readyAt) return;
        requested = false;
        var failed = OnAdFailedToLoad;
        if (failed != null) network.Notify(failed);
    }

    /// <summary>The end of a showing; the reward, when earned, is reported before the close.</summary>
    internal void RaiseFinished(bool rewarded)
    {
        var reward = rewarded ? OnAdRewarded : null;
        var closed = OnAdClosed;
        network.Notify(() =>
        {
            reward?.Invoke();
            closed?.Invoke();
        });
    }
}
