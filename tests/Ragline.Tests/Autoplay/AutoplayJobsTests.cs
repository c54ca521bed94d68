using System.Text.Json;
using Ragline.Autoplay;
using Ragline.Game;
using Ragline.Platform;

namespace Ragline.Tests.Autoplay;

/// <summary>An autoplay run dealt out to workers: who plays what, and how their lines come back as one run.</summary>
public sealed class AutoplayJobsTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "ragline-jobs-test-" + Guid.NewGuid().ToString("N"));

    public AutoplayJobsTests()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"QuickPlayLevel\":{\"type\":\"int\",\"value\":7}}");
    }

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(10, 4, new[] { 3, 3, 2, 2 })]
    [InlineData(2, 4, new[] { 1, 1 })]      // no idle workers
    [InlineData(5, 1, new[] { 5 })]
    public void MatchesAreDealtInConsecutiveBlocksWithASeedEach(int matches, int jobs, int[] blocks)
    {
        var plan = AutoplayJobs.Plan(matches, jobs, 40);
        Assert.Equal(blocks, plan.Select(s => s.Matches));
        Assert.Equal(Enumerable.Range(40, blocks.Length), plan.Select(s => s.Seed));
        int first = 1;
        foreach (var s in plan)
        {
            Assert.Equal(first, s.FirstMatch);
            first += s.Matches;
        }
    }

    private static string Line(int match, bool won, int kills, double seconds) =>
        AutoplayDirector.FormatResult(match, 7, won, 1, kills, 0f, 0, 0, (float)seconds);

    private string[] Args(int matches, int jobs) => new[]
    {
        "--headless", "--autoplay", "--matches", matches.ToString(), "--seed", "9", "--jobs", jobs.ToString(), "--data-dir", data,
    };

    private int Run(int matches, int jobs, TextWriter output, TextWriter error, AutoplayJobs.WorkerLauncher launcher)
    {
        var args = Args(matches, jobs);
        return AutoplayJobs.Run(CommandLine.Parse(args), args, output, error, launcher);
    }

    private static string Value(IReadOnlyList<string> args, string option) => args[args.ToList().IndexOf(option) + 1];

    [Fact]
    public void LinesComeOutInMatchOrderRenumberedWithOneSummaryAndTheDataFolderUntouched()
    {
        string before = File.ReadAllText(Path.Combine(data, "prefs.json"));
        var seen = new List<IReadOnlyList<string>>();
        var lastDone = new ManualResetEventSlim();
        var output = new StringWriter();
        int status = Run(5, 2, output, new StringWriter(), (args, onLine) =>
        {
            lock (seen) seen.Add(args);
            int n = int.Parse(Value(args, "--matches"));
            string folder = Value(args, "--data-dir");
            // each worker starts from a copy of the progress, in a folder of its own
            Assert.NotEqual(data, folder);
            Assert.Equal(before, File.ReadAllText(Path.Combine(folder, "prefs.json")));
            File.WriteAllText(Path.Combine(folder, "prefs.json"), "changed by the worker");
            bool first = n == 3;
            // the second worker finishes first; its lines still come after the first worker's
            if (first) lastDone.Wait(TimeSpan.FromSeconds(10));
            onLine("not a match line");
            for (int i = 1; i <= n; i++) onLine(Line(i, won: first, kills: i, seconds: 30));
            onLine(new AutoplaySummary().Format());
            if (!first) lastDone.Set();
            return 0;
        });

        Assert.Equal(0, status);
        Assert.Equal(2, seen.Count);
        Assert.All(seen, a => Assert.DoesNotContain("--jobs", a));
        Assert.Equal(new[] { 9, 10 }, seen.Select(a => int.Parse(Value(a, "--seed"))).Order());

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(6, lines.Length);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, lines.Take(5).Select(r => r.GetProperty("match").GetInt32()));
        Assert.Equal(new[] { 1, 2, 3, 1, 2 }, lines.Take(5).Select(r => r.GetProperty("kills").GetInt32()));
        var summary = lines[5];
        Assert.Equal((5, 3, 8), (summary.GetProperty("matches").GetInt32(), summary.GetProperty("won").GetInt32(),
            summary.GetProperty("highestLevel").GetInt32()));
        Assert.Equal(before, File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.All(seen, a => Assert.False(Directory.Exists(Value(a, "--data-dir"))));
    }

    [Fact]
    public void AFailingWorkerFailsTheRunButTheOthersLinesArePrinted()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int status = Run(4, 2, output, error, (args, onLine) =>
        {
            if (Value(args, "--seed") == "10") return 1;
            onLine(Line(1, true, 0, 10));
            onLine(Line(2, true, 0, 10));
            return 0;
        });

        Assert.Equal(1, status);
        Assert.Contains("worker 2 of 2 ended with status 1", error.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Equal(2, JsonDocument.Parse(lines[2]).RootElement.GetProperty("matches").GetInt32());
    }

    [Fact]
    public void AWorkerThatReportsTooFewMatchesFailsTheRun()
    {
        var error = new StringWriter();
        int status = Run(2, 2, new StringWriter(), error, (args, onLine) => 0);
        Assert.Equal(1, status);
        Assert.Contains("0 of 2 matches", error.ToString());
    }
}
