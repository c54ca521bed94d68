using System.Runtime.InteropServices;

namespace Ragline.Desktop;

/// <summary>
/// Whether a window can be opened on Linux. The window library takes the whole process down when its
/// display cannot be opened, so the host asks the X library first: a display that answers here is one the
/// window library can use (Wayland desktops serve X programs through XWayland).
/// <para>
/// The connection made for the question is held until the window is open (<see cref="Dispose"/>). An X
/// server started for this one program (xvfb-run) resets when its last client leaves; closing the question's
/// connection at once let the window library connect during that reset and crash.
/// </para>
/// </summary>
internal sealed class X11Display : IDisposable
{
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    private IntPtr display;

    private X11Display(IntPtr display) => this.display = display;

    /// <summary>
    /// A held connection when a display answers (or a no-op on systems that do not use X); null with the
    /// reason otherwise.
    /// </summary>
    public static X11Display? Open(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new X11Display(IntPtr.Zero);
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "DISPLAY is not set";
            return null;
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                reason = $"display {name} does not answer";
                return null;
            }
            return new X11Display(d);
        }
        catch (DllNotFoundException)
        {
            reason = "the X library (libX11) is not installed";
            return null;
        }
    }

    /// <summary>Lets the connection go; call once the window has its own.</summary>
    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
