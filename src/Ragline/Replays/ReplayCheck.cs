using System.Diagnostics;
using System.Globalization;
using Ragline.Platform;

namespace Ragline.Replays;

/// <summary>
/// <c>--headless --replay FILE</c>: simulates the recorded match again at full speed and prints one JSON line
/// with the recorded and the re-simulated digests and whether they match. Exit status 0 when they match, 1 when
/// they do not, 2 when the file is refused (another build or format, damaged, truncated, not a replay), with
/// one line on standard error saying why.
/// </summary>
public static class ReplayCheck
{
    public const int RefusedExitCode = 2;

    public static int Run(string path, TextWriter output, TextWriter error, GameBuild game, Func<Engine, Action<Game.Game>>? autoplay = null)
    {
        ReplayData data;
        try
        {
            data = ReplayFile.Load(path);
        }
        catch (ReplayRefusedException e)
        {
            error.WriteLine($"{CommandLine.ProgramName}: {path}: {e.Message}");
            return RefusedExitCode;
        }
        var clock = Stopwatch.StartNew();
        double running = 0;
        bool logged = Log.ToStandardError;
        // the game's own lines would bury the one line this prints
        Log.ToStandardError = false;
        ReplaySimulation sim;
        double played;
        try
        {
            sim = ReplaySimulation.Start(data, game, headless: true, autoplay: autoplay);
            using (sim)
            {
                // the speed is the match's own: the game's start-up to its menu is not part of it
                var run = Stopwatch.StartNew();
                sim.RunToEnd();
                running = run.Elapsed.TotalSeconds;
                played = sim.Seconds;
            }
        }
        catch (ReplayRefusedException e)
        {
            error.WriteLine($"{CommandLine.ProgramName}: {path}: {e.Message}");
            return RefusedExitCode;
        }
        finally
        {
            Log.ToStandardError = logged;
        }
        double wall = clock.Elapsed.TotalSeconds;
        var c = CultureInfo.InvariantCulture;
        string resimulated = sim.Digest is ulong d ? d.ToString("x16", c) : "none";
        output.WriteLine(string.Create(c,
            $"{{\"replay\":\"{Escape(Path.GetFileName(path))}\",\"match\":{(sim.Matches ? "true" : "false")},\"recorded\":\"{data.End.Digest:x16}\",\"resimulated\":\"{resimulated}\",\"recordedFrames\":{data.End.Frames},\"resimulatedFrames\":{(sim.Ended ? sim.EndFrames : sim.Frame)},\"gameSeconds\":{Math.Round(played, 2)},\"wallSeconds\":{Math.Round(wall, 3)},\"speed\":{Math.Round(running > 0 ? played / running : 0, 1)}}}"));
        return sim.Matches ? 0 : 1;
    }

    /// <summary>Why the file cannot be played, in one line; none when it can.</summary>
    public static string? Refusal(string path)
    {
        try
        {
            ReplayFile.Load(path);
            return null;
        }
        catch (ReplayRefusedException e)
        {
            return e.Message;
        }
    }

    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"");
}
