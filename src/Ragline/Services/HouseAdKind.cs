/*
 * Lets HouseAdNetwork.Update end only a RewardedVideo by its progress.
 */
namespace Ragline.Services;

public enum HouseAdKind
{
    Interstitial,
    RewardedVideo,
}
