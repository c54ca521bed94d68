/*
 * LoadAd draws the fill and starts the delay, Show hands the ad to the network once, and the
 * network calls RaiseClosed when it closes.
 */
namespace Ragline.Services;

/// <summary>An interstitial of the house network: a card of the shop that stays until it is closed.</summary>
public sealed class HouseInterstitial : IInterstitialAd
{
    private readonly HouseAdNetwork network;
    private double readyAt = double.MaxValue;
    private bool filled;
    private bool shown;

    internal HouseInterstitial(HouseAdNetwork network, string adUnitId)
    {
        this.network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action? OnAdClosed;

    public void LoadAd()
    {
        filled = network.Fills();
        readyAt = network.Now + HouseAdNetwork.LoadDelay;
    }

    /// <summary>
    /// A filled request made at 10 s is loaded from 11 s; once shown, a new LoadAd cannot revive
    /// it.
    /// </summary>
    public bool IsLoaded() => filled && !shown && network.Now >= readyAt;

    public void Show()
    {
        // A refused show is silent: unlike the rewarded video, it raises no close.
        if (!IsLoaded() || network.Showing != null) return;
        shown = true;
        network.Present(new HouseAd(HouseAdKind.Interstitial, network.PickCard(), network.Now, 0f), this);
    }

    internal void RaiseClosed()
    {
        var handler = OnAdClosed;
        if (handler != null) network.Notify(handler);
    }
}
