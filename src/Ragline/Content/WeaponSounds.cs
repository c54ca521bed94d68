/*
 * Synthesises gunfire and explosion sounds sample by sample instead of loading recordings. Each
 * builder fills a mono float array of length times SampleRate, works out the time t in seconds for
 * each index, shapes noise or a sine with decaying exponentials or a fade, and passes the array to
 * Clip under a name. Noise seeds are constants or come from the caller. Only the blast is cached
 * here; the shot builders synthesise again on every call.
 */
using Ragline.Platform;
using static Ragline.Content.SoundBank;

namespace Ragline.Content;

/// <summary>
/// The gunfire voices the firing modes choose their shots from (a crack of a given tone and length, a hollow
/// thump, a bright zap; see <see cref="FiringModes.GunMode.MakeShotSound"/>), and the blast, a low rumble.
/// </summary>
public static class WeaponSounds
{
    private static SoundClip? blast;

    public static SoundClip Blast => blast ??= MakeBlast();

    // noise through a falling resonant low-pass, over a short falling tone: a gunshot
    internal static SoundClip Crack(string name, float length, float tone, float decay, float body, uint seed)
    {
        var s = new float[(int)(length * SampleRate)];
        var noise = new Noise(seed);
        float low = 0f;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Slides from 0.95 at t = 0 towards 0.05, so the noise starts bright and dulls;
            // staying below 1 keeps the smoothing step from overshooting.
            float cutoff = 0.05f + 0.9f * MathF.Exp(-t * decay * 1.5f);
            low += cutoff * (noise.Next() - low);
            // Summing the phase keeps the wave continuous while the pitch falls to half by the
            // end: a tone of 200 ends near 100 Hz.
            phase += 2 * Math.PI * tone * (1f - 0.5f * t / length) / SampleRate;
            float thud = MathF.Sin((float)phase) * MathF.Exp(-t * decay) * body;
            s[i] = (low * MathF.Exp(-t * decay) + thud) * Attack(t, 0.001f);
        }
        return Clip(name, s, 0.9f);
    }

    internal static SoundClip Thump()
    {
        const float length = 0.25f;
        var s = new float[(int)(length * SampleRate)];
        var noise = new Noise(0x5EED13);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Pitch drops from 150 Hz towards 90 Hz, reaching about 93 Hz after 0.1 s.
            phase += 2 * Math.PI * (90f + 60f * MathF.Exp(-t * 30f)) / SampleRate;
            float pop = MathF.Sin((float)phase) * MathF.Exp(-t * 14f);
            float air = noise.Next() * MathF.Exp(-t * 40f) * 0.3f;
            s[i] = (pop + air) * Attack(t, 0.003f);
        }
        return Clip("shot_grenade", s, 0.8f);
    }

    internal static SoundClip Zap()
    {
        const float length = 0.18f;
        var s = new float[(int)(length * SampleRate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / length;
            phase += 2 * Math.PI * (1800f - 1400f * u) / SampleRate;
            // Tanh flattens the sine's peaks towards a square wave, and the tripled phase adds a
            // third harmonic.
            float v = MathF.Tanh(2.5f * MathF.Sin((float)phase)) + 0.3f * MathF.Sin(3f * (float)phase);
            // The squared fade is a quarter at half time and nears zero at the last sample, so the
            // clip doesn't end in a click.
            s[i] = v * Attack(t, 0.002f) * (1f - u) * (1f - u);
        }
        return Clip("shot_bounce", s, 0.6f);
    }

    private static SoundClip MakeBlast()
    {
        const float length = 0.9f;
        var s = new float[(int)(length * SampleRate)];
        var noise = new Noise(0x5EED14);
        float low = 0f, lower = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = 0.02f + 0.3f * MathF.Exp(-t * 6f);
            low += cutoff * (noise.Next() - low);
            // A second, fixed smoothing keeps only the slowest movement, which the mix below
            // weights most for the rumble.
            lower += 0.05f * (low - lower);
            float crack = noise.Next() * MathF.Exp(-t * 50f) * 0.5f;
            s[i] = (low * 0.6f + lower * 2.5f) * MathF.Exp(-t * 3.5f) + crack;
        }
        return Clip("blast", s, 0.95f);
    }
}
