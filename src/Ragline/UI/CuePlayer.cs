using Ragline.Data;
using Ragline.Platform;

namespace Ragline.UI;

/// <summary>
/// Plays the screens' cues (the countdown's numbers, "Fight!", a refused purchase) through one audio source,
/// while the sound switch is on. The clips are scene data, set by the screen builder.
/// </summary>
public sealed class CuePlayer : Component
{
    public SoundClip? count;
    public SoundClip? fight;
    public SoundClip? refuse;

    private AudioSource? source;

    protected internal override void Awake() => source = GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();

    public void PlayCount() => Play(count);

    public void PlayFight() => Play(fight);

    public void PlayRefuse() => Play(refuse);

    private void Play(SoundClip? clip)
    {
        if (!PersistenData.Sound || clip == null || !source.Exists()) return;
        source.PlayOneShot(clip);
    }
}
