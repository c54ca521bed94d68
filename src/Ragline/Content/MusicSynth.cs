using Ragline.Platform;

namespace Ragline.Content;

/// <summary>
/// The menu and match music, synthesized once per run into 16-bit mono clips: three short pieces, each a
/// four-bar chord cycle played twice with a square-wave bass, a soft triangle lead arpeggio and a noise
/// hi-hat with a sine kick. Everything is computed from fixed tables and a fixed-seed noise, so every run
/// produces the same samples.
/// </summary>
public static class MusicSynth
{
    public const int SampleRate = 22050;

    /// <summary>The loudest sample of each piece, as a share of full scale.</summary>
    public const float PeakLevel = 0.9f;

    private static SoundClip[]? clips;

    // chord roots (semitones above A2 = 110 Hz) and whether the chord is minor, four chords per piece
    private static readonly (string Name, float Bpm, int[] Roots, bool[] Minor, int[] Lead)[] Pieces =
    {
        ("music_arena", 128f, new[] { 0, 8, 3, 10 }, new[] { true, false, false, false }, new[] { 0, 3, 7, 12, 7, 3, 10, 7 }),
        ("music_brawl", 140f, new[] { 5, 3, 0, 0 }, new[] { false, false, true, true }, new[] { 0, 7, 12, 7, 3, 7, 15, 12 }),
        ("music_stroll", 112f, new[] { 0, 5, 7, 5 }, new[] { false, false, false, false }, new[] { 0, 4, 7, 11, 12, 11, 7, 4 }),
    };

    /// <summary>The pieces, in a fixed order.</summary>
    public static SoundClip[] Clips => clips ??= Pieces.Select(Make).ToArray();

    private static SoundClip Make((string Name, float Bpm, int[] Roots, bool[] Minor, int[] Lead) piece)
    {
        float beat = 60f / piece.Bpm;
        int bars = piece.Roots.Length * 2;
        int total = (int)(bars * 4 * beat * SampleRate);
        var s = new float[total];
        uint noise = 0x9E3779B9u;
        double bassPhase = 0, leadPhase = 0;
        for (int i = 0; i < total; i++)
        {
            float t = i / (float)SampleRate;
            float beats = t / beat;
            int bar = (int)(beats / 4f);
            int chord = bar % piece.Roots.Length;
            int root = piece.Roots[chord];
            float inBeat = beats - MathF.Floor(beats);

            // bass: root on the beat, fifth on the off-beat eighth
            bool offEighth = (beats * 2f - MathF.Floor(beats * 2f)) >= 0f && ((int)(beats * 2f) & 1) == 1;
            float bassFreq = Note(root + (offEighth ? 7 : 0) - 12);
            bassPhase += bassFreq / SampleRate;
            float bass = (bassPhase % 1.0 < 0.5 ? 1f : -1f) * 0.16f * Envelope(beats * 2f - MathF.Floor(beats * 2f), 6f);

            // lead: an arpeggio in sixteenths over the chord, minor third when the chord is minor
            int step = (int)(beats * 4f) % piece.Lead.Length;
            int interval = piece.Lead[step];
            if (!piece.Minor[chord] && (interval % 12 == 3)) interval += 1;
            if (piece.Minor[chord] && (interval % 12 == 4)) interval -= 1;
            float leadFreq = Note(root + interval + 12);
            leadPhase += leadFreq / SampleRate;
            float tri = (float)(4.0 * Math.Abs(leadPhase % 1.0 - 0.5) - 1.0);
            float lead = tri * 0.13f * Envelope(beats * 4f - MathF.Floor(beats * 4f), 4f);

            // drums: kick on every beat, hi-hat on the off-beats
            float kick = MathF.Sin(2f * MathF.PI * (50f + 90f * MathF.Exp(-inBeat * beat * 30f)) * inBeat * beat) * MathF.Exp(-inBeat * beat * 14f) * 0.35f;
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            float white = (noise / (float)uint.MaxValue) * 2f - 1f;
            float half = beats * 2f - MathF.Floor(beats * 2f);
            float hat = ((int)(beats * 2f) & 1) == 1 ? white * MathF.Exp(-half * beat * 0.5f * 60f) * 0.07f : 0f;

            // fade in and out so the cycle of pieces joins without clicks
            float edge = MathF.Min(1f, MathF.Min(t / 0.05f, (total - i) / (0.3f * SampleRate)));
            s[i] = (bass + lead + kick + hat) * edge;
        }
        // every piece peaks at the same level, so the music bus sets how loud the music is
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float gain = PeakLevel * short.MaxValue / max;
        var samples = new short[total];
        for (int i = 0; i < total; i++) samples[i] = (short)MathF.Round(s[i] * gain);
        return new SoundClip(piece.Name, samples, SampleRate, SoundBus.Music);
    }

    private static float Note(int semitonesAboveA2) => 110f * MathF.Pow(2f, semitonesAboveA2 / 12f);

    // a short attack and an exponential fall over one note
    private static float Envelope(float phase, float fall) => MathF.Min(1f, phase * 60f) * MathF.Exp(-phase * fall);
}
