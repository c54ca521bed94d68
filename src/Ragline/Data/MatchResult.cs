namespace Ragline.Data;

/// <summary>
/// How a match ended, built once by the match at the moment its level is decided ("Level Completed!" or
/// "Level Failed!") and read from there by everyone who tells of it: the missions at once, the result screen
/// as it shows, the analytics and the autoplay lines after it. It holds the level index played, whether it
/// was won, the waves fought, the player's kills, headshots and damage as the stickman's tally stood then,
/// the coins the result pays by the rule of <see cref="ResultReward"/>, the continue offers made, and every
/// stickman's own counts.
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
    IReadOnlyList<StickmanResult> Stickmen)
{
    /// <summary>A result with the coins its figures earn by the rule.</summary>
    public static MatchResult Paid(int level, bool won, int waves, int kills, int headShots, float damage, int offers,
        IReadOnlyList<StickmanResult> stickmen) =>
        new(level, won, waves, kills, headShots, damage, ResultReward.Compute(level, won, kills, damage, headShots), offers, stickmen);
}
