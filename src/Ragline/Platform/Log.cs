namespace Ragline.Platform;

/// <summary>The diagnostic log: one plain line per event, to standard error and to a file when one is set.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;

    /// <summary>Every written line, for the host and for tests that need to see what was reported.</summary>
    public static event Action<string>? Written;

    /// <summary>When false, lines go only to the file and to listeners (tests keep their output quiet).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static string? FilePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    public static void Info(string message) => Write("info", message);
    public static void Warning(string message) => Write("warning", message);
    public static void Error(string message) => Write("error", message);

    private static void Write(string level, string message)
    {
        string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {level}: {message}";
        lock (Gate)
        {
            if (ToStandardError) Console.Error.WriteLine(line);
            file?.WriteLine(line);
        }
        Written?.Invoke(line);
    }
}
