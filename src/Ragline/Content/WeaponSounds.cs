using Ragline.Combat;
using Ragline.Platform;
using static Ragline.Content.SoundBank;

namespace Ragline.Content;

/// <summary>
/// The shot of each firing mode and the blast, synthesized once like the stickman's sounds: a single shot is a
/// sharp crack, a fan shot a deeper boom with a long tail, a burst a short dry rattle, a grenade throw a hollow
/// thump, a bouncing shot a bright zap; the blast a low rumble.
/// </summary>
public static class WeaponSounds
{
    private static readonly SoundClip?[] shots = new SoundClip?[5];
    private static SoundClip? blast;

    /// <summary>The shot sound of a firing mode.</summary>
    public static SoundClip Shot(Weapon_Attack_Type mode)
    {
        int i = Math.Clamp((int)mode, 0, shots.Length - 1);
        return shots[i] ??= Make(mode);
    }

    public static SoundClip Blast => blast ??= MakeBlast();

    /// <summary>Synthesizes a fresh copy of a mode's shot; <see cref="Shot"/> keeps one each.</summary>
    public static SoundClip Make(Weapon_Attack_Type mode) => mode switch
    {
        Weapon_Attack_Type.Multiple => Crack("shot_multiple", 0.32f, 70f, 9f, 0.9f, 0x5EED11),
        Weapon_Attack_Type.Burst => Crack("shot_burst", 0.08f, 180f, 45f, 0.5f, 0x5EED12),
        Weapon_Attack_Type.Grenade => Thump(),
        Weapon_Attack_Type.Bounce => Zap(),
        _ => Crack("shot_single", 0.16f, 120f, 22f, 0.7f, 0x5EED10),
    };

    // noise through a falling resonant low-pass, over a short falling tone: a gunshot
    private static SoundClip Crack(string name, float length, float tone, float decay, float body, uint seed)
    {
        var s = new float[(int)(length * SampleRate)];
        var noise = new Noise(seed);
        float low = 0f;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = 0.05f + 0.9f * MathF.Exp(-t * decay * 1.5f);
            low += cutoff * (noise.Next() - low);
            phase += 2 * Math.PI * tone * (1f - 0.5f * t / length) / SampleRate;
            float thud = MathF.Sin((float)phase) * MathF.Exp(-t * decay) * body;
            s[i] = (low * MathF.Exp(-t * decay) + thud) * Attack(t, 0.001f);
        }
        return Clip(name, s, 0.9f);
    }

    private static SoundClip Thump()
    {
        const float length = 0.25f;
        var s = new float[(int)(length * SampleRate)];
        var noise = new Noise(0x5EED13);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += 2 * Math.PI * (90f + 60f * MathF.Exp(-t * 30f)) / SampleRate;
            float pop = MathF.Sin((float)phase) * MathF.Exp(-t * 14f);
            float air = noise.Next() * MathF.Exp(-t * 40f) * 0.3f;
            s[i] = (pop + air) * Attack(t, 0.003f);
        }
        return Clip("shot_grenade", s, 0.8f);
    }

    private static SoundClip Zap()
    {
        const float length = 0.18f;
        var s = new float[(int)(length * SampleRate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / length;
            phase += 2 * Math.PI * (1800f - 1400f * u) / SampleRate;
            float v = MathF.Tanh(2.5f * MathF.Sin((float)phase)) + 0.3f * MathF.Sin(3f * (float)phase);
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
            lower += 0.05f * (low - lower);
            float crack = noise.Next() * MathF.Exp(-t * 50f) * 0.5f;
            s[i] = (low * 0.6f + lower * 2.5f) * MathF.Exp(-t * 3.5f) + crack;
        }
        return Clip("blast", s, 0.95f);
    }
}
