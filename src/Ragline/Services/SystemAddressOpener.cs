using System.Diagnostics;
using System.Runtime.InteropServices;
using Ragline.Platform;
using Ragline.Platform.Services;

namespace Ragline.Services;

/// <summary>
/// The desktop's address opener: xdg-open on Linux and open on macOS, started directly with the address as
/// its one argument (no shell reads it, so nothing in it is run as a command); on Windows the shell's own
/// handler for the address. Callers pass only web addresses (<see cref="Links"/>).
/// </summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    /// <summary>Starts the process; replaceable so a test can see what would be started.</summary>
    public Func<ProcessStartInfo, bool> Start { get; set; } = StartProcess;

    public OSPlatform Os { get; set; } = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX : OSPlatform.Linux;

    public bool Open(string address) => Start(StartInfoFor(address, Os));

    public static ProcessStartInfo StartInfoFor(string address, OSPlatform os)
    {
        if (os == OSPlatform.Windows) return new ProcessStartInfo(address) { UseShellExecute = true };
        var info = new ProcessStartInfo(os == OSPlatform.OSX ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            info.RedirectStandardOutput = !info.UseShellExecute;
            info.RedirectStandardError = !info.UseShellExecute;
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"the address opener {info.FileName} could not be started: {e.Message}");
            return false;
        }
    }
}
