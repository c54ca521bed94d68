using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Ragline.Platform;

namespace Ragline.Services;

/// <summary>
/// The analytics stand-in's record: one JSON object per line, {"time":…,"name":…,"version":…,"parameters":{…}}, appended to
/// a file. The caller never waits for the disk: lines are handed to one writer thread, which writes each whole
/// line with a single unbuffered write and so leaves at most the line being written torn when the process is
/// killed. On opening, a torn last line (no closing newline) is cut off, so the next line never glues onto it
/// and every line before it stays as it was. Past <see cref="MaxBytes"/> the file becomes "name.1.ext" (the
/// generation before is dropped) and a new file starts. A file that cannot be written is reported once per
/// failure streak and retried at the next event; the game never sees an exception.
/// </summary>
public sealed class EventFile : IDisposable
{
    /// <summary>Lines waiting beyond this are dropped (a writer stuck on a hung disk must not eat memory).</summary>
    public const int MaxPending = 1000;

    private readonly BlockingCollection<byte[]> pending = new(new ConcurrentQueue<byte[]>(), MaxPending);
    private readonly Func<DateTime> utcNow;
    private readonly Thread writer;
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly object formatGate = new();
    private FileStream? stream;
    private bool failing;
    private int dropped;
    private long written;
    private long handedOver;

    public EventFile(string path, long maxBytes, Func<DateTime>? utcNow = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = Math.Max(1, maxBytes);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics event file" };
        writer.Start();
    }

    public string Path { get; }
    public long MaxBytes { get; }

    /// <summary>Where the previous generation goes on rotation.</summary>
    public string RotatedPath => RotatedPathOf(Path);

    public static string RotatedPathOf(string path)
    {
        string ext = System.IO.Path.GetExtension(path);
        return System.IO.Path.ChangeExtension(path, null) + ".1" + ext;
    }

    /// <summary>Queues one event; <paramref name="parameterName"/> null for an event without parameters.</summary>
    public void Append(string name, string? parameterName = null, long value = 0)
    {
        byte[] line;
        lock (formatGate) line = Format(utcNow(), name, parameterName, value, buffer);
        Interlocked.Increment(ref handedOver);
        if (pending.IsAddingCompleted || !pending.TryAdd(line))
        {
            Interlocked.Increment(ref written);
            if (Interlocked.Increment(ref dropped) == 1) Log.Warning($"analytics: events are arriving faster than {Path} takes them; some are dropped");
        }
    }

    /// <summary>Waits until every event queued so far has been written (or given up on); false after the timeout.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long target = Interlocked.Read(ref handedOver);
        var deadline = DateTime.UtcNow + timeout;
        while (Interlocked.Read(ref written) < target)
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Writes what is queued (waiting at most a second) and closes the file.</summary>
    public void Dispose()
    {
        if (pending.IsAddingCompleted) return;
        pending.CompleteAdding();
        if (!writer.Join(TimeSpan.FromSeconds(1)))
            Log.Warning($"analytics: {Path} did not take the last events in time; they are lost");
    }

    /// <summary>One event as its line of UTF-8 JSON, newline included.</summary>
    internal static byte[] Format(DateTime utc, string name, string? parameterName, long value, ArrayBufferWriter<byte> buffer)
    {
        buffer.Clear();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            // which build sent it: events from two versions of the game are never mixed up when read together
            json.WriteString("version", GameVersion.Text);
            json.WriteStartObject("parameters");
            if (parameterName != null) json.WriteNumber(parameterName, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        var line = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }

    private void WriteLoop()
    {
        try
        {
            foreach (var line in pending.GetConsumingEnumerable())
            {
                WriteLine(line);
                Interlocked.Increment(ref written);
            }
        }
        finally
        {
            stream?.Dispose();
            stream = null;
        }
    }

    private void WriteLine(byte[] line)
    {
        try
        {
            stream ??= Open();
            if (stream.Length > 0 && stream.Length + line.Length > MaxBytes)
            {
                stream.Dispose();
                stream = null;
                File.Move(Path, RotatedPath, overwrite: true);
                stream = Open();
            }
            stream.Write(line);
            stream.Flush();
            if (failing) Log.Info($"analytics: {Path} is written again");
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            stream?.Dispose();
            stream = null;
            if (!failing) Log.Warning($"analytics: events cannot be written to {Path} ({e.Message}); they are dropped until it can");
            failing = true;
        }
    }

    // unbuffered, so every line reaches the system in one write call; never through a link, as the file is
    // the game's own and its torn tail is cut: through a link that would cut and append to another's file
    private FileStream Open()
    {
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) PrivateFiles.CreateFolder(dir);
        var fs = PrivateFiles.OpenOwnNoFollow(Path, FileShare.Read);
        try
        {
            // a FIFO or a device opens (read and write together do not wait for a partner) but is no record
            if (!fs.CanSeek) throw new IOException("it is not a regular file");
            long cut = CutTornTail(fs);
            if (cut > 0) Log.Warning($"analytics: {Path} ended in a torn line ({cut} bytes), cut off");
            fs.Seek(0, SeekOrigin.End);
            return fs;
        }
        catch
        {
            fs.Dispose();
            throw;
        }
    }

    /// <summary>Truncates the stream after its last newline when it does not end in one; returns the bytes cut.</summary>
    internal static long CutTornTail(Stream fs)
    {
        long length = fs.Length;
        if (length == 0) return 0;
        var chunk = new byte[4096];
        long end = length;
        while (end > 0)
        {
            int n = (int)Math.Min(chunk.Length, end);
            fs.Seek(end - n, SeekOrigin.Begin);
            fs.ReadExactly(chunk, 0, n);
            int at = Array.LastIndexOf(chunk, (byte)'\n', n - 1, n);
            if (at >= 0)
            {
                long keep = end - n + at + 1;
                if (keep == length) return 0;
                fs.SetLength(keep);
                return length - keep;
            }
            end -= n;
        }
        fs.SetLength(0);
        return length;
    }
}
