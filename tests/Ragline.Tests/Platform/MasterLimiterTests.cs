/*
 * Checks the limiter on synthetic stereo signals, which Process overwrites in place. Loud input
 * must stay under the ceiling without being clipped or crushed, quiet input must only be scaled
 * and delayed, and the gain must recover after a burst. The limiter carries state from one call to
 * the next, so the tests that compare or isolate signals each build their own.
 */
using Ragline.Platform;
using Xunit;

namespace Ragline.Tests.Platform;

public class MasterLimiterTests
{
    private const int Rate = 44100;

    // stereo frames of a signal given as a function of time in seconds
    private static float[] Stereo(float seconds, Func<float, float> signal)
    {
        var s = new float[(int)(seconds * Rate) * 2];
        for (int f = 0; f < s.Length / 2; f++)
        {
            float v = signal(f / (float)Rate);
            s[2 * f] = v;
            // The right channel is inverted and quieter, so the two differ and the left one always
            // holds the input's peak.
            s[2 * f + 1] = -0.8f * v;
        }
        return s;
    }

    // four overlapping gunshots: noise bursts with a falling tail, far above full scale once summed
    private static float Gunfire(float t)
    {
        float sum = 0f;
        for (int k = 0; k < 4; k++)
        {
            float local = t - 0.05f - 0.013f * k;
            // Shots start at 0.05, 0.063, 0.076 and 0.089 s. Without this skip the exponential
            // would grow, not fall, before a shot's start.
            if (local < 0f) continue;
            // Products of sines stand for noise, so every run gets the same samples.
            float noise = MathF.Sin(9173f * local * (k + 1)) * MathF.Sin(331f * local + k);
            sum += 1.6f * noise * MathF.Exp(-local * 18f);
        }
        return sum;
    }

    public static TheoryData<string, float> LoudSignals => new()
    {
        { "gunfire", 0f },
        { "tone", 2.5f },
        { "spike", 40f },
    };

    /// <summary>
    /// Gunfire ignores the amplitude, hence the 0 in its row. The last arm serves "spike": a quiet
    /// tone with one jump where the computed frame index is 1000.
    /// </summary>
    private static Func<float, float> Signal(string name, float amplitude) => name switch
    {
        "gunfire" => Gunfire,
        "tone" => t => amplitude * MathF.Sin(2f * MathF.PI * 110f * t),
        _ => t => (int)(t * Rate) == 1000 ? amplitude : 0.1f * MathF.Sin(2f * MathF.PI * 440f * t),
    };

    [Theory]
    [MemberData(nameof(LoudSignals))]
    public void ALoudSumStaysUnderTheCeilingWithoutFlatTops(string name, float amplitude)
    {
        var limiter = new MasterLimiter(Rate, 2);
        var s = Stereo(1f, Signal(name, amplitude));
        limiter.Process(s);

        float peak = 0f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.True(peak <= limiter.Ceiling + 1e-4f, $"{name}: peak {peak}");
        // A limiter that put out near silence would pass the ceiling check, so the peak also needs
        // a lower bound.
        Assert.True(peak > limiter.Ceiling * 0.5f, $"{name}: the limiter crushed the sound to {peak}");

        // clipping shows as runs of equal samples at the peak; a smooth gain never holds a sample there
        int longestRun = 0, run = 0;
        // Steps through the left channel only, comparing each sample with the one a frame earlier.
        for (int i = 2; i < s.Length; i += 2)
        {
            bool flat = MathF.Abs(s[i]) > peak * 0.999f && s[i] == s[i - 2];
            run = flat ? run + 1 : 0;
            longestRun = Math.Max(longestRun, run);
        }
        // Two equal samples count as 1 and pass, as a rounded crest may give them; three in a row
        // count as 2 and fail.
        Assert.True(longestRun < 2, $"{name}: {longestRun} equal samples in a row at the peak");
    }

    [Fact]
    public void AQuietMixPassesUnchangedButForTheHeadroomAndTheDelay()
    {
        var limiter = new MasterLimiter(Rate, 2);
        var input = Stereo(0.5f, t => 0.9f * MathF.Sin(2f * MathF.PI * 220f * t));
        var s = (float[])input.Clone();
        limiter.Process(s);
        // Latency is in frames and the buffer interleaves two channels, so the shift in samples is
        // twice as long.
        int delay = limiter.LatencyFrames * 2;
        for (int i = delay; i < s.Length; i++)
            Assert.Equal(input[i - delay] * limiter.Headroom, s[i], 5);
        // Exactly 1 although the output is scaled: Headroom is applied apart from Gain, which only
        // moves when limiting.
        Assert.Equal(1f, limiter.Gain);
    }

    [Fact]
    public void TheGainComesBackAfterALoudMomentAndBrokenValuesAreSilenced()
    {
        var limiter = new MasterLimiter(Rate, 2);
        var loud = Stereo(0.2f, Gunfire);
        // Left and right of frame 50, about 1 ms in and before the first shot, so a broken value
        // kept in the limiter's state would spoil everything after it.
        loud[100] = float.NaN;
        loud[101] = float.PositiveInfinity;
        limiter.Process(loud);
        Assert.True(limiter.Gain < 0.9f);
        Assert.All(loud, v => Assert.True(float.IsFinite(v)));

        var quiet = Stereo(1f, t => 0.2f * MathF.Sin(2f * MathF.PI * 300f * t));
        // The same limiter goes on, so its gain starts from where the burst left it.
        limiter.Process(quiet);
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain} a second after the burst");
    }

    [Fact]
    public void TheDeviceMayHandOverAnyNumberOfFramesAtATime()
    {
        var whole = Stereo(0.5f, Gunfire);
        var chunked = (float[])whole.Clone();
        new MasterLimiter(Rate, 2).Process(whole);
        var limiter = new MasterLimiter(Rate, 2);
        int at = 0, size = 1;
        while (at < chunked.Length)
        {
            int frames = Math.Min(size, (chunked.Length - at) / 2);
            limiter.Process(chunked.AsSpan(at, frames * 2));
            at += frames * 2;
            // Gives sizes 1, 4, 13, 40, 121, 364, 72 and so on, always between 1 and 1021, so the
            // loop always advances.
            size = size * 3 % 1021 + 1;
        }
        // Compared without tolerance: block boundaries may not change a single sample.
        Assert.Equal(whole, chunked);
    }
}
