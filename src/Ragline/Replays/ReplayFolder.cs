using System.Globalization;

namespace Ragline.Replays;

/// <summary>One file of the replays folder as the Replays screen lists it: the replay, or why it cannot be played.</summary>
public sealed record ReplayEntry(string Path, DateTime StartedUtc, bool Kept, ReplayData? Data, string? Problem, bool OtherVersion);

/// <summary>
/// The replays folder of the data folder. A replay's name is the UTC time its match began (so names sort by
/// age) and a part of its digest; a replay the player kept carries <see cref="KeptTag"/> before the extension,
/// so keeping is a rename and needs no list of its own to keep in step.
/// </summary>
public static class ReplayFolder
{
    public const string FolderName = "replays";
    public const string KeptTag = ".kept";

    /// <summary>Replays kept besides the ones the player kept.</summary>
    public const int KeptCount = 50;

    private const string TimeFormat = "yyyyMMdd-HHmmss-fff";

    public static string For(string dataDirectory) => Path.Combine(dataDirectory, FolderName);

    public static string NewName(DateTime startedUtc, ulong digest) =>
        startedUtc.ToString(TimeFormat, CultureInfo.InvariantCulture) + "-" + (digest & 0xFFFFFF).ToString("x6", CultureInfo.InvariantCulture) + ReplayFile.Extension;

    public static bool IsKept(string path) => Path.GetFileName(path).EndsWith(KeptTag + ReplayFile.Extension, StringComparison.Ordinal);

    /// <summary>Keeps or unkeeps a replay; returns its new path.</summary>
    public static string SetKept(string path, bool keep)
    {
        if (IsKept(path) == keep) return path;
        string name = Path.GetFileName(path);
        string stem = name[..^ReplayFile.Extension.Length];
        string renamed = keep ? stem + KeptTag + ReplayFile.Extension : stem[..^KeptTag.Length] + ReplayFile.Extension;
        string target = Path.Combine(Path.GetDirectoryName(path)!, renamed);
        File.Move(path, target);
        return target;
    }

    /// <summary>The replay files of the folder, newest first (none when the folder does not exist).</summary>
    public static List<string> Files(string folder)
    {
        var list = new List<string>();
        if (!Directory.Exists(folder)) return list;
        foreach (var f in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension))
            if (!Path.GetFileName(f).StartsWith('.')) list.Add(f);
        // the names begin with the time, so the newest sort last; a renamed file sorts by its name too
        list.Sort(static (a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
        return list;
    }

    /// <summary>Every replay of the folder, newest first, each read (a damaged one with its reason, never removed).</summary>
    public static List<ReplayEntry> List(string folder)
    {
        var entries = new List<ReplayEntry>();
        foreach (var f in Files(folder))
        {
            DateTime started = StartedOf(f);
            try
            {
                var data = ReplayFile.Load(f, requireThisBuild: false);
                string? problem = data.Header.Build != ReplayFile.CurrentBuild
                    ? $"recorded by build {data.Header.Build}; this is build {ReplayFile.CurrentBuild}"
                    : null;
                entries.Add(new ReplayEntry(f, data.Header.StartedUtc, IsKept(f), data, problem, problem != null));
            }
            catch (ReplayRefusedException e)
            {
                entries.Add(new ReplayEntry(f, started, IsKept(f), null, e.Message, e.OtherVersion));
            }
        }
        return entries;
    }

    /// <summary>
    /// Removes the oldest replays beyond the newest <paramref name="keep"/> that were not kept; one that cannot be
    /// read as a whole replay is left where it is, for the player to look at. Returns how many went.
    /// </summary>
    public static int Rotate(string folder, int keep = KeptCount)
    {
        int seen = 0, removed = 0;
        foreach (var f in Files(folder))
        {
            if (IsKept(f)) continue;
            if (++seen <= keep) continue;
            try
            {
                ReplayFile.Load(f, requireThisBuild: false);
            }
            catch (ReplayRefusedException e) when (!e.OtherVersion)
            {
                continue;
            }
            catch (ReplayRefusedException)
            {
                // a replay of another build or format is still a replay: it ages out like the others
            }
            try
            {
                File.Delete(f);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Platform.Log.Warning($"an old replay could not be removed ({e.Message})");
            }
        }
        return removed;
    }

    private static DateTime StartedOf(string path)
    {
        string name = Path.GetFileName(path);
        if (name.Length >= TimeFormat.Length
            && DateTime.TryParseExact(name[..TimeFormat.Length], TimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
            return t;
        try
        {
            return File.GetLastWriteTimeUtc(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }
}
