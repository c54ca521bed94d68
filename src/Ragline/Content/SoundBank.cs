using Ragline.Platform;

namespace Ragline.Content;

/// <summary>
/// The stickman's sound effects, synthesized once into 16-bit mono clips. Noise comes from a fixed-seed
/// generator, so every run (and every machine) produces the same samples.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    public static readonly string[] Names = { "gethit", "jump", "pickup", "swing", "die" };

    private static SoundClip? getHit, jump, pickup, swing, die;

    /// <summary>A dull thump with a short crack: a blow landing.</summary>
    public static SoundClip GetHit => getHit ??= MakeGetHit();

    /// <summary>A quick rising chirp.</summary>
    public static SoundClip Jump => jump ??= MakeJump();

    /// <summary>Two bright blips, low then high.</summary>
    public static SoundClip Pickup => pickup ??= MakePickup();

    /// <summary>A whoosh of band-passed noise sweeping upward: a fist cutting the air.</summary>
    public static SoundClip Swing => swing ??= MakeSwing();

    /// <summary>A long falling tone with a wobble.</summary>
    public static SoundClip Die => die ??= MakeDie();

    /// <summary>Synthesizes a fresh copy of the clip called <paramref name="name"/> (one of <see cref="Names"/>); the properties keep one each.</summary>
    public static SoundClip Synthesize(string name) => name switch
    {
        "gethit" => MakeGetHit(),
        "jump" => MakeJump(),
        "pickup" => MakePickup(),
        "swing" => MakeSwing(),
        "die" => MakeDie(),
        _ => throw new ArgumentException($"No sound named '{name}'.", nameof(name)),
    };

    private static SoundClip MakeGetHit()
    {
        var s = new float[(int)(0.22f * SampleRate)];
        var noise = new Noise(0x5EED01);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float freq = 60f + 110f * MathF.Exp(-t * 25f);
            phase += 2 * Math.PI * freq / SampleRate;
            float body = MathF.Sin((float)phase) * MathF.Exp(-t * 14f);
            float crack = noise.Next() * MathF.Exp(-t * 60f) * 0.6f;
            s[i] = (body + crack) * Attack(t, 0.002f);
        }
        return Clip("gethit", s, 0.9f);
    }

    private static SoundClip MakeJump()
    {
        var s = new float[(int)(0.16f * SampleRate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / 0.16f;
            float freq = 280f + 520f * u * u;
            phase += 2 * Math.PI * freq / SampleRate;
            // a soft square: the sine pushed into clipping
            float v = MathF.Tanh(3f * MathF.Sin((float)phase));
            s[i] = v * Attack(t, 0.005f) * (1f - u) * 0.6f;
        }
        return Clip("jump", s, 0.7f);
    }

    private static SoundClip MakePickup()
    {
        const float note = 0.075f;
        var s = new float[(int)(2 * note * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            bool second = t >= note;
            float local = second ? t - note : t;
            float freq = second ? 1318.5f : 880f;
            float env = Attack(local, 0.004f) * MathF.Exp(-local * 30f);
            s[i] = (MathF.Sin(2 * MathF.PI * freq * local) + 0.3f * MathF.Sin(4 * MathF.PI * freq * local)) * env;
        }
        return Clip("pickup", s, 0.6f);
    }

    private static SoundClip MakeSwing()
    {
        const float length = 0.2f;
        var s = new float[(int)(length * SampleRate)];
        var noise = new Noise(0x5EED02);
        // a resonant band-pass (state-variable filter) whose centre rises through the swing
        float low = 0f, band = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / length;
            float centre = 400f + 1800f * u;
            float f = 2f * MathF.Sin(MathF.PI * centre / SampleRate);
            const float q = 0.35f;
            float input = noise.Next();
            low += f * band;
            float high = input - low - q * band;
            band += f * high;
            float env = MathF.Sin(MathF.PI * u);
            s[i] = band * env * env;
        }
        return Clip("swing", s, 0.7f);
    }

    private static SoundClip MakeDie()
    {
        const float length = 0.65f;
        var s = new float[(int)(length * SampleRate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / length;
            float freq = (420f - 340f * u) * (1f + 0.04f * MathF.Sin(2 * MathF.PI * 9f * t));
            phase += 2 * Math.PI * freq / SampleRate;
            float v = MathF.Sin((float)phase) + 0.35f * MathF.Sin(2f * (float)phase);
            s[i] = v * Attack(t, 0.01f) * (1f - u) * (1f - u);
        }
        return Clip("die", s, 0.7f);
    }

    internal static float Attack(float t, float rise) => t >= rise ? 1f : t / rise;

    /// <summary>Scales the samples so the loudest one reaches <paramref name="peak"/> of full scale.</summary>
    internal static SoundClip Clip(string name, float[] samples, float peak, SoundBus bus = SoundBus.Effects)
    {
        float max = 1e-6f;
        foreach (var v in samples) max = MathF.Max(max, MathF.Abs(v));
        var pcm = new short[samples.Length];
        float gain = peak * short.MaxValue / max;
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * gain), short.MinValue, short.MaxValue);
        return new SoundClip(name, pcm, SampleRate, bus);
    }

    /// <summary>White noise in -1..1 from a 32-bit xorshift generator.</summary>
    internal struct Noise
    {
        private uint state;

        public Noise(uint seed) => state = seed == 0 ? 1u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
