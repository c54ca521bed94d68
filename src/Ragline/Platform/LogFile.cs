namespace Ragline.Platform;

/// <summary>
/// A log file on disk and its one writer, shared by every engine of the process that logs to it. Each engine
/// holds a <see cref="Share"/>; the file closes with the last one.
/// </summary>
internal sealed class LogFile
{
    // The files the process has open for logging, by full path. Two writers appending to one file would each
    // keep their own position and write over each other's lines, so a second engine logging to the same
    // path (two games in one data folder) gets a share of the first one's writer. This is bookkeeping of the
    // process's open handles, which are the process's own, not game state: nothing of a match is kept here.
    private static readonly Dictionary<string, LogFile> open = new(StringComparer.Ordinal);

    private readonly string key;
    private StreamWriter? writer;
    private int shares;

    private LogFile(string key, StreamWriter writer)
    {
        this.key = key;
        this.writer = writer;
    }

    public string Path { get; private init; } = "";

    /// <summary>A share of the file at <paramref name="path"/>, opened for appending when no engine writes to it yet.</summary>
    public static Share Open(string path, object holder)
    {
        string key = System.IO.Path.GetFullPath(path);
        lock (open)
        {
            if (!open.TryGetValue(key, out var file) || !file.Writing)
            {
                PrivateFiles.CreateFolder(System.IO.Path.GetDirectoryName(key)!);
                var stream = PrivateFiles.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file = new LogFile(key, new StreamWriter(stream) { AutoFlush = true }) { Path = path };
                open[key] = file;
            }
            file.shares++;
            return new Share(file, holder);
        }
    }

    private bool Writing
    {
        get
        {
            lock (this) return writer != null;
        }
    }

    /// <summary>Writes one line; false with the reason when the file stopped taking lines, and it is then closed for every share.</summary>
    private bool Write(string line, out string problem)
    {
        problem = "";
        lock (this)
        {
            if (writer == null) return true;
            try
            {
                writer.WriteLine(line);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                problem = e.Message;
                Close();
                return false;
            }
        }
    }

    private void Release()
    {
        lock (open)
        {
            if (--shares > 0) return;
            if (open.TryGetValue(key, out var found) && ReferenceEquals(found, this)) open.Remove(key);
            lock (this) Close();
        }
    }

    // Closing flushes what a failed write left buffered, which fails the same way; the handle goes regardless.
    private void Close()
    {
        var w = writer;
        writer = null;
        if (w == null) return;
        try
        {
            w.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>One engine's hold on a log file; an engine made beside it writes through the same, but does not let it go.</summary>
    public sealed class Share
    {
        private readonly LogFile file;
        private bool released;

        internal Share(LogFile file, object holder)
        {
            this.file = file;
            Holder = holder;
        }

        /// <summary>Who opened this share and alone may let it go.</summary>
        public object Holder { get; }

        /// <summary>The file still takes this share's lines.</summary>
        public bool Alive => !released && file.Writing;

        public string? Path => Alive ? file.Path : null;

        /// <summary>The file's path as it was opened, alive or not.</summary>
        public string FileName => file.Path;

        public bool Write(string line, out string problem)
        {
            problem = "";
            return released || file.Write(line, out problem);
        }

        public void Release()
        {
            lock (this)
            {
                if (released) return;
                released = true;
            }
            file.Release();
        }
    }
}
