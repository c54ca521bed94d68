using Ragline.Platform;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>A looping clip being streamed: its voice id, its stream and where in the clip the next refill starts.</summary>
internal sealed class LoopVoice
{
    public int Id;
    public AudioStream Stream;
    public SoundClip Clip = null!;
    public int Position;
}
