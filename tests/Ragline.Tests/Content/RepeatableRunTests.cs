using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Ragline.Tests.Content;

/// <summary>
/// A seed repeats a match in a new process: the game runs as separate processes (autoplay, fights, drops, the
/// physics) and each logs the digest of its final state.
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
        // 40 s of game time: with seed 4 a first match, a second one and a continue offer answered by a rewarded
        // video, whose answer comes from another thread
        var runs = new[] { 4, 4, 5 }.Select((seed, i) => Start(seed, Path.Combine(dir, i.ToString()))).ToArray();
        var digests = runs.Select(Finish).ToArray();

        Assert.Equal(digests[0], digests[1]);
        Assert.NotEqual(digests[0], digests[2]);
    }

    private static Process Start(int seed, string dataDir)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { GameAssembly(), "--headless", "--autoplay", "--frames", "2400", "--seed", seed.ToString(), "--data-dir", dataDir })
            info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("the game could not be started");
    }

    private static string Finish(Process p)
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
            return m.Groups[1].Value;
        }
    }

    /// <summary>The game's executable assembly, built beside this test assembly in the same configuration.</summary>
    private static string GameAssembly()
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
