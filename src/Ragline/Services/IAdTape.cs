namespace Ragline.Services;

/// <summary>What a recorded or replayed match sees of the ad network; see <see cref="AdManager.Tape"/>.</summary>
public interface IAdTape
{
    /// <summary>True while a replay supplies the answers: the network's own are dropped.</summary>
    bool Replaying { get; }

    /// <summary>Given the network's answer to "is a rewarded video ready?", the answer the match gets.</summary>
    bool RewardedReady(bool live);
}
