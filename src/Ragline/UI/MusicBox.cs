using Ragline.Data;
using Ragline.Platform;

namespace Ragline.UI;

/// <summary>
/// The background music: a cycle of clips, one after the other, while the music switch is on. A clip counts
/// as playing while the audio output says so or, on an output that cannot tell (no sound device, the
/// headless host), until its length in real time has passed, so the cycle advances the same everywhere.
/// With no clips it stays silent.
/// </summary>
public sealed class MusicBox : Component
{
    public AudioSource? musicSource;
    public SoundClip[] clips = Array.Empty<SoundClip>();
    public int currentIndex;

    private GameRandom random = new(1);
    private double startedAt = double.NegativeInfinity;
    private bool playing;

    protected internal override void Awake()
    {
        random = new GameRandom(Engine.Random.CurrentSeed ^ 0x6D75);
        PersistenData.OnMusicChange += OnMusicChange;
    }

    protected internal override void Start()
    {
        musicSource ??= GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        if (PersistenData.Music) PlayRandom();
    }

    protected internal override void OnDestroy() => PersistenData.OnMusicChange -= OnMusicChange;

    /// <summary>True while a clip is sounding.</summary>
    public bool IsPlaying => playing && musicSource.Exists()
        && (musicSource.IsPlaying || Engine.Time.RealTimeExact - startedAt < musicSource.Clip!.Length);

    public void PlayMusic(int index)
    {
        if (clips.Length == 0 || !musicSource.Exists()) return;
        currentIndex = ((index % clips.Length) + clips.Length) % clips.Length;
        musicSource.Clip = clips[currentIndex];
        musicSource.Loop = false;
        musicSource.Volume = 1f;
        musicSource.Play();
        startedAt = Engine.Time.RealTimeExact;
        playing = true;
    }

    public void OnMusicChange(bool flag)
    {
        if (flag)
        {
            PlayRandom();
        }
        else
        {
            playing = false;
            if (musicSource.Exists()) musicSource.Stop();
        }
    }

    protected internal override void Update()
    {
        if (clips.Length == 0 || !PersistenData.Music || IsPlaying) return;
        PlayMusic(currentIndex + 1);
    }

    private void PlayRandom()
    {
        if (clips.Length > 0) PlayMusic(random.Range(0, clips.Length));
    }
}
