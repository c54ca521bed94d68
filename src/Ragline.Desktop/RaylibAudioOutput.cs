using Ragline.Platform;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// Plays the game's synthesized clips on the audio device. A clip becomes a sound the first time it plays
/// and stays cached, with a few aliases sharing its samples so that the same clip can overlap itself (rapid
/// gunfire); when all are busy the oldest is restarted. A looping clip streams instead, refilled from the
/// clip every frame, so it loops without a gap.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>How many copies of one clip can sound at once.</summary>
    internal const int VoicesPerClip = 4;

    /// <summary>Frames per stream refill; must be at least the device's period so the stream never runs dry.</summary>
    private const int StreamChunk = 4096;

    private readonly Dictionary<SoundClip, ClipVoices> clips = new();
    private readonly List<LoopVoice> loops = new();
    private readonly short[] chunk = new short[StreamChunk];
    private int nextVoice = 1;
    private long plays;

    private RaylibAudioOutput() { }

    public int PlayedCount { get; private set; }

    /// <summary>Opens the default device; without one the game plays silently through a <see cref="NullAudioOutput"/>.</summary>
    public static IAudioOutput Open()
    {
        try
        {
            AlsaMessages.Silence();
            // a missing device is reported once, below, rather than by the library's own warning
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try
            {
                Raylib.InitAudioDevice();
            }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
                MasterBus.Attach();
                Log.Info("audio device opened");
                return new RaylibAudioOutput();
            }
        }
        catch (Exception ex)
        {
            Log.Info($"audio device failed: {ex.Message}");
        }
        Log.Info("no audio device; the game runs silent");
        return new NullAudioOutput();
    }

    public int Play(SoundClip clip, float volume, bool loop)
    {
        if (clip.Samples.Length == 0) return -1;
        PlayedCount++;
        volume = Math.Clamp(volume, 0f, 1f);
        return loop ? PlayLooping(clip, volume) : PlayOnce(clip, volume);
    }

    private int PlayOnce(SoundClip clip, float volume)
    {
        if (!clips.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            clips[clip] = voices;
        }
        int slot = 0;
        for (int i = 0; i < VoicesPerClip; i++)
        {
            if (!Raylib.IsSoundPlaying(voices.Sounds[i])) { slot = i; break; }
            if (voices.Started[i] < voices.Started[slot]) slot = i;
        }
        var s = voices.Sounds[slot];
        Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
        int id = nextVoice++;
        voices.VoiceIds[slot] = id;
        voices.Started[slot] = ++plays;
        return id;
    }

    private static unsafe ClipVoices Load(SoundClip clip)
    {
        var voices = new ClipVoices();
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // the sound keeps its own copy of the samples; the aliases share it
            voices.Sounds[0] = Raylib.LoadSoundFromWave(wave);
        }
        for (int i = 1; i < VoicesPerClip; i++) voices.Sounds[i] = Raylib.LoadSoundAlias(voices.Sounds[0]);
        return voices;
    }

    private int PlayLooping(SoundClip clip, float volume)
    {
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        var v = new LoopVoice { Id = nextVoice++, Stream = stream, Clip = clip };
        Raylib.SetAudioStreamVolume(stream, volume);
        Refill(v);
        Raylib.PlayAudioStream(stream);
        loops.Add(v);
        return v.Id;
    }

    /// <summary>Keeps the looping streams fed; call once per frame.</summary>
    public void Update()
    {
        for (int i = 0; i < loops.Count; i++) Refill(loops[i]);
    }

    private unsafe void Refill(LoopVoice v)
    {
        var samples = v.Clip.Samples;
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            for (int i = 0; i < chunk.Length; i++)
            {
                chunk[i] = samples[v.Position];
                if (++v.Position >= samples.Length) v.Position = 0;
            }
            fixed (short* p = chunk) Raylib.UpdateAudioStream(v.Stream, p, chunk.Length);
        }
    }

    public void Stop(int voice)
    {
        if (voice <= 0) return;
        for (int i = 0; i < loops.Count; i++)
        {
            if (loops[i].Id != voice) continue;
            Raylib.StopAudioStream(loops[i].Stream);
            Raylib.UnloadAudioStream(loops[i].Stream);
            loops.RemoveAt(i);
            return;
        }
        foreach (var voices in clips.Values)
            for (int s = 0; s < VoicesPerClip; s++)
                if (voices.VoiceIds[s] == voice)
                {
                    Raylib.StopSound(voices.Sounds[s]);
                    voices.VoiceIds[s] = 0;
                    return;
                }
    }

    public bool IsPlaying(int voice)
    {
        if (voice <= 0) return false;
        for (int i = 0; i < loops.Count; i++)
            if (loops[i].Id == voice) return true;
        foreach (var voices in clips.Values)
            for (int s = 0; s < VoicesPerClip; s++)
                if (voices.VoiceIds[s] == voice) return Raylib.IsSoundPlaying(voices.Sounds[s]);
        return false;
    }

    public void Dispose()
    {
        foreach (var v in loops)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        loops.Clear();
        foreach (var voices in clips.Values)
        {
            for (int i = 1; i < VoicesPerClip; i++) Raylib.UnloadSoundAlias(voices.Sounds[i]);
            Raylib.UnloadSound(voices.Sounds[0]);
        }
        clips.Clear();
        MasterBus.Detach();
        Raylib.CloseAudioDevice();
    }
}
