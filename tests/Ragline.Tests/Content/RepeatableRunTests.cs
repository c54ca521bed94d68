using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Ragline.Tests.Content;

/// <summary>
/// A seed repeats a match in a new process: the game runs as separate processes (autoplay, fights, drops, the
/// physics); each prints its autoplay lines and logs the digest of its final state.
/// </summary>
public sealed class RepeatableRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-repeat-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TwoProcessesWithTheSameSeedEndInTheSameStateAndAnotherSeedDoesNot()
    {
        // 60 s of game time: with seed 4 a first match, a second one and a continue offer answered by a rewarded
        // video, whose answer comes from another thread
        var runs = new[] { 4, 4, 5 }.Select((seed, i) => Start(seed, Path.Combine(dir, i.ToString()))).ToArray();
        var ends = runs.Select(Finish).ToArray();

        Assert.Equal(ends[0].Digest, ends[1].Digest);
        Assert.NotEqual(ends[0].Digest, ends[2].Digest);
        // the matches played within the run, line for line
        Assert.Contains(ends[0].Lines, l => l.StartsWith("{\"match\":1,", StringComparison.Ordinal));
        Assert.Equal(ends[0].Lines, ends[1].Lines);
    }

    private static Process Start(int seed, string dataDir)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { GameAssembly(), "--headless", "--autoplay", "--frames", "3600", "--seed", seed.ToString(), "--data-dir", dataDir })
            info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("the game could not be started");
    }

    private static (string Digest, string[] Lines) Finish(Process p)
    {
        using (p)
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            string stderr = p.StandardError.ReadToEnd();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(true);
                Assert.Fail("the game did not end its 2400 frames within a minute");
            }
            Assert.True(p.ExitCode == 0, $"exit status {p.ExitCode}: {stderr}{stdout.Result}");
            var m = Regex.Match(stderr, "state digest ([0-9a-f]{16})");
            Assert.True(m.Success, "no state digest in the log: " + stderr);
            return (m.Groups[1].Value, stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
    }

    /// <summary>The game's executable assembly, built beside this test assembly in the same configuration.</summary>
    internal static string GameAssembly()
    {
        // <repo>/tests/Ragline.Tests/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        var repo = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(repo, "src", "Ragline.Desktop", "bin", configuration, framework, "Ragline.Desktop.dll");
        Assert.True(File.Exists(path), "the game is not built at " + path);
        return path;
    }
}
