namespace Ragline.Services;

/// <summary>The house network shows no banners: the game has no room for one. Requests and hides do nothing.</summary>
public sealed class HouseBanner : IBannerAd
{
    public HouseBanner(string adUnitId) => AdUnitId = adUnitId;

    public string AdUnitId { get; }

    public bool Hidden { get; private set; }

    public void LoadAd() { }

    public void Hide() => Hidden = true;
}
