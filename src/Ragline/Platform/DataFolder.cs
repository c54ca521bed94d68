using System.Runtime.InteropServices;

namespace Ragline.Platform;

/// <summary>Where the game keeps its lasting files (preferences, log): the platform's per-user data folder.</summary>
public static class DataFolder
{
    public const string AppFolderName = "Ragline";

    /// <summary>The folder this user's data goes to by default on the running platform.</summary>
    public static string Default()
    {
        var os = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
            : OSPlatform.Linux;
        return Default(os, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>The folder given on the command line when there is one, else <see cref="Default()"/>.</summary>
    public static string Resolve(string? overrideDir) =>
        string.IsNullOrWhiteSpace(overrideDir) ? Default() : Path.GetFullPath(overrideDir);

    /// <summary>The default folder for a given platform, environment and home folder.</summary>
    internal static string Default(OSPlatform os, Func<string, string?> env, string home)
    {
        if (os == OSPlatform.Windows)
        {
            string? appData = env("APPDATA");
            if (string.IsNullOrEmpty(appData)) appData = Path.Combine(home, "AppData", "Roaming");
            return Path.Combine(appData, AppFolderName);
        }
        if (os == OSPlatform.OSX)
            return Path.Combine(home, "Library", "Application Support", AppFolderName);

        // XDG asks that a relative XDG_DATA_HOME be ignored, as if unset
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
