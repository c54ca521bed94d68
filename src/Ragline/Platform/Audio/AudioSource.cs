/*
 * Keeps the number of the voice that Play started, so Stop and IsPlaying act on that sound and not
 * on one-shots.
 */
namespace Ragline.Platform;

/// <summary>Plays sound clips through the engine's audio output.</summary>
public sealed class AudioSource : Component
{
    private int voice = -1;

    public SoundClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    public void PlayOneShot(SoundClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        // The voice number is dropped, so disabling the component does not stop a one-shot.
        Engine.Audio.Play(clip, volume * Volume * Engine.Mix.Level(clip.Bus), false);
    }

    public void Play()
    {
        if (Clip == null) return;
        // Otherwise the old voice number would be overwritten and a looping sound could no longer
        // be stopped from here.
        Stop();
        // Volume and bus level are read once, so later changes wait for the next Play.
        voice = Engine.Audio.Play(Clip, Volume * Engine.Mix.Level(Clip.Bus), Loop);
    }

    public void Stop()
    {
        if (voice >= 0 && Owner.Engine != null) Engine.Audio.Stop(voice);
        voice = -1;
    }

    public bool IsPlaying => voice >= 0 && Engine.Audio.IsPlaying(voice);
}
