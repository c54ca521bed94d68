namespace Ragline.Platform;

/// <summary>
/// The diagnostic log: one plain line per event, to standard error and to a file when one is set. Writing
/// never throws: a log file that stops taking lines (a full disk) is dropped with one line saying so on
/// standard error, and the game plays on, logging there only. The file, who listens and whether lines also
/// go to standard error belong to the engine running here (<see cref="EngineState"/>), so two engines in one
/// process (two tests at once, two games in two data folders) each write their own file and hear their own
/// lines. An engine made beside a running one (a replay watched in the game) writes into that one's file.
/// </summary>
public static class Log
{
    private sealed class Slot : EngineState.Setting
    {
        public Action<string>? Written;
        public bool ToStandardError = true;
        // shared by an engine made beside this one, which writes into it but never closes it
        public LogFile.Share? File;

        public void Drop()
        {
            if (File?.Holder == this) File.Release();
            File = null;
        }
    }

    private static Slot Here => EngineState.Current.Get<Slot>();

    /// <summary>Every line written here, for the host and for tests that need to see what was reported.</summary>
    public static event Action<string>? Written { add => Here.Written += value; remove => Here.Written -= value; }

    /// <summary>When false, lines go only to the file and to listeners (tests keep their output quiet).</summary>
    public static bool ToStandardError { get => Here.ToStandardError; set => Here.ToStandardError = value; }

    /// <summary>The file this engine's lines go to; none when no file is open or it was dropped.</summary>
    public static string? FilePath => Here.File?.Path;

    /// <summary>Sends this engine's lines to <paramref name="path"/> as well (appended), instead of the file it had.</summary>
    public static void OpenFile(string path)
    {
        var here = Here;
        here.Drop();
        here.File = LogFile.Open(path, here);
    }

    /// <summary>This engine stops writing to its file; the file closes once no engine writes to it.</summary>
    public static void CloseFile()
    {
        Here.Drop();
    }

    public static void Info(string message) => Write("info", message);
    public static void Warning(string message) => Write("warning", message);
    public static void Error(string message) => Write("error", message);

    private static void Write(string level, string message)
    {
        string line = Line(level, message);
        var here = Here;
        if (here.ToStandardError) ToStderr(line);
        string? failure = null;
        if (here.File is { } file && !file.Write(line, out string problem))
        {
            failure = Line("warning", $"log file {file.FileName} could not be written ({problem}); logging to standard error only");
            // said on standard error even when tests keep it quiet: it is the one place left
            ToStderr(failure);
        }
        if (here.File is { Alive: false }) here.Drop();
        var written = here.Written;
        written?.Invoke(line);
        if (failure != null) written?.Invoke(failure);
    }

    private static string Line(string level, string message) => $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {level}: {message}";

    internal static void ToStderr(string line)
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
}
