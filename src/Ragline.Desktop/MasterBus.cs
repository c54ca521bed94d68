using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ragline.Platform;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// Puts the master limiter on the device's whole mix: raylib sums every playing sound into one float buffer
/// and hands it to this processor on the audio thread just before the device converts it, which is the one
/// place where the sum can still be kept from clipping.
/// </summary>
internal static unsafe class MasterBus
{
    /// <summary>
    /// raylib mixes in stereo at the device's own rate, which it does not tell; the usual 44.1 and 48 kHz differ
    /// by a tenth, which only stretches the limiter's few-millisecond look-ahead and its release a little.
    /// </summary>
    private const int Channels = 2;
    private const int SampleRate = 44100;

    // raylib's callback carries no user pointer, and its audio device is one per process as well, so the limiter
    // it feeds is held here; only the audio thread touches it between Attach and Detach
    private static MasterLimiter? limiter;

    public static void Attach()
    {
        if (limiter != null) return;
        limiter = new MasterLimiter(SampleRate, Channels);
        Raylib.AttachAudioMixedProcessor(&Process);
    }

    public static void Detach()
    {
        if (limiter == null) return;
        Raylib.DetachAudioMixedProcessor(&Process);
        limiter = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Process(void* buffer, uint frames)
    {
        var l = limiter;
        if (l == null || buffer == null) return;
        l.Process(new Span<float>(buffer, checked((int)frames * Channels)));
    }
}
