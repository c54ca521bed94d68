using System.Globalization;
using System.Text.Json;

namespace Ragline.Platform;

/// <summary>
/// The preference store kept in one JSON file in the data folder. Reads and writes go to memory; a change
/// reaches the file within half a second (from <see cref="Tick"/>) and on exit (<see cref="Flush"/>).
/// <para>
/// The live file is never written in place: a complete copy is written to a temporary file, forced to disk
/// and renamed over it, so a process killed at any moment leaves either the old or the new file whole. The
/// previous content is kept as a backup the same way. A file that cannot be read or parsed is set aside
/// under a new name, never overwritten, and the store starts from the backup or from the defaults. Only a
/// regular file of at most <see cref="MaxFileBytes"/> is read: a FIFO or a device in its place is set aside
/// like a damaged file.
/// </para>
/// <para>
/// Two choices a player may have made on purpose are kept. A prefs.json made read-only is read and never
/// replaced: whoever froze it wants it as it is, so the run keeps its changes in memory and says so once. A
/// prefs.json that is a link (into a synced or backed-up folder) stays a link: writes go to the file it
/// names, with the backup and the temporary copy beside that file, so the rename stays within one folder.
/// </para>
/// <para>
/// With <see cref="WritesInBackground"/> the game thread only turns the map into bytes (microseconds); the
/// writing, with its forced flushes to disk (milliseconds, and far more on a busy or sleeping disk), runs on a
/// pool thread. Snapshots handed over while a write is under way replace one another, so a stalled disk costs
/// one write when it wakes, not a queue of them; each carries a number, and an older one never overwrites a
/// newer one (<see cref="Flush"/> writes on the calling thread and may overtake a snapshot still waiting).
/// </para>
/// </summary>
public sealed class JsonFilePreferenceStore : MemoryPreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>
    /// Changes are written this long after the first unwritten one, so a burst of changes (progress
    /// reported every frame) costs one write. Together with one frame of latency it keeps a change
    /// within half a second of reaching the file.
    /// </summary>
    public const double WriteDelay = 0.25;

    /// <summary>After a failed write, the next try waits this long, so a read-only folder costs little.</summary>
    public const double RetryDelay = 5.0;

    /// <summary>
    /// The largest file read. The game's own file holds a few dozen short values (a few kilobytes); a file
    /// past a mebibyte was padded by something else, and its known keys are still read (the padding is
    /// skipped entry by entry), but one this large is not read into memory at all.
    /// </summary>
    public const int MaxFileBytes = 16 << 20;

    private const string TypeInt = "int";
    private const string TypeFloat = "float";
    private const string TypeString = "string";

    private bool dirty;
    private double dirtySince = double.NaN;
    private double lastTick = double.NaN;
    private double retryAt = double.NegativeInfinity;
    private bool failing;

    // The write path (lastGood, failing, the files) belongs to whoever holds this: the game thread in Flush or
    // without background writes, the pool thread otherwise.
    private readonly object writeLock = new();
    // Guards the hand-over to the background writer.
    private readonly object queueLock = new();
    private byte[]? queued;
    private long queuedSerial;
    private bool writerRunning;
    private bool backgroundFailed;
    // Numbers the snapshots in the order the game thread took them; the file holds writtenSerial's.
    private long serial;
    private long writtenSerial;

    // Content of the last complete file known to be on disk (loaded or written): it becomes the backup
    // at the next write, so the backup is always a file that was once whole and loadable.
    private byte[]? lastGood;

    public JsonFilePreferenceStore(string folder, string fileName = DefaultFileName)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        ResolveTarget();
        Load();
    }

    public string Folder { get; }

    /// <summary>The preference file's name in the data folder.</summary>
    public string FilePath { get; }

    /// <summary>The file written: <see cref="FilePath"/>, or the file it links to.</summary>
    public string TargetPath { get; private set; } = "";
    public string BackupPath { get; private set; } = "";
    internal string TempPath { get; private set; } = "";
    internal string BackupTempPath { get; private set; } = "";

    /// <summary>True when the file was found read-only and is therefore left as it is.</summary>
    public bool FileIsReadOnly { get; private set; }

    /// <summary>Where the values came from when the store was opened.</summary>
    public Source LoadedFrom { get; private set; }

    /// <summary>
    /// When true, <see cref="Tick"/> hands the write to a pool thread instead of writing on the caller's; set by
    /// the game, whose frames must not wait on the disk. <see cref="Flush"/> still writes before it returns.
    /// </summary>
    public bool WritesInBackground { get; init; }

    /// <summary>True when a change has not reached the file yet.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            if (dirty) return true;
            lock (queueLock) return queued != null || writerRunning || backgroundFailed;
        }
    }

    /// <summary>Tests: runs on the background writer after it took a snapshot, before it writes it.</summary>
    internal Action? BeforeBackgroundWrite { get; set; }

    /// <summary>Writes finished so far (skipped ones, equal to the file, not counted).</summary>
    public int WritesDone { get; private set; }

    /// <summary>
    /// True when the store keeps changes in memory only, because a file it could neither read nor set
    /// aside is in the way and must not be overwritten.
    /// </summary>
    public bool WritesDisabled { get; private set; }

    protected override void Changed()
    {
        if (dirty) return;
        dirty = true;
        // the change happened after the last frame's tick; timing from there keeps the bound honest
        dirtySince = lastTick;
    }

    public override void Tick(double realTime)
    {
        lastTick = realTime;
        if (WritesDisabled) return;
        if (WritesInBackground && TakeBackgroundFailure())
        {
            // what failed is still in memory: it is written again, whole, after the retry delay
            dirty = true;
            dirtySince = realTime;
            retryAt = realTime + RetryDelay;
        }
        if (!dirty) return;
        if (double.IsNaN(dirtySince)) dirtySince = realTime;
        if (realTime - dirtySince < WriteDelay || realTime < retryAt) return;
        if (WritesInBackground)
        {
            HandOver(Serialize());
            MarkSaved();
            return;
        }
        if (WriteNow()) MarkSaved();
        else retryAt = realTime + RetryDelay;
    }

    public override void Flush()
    {
        if (WritesDisabled || !HasUnsavedChanges) return;
        lock (queueLock)
        {
            // this write holds everything the waiting snapshot did, and more
            queued = null;
            backgroundFailed = false;
        }
        if (WriteNow()) MarkSaved();
    }

    /// <summary>Waits until the background writer has nothing left to do (tests, and hosts that must know).</summary>
    public bool WaitForBackgroundWrites(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (queueLock)
        {
            while (queued != null || writerRunning)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(queueLock, left)) return false;
            }
        }
        return true;
    }

    // ------------------------------------------------------------ loading

    /// <summary>Points the written paths at the file <see cref="FilePath"/> links to, or at itself.</summary>
    private void ResolveTarget()
    {
        string target = FilePath;
        try
        {
            if (new FileInfo(FilePath).LinkTarget != null)
            {
                var final = File.ResolveLinkTarget(FilePath, returnFinalTarget: true);
                if (final != null) target = final.FullName;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a link loop or an unreadable link: it is read (and fails) as it stands
        }
        TargetPath = target;
        BackupPath = target + ".bak";
        TempPath = target + ".tmp";
        BackupTempPath = BackupPath + ".tmp";
    }

    private void Load()
    {
        DeleteStale(TempPath);
        DeleteStale(BackupTempPath);

        if (File.Exists(FilePath) || FileKind.Of(FilePath) != FileKind.Kind.Missing)
        {
            string? problem = TryRead(FilePath, out var bytes, out var values);
            if (problem == null)
            {
                Adopt(values!, bytes!, Source.File);
                if (IsReadOnly(TargetPath))
                {
                    FileIsReadOnly = true;
                    WritesDisabled = true;
                    Log.Warning($"Preference file {FilePath} is read-only; it is left as it is and this run's changes are kept in memory only.");
                }
                return;
            }
            string? setAside = SetAside(FilePath);
            // a link set aside takes its name with it: from now on the plain file in the folder is written
            if (setAside != null) ResolveTarget();
            if (setAside == null)
            {
                // the bad file stays where it is, so nothing may be written over it this run
                WritesDisabled = true;
                bool fromBackup = LoadBackup(out string reason);
                Log.Warning($"Preference file {FilePath} is {problem} and could not be set aside; starting from "
                    + (fromBackup ? reason : $"the defaults ({reason})") + ", changes are kept in memory only.");
                return;
            }
            if (LoadBackup(out string from))
                Log.Warning($"Preference file {FilePath} is {problem}; set aside as {setAside}, starting from {from}.");
            else
                Log.Warning($"Preference file {FilePath} is {problem}; set aside as {setAside}, starting from the defaults ({from}).");
            return;
        }

        if (!File.Exists(BackupPath)) return;
        if (LoadBackup(out string onlyBackup))
            Log.Warning($"Preference file {FilePath} is missing; starting from {onlyBackup}.");
        else
            Log.Warning($"Preference file {FilePath} is missing and {onlyBackup}; starting from the defaults.");
    }

    /// <summary>Loads the backup; false (with the reason in <paramref name="from"/>) when there is none usable.</summary>
    private bool LoadBackup(out string from)
    {
        if (!File.Exists(BackupPath))
        {
            from = "no backup";
            LoadedFrom = Source.Defaults;
            return false;
        }
        string? problem = TryRead(BackupPath, out var bytes, out var values);
        if (problem == null)
        {
            Adopt(values!, bytes!, Source.Backup);
            // the backup's values become the live file promptly, not only after the next change
            dirty = true;
            from = $"the backup {BackupPath}";
            return true;
        }
        string? setAside = SetAside(BackupPath);
        from = setAside == null ? $"the backup is {problem} too" : $"the backup is {problem} too and was set aside as {setAside}";
        LoadedFrom = Source.Defaults;
        return false;
    }

    private void Adopt(Dictionary<string, PreferenceValue> values, byte[] bytes, Source source)
    {
        Values.Clear();
        foreach (var kv in values) Values[kv.Key] = kv.Value;
        lastGood = bytes;
        LoadedFrom = source;
    }

    /// <summary>Reads and parses one file; null on success, else what is wrong with it, for the log.</summary>
    private static string? TryRead(string path, out byte[]? bytes, out Dictionary<string, PreferenceValue>? values)
    {
        values = null;
        bytes = FileKind.ReadRegular(path, MaxFileBytes, out string problem);
        if (bytes == null) return problem;
        if (bytes.Length == 0) return "empty";
        try
        {
            values = Parse(bytes, path);
            return null;
        }
        catch (JsonException e)
        {
            return $"damaged ({e.Message})";
        }
    }

    /// <summary>
    /// The largest entry read. The game's own entries are a few dozen bytes; a larger one (a value nested far
    /// down, a pasted blob) is skipped with a line rather than costing the file.
    /// </summary>
    public const int MaxEntryBytes = 64 * 1024;

    private static readonly JsonDocumentOptions EntryOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Parses the file's map. A file that is not one JSON object is damaged as a whole; a single entry of the
    /// wrong shape, too large or nested too deep is skipped with a log line, so one bad hand edit costs one
    /// value, not the whole file. The top level is walked token by token with no limit on nesting (a skipped
    /// value is passed over without being built), and each entry is then read on its own.
    /// </summary>
    internal static Dictionary<string, PreferenceValue> Parse(byte[] bytes, string path)
    {
        // an editor that saves with a byte order mark has not damaged anything
        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        var reader = new Utf8JsonReader(text.Span, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = int.MaxValue,
        });
        if (!reader.Read()) throw new JsonException("it holds no value");
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"the top level is {KindOf(reader.TokenType)}, not an object");
        var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        // said once the file is known to be one object: a file damaged further on is one line, not many
        var skipped = new List<string>();
        int index = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            index++;
            string? name;
            try
            {
                name = reader.GetString();
            }
            catch (InvalidOperationException)
            {
                // invalid UTF-8 or a lone surrogate escape ("\ud800") is valid JSON text but no string
                name = null;
            }
            reader.Read();
            int from = (int)reader.TokenStartIndex;
            reader.Skip();
            int length = (int)reader.BytesConsumed - from;
            if (name == null)
            {
                skipped.Add($"Preference number {index} in {path} has a name that is not valid text; skipped.");
                continue;
            }
            if (length > MaxEntryBytes)
            {
                skipped.Add($"Preference '{CommandLine.Shown(name)}' in {path} is larger than {MaxEntryBytes / 1024} KiB, more than the game ever writes; skipped.");
                continue;
            }
            bool ok;
            PreferenceValue value;
            try
            {
                using var entry = JsonDocument.Parse(text.Slice(from, length), EntryOptions);
                ok = TryParseEntry(entry.RootElement, out value);
            }
            catch (Exception e) when (e is InvalidOperationException or JsonException)
            {
                // a value nested deeper than a document is read, or text that is no string
                ok = false;
                value = default;
            }
            if (ok) result[name] = value;
            else skipped.Add($"Preference '{CommandLine.Shown(name)}' in {path} is not a typed int, float or string value; skipped.");
        }
        // the end of the top object; anything after it (a second object) makes the file no map
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) throw new JsonException("it holds more than one object");
        foreach (var line in skipped) Log.Warning(line);
        return result;
    }

    private static string KindOf(JsonTokenType t) => t switch
    {
        JsonTokenType.StartArray => "Array",
        JsonTokenType.String => "String",
        JsonTokenType.Number => "Number",
        JsonTokenType.True => "True",
        JsonTokenType.False => "False",
        JsonTokenType.Null => "Null",
        _ => t.ToString(),
    };

    private static bool TryParseEntry(JsonElement e, out PreferenceValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("value", out var v))
            return false;
        switch (type.GetString())
        {
            case TypeInt:
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return false;
                value = PreferenceValue.Of(i);
                return true;
            case TypeFloat:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f))
                {
                    value = PreferenceValue.Of(f);
                    return true;
                }
                // JSON has no literal for these, so they are written as text
                if (v.ValueKind == JsonValueKind.String)
                {
                    switch (v.GetString())
                    {
                        case "NaN": value = PreferenceValue.Of(float.NaN); return true;
                        case "Infinity": value = PreferenceValue.Of(float.PositiveInfinity); return true;
                        case "-Infinity": value = PreferenceValue.Of(float.NegativeInfinity); return true;
                    }
                }
                return false;
            case TypeString:
                if (v.ValueKind != JsonValueKind.String) return false;
                value = PreferenceValue.Of(v.GetString()!);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Renames a bad file out of the way; the new name, or null when it could not be moved.</summary>
    private static string? SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // A temporary file left by a process that died while writing is never a complete copy we can trust.
    private static void DeleteStale(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // harmless: it is replaced by the next write
        }
    }

    // ------------------------------------------------------------ writing

    /// <summary>Serializes the map, sorted by key so that equal contents give equal files.</summary>
    internal byte[] Serialize()
    {
        var keys = new List<string>(Values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in keys)
            {
                var v = Values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteString("type", TypeInt);
                        w.WriteNumber("value", v.Int);
                        break;
                    case PreferenceKind.Float:
                        w.WriteString("type", TypeFloat);
                        if (float.IsFinite(v.Float)) w.WriteNumber("value", v.Float);
                        else w.WriteString("value", float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        w.WriteString("type", TypeString);
                        w.WriteString("value", v.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>Writes the map as it is now, on the calling thread.</summary>
    private bool WriteNow()
    {
        var bytes = Serialize();
        long number = Interlocked.Increment(ref serial);
        lock (writeLock) return TryWrite(bytes, number);
    }

    private void HandOver(byte[] bytes)
    {
        long number = Interlocked.Increment(ref serial);
        lock (queueLock)
        {
            queued = bytes;
            queuedSerial = number;
            backgroundFailed = false;
            if (writerRunning) return;
            writerRunning = true;
        }
        // the writer carries the engine's context along, so what it logs reaches that engine's listeners
        ThreadPool.QueueUserWorkItem(_ => WriteQueued(), null);
    }

    // the pool thread: writes the newest snapshot until none waits
    private void WriteQueued()
    {
        while (true)
        {
            byte[] bytes;
            long number;
            lock (queueLock)
            {
                if (queued == null)
                {
                    writerRunning = false;
                    Monitor.PulseAll(queueLock);
                    return;
                }
                bytes = queued;
                number = queuedSerial;
                queued = null;
            }
            BeforeBackgroundWrite?.Invoke();
            bool ok;
            lock (writeLock) ok = TryWrite(bytes, number);
            if (!ok)
                lock (queueLock)
                    if (queued == null) backgroundFailed = true;
        }
    }

    private bool TakeBackgroundFailure()
    {
        lock (queueLock)
        {
            if (!backgroundFailed) return false;
            backgroundFailed = false;
            return true;
        }
    }

    // under writeLock
    private bool TryWrite(byte[] bytes, long number)
    {
        // a snapshot overtaken by a later write (Flush on the game thread) has nothing left to say
        if (number <= writtenSerial) return true;
        if (lastGood != null && bytes.AsSpan().SequenceEqual(lastGood) && File.Exists(FilePath))
        {
            writtenSerial = number;
            return true;
        }
        try
        {
            PrivateFiles.CreateFolder(Folder);
            // the previous complete content becomes the backup first: if we die after this, the live file
            // is still the old one and the backup equals it; if we die before, the old backup is untouched
            if (lastGood != null) WriteAtomically(BackupTempPath, BackupPath, lastGood);
            WriteAtomically(TempPath, TargetPath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) Log.Warning($"Could not write preference file {FilePath} ({e.Message}); changes are kept in memory and written when possible.");
            failing = true;
            return false;
        }
        if (failing) Log.Info($"Preference file {FilePath} written again.");
        failing = false;
        lastGood = bytes;
        writtenSerial = number;
        WritesDone++;
        return true;
    }

    private void MarkSaved()
    {
        dirty = false;
        dirtySince = double.NaN;
    }

    private static bool IsReadOnly(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows()) return File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);
            // the owner's write bit, not access(): the owner (or root) could write it, but chose not to
            return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void WriteAtomically(string tempPath, string finalPath, byte[] bytes)
    {
        try
        {
            using var fs = PrivateFiles.Open(tempPath, FileMode.Create, FileAccess.Write, FileShare.None);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(true);
        }
        catch
        {
            // a partial copy (a full disk) is no use to anyone; the live file was not touched
            DeleteStale(tempPath);
            throw;
        }
        // a rename within one folder replaces the old file in one step
        File.Move(tempPath, finalPath, overwrite: true);
    }

    /// <summary>Where the store found its values when it was opened.</summary>
    public enum Source
    {
        Defaults,
        File,
        Backup,
    }
}
