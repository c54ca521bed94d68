/*
 * Exercises `AutoplayJobs` at two levels. Most tests hand `Run` a lambda as the worker launcher:
 * it receives a block's arguments and a line callback, and its return value serves as the worker's
 * exit status, so no game is played. The signal test instead starts the real game through
 * `StartJobs` and watches its child processes in `/proc`, which ties it to Linux. Tests share one
 * data folder per instance, filled by the constructor and removed by `Dispose`; xUnit builds a new
 * instance for each test case.
 */
using System.Diagnostics;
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

    /// <summary>
    /// Twelve matches from seed 40 become blocks of 5, 5 and 2 with seeds 40, 41 and 42, starting
    /// at matches 1, 6 and 11. The seed rises by one per block, not per match.
    /// </summary>
    [Theory]
    [InlineData(12, new[] { 5, 5, 2 })]
    [InlineData(3, new[] { 3 })]
    [InlineData(10, new[] { 5, 5 })]
    public void MatchesAreCutIntoConsecutiveBlocksWithASeedEach(int matches, int[] blocks)
    {
        var plan = AutoplayJobs.Plan(matches, 40);
        Assert.Equal(blocks, plan.Select(s => s.Matches));
        Assert.Equal(Enumerable.Range(40, blocks.Length), plan.Select(s => s.Seed));
        int first = 1;
        foreach (var s in plan)
        {
            Assert.Equal(first, s.FirstMatch);
            first += s.Matches;
        }
    }

    /// <summary>
    /// A worker's result line, numbered within its own block from 1; the run has to renumber it.
    /// </summary>
    private static string Line(int match, bool won, int kills, double seconds) =>
        AutoplayDirector.FormatResult(match, 7, won, 1, kills, 0f, 0, 0, (float)seconds);

    /// <summary>
    /// Seed 9 is fixed here, so the lambdas below can tell blocks apart by seed: 9 is the first
    /// block, 10 the second.
    /// </summary>
    private string[] Args(int matches, int jobs) => new[]
    {
        "--headless", "--autoplay", "--matches", matches.ToString(), "--seed", "9", "--jobs", jobs.ToString(), "--data-dir", data,
    };

    private int Run(int matches, int jobs, TextWriter output, TextWriter error, AutoplayJobs.WorkerLauncher launcher)
    {
        var args = Args(matches, jobs);
        return AutoplayJobs.Run(CommandLine.Parse(args), args, output, error, launcher);
    }

    /// <summary>
    /// The option must be present and followed by its value, since the lookup takes whatever stands
    /// one place after it.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, string option) => args[args.ToList().IndexOf(option) + 1];

    [Fact]
    public void LinesComeOutInMatchOrderRenumberedWithOneSummaryAndTheDataFolderUntouched()
    {
        string before = File.ReadAllText(Path.Combine(data, "prefs.json"));
        var seen = new List<IReadOnlyList<string>>();
        var lastDone = new ManualResetEventSlim();
        var output = new StringWriter();
        // Eight matches make a block of 5 with seed 9 and one of 3 with seed 10, so the match
        // count alone tells the lambda which block it plays.
        int status = Run(8, 2, output, new StringWriter(), (args, onLine) =>
        {
            // The two workers call the launcher at the same time, hence the lock around the list.
            lock (seen) seen.Add(args);
            int n = int.Parse(Value(args, "--matches"));
            string folder = Value(args, "--data-dir");
            // each block starts from a copy of the progress, in a folder of its own
            Assert.NotEqual(data, folder);
            Assert.Equal(before, File.ReadAllText(Path.Combine(folder, "prefs.json")));
            // Overwriting the copy lets the last comparison with `before` show that nothing is
            // written back to the real folder.
            File.WriteAllText(Path.Combine(folder, "prefs.json"), "changed by the worker");
            bool first = n == AutoplayJobs.BlockMatches;
            // the second block finishes first; its lines still come after the first block's
            if (first) lastDone.Wait(TimeSpan.FromSeconds(10));
            // Neither this line nor the block's own summary below may reach the output: it would
            // break the JSON parsing or the count of 9 lines.
            onLine("not a match line");
            for (int i = 1; i <= n; i++) onLine(Line(i, won: first, kills: i, seconds: 30));
            onLine(new AutoplaySummary().Format());
            if (!first) lastDone.Set();
            return 0;
        });

        Assert.Equal(0, status);
        Assert.Equal(2, seen.Count);
        Assert.All(seen, a => Assert.DoesNotContain("--jobs", a));
        // Sorted because either worker may call the launcher first.
        Assert.Equal(new[] { 9, 10 }, seen.Select(a => int.Parse(Value(a, "--seed"))).Order());

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(9, lines.Length);
        Assert.Equal(Enumerable.Range(1, 8), lines.Take(8).Select(r => r.GetProperty("match").GetInt32()));
        // Kills keep the numbers each block gave them, so 1 to 5 followed by 1 to 3 proves the
        // block order, which the renumbered match field alone could not.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 1, 2, 3 }, lines.Take(8).Select(r => r.GetProperty("kills").GetInt32()));
        var summary = lines[8];
        // Only the first block's five matches are won. The level 7 given to `FormatResult` comes
        // back as 8 in the summary.
        Assert.Equal((8, 5, 8), (summary.GetProperty("matches").GetInt32(), summary.GetProperty("won").GetInt32(),
            summary.GetProperty("highestLevel").GetInt32()));
        Assert.Equal(before, File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.All(seen, a => Assert.False(Directory.Exists(Value(a, "--data-dir"))));
    }

    [Fact]
    public void AFailingWorkerFailsTheRunButTheOthersLinesArePrinted()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int status = Run(10, 2, output, error, (args, onLine) =>
        {
            // The second block fails before it reports a line, leaving five match lines plus a
            // summary that counts only those five.
            if (Value(args, "--seed") == "10") return 1;
            for (int i = 1; i <= 5; i++) onLine(Line(i, true, 0, 10));
            return 0;
        });

        Assert.Equal(1, status);
        Assert.Contains("block 2 of 2 ended with status 1", error.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(6, lines.Length);
        Assert.Equal(5, JsonDocument.Parse(lines[5]).RootElement.GetProperty("matches").GetInt32());
    }

    [Fact]
    public void AWorkerThatReportsTooFewMatchesFailsTheRun()
    {
        var error = new StringWriter();
        // Both blocks, of 5 and 2 matches, end with status 0 but print nothing: a clean exit
        // status alone doesn't make the run succeed.
        int status = Run(7, 2, new StringWriter(), error, (args, onLine) => 0);
        Assert.Equal(1, status);
        Assert.Contains("0 of 7 matches", error.ToString());
    }

    [Fact]
    public void ASlowBlockHoldsUpNoOtherBlock()
    {
        // the first block waits until every other one is played: the other worker must take them all
        using var othersDone = new CountdownEvent(4);
        bool waitedOut = false;
        // Twenty-five matches make five blocks, seeds 9 to 13, so four signals release the first.
        // Had blocks been shared out in advance, some would queue behind seed 9 and its wait would
        // run out.
        int status = Run(25, 2, new StringWriter(), new StringWriter(), (args, onLine) =>
        {
            int seed = int.Parse(Value(args, "--seed"));
            if (seed == 9) waitedOut = !othersDone.Wait(TimeSpan.FromSeconds(20));
            for (int i = 1; i <= 5; i++) onLine(Line(i, true, 0, 10));
            if (seed != 9) othersDone.Signal();
            return 0;
        });
        Assert.Equal(0, status);
        Assert.False(waitedOut);
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("remote-config.json")]
    public async Task AFifoInTheDataFolderIsLeftOutOfTheCopyInsteadOfWaitedFor(string name)
    {
        string path = Path.Combine(data, name);
        // `mkfifo` fails on an existing path, so the constructor's prefs.json has to go first;
        // deleting a missing remote-config.json does nothing.
        File.Delete(path);
        File.WriteAllText(Path.Combine(data, "prefs.json.bak"), "{}");
        Assert.Equal(0, MakeFifo(path, 0x1b6));
        var folders = new List<string>();
        var error = new StringWriter();
        // Opening a FIFO to read blocks until a writer comes, so the run gets its own task and the
        // test can time out instead of hanging.
        var run = Task.Run(() => Run(5, 2, new StringWriter(), error, (args, onLine) =>
        {
            string folder = Value(args, "--data-dir");
            lock (folders) folders.Add(string.Join(",", Directory.GetFiles(folder).Select(Path.GetFileName).Order()));
            for (int i = 1; i <= 5; i++) onLine(Line(i, true, 0, 10));
            return 0;
        }));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))) == run, "the copy waited for a writer on the FIFO");
        Assert.Equal(0, await run);
        // the plain files are copied, the FIFO is not, and the run says so
        Assert.Equal(name == "prefs.json" ? "prefs.json.bak" : "prefs.json,prefs.json.bak", Assert.Single(folders));
        Assert.Contains($"{name} is not a regular file", error.ToString());
    }

    [Theory]
    // SIGINT is handled by the same code, but a run started in the background of a script inherits it
    // ignored, so it cannot be a row here
    [InlineData(15)] // SIGTERM
    [InlineData(1)]  // SIGHUP
    [InlineData(9)]  // SIGKILL: the parent cannot clean up, so the next run does
    public void WorkersEndWithTheirParentAndTheScratchFolderGoes(int signal)
    {
        string tmp = Path.Combine(data, "tmp");
        Directory.CreateDirectory(tmp);
        // With 200 matches asked for, the run is still busy when the signal arrives.
        using var parent = StartJobs(tmp, 200);
        // a block is being played once a worker has opened its log in the scratch folder
        var until = DateTime.UtcNow.AddSeconds(60);
        while (Directory.GetFiles(tmp, "ragline.log", SearchOption.AllDirectories).Length == 0 && DateTime.UtcNow < until) Thread.Sleep(50);
        // Collected before the signal, because orphaned processes get a new parent and could no
        // longer be found by this pid.
        var workers = ChildrenOf(parent.Id);
        Assert.NotEmpty(workers);

        Assert.Equal(0, SendSignal(parent.Id, signal));
        if (signal != 9)
        {
            Assert.True(parent.WaitForExit(30_000), "the parent did not end");
            Assert.Empty(Directory.GetDirectories(tmp, "ragline-jobs-*"));
        }
        until = DateTime.UtcNow.AddSeconds(30);
        while (workers.Any(Alive) && DateTime.UtcNow < until) Thread.Sleep(50);
        Assert.DoesNotContain(workers, Alive);
        if (signal == 9)
        {
            using var next = StartJobs(tmp, 1);
            Assert.True(next.WaitForExit(60_000));
            Assert.Empty(Directory.GetDirectories(tmp, "ragline-jobs-*"));
        }
    }

    private Process StartJobs(string tmp, int matches)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // .NET takes its temporary path from TMPDIR on Unix, which puts the scratch folders where
        // the test can look for them.
        info.Environment["TMPDIR"] = tmp;
        foreach (var a in new[] { Ragline.Tests.Content.RepeatableRunTests.GameAssembly(), "--headless", "--autoplay", "--matches", matches.ToString(),
            "--jobs", "2", "--seed", "3", "--data-dir", data })
            info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // Both streams are read and discarded, since a full pipe would block the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    // processes whose parent is pid, from /proc (fields after the command's closing parenthesis: state, ppid)
    private static List<int> ChildrenOf(int pid)
    {
        var result = new List<int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int child)) continue;
            var fields = StatFields(child);
            if (fields != null && fields[1] == pid.ToString()) result.Add(child);
        }
        return result;
    }

    /// <summary>
    /// A process in state Z has already exited and only waits to be reaped, so it counts as ended,
    /// as does one without a readable stat file.
    /// </summary>
    private static bool Alive(int pid) => StatFields(pid) is { } f && f[0] != "Z";

    /// <summary>
    /// The command name may itself hold spaces or parentheses, so the split starts after the last
    /// one: `42 (a (b) c) S 7` gives `S`, `7`. Null means the process vanished or can't be read.
    /// </summary>
    private static string[]? StatFields(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo(string path, int mode);
}
