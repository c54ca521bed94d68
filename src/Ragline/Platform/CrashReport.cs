using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Ragline.Platform;

/// <summary>
/// What a player can send when the game closed on a fault it could not play past: one plain text file in the data
/// folder's <c>crashes/</c> folder with the version, the system, the seed, the last lines of the log and the
/// exception with its stack. Nothing is sent anywhere. The report is built only from those; the preferences,
/// the environment and anything a service handed the game (its push registration token) are never in it.
/// The next start names the report once on the menu, through <see cref="PendingKey"/>.
/// </summary>
public static class CrashReport
{
    public const string FolderName = "crashes";

    /// <summary>Log lines a report keeps.</summary>
    public const int LogLines = 200;

    /// <summary>Preference that holds the path of a report the menu has not yet told the player about.</summary>
    public const string PendingKey = "CrashReportPending";

    /// <summary>
    /// Writes the report and returns its path, or null (with the reason logged) when it could not be written.
    /// Never throws: it runs while the game is already going down.
    /// </summary>
    public static string? Write(string dataFolder, Exception fault, int seed, IReadOnlyList<string> logLines, DateTime utcNow)
    {
        try
        {
            string folder = Path.Combine(dataFolder, FolderName);
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            string text = Compose(fault, seed, logLines, utcNow);
            string stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            for (int n = 1; n < 100; n++)
            {
                string path = Path.Combine(folder, n == 1 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n}.txt");
                // created new, never through a link or over an earlier report of the same second
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                FileStream file;
                try
                {
                    file = new FileStream(path, options);
                }
                catch (IOException) when (File.Exists(path) || Directory.Exists(path))
                {
                    continue;
                }
                using (file)
                {
                    var bytes = Encoding.UTF8.GetBytes(text);
                    file.Write(bytes);
                    file.Flush(flushToDisk: true);
                }
                return path;
            }
            Log.Error($"no crash report was written: {folder} holds too many reports of this second");
        }
        catch (Exception ex)
        {
            Log.Error($"no crash report was written: {ex.GetType().Name}: {ex.Message}");
        }
        return null;
    }

    /// <summary>The report's text.</summary>
    public static string Compose(Exception fault, int seed, IReadOnlyList<string> logLines, DateTime utcNow)
    {
        var sb = new StringBuilder(16 * 1024);
        sb.Append(GameVersion.ProductName).Append(" crash report\n");
        sb.Append("version: ").Append(GameVersion.Text).Append('\n');
        sb.Append("time: ").Append(utcNow.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("system: ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.OSArchitecture).Append("), ")
            .Append(RuntimeInformation.FrameworkDescription).Append(", ").Append(RuntimeInformation.ProcessArchitecture).Append(" process\n");
        sb.Append("seed: ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("exception: ").Append(fault.GetType().FullName).Append(": ").Append(fault.Message).Append('\n');
        sb.Append("\nstack:\n").Append(fault.ToString()).Append('\n');
        int first = Math.Max(0, logLines.Count - LogLines);
        sb.Append("\nthe last ").Append(logLines.Count - first).Append(" log lines:\n");
        for (int i = first; i < logLines.Count; i++) sb.Append(logLines[i]).Append('\n');
        return sb.ToString();
    }
}
