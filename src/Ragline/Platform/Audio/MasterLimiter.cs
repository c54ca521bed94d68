namespace Ragline.Platform;

/// <summary>
/// The last stage of the master bus: a headroom gain, then a look-ahead peak limiter that keeps the mix under
/// its ceiling without clipping. The device sums every playing sound, and four rifles with a blast reach several
/// times full scale; clipped there, the sum turns into a flat-topped crackle. Here the sum is delayed by the
/// look-ahead, the gain falls smoothly before a loud peak leaves the delay and rises again slowly after it,
/// so loud moments get quieter instead of distorted and quiet ones pass untouched.
/// Works in place on interleaved float frames; allocates nothing after it is made, so it can run on the
/// audio thread.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>
    /// The master gain before the limiter (−3 dB): with the buses' own levels below it, a few sounds at once stay
    /// clear of the ceiling, and only a pile-up of shots and blasts reaches the limiter.
    /// </summary>
    public const float DefaultHeadroom = 0.708f;

    /// <summary>Nothing leaves louder than −1 dBFS, which leaves room for the converters after us.</summary>
    public const float DefaultCeiling = 0.891f;

    /// <summary>How far ahead the limiter sees, in seconds: long enough for a smooth fall before a gunshot's crack.</summary>
    public const float LookAheadSeconds = 0.003f;

    /// <summary>How fast the gain comes back after a peak, in seconds (time constant): slow enough not to pump.</summary>
    public const float ReleaseSeconds = 0.15f;

    private const float AimBelow = 0.985f;

    private readonly int channels;
    private readonly int lookAhead;
    private readonly float[] delay;
    private readonly float[] need;
    private readonly long[] minIndex;
    private readonly float[] minValue;
    private readonly float attack;
    private readonly float release;
    private int minHead, minCount;
    private long frame;
    private float gain = 1f;

    public MasterLimiter(int sampleRate, int channels, float headroom = DefaultHeadroom, float ceiling = DefaultCeiling)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (!(ceiling > 0f && ceiling <= 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling));
        if (!(headroom > 0f)) throw new ArgumentOutOfRangeException(nameof(headroom));
        this.channels = channels;
        Headroom = headroom;
        Ceiling = ceiling;
        lookAhead = Math.Max(1, (int)(LookAheadSeconds * sampleRate));
        delay = new float[lookAhead * channels];
        need = new float[lookAhead];
        minIndex = new long[lookAhead + 1];
        minValue = new float[lookAhead + 1];
        // the fall reaches its target well within the look-ahead (five time constants, under 1 % left)
        attack = 1f - MathF.Exp(-5f / lookAhead);
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    public float Headroom { get; }
    public float Ceiling { get; }

    /// <summary>The frames a sound is held back by.</summary>
    public int LatencyFrames => lookAhead;

    /// <summary>The limiter's own gain now (1 while the mix stays under the ceiling).</summary>
    public float Gain => gain;

    /// <summary>Limits <paramref name="samples"/> (interleaved, a whole number of frames) in place.</summary>
    public void Process(Span<float> samples)
    {
        int frames = samples.Length / channels;
        for (int f = 0; f < frames; f++)
        {
            int at = f * channels;
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float v = samples[at + c] * Headroom;
                // a broken value upstream must not poison the gain for good
                if (!float.IsFinite(v)) v = 0f;
                samples[at + c] = v;
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            float needed = peak > Ceiling ? Ceiling / peak : 1f;
            // the smooth gain aims a little under what is needed, so the exact cap below stays a safety net and
            // never flattens a peak onto the ceiling
            PushNeed(needed < 1f ? needed * AimBelow : 1f);

            float target = minValue[minHead];
            gain += (target - gain) * (target < gain ? attack : release);

            // swap the new frame into the delay line and take out the one that entered a look-ahead ago
            int slot = (int)(frame % lookAhead);
            float outgoingNeed = need[slot];
            need[slot] = needed;
            float g = MathF.Min(gain, frame >= lookAhead ? outgoingNeed : 1f);
            for (int c = 0; c < channels; c++)
            {
                int d = slot * channels + c;
                float late = delay[d];
                delay[d] = samples[at + c];
                samples[at + c] = late * g;
            }
            frame++;
        }
    }

    // the least gain needed over the frames in the delay line and the new one: a monotonic queue, so each
    // frame costs a constant on average
    private void PushNeed(float needed)
    {
        int cap = minIndex.Length;
        // drop what has left the window first, so the queue never holds more than the window's frames
        while (minCount > 0 && minIndex[minHead] < frame - lookAhead)
        {
            minHead = (minHead + 1) % cap;
            minCount--;
        }
        while (minCount > 0 && minValue[(minHead + minCount - 1) % cap] >= needed) minCount--;
        int tail = (minHead + minCount) % cap;
        minIndex[tail] = frame;
        minValue[tail] = needed;
        minCount++;
    }
}
