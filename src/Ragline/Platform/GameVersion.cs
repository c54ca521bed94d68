using System.Reflection;

namespace Ragline.Platform;

/// <summary>
/// The version of this build, one for the whole of it: set once by the build (the <c>Version</c> property, which
/// build/package.sh passes) and read from the game library's informational version, so the window, the headless
/// host, the logs, the analytics events and the file headers can never disagree.
/// </summary>
public static class GameVersion
{
    public const string ProductName = "Ragline";

    /// <summary>The version, e.g. "1.2.0"; "unknown" only in a build that carries none.</summary>
    public static string Text { get; } = Read();

    /// <summary>"Ragline 1.2.0": what <c>--version</c> prints and the log's first line starts with.</summary>
    public static string Line => ProductName + " " + Text;

    private static string Read()
    {
        string? v = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(v)) v = typeof(GameVersion).Assembly.GetName().Version?.ToString(3);
        if (string.IsNullOrWhiteSpace(v)) return "unknown";
        // a source build may still append "+commit"; the commit is not part of the version a player sees
        int plus = v.IndexOf('+');
        return plus > 0 ? v[..plus] : v;
    }
}
