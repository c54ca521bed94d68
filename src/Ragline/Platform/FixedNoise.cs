namespace Ragline.Platform;

/// <summary>
/// A generator of its own, fixed by its seed and apart from the game's <see cref="GameRandom"/>: for what must
/// come out the same whatever the game's seed (the generated art and sound) or must not draw from the game's
/// stream (the house ad network). The only place that makes a <see cref="System.Random"/>, so that nothing
/// reaches for an unseeded one: the build refuses that type everywhere else.
/// </summary>
#pragma warning disable RS0030 // the one place a System.Random is made and drawn from
public sealed class FixedNoise
{
    private readonly Random random;

    public FixedNoise(int seed) => random = new Random(seed);

    /// <summary>A non-negative integer below <see cref="int.MaxValue"/>.</summary>
    public int Next() => random.Next();

    /// <summary>An integer from 0 up to, not including, <paramref name="maxValue"/>.</summary>
    public int Next(int maxValue) => random.Next(maxValue);

    /// <summary>An integer from <paramref name="minValue"/> up to, not including, <paramref name="maxValue"/>.</summary>
    public int Next(int minValue, int maxValue) => random.Next(minValue, maxValue);

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => random.NextDouble();

    /// <summary>A float in [0, 1).</summary>
    public float NextSingle() => random.NextSingle();
}
#pragma warning restore RS0030
