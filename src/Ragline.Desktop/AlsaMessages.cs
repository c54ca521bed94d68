using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ragline.Desktop;

/// <summary>
/// The Linux sound library prints a screen of diagnostics when it finds no sound card (as on servers and
/// in CI). The game says "no audio device" once itself, so those lines are switched off before the audio
/// device is opened; the library stays the same one the audio backend loads.
/// </summary>
internal static unsafe class AlsaMessages
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(IntPtr handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        }
        catch (DllNotFoundException)
        {
            // no ALSA on this system: nothing to silence
        }
        catch (EntryPointNotFoundException)
        {
        }
    }
}
