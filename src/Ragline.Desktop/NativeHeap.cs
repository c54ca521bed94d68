using System.Runtime.InteropServices;

namespace Ragline.Desktop;

/// <summary>
/// The C library's heap, shared by raylib, the GL and its shader compiler. glibc keeps memory that was freed
/// for the next allocation instead of giving it back, and the window's start-up and its first scenes free a
/// great deal: the fonts' rasterising, the shader variants the software GL compiles on first use, each
/// texture's upload. <see cref="GiveBack"/> returns the free pages to the system; what is still in use stays.
/// </summary>
internal static class NativeHeap
{
    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>Gives the heap's free pages back (glibc only; elsewhere nothing happens).</summary>
    public static void GiveBack()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another C library (musl has no malloc_trim): its heap keeps what it keeps
        }
    }
}
