namespace Ragline.Services;

/// <summary>A banner strip.</summary>
public interface IBannerAd
{
    void LoadAd();

    void Hide();
}
