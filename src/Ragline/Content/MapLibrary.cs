using Ragline.Game;
using Ragline.Platform;

namespace Ragline.Content;

/// <summary>
/// Every map the game can offer: its own twelve and the players' maps, the JSON files of the <c>maps/</c>
/// folder in the data folder. A player's file that cannot be read is listed as damaged; one that reads but
/// fails the map check is listed with its first failed rule and logged in one line; neither is offered for
/// play, and neither stops the list. Players' maps are numbered from <see cref="FirstPlayerMapId"/> in file
/// name order, whatever their files say, so they can never take a game map's id.
/// </summary>
public sealed class MapLibrary
{
    public const string FolderName = "maps";
    public const string Extension = ".json";
    public const int FirstPlayerMapId = 1000;

    /// <summary>A map file larger than this is not a map (the largest of ours is under 3 KB).</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>The preference that puts the players' maps into quick play's rotation as a group of their own.</summary>
    public const string CustomInQuickPlayKey = "QuickPlayCustomMaps";

    /// <summary>One file of the players' folder, as the map list shows it.</summary>
    public sealed record Entry(string Path, MapFile? File, MapDesign? Design, string? Damage, MapRule? Failure)
    {
        public string FileName => System.IO.Path.GetFileName(Path);

        /// <summary>True when the file could not be read as a map at all.</summary>
        public bool Damaged => Damage != null;

        /// <summary>True when the map reads and passes the check, so it is offered for play.</summary>
        public bool Playable => Design != null && Failure == null && Damage == null;

        /// <summary>The map's name, or the file's name for a damaged file.</summary>
        public string Title => Design?.Name ?? FileName;
    }

    private MapLibrary(string? folder, IReadOnlyList<Entry> entries)
    {
        Folder = folder;
        PlayerFiles = entries;
        var playable = new List<MapDesign>();
        foreach (var e in entries)
            if (e.Playable) playable.Add(e.Design!);
        PlayerMaps = playable;
        var versus = new List<MapDesign>(Maps.Designs);
        versus.AddRange(playable);
        VersusMaps = versus;
    }

    /// <summary>The players' folder, or none (tests, a run without a data folder).</summary>
    public string? Folder { get; }

    /// <summary>The game's own maps, in id order.</summary>
    public IReadOnlyList<MapDesign> GameMaps => Maps.Designs;

    /// <summary>Every file of the players' folder in name order, damaged and refused ones included.</summary>
    public IReadOnlyList<Entry> PlayerFiles { get; }

    /// <summary>The players' maps that can be played.</summary>
    public IReadOnlyList<MapDesign> PlayerMaps { get; }

    /// <summary>The maps versus offers: the game's own, then the players' playable ones.</summary>
    public IReadOnlyList<MapDesign> VersusMaps { get; }

    /// <summary>The players' maps folder of a data folder.</summary>
    public static string FolderOf(string dataFolder) => System.IO.Path.Combine(dataFolder, FolderName);

    /// <summary>The game's maps only, for runs without a data folder.</summary>
    public static MapLibrary GameOnly() => new(null, Array.Empty<Entry>());

    /// <summary>Reads the players' folder of this run's data folder (none in a run that has none).</summary>
    public static MapLibrary ForThisRun() =>
        Services.ServiceSettings.Current is { MapFolder: { } folder } ? Load(folder) : GameOnly();

    /// <summary>Reads every map file of <paramref name="folder"/>; a missing folder is an empty list.</summary>
    public static MapLibrary Load(string folder)
    {
        var entries = new List<Entry>();
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + Extension) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"maps: the folder {folder} cannot be listed ({e.Message})");
            files = Array.Empty<string>();
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var entry = Read(path, FirstPlayerMapId + entries.Count);
            if (entry.Damaged) Log.Warning($"maps: {entry.FileName} is damaged and not offered: {entry.Damage}");
            else if (entry.Failure != null) Log.Warning($"maps: \"{entry.Title}\" ({entry.FileName}) is not offered: {entry.Failure}");
            entries.Add(entry);
        }
        return new MapLibrary(folder, entries);
    }

    /// <summary>Reads one player's file as the map numbered <paramref name="id"/>.</summary>
    public static Entry Read(string path, int id)
    {
        MapFile file;
        // a FIFO or a device in the folder is not a map, and opening one could wait or read for ever
        var bytes = FileKind.ReadRegular(path, MaxFileBytes, out string problem);
        if (bytes == null) return new Entry(path, null, null, problem, null);
        try
        {
            file = MapFile.Parse(new System.Text.UTF8Encoding(false, true).GetString(bytes));
        }
        catch (System.Text.DecoderFallbackException)
        {
            return new Entry(path, null, null, "not text", null);
        }
        catch (MapFileException e)
        {
            return new Entry(path, null, null, e.Message, null);
        }
        file.Id = id;
        MapDesign design;
        try
        {
            design = file.ToDesign();
        }
        catch (MapFileException e)
        {
            return new Entry(path, file, null, e.Message, null);
        }
        return new Entry(path, file, design, null, MapCheck.FirstFailure(design));
    }

    /// <summary>
    /// Writes a map file through a temporary file and a rename, so the folder never holds half a map; returns
    /// the path. A new map gets a file name made from its name that no other file has.
    /// </summary>
    public static string Save(string folder, MapFile file, string? path = null)
    {
        PrivateFiles.CreateFolder(folder);
        path ??= FreeFileName(folder, file.Name);
        string temp = System.IO.Path.Combine(folder, "." + System.IO.Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = PrivateFiles.Open(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new System.Text.UTF8Encoding(false).GetBytes(file.ToJson());
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return path;
    }

    /// <summary>A file name from the map's name: lower-case letters and digits joined by dashes, numbered when taken.</summary>
    public static string FreeFileName(string folder, string name)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char ch in name.ToLowerInvariant())
        {
            if (char.IsLetterOrDigit(ch)) sb.Append(ch);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
            if (sb.Length >= 40) break;
        }
        string stem = sb.ToString().Trim('-');
        if (stem.Length == 0) stem = "map";
        string path = System.IO.Path.Combine(folder, stem + Extension);
        for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(folder, $"{stem}-{n}{Extension}");
        return path;
    }

    /// <summary>Whether the player put their own maps into quick play (off until switched on).</summary>
    public static bool CustomInQuickPlay
    {
        get => Preferences.Store.GetInt(CustomInQuickPlayKey, 0) == 1;
        set => Preferences.Store.SetInt(CustomInQuickPlayKey, value ? 1 : 0);
    }
}
