using Ragline.Platform;
using static Ragline.Content.SoundBank;

namespace Ragline.Content;

/// <summary>
/// The screens' own cues, synthesized once on the interface bus: a clear tick for each number of the
/// countdown, a bright rising chord for "Fight!", and a low double buzz when a price cannot be paid.
/// </summary>
public static class InterfaceSounds
{
    public static readonly string[] Names = { "count", "fight", "refuse" };

    private static SoundClip? count, fight, refuse;

    /// <summary>One number of the countdown: a short bell-like tick.</summary>
    public static SoundClip Count => count ??= MakeCount();

    /// <summary>"Fight!": two notes a fifth apart over a rising third, bright and short.</summary>
    public static SoundClip Fight => fight ??= MakeFight();

    /// <summary>A refused purchase: two low buzzes, unmistakably "no".</summary>
    public static SoundClip Refuse => refuse ??= MakeRefuse();

    /// <summary>Synthesizes a fresh copy of the cue called <paramref name="name"/> (one of <see cref="Names"/>).</summary>
    public static SoundClip Synthesize(string name) => name switch
    {
        "count" => MakeCount(),
        "fight" => MakeFight(),
        "refuse" => MakeRefuse(),
        _ => throw new ArgumentException($"No cue named '{name}'.", nameof(name)),
    };

    private static SoundClip MakeCount()
    {
        var s = new float[(int)(0.18f * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = Attack(t, 0.003f) * MathF.Exp(-t * 22f);
            s[i] = (MathF.Sin(2f * MathF.PI * 880f * t) + 0.35f * MathF.Sin(2f * MathF.PI * 1760f * t) + 0.12f * MathF.Sin(2f * MathF.PI * 2640f * t)) * env;
        }
        return Clip("count", s, 0.8f, SoundBus.Interface);
    }

    private static SoundClip MakeFight()
    {
        const float length = 0.55f;
        var s = new float[(int)(length * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // the lower note slides up a third in the first tenth of a second, the fifth above rings with it
            float slide = MathF.Min(1f, t / 0.1f);
            float low = 523.25f * MathF.Pow(2f, (slide * 4f - 4f) / 12f);
            float env = Attack(t, 0.004f) * MathF.Exp(-t * 4.5f) * (1f - t / length);
            float v = SoftSquare(2f * MathF.PI * low * t) + 0.8f * SoftSquare(2f * MathF.PI * low * 1.5f * t) + 0.3f * MathF.Sin(2f * MathF.PI * low * 2f * t);
            s[i] = v * env;
        }
        return Clip("fight", s, 0.85f, SoundBus.Interface);
    }

    private static SoundClip MakeRefuse()
    {
        const float buzz = 0.09f, gap = 0.05f;
        var s = new float[(int)((2f * buzz + gap) * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float local = t < buzz ? t : t - buzz - gap;
            if (local < 0f) continue;
            float freq = t < buzz ? 196f : 165f;
            float env = Attack(local, 0.004f) * MathF.Min(1f, (buzz - local) / 0.015f);
            s[i] = SoftSquare(2f * MathF.PI * freq * local) * MathF.Max(0f, env);
        }
        return Clip("refuse", s, 0.7f, SoundBus.Interface);
    }

    // a square with its corners rounded: bright without a harsh edge
    private static float SoftSquare(float phase) => MathF.Tanh(2.5f * MathF.Sin(phase));
}
