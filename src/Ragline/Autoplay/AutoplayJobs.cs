using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Ragline.Platform;

namespace Ragline.Autoplay;

using Ragline.Game;

/// <summary>
/// A headless autoplay run spread over several worker processes (<c>--jobs J</c>). The matches are dealt out
/// in consecutive blocks; worker k plays its block with seed S + k, starting from a copy of the data folder's
/// progress, so the folder itself is left as it was. The workers' match lines are printed in match order,
/// renumbered as one run, followed by one summary over all of them. Each worker's own progress (its level
/// climbing through its block) stays with it: J workers climb J shorter ladders, not one long one.
/// </summary>
public static class AutoplayJobs
{
    /// <summary>What one worker plays: its matches (first global number and count) and its seed.</summary>
    public readonly record struct Share(int Index, int FirstMatch, int Matches, int Seed);

    /// <summary>Runs one worker with <paramref name="args"/>, handing each line of its standard output to <paramref name="onLine"/>; returns its exit status.</summary>
    public delegate int WorkerLauncher(IReadOnlyList<string> args, Action<string> onLine);

    /// <summary>Deals <paramref name="matches"/> out to at most <paramref name="jobs"/> workers in consecutive blocks, the larger blocks first.</summary>
    public static IReadOnlyList<Share> Plan(int matches, int jobs, int seed)
    {
        if (matches < 1) throw new ArgumentOutOfRangeException(nameof(matches), "at least one match");
        if (jobs < 1) throw new ArgumentOutOfRangeException(nameof(jobs), "at least one job");
        int workers = Math.Min(jobs, matches);
        var shares = new List<Share>(workers);
        int first = 1;
        for (int k = 0; k < workers; k++)
        {
            int n = matches / workers + (k < matches % workers ? 1 : 0);
            shares.Add(new Share(k, first, n, unchecked(seed + k)));
            first += n;
        }
        return shares;
    }

