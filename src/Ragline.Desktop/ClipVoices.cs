using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>The cached sound of one clip and its aliases, with the voice each is playing and when it started.</summary>
internal sealed class ClipVoices
{
    public readonly Sound[] Sounds = new Sound[RaylibAudioOutput.VoicesPerClip];
    public readonly int[] VoiceIds = new int[RaylibAudioOutput.VoicesPerClip];
    public readonly long[] Started = new long[RaylibAudioOutput.VoicesPerClip];
}
