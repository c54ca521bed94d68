namespace Ragline.Services;

/// <summary>One house ad on screen: what it shows, and for a video how far it has played.</summary>
public sealed class HouseAd
{
    public HouseAd(HouseAdKind kind, HouseAdCard card, double startedAt, float length)
    {
        Kind = kind;
        Card = card;
        StartedAt = startedAt;
        Length = length;
    }

    public HouseAdKind Kind { get; }
    public HouseAdCard Card { get; }

    /// <summary>Real time at which it appeared.</summary>
    public double StartedAt { get; }

    /// <summary>Real seconds a video plays; 0 for an interstitial.</summary>
    public float Length { get; }

    /// <summary>Fraction of the video played at real time <paramref name="now"/>, 0 to 1; 1 for an interstitial.</summary>
    public float Progress(double now) => Length <= 0f ? 1f : (float)Math.Clamp((now - StartedAt) / Length, 0.0, 1.0);
}
