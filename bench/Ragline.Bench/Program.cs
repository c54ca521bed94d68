using BenchmarkDotNet.Running;

namespace Ragline.Bench;

public static class Program
{
    /// <summary>
    /// With no arguments (or --rounds, --out): the figures run, medians with their spread, written to one JSON
    /// file. With --alloc-types [brawl|firefight|wave]: the types the steady brawl (the armed firefight, or the game's headless wave) allocates. With BenchmarkDotNet's own arguments
    /// (--filter, --list): its micro-benchmarks.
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
            OverheadProbe.Run(args.Length == 2 && int.TryParse(args[1], out int n) && n > 0 ? n : 3000);
            return 0;
        }
        return Figures.Run(args);
    }
}
