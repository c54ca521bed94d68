namespace Ragline.Platform.Physics;

/// <summary>
/// An unordered pair of Jitter2 ids. Its hash is plain arithmetic: value tuples hash with a seed that changes from
/// one process to the next, and nothing in a step may depend on that.
/// </summary>
internal readonly struct PairKey : IEquatable<PairKey>
{
    private readonly ulong low;
    private readonly ulong high;

    public PairKey(ulong a, ulong b)
    {
        low = a < b ? a : b;
        high = a < b ? b : a;
    }

    public bool Equals(PairKey other) => low == other.low && high == other.high;
    public override bool Equals(object? obj) => obj is PairKey other && Equals(other);
    public override int GetHashCode() => unchecked((int)(low * 0x9E3779B97F4A7C15UL ^ high * 0xC2B2AE3D27D4EB4FUL >> 17));
}
