using BenchmarkDotNet.Running;

namespace Ragline.Bench;

public static class Program
{
    /// <summary>
    /// With no arguments (or --rounds, --out): the figures run, medians with their spread, written to one JSON
    /// file. With --alloc-types [brawl|firefight|wave]: the types the steady brawl (the armed firefight, or the game's headless wave) allocates. With BenchmarkDotNet's own arguments
    /// (--filter, --list): its micro-benchmarks. With --overhead [FRAMES]: the game's and the bare worlds' settings,
    /// contents and Jitter2 stage timings side by side.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Any(a => a is "--filter" or "--list" or "--help"))
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
            return 0;
        }
        if (args.Length >= 1 && args[0] == "--alloc-types" && args.Length <= 2)
        {
            if (args.Length == 2 && args[1] is not ("brawl" or "firefight" or "wave"))
            {
                Console.Error.WriteLine($"--alloc-types: unknown fight '{args[1]}' (brawl, firefight or wave)");
                return 2;
            }
            AllocProbe.Run(args.Length == 2 ? args[1] : "brawl");
            return 0;
        }
        if (args.Length >= 1 && args[0] == "--overhead")
        {
            int frames = 3000;
            if (args.Length > 2 || (args.Length == 2 && (!int.TryParse(args[1], out frames) || frames <= 0)))
            {
                Console.Error.WriteLine("--overhead: the frame count must be a whole number above 0");
                return 2;
            }
            OverheadProbe.Run(frames);
            return 0;
        }
        if (args.Length >= 1 && args[0] == "--recording")
        {
            int rounds = 5;
            if (args.Length > 2 || (args.Length == 2 && (!int.TryParse(args[1], out rounds) || rounds <= 0)))
            {
                Console.Error.WriteLine("--recording: the round count must be a whole number above 0");
                return 2;
            }
            Platform.Log.ToStandardError = false;
            RecordingFigures.Run(rounds, new Dictionary<string, object>());
            return 0;
        }
        return Figures.Run(args);
    }
}
