namespace Ragline.Platform;

/// <summary>Where sounds go: the desktop's audio device, or nowhere.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a sound; returns a voice number for <see cref="Stop"/>, or -1 when nothing plays.</summary>
    int Play(SoundClip clip, float volume, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Number of sounds started so far, for tests and diagnostics.</summary>
    int PlayedCount { get; }
}

/// <summary>An output without a device: it counts what would have played and plays nothing.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public int PlayedCount { get; private set; }
    public List<string> Played { get; } = new();

    /// <summary>The volume each of <see cref="Played"/> started with.</summary>
    public List<float> Volumes { get; } = new();

    public int Play(SoundClip clip, float volume, bool loop)
    {
        PlayedCount++;
        if (Played.Count < 1000)
        {
            Played.Add(clip.Name);
            Volumes.Add(volume);
        }
        return -1;
    }

    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
}
