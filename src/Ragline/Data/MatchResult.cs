namespace Ragline.Data;

/// <summary>
/// How a match ended, built once by the match as its result shows and read from there by whoever reports it
/// (the autoplay lines, tests): the level index played, whether it was won, the waves fought, the player's
/// kills, headshots and damage as the stickman counted them, the coins the result pays by the rule of
/// <see cref="ResultReward"/>, the continue offers made, and every stickman's own counts.
/// </summary>
public sealed record MatchResult(
    int Level,
    bool Won,
    int Waves,
    int Kills,
    int HeadShots,
    float Damage,
    ResultReward Coins,
    int Offers,
    IReadOnlyList<StickmanResult> Stickmen);
