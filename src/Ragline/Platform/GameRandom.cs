namespace Ragline.Platform;

/// <summary>
/// The one seedable random generator of the game (xoshiro128**). Integer draws exclude the upper bound;
/// float ranges include both ends.
/// </summary>
public sealed class GameRandom
{
    private uint s0, s1, s2, s3;

    public GameRandom(int seed = 0) => Seed(seed);

    public int CurrentSeed { get; private set; }

    /// <summary>The generator's state folded into one number: equal for two runs that have drawn the same.</summary>
    public ulong Fingerprint => unchecked(((ulong)s0 << 32 | s1) * 31 + ((ulong)s2 << 32 | s3));

    /// <summary>The whole state, so a match can start again from exactly the draws it started with.</summary>
    public (int Seed, uint S0, uint S1, uint S2, uint S3) State
    {
        get => (CurrentSeed, s0, s1, s2, s3);
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0) throw new ArgumentException("A generator state cannot be all zero.", nameof(value));
            (CurrentSeed, s0, s1, s2, s3) = value;
        }
    }

    public void Seed(int seed)
    {
        CurrentSeed = seed;
        // splitmix32 spreads the seed so that nearby seeds give unrelated streams
        uint x = unchecked((uint)seed);
        s0 = Mix(ref x); s1 = Mix(ref x); s2 = Mix(ref x); s3 = Mix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static uint Mix(ref uint x)
    {
        unchecked
        {
            uint z = x += 0x9E3779B9u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }

    public uint NextUInt()
    {
        unchecked
        {
            uint result = RotL(s1 * 5, 7) * 9;
            uint t = s1 << 9;
            s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
            s2 ^= t;
            s3 = RotL(s3, 11);
            return result;
        }
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    public ulong NextULong() => ((ulong)NextUInt() << 32) | NextUInt();

    /// <summary>A uniform float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>A uniform integer in [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextULong() % span));
    }

    /// <summary>A uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;
}
