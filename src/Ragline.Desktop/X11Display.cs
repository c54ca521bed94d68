using System.Runtime.InteropServices;

namespace Ragline.Desktop;

/// <summary>
/// Whether a window can be opened on Linux. The window library takes the whole process down when its
/// display cannot be opened, so the host asks the X library first: a display that answers here is one the
/// window library can use (Wayland desktops serve X programs through XWayland).
/// </summary>
internal static class X11Display
{
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>True when a display answers, or on systems that do not use X; the reason otherwise.</summary>
    public static bool CanOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = $"display {name} does not answer";
                return false;
            }
            XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = "the X library (libX11) is not installed";
            return false;
        }
    }
}