    /// <summary>
    /// Plays the run of <paramref name="options"/> (which asks for <c>--jobs</c>) on worker processes of this
    /// program and writes the lines to <paramref name="output"/>. Returns 0 when every worker succeeded,
    /// otherwise the first failing worker's status (its lines and the others' are still printed).
    /// </summary>
    public static int Run(CommandLine options, IReadOnlyList<string> args, TextWriter output, TextWriter error,
        WorkerLauncher? launcher = null)
    {
        int seed = options.Seed ?? (Environment.TickCount & int.MaxValue);
        var shares = Plan(options.Matches ?? 1, options.Jobs ?? 1, seed);
        string source = DataFolder.Resolve(options.DataDirectory);
        string scratch = Path.Combine(Path.GetTempPath(), "ragline-jobs-" + Guid.NewGuid().ToString("N"));
        launcher ??= LaunchProcess;
        var printer = new OrderedPrinter(shares, output, options.Versus != null ? new VersusSummary() : new AutoplaySummary());
        var status = new int[shares.Count];
        try
        {
            var threads = new List<Thread>();
            foreach (var share in shares)
            {
                string folder = Path.Combine(scratch, "worker-" + share.Index.ToString(CultureInfo.InvariantCulture));
                CopyProgress(source, folder);
                var workerArgs = WorkerArguments(args, share, folder);
                var thread = new Thread(() =>
                {
                    try
                    {
                        status[share.Index] = launcher(workerArgs, line => printer.Add(share.Index, line));
                    }
                    catch (Exception ex)
                    {
                        lock (error) error.WriteLine($"{CommandLine.ProgramName}: worker {share.Index + 1} could not run: {ex.Message}");
                        status[share.Index] = 1;
                    }
                    printer.Finish(share.Index);
                }) { IsBackground = true, Name = "autoplay worker " + (share.Index + 1).ToString(CultureInfo.InvariantCulture) };
                threads.Add(thread);
                thread.Start();
            }
            foreach (var t in threads) t.Join();
        }
        finally
        {
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        output.WriteLine(printer.Summary.Format());
        output.Flush();
        for (int k = 0; k < status.Length; k++)
        {
            if (status[k] == 0) continue;
            error.WriteLine($"{CommandLine.ProgramName}: autoplay worker {k + 1} of {status.Length} ended with status {status[k]}");
            return status[k];
        }
        if (printer.Played != shares.Sum(s => s.Matches))
        {
            error.WriteLine($"{CommandLine.ProgramName}: the workers reported {printer.Played} of {shares.Sum(s => s.Matches)} matches");
            return 1;
        }
        return 0;
    }

    /// <summary>The worker's command line: the run's options without <c>--jobs</c>, with its own matches, seed and data folder.</summary>
    public static IReadOnlyList<string> WorkerArguments(IReadOnlyList<string> args, Share share, string dataFolder)
    {
        var result = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is "--jobs" or "--matches" or "--seed" or "--data-dir")
            {
                i++; // its value
                continue;
            }
            result.Add(a);
        }
        var c = CultureInfo.InvariantCulture;
        result.AddRange(new[]
        {
            "--matches", share.Matches.ToString(c), "--seed", share.Seed.ToString(c), "--data-dir", dataFolder,
        });
        return result;
    }

    // the progress a worker starts from: the preference file and its backup, and the remote configuration
    private static void CopyProgress(string source, string target)
    {
        Directory.CreateDirectory(target);
        foreach (var name in new[] { "prefs.json", "prefs.json.bak", "remote-config.json" })
        {
            var from = new FileInfo(Path.Combine(source, name));
            // only plain files: a link or a device in the data folder is not followed
            if (!from.Exists || from.LinkTarget != null) continue;
            from.CopyTo(Path.Combine(target, name));
        }
    }

    private static int LaunchProcess(IReadOnlyList<string> args, Action<string> onLine)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        // run through the same host as this process: the apphost directly, or `dotnet <dll>`
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("the program's path is unknown");
        start.FileName = host;
        string hostName = Path.GetFileNameWithoutExtension(host);
        if (string.Equals(hostName, "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            string? entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(entry)) throw new InvalidOperationException("the program's assembly is unknown");
            start.ArgumentList.Add(entry);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{host} did not start");
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null) onLine(line);
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Prints the workers' match lines in match order as soon as each one's turn comes, renumbered.</summary>
    private sealed class OrderedPrinter
    {
        private readonly IReadOnlyList<Share> shares;
        private readonly TextWriter output;
        private readonly List<string>[] pending;
        private readonly bool[] finished;
        private readonly int[] seen;
        private int current;

        public OrderedPrinter(IReadOnlyList<Share> shares, TextWriter output, IRunSummary summary)
        {
            Summary = summary;
            this.shares = shares;
            this.output = output;
            pending = shares.Select(_ => new List<string>()).ToArray();
            finished = new bool[shares.Count];
            seen = new int[shares.Count];
        }

        public IRunSummary Summary { get; }
        public int Played { get; private set; }

        public void Add(int worker, string line)
        {
            lock (this)
            {
                var renumbered = Renumber(worker, line);
                if (renumbered == null) return;
                pending[worker].Add(renumbered);
                Flush();
            }
        }

        public void Finish(int worker)
        {
            lock (this)
            {
                finished[worker] = true;
                Flush();
            }
        }

        // a worker's match line gets its number in the whole run; its own summary and anything else is dropped
        private string? Renumber(int worker, string line)
        {
            JsonNode? node;
            try { node = JsonNode.Parse(line); }
            catch (System.Text.Json.JsonException) { return null; }
            if (node is not JsonObject obj || obj.ContainsKey("summary") || !obj.ContainsKey("match")) return null;
            obj["match"] = shares[worker].FirstMatch + seen[worker]++;
            return obj.ToJsonString();
        }

        private void Flush()
        {
            while (current < shares.Count)
            {
                foreach (var line in pending[current])
                {
                    output.WriteLine(line);
                    Summary.Add(line);
                    Played++;
                }
                pending[current].Clear();
                output.Flush();
                if (!finished[current]) return;
                current++;
            }
        }
    }
}
