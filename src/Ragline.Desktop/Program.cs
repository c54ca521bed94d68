using Ragline.Autoplay;
using Ragline.Content;
using Ragline.Platform;

namespace Ragline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, new SceneNames());
        if (options.EarlyExit(Console.Out, Console.Error) is int status) return status;
        if (options.ReplayPath != null && options.Headless) return Replays.ReplayCheck.Run(options.ReplayPath, Console.Out, Console.Error, GameApp.ReplayBuild, AutoplayDirector.AttachForReplay);
        if (options.ReplayPath != null && Replays.ReplayCheck.Refusal(options.ReplayPath) is string refused)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {options.ReplayPath}: {refused}");
            return Replays.ReplayCheck.RefusedExitCode;
        }
        if (options.IconFolder != null) return WriteIcons(options.IconFolder);
        if (options.CheckMapPath != null) return MapCheckCommand.Run(options.CheckMapPath, Console.Out);
        // a worker of a --jobs run: the blocks come on standard input, and its end means the parent is gone
        if (Environment.GetEnvironmentVariable(AutoplayJobs.WorkerVariable) == "1") return AutoplayJobs.ServeBlocks(args, Console.In, Console.Out);
        if (options.Jobs is > 1) return AutoplayJobs.Run(options, args, Console.Out, Console.Error);
        // the headless run never touches the window library, so it works where no display or native library is
        if (options.Headless) return AutoplayHost.Run(options, app => app.RunHeadless(options.Frames), Console.Out);
        // the window opens while the game is built
        var window = new WindowHost(options);
        return AutoplayHost.Run(options, window.Run, Console.Out, window.Open);
    }

    /// <summary>
    /// The scenes' names, read only when asked: they name the maps, whose files take a good part of the time
    /// before the first frame to read, and only a --scene on the command line needs them before the game is built.
    /// </summary>
    private sealed class SceneNames : IReadOnlyCollection<string>
    {
        public int Count => GameScenes.Names.Length;
        public IEnumerator<string> GetEnumerator() => ((IEnumerable<string>)GameScenes.Names).GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private static int WriteIcons(string folder)
    {
        try
        {
            foreach (string path in AppIcon.WriteAll(folder)) Console.Out.WriteLine(path);
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: the icons could not be written to {folder}: {ex.Message}");
            return 1;
        }
    }
}
