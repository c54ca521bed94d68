namespace Ragline.Data;

/// <summary>
/// The coins a match pays on the result screen: level coins for a win only, and kill, damage and headshot
/// coins that grow one per cent per level and are halved for a loss. Every line is computed in single
/// precision and rounded once at its end, exact halves to the even integer.
/// </summary>
public readonly record struct ResultReward(int LevelCoins, int KillCoins, int DamageCoins, int HeadshotCoins)
{
    public const int LevelCoinsPerLevel = 18;
    public const int CoinsPerKill = 75;
    public const float CoinsPerDamage = 0.3f;
    public const int CoinsPerHeadshot = 15;

    /// <summary>The smallest and largest multiplier the video offer can draw.</summary>
    public const int MinMultiplier = 4;
    public const int MaxMultiplier = 10;

    /// <summary>The four lines together, stopping at the largest balance rather than wrapping.</summary>
    public int Total => (int)Math.Min(int.MaxValue, (long)LevelCoins + KillCoins + DamageCoins + HeadshotCoins);

    /// <summary><paramref name="coins"/> times the video's multiplier, stopping at the largest balance.</summary>
    public static int Times(int coins, int multiplier) => (int)Math.Clamp((long)coins * multiplier, 0L, int.MaxValue);

    /// <param name="level">The level index just played, 0-based.</param>
    public static ResultReward Compute(int level, bool win, int kills, float damage, int headShots)
    {
        float f = win ? 1f : 0.5f;
        float p = MathF.Pow(1.01f, level);
        int l = win ? (int)Math.Min(int.MaxValue, LevelCoinsPerLevel * (level + 1L)) : 0;
        int k = Round(f * ((kills * CoinsPerKill) * p));
        int d = Round(f * ((damage * CoinsPerDamage) * p));
        int h = Round(f * (p * (headShots * CoinsPerHeadshot)));
        return new ResultReward(l, k, d, h);
    }

    /// <summary>Nearest integer, exact halves to the even one (112.5 gives 112, 7.5 gives 8); held to 0 to the largest balance.</summary>
    public static int Round(float x) => float.IsNaN(x) ? 0 : (int)Math.Clamp(MathF.Round(x, MidpointRounding.ToEven), 0f, int.MaxValue);
}
