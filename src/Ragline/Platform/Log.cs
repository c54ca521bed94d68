namespace Ragline.Platform;

/// <summary>
/// The diagnostic log: one plain line per event, to standard error and to a file when one is set. Writing
/// never throws: a log file that stops taking lines (a full disk) is dropped with one line saying so on
/// standard error, and the game plays on, logging there only. The file is the process's; who listens and
/// whether lines also go to standard error belong to the engine running here (<see cref="EngineState"/>), so
/// two engines in one process (two tests at once) hear their own lines.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;

    private sealed class Slot : EngineState.Setting
    {
        public Action<string>? Written;
        public bool ToStandardError = true;
    }

    private static Slot Here => EngineState.Current.Get<Slot>();

    /// <summary>Every line written here, for the host and for tests that need to see what was reported.</summary>
    public static event Action<string>? Written { add => Here.Written += value; remove => Here.Written -= value; }

    /// <summary>When false, lines go only to the file and to listeners (tests keep their output quiet).</summary>
    public static bool ToStandardError { get => Here.ToStandardError; set => Here.ToStandardError = value; }

    public static string? FilePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            DropFile();
            PrivateFiles.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(PrivateFiles.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate) DropFile();
    }

    public static void Info(string message) => Write("info", message);
    public static void Warning(string message) => Write("warning", message);
    public static void Error(string message) => Write("error", message);

    private static void Write(string level, string message)
    {
        string line = Line(level, message);
        string? failure = null;
        var here = Here;
        lock (Gate)
        {
            if (here.ToStandardError) ToStderr(line);
            if (file != null)
            {
                try
                {
                    file.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    failure = Line("warning", $"log file {FilePath} could not be written ({e.Message}); logging to standard error only");
                    DropFile();
                    // said on standard error even when tests keep it quiet: it is the one place left
                    ToStderr(failure);
                }
            }
        }
        var written = here.Written;
        written?.Invoke(line);
        if (failure != null) written?.Invoke(failure);
    }

    private static string Line(string level, string message) => $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {level}: {message}";

    private static void ToStderr(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // standard error itself is gone (a closed pipe, a full disk): nothing is left to tell
        }
    }

    // Closing flushes what a failed write left buffered, which fails the same way; the handle goes regardless.
    private static void DropFile()
    {
        var f = file;
        file = null;
        FilePath = null;
        if (f == null) return;
        try
        {
            f.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
