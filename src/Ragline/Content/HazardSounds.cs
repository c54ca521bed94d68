using Ragline.Platform;

namespace Ragline.Content;

/// <summary>The arena hazards' sounds, synthesized once into 16-bit mono clips from a fixed-seed generator.</summary>
public static class HazardSounds
{
    public const int SampleRate = 22050;

    private static SoundClip? sawHit;

    /// <summary>A bright metallic grind: a blade biting, with a ring that dies away.</summary>
    public static SoundClip SawHit => sawHit ??= MakeSawHit();

    private static SoundClip MakeSawHit()
    {
        var pcm = new short[(int)(0.35f * SampleRate)];
        var rng = new FixedNoise(0x5A3);
        float lowpass = 0f;
        for (int i = 0; i < pcm.Length; i++)
        {
            float t = i / (float)SampleRate;
            float noise = (float)(rng.NextDouble() * 2.0 - 1.0);
            // a rough, fast-rising noise with a rasp at the tooth rate, over two inharmonic rings
            lowpass += (noise - lowpass) * 0.35f;
            float rasp = lowpass * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 90f * t));
            float ring = 0.35f * MathF.Sin(2f * MathF.PI * 1870f * t) + 0.25f * MathF.Sin(2f * MathF.PI * 2630f * t);
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 9f);
            pcm[i] = (short)(Math.Clamp((rasp + ring) * env * 0.7f, -1f, 1f) * short.MaxValue);
        }
        return new SoundClip("sawhit", pcm, SampleRate);
    }
}
