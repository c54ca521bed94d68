namespace Ragline.Platform;

/// <summary>A sound in memory: mono 16-bit samples at a sample rate. The game synthesizes its own.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, short[] samples, int sampleRate = 22050, SoundBus bus = SoundBus.Effects)
    {
        Bus = bus;
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public SoundBus Bus { get; }
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
