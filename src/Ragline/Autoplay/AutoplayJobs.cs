using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Ragline.Platform;

namespace Ragline.Autoplay;

using Ragline.Content;
using Ragline.Game;

/// <summary>
/// A headless autoplay run spread over several worker processes (<c>--jobs J</c>). The matches are cut into
/// consecutive blocks of <see cref="BlockMatches"/>; block k is played with seed S + k from a copy of the data
/// folder's progress, so the folder itself is left as it was, and a block prints the lines that
/// <c>--matches n --seed S+k</c> prints when run alone on such a copy. J long-lived workers each take the next
/// block as they finish one: a worker pays its start-up and warm-up once, no worker idles while another plays
/// out a long block, and the lines do not depend on J. The match lines are printed in match order, renumbered
/// as one run, followed by one summary over all of them. Each block's own progress (its level climbing through
/// its matches) stays with it: the run climbs several short ladders, not one long one.
/// <para>
/// Workers watch their standard input, which only the parent holds open: when the parent ends in any way (a
/// SIGKILL included) they stop after their current frame. The parent's scratch folder is removed on every exit
/// it sees (the end of the run, a failure, SIGINT, SIGTERM, SIGHUP); one left by a parent that was killed is
/// removed by the next run.
/// </para>
/// </summary>
public static class AutoplayJobs
{
    /// <summary>Matches per block: short enough that the last blocks to finish end close together.</summary>
    public const int BlockMatches = 5;

    /// <summary>Set to 1 in a worker's environment: it plays the blocks its standard input names.</summary>
    public const string WorkerVariable = "RAGLINE_JOBS_WORKER";

    /// <summary>The start of the line a worker prints after each block, followed by the block's exit status.</summary>
    public const string BlockDoneLine = "{\"blockDone\":";

    private const string ScratchPrefix = "ragline-jobs-";

    /// <summary>What one block holds: its matches (first global number and count) and its seed.</summary>
    public readonly record struct Share(int Index, int FirstMatch, int Matches, int Seed);

    /// <summary>Plays one block with <paramref name="args"/>, handing each of its lines to <paramref name="onLine"/>; returns its exit status.</summary>
    public delegate int WorkerLauncher(IReadOnlyList<string> args, Action<string> onLine);

    /// <summary>Cuts <paramref name="matches"/> into consecutive blocks of <see cref="BlockMatches"/> (the last one shorter).</summary>
    public static IReadOnlyList<Share> Plan(int matches, int seed)
    {
        if (matches < 1) throw new ArgumentOutOfRangeException(nameof(matches), "at least one match");
        var shares = new List<Share>(matches / BlockMatches + 1);
        for (int first = 1, k = 0; first <= matches; first += BlockMatches, k++)
            shares.Add(new Share(k, first, Math.Min(BlockMatches, matches - first + 1), unchecked(seed + k)));
        return shares;
    }

    /// <summary>
    /// Plays the run of <paramref name="options"/> (which asks for <c>--jobs</c>) on worker processes of this
    /// program and writes the lines to <paramref name="output"/>. Returns 0 when every block succeeded,
    /// otherwise the first failing block's status (its lines and the others' are still printed).
    /// <paramref name="launcher"/>, for tests, plays a block in place of the worker processes.
    /// </summary>
    public static int Run(CommandLine options, IReadOnlyList<string> args, TextWriter output, TextWriter error,
        WorkerLauncher? launcher = null)
    {
        int seed = options.Seed ?? (Environment.TickCount & int.MaxValue);
        var shares = Plan(options.Matches ?? 1, seed);
        int workers = Math.Min(options.Jobs ?? 1, shares.Count);
        string source = DataFolder.Resolve(options.DataDirectory);
        RemoveAbandonedScratch();
        string scratch = Path.Combine(Path.GetTempPath(),
            ScratchPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));
        string progress = Path.Combine(scratch, "progress");
        var printer = new OrderedPrinter(shares, output, options.Versus != null ? new VersusSummary() : new AutoplaySummary());
        var status = new int[shares.Count];
        var pool = new List<WorkerProcess>();
        int next = -1;
        PosixSignal? stoppedBy = null;
        void OnSignal(PosixSignalContext context)
        {
            // the run ends now: its workers first, then the scratch folder with the run's own clean-up
            context.Cancel = true;
            lock (pool)
            {
                stoppedBy ??= context.Signal;
                foreach (var w in pool) w.Kill();
            }
        }
        var signals = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { signals.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException) { }
        }
        try
        {
            foreach (var name in CopyProgress(source, progress))
                error.WriteLine($"{CommandLine.ProgramName}: {CommandLine.Shown(Path.Combine(source, name))} is not a regular file; the blocks start without it");
            var threads = new List<Thread>();
            for (int w = 0; w < workers; w++)
            {
                WorkerProcess? process = null;
                if (launcher == null)
                {
                    process = new WorkerProcess(WorkerArguments(args), () => Volatile.Read(ref next) + 1 < shares.Count);
                    lock (pool) pool.Add(process);
                }
                var play = launcher ?? process!.Play;
                var thread = new Thread(() =>
                {
                    int k;
                    while ((k = Interlocked.Increment(ref next)) < shares.Count)
                    {
                        var share = shares[k];
                        string folder = Path.Combine(scratch, "block-" + share.Index.ToString(CultureInfo.InvariantCulture));
                        try
                        {
                            lock (pool)
                                if (stoppedBy != null) throw new OperationCanceledException("the run is stopping");
                            CopyFolder(progress, folder);
                            status[k] = play(BlockArguments(share, folder), line => printer.Add(share.Index, line));
                        }
                        catch (Exception ex)
                        {
                            if (stoppedBy == null)
                                lock (error) error.WriteLine($"{CommandLine.ProgramName}: block {share.Index + 1} could not be played: {ex.Message}");
                            status[k] = 1;
                        }
                        printer.Finish(share.Index);
                        // the block's folder is of no more use; the scratch folder stays small on long runs
                        TryDelete(folder);
                    }
                    process?.Dispose();
                }) { IsBackground = true, Name = "autoplay worker " + (w + 1).ToString(CultureInfo.InvariantCulture) };
                threads.Add(thread);
                thread.Start();
            }
            foreach (var t in threads) t.Join();
        }
        finally
        {
            foreach (var s in signals) s.Dispose();
            lock (pool)
                foreach (var w in pool) w.Dispose();
            TryDelete(scratch);
        }
        output.WriteLine(printer.Summary.Format());
        output.Flush();
        int planned = shares.Sum(s => s.Matches);
        if (stoppedBy != null)
        {
            error.WriteLine($"{CommandLine.ProgramName}: stopped by {stoppedBy} after {printer.Played} of {planned} matches");
            return 1;
        }
        for (int k = 0; k < status.Length; k++)
        {
            if (status[k] == 0) continue;
            error.WriteLine($"{CommandLine.ProgramName}: autoplay block {k + 1} of {status.Length} ended with status {status[k]}");
            return status[k];
        }
        if (printer.Played != planned)
        {
            error.WriteLine($"{CommandLine.ProgramName}: the workers reported {printer.Played} of {planned} matches");
            return 1;
        }
        return 0;
    }

    /// <summary>The worker's command line: the run's options without <c>--jobs</c> and what each block sets itself.</summary>
    public static IReadOnlyList<string> WorkerArguments(IReadOnlyList<string> args)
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
        return result;
    }

    /// <summary>What a block adds to the worker's command line: its matches, seed and data folder.</summary>
    public static IReadOnlyList<string> BlockArguments(Share share, string dataFolder)
    {
        var c = CultureInfo.InvariantCulture;
        return new[] { "--matches", share.Matches.ToString(c), "--seed", share.Seed.ToString(c), "--data-dir", dataFolder };
    }

    /// <summary>
    /// The worker's side: reads one block per line of <paramref name="input"/> (its arguments, tab-separated),
    /// plays it as <c>--headless --autoplay</c> with the worker's own <paramref name="args"/> followed by the
    /// block's (through <paramref name="play"/> in tests), and prints <see cref="BlockDoneLine"/> with its
    /// status. The end of the input, which comes when the parent ends, stops the block being played after its
    /// current frame and ends the worker.
    /// </summary>
    public static int ServeBlocks(IReadOnlyList<string> args, TextReader input, TextWriter output,
        Func<IReadOnlyList<string>, CancellationToken, int>? play = null)
    {
        // the block's match lines go to the parent on the same output as the end-of-block line
        play ??= (blockArgs, parentGone) => PlayBlock(blockArgs, parentGone, output);
        using var blocks = new System.Collections.Concurrent.BlockingCollection<string>();
        using var parentGone = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            try
            {
                string? line;
                while ((line = input.ReadLine()) != null) blocks.Add(line);
            }
            catch (IOException) { }
            parentGone.Cancel();
        }) { IsBackground = true, Name = "parent watch" };
        reader.Start();
        try
        {
            while (true)
            {
                string line = blocks.Take(parentGone.Token);
                var full = new List<string>(args);
                full.AddRange(line.Split('\t'));
                int status = play(full, parentGone.Token);
                if (parentGone.IsCancellationRequested) break;
                output.WriteLine(BlockDoneLine + status.ToString(CultureInfo.InvariantCulture) + "}");
                output.Flush();
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException)
        {
            // the parent closed our output: it is gone, and so are we
        }
        return 0;
    }

    private static int PlayBlock(IReadOnlyList<string> args, CancellationToken parentGone, TextWriter output)
    {
        var options = CommandLine.Parse(args, GameScenes.Names);
        if (options.Error != null) throw new ArgumentException(options.Error);
        return AutoplayHost.Run(options, app =>
        {
            using var stop = parentGone.Register(app.RequestStop);
            return app.RunHeadless(options.Frames);
        }, output);
    }

    // the progress a block starts from: the preference file and its backup, and the remote configuration;
    // returns the names left out because they are not regular files
    private static List<string> CopyProgress(string source, string target)
    {
        Directory.CreateDirectory(target);
        var skipped = new List<string>();
        foreach (var name in new[] { "prefs.json", "prefs.json.bak", "remote-config.json" })
        {
            string from = Path.Combine(source, name);
            var kind = FileKind.Of(from);
            if (kind == FileKind.Kind.Missing) continue;
            // only plain files, as the game reads them: a link is not followed, and a FIFO or a device would
            // hold the copy for ever
            if (new FileInfo(from).LinkTarget != null || kind is not (FileKind.Kind.Regular or FileKind.Kind.Unknown))
            {
                skipped.Add(name);
                continue;
            }
            File.Copy(from, Path.Combine(target, name));
        }
        return skipped;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    private static void TryDelete(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // scratch folders of runs whose parent process is gone (killed, so it could not clean up)
    private static void RemoveAbandonedScratch()
    {
        string[] folders;
        try { folders = Directory.GetDirectories(Path.GetTempPath(), ScratchPrefix + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var folder in folders)
        {
            string name = Path.GetFileName(folder);
            int dash = name.IndexOf('-', ScratchPrefix.Length);
            if (dash < 0 || !int.TryParse(name.AsSpan(ScratchPrefix.Length, dash - ScratchPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid == Environment.ProcessId || IsRunning(pid)) continue;
            TryDelete(folder);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>
    /// One worker: a process of this program per block, handed its block through its standard input. The
    /// next block's process is started while the current block plays, so a block waits for no start-up. (One
    /// process serves one block: a second block in the same process does not repeat the lines it prints alone,
    /// as some of the game's templates and pools live as long as the process.)
    /// </summary>
    private sealed class WorkerProcess : IDisposable
    {
        private readonly IReadOnlyList<string> args;
        private readonly Func<bool> moreBlocks;
        private Process? current, spare;
        private bool killed;

        public WorkerProcess(IReadOnlyList<string> args, Func<bool> moreBlocks)
        {
            this.args = args;
            this.moreBlocks = moreBlocks;
        }

        public int Play(IReadOnlyList<string> blockArgs, Action<string> onLine)
        {
            Process p;
            lock (this)
            {
                if (killed) throw new OperationCanceledException("the run is stopping");
                p = current = spare ?? Start();
                spare = moreBlocks() ? Start() : null;
            }
            p.StandardInput.WriteLine(string.Join('\t', blockArgs));
            p.StandardInput.Flush();
            int status = -1;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith(BlockDoneLine, StringComparison.Ordinal) && line.EndsWith('}')
                    && int.TryParse(line.AsSpan(BlockDoneLine.Length, line.Length - BlockDoneLine.Length - 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out status))
                    break;
                onLine(line);
            }
            lock (this)
            {
                End(p);
                int code = p.ExitCode;
                p.Dispose();
                current = null;
                // a worker that ended without saying the block was done failed it
                return status >= 0 ? status : code == 0 ? 1 : code;
            }
        }

        private Process Start()
        {
            var start = new ProcessStartInfo
            {
                RedirectStandardOutput = true,
                RedirectStandardInput = true,
                RedirectStandardError = false,
                UseShellExecute = false,
            };
            start.Environment[WorkerVariable] = "1";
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
            return Process.Start(start) ?? throw new InvalidOperationException($"{host} did not start");
        }

        // the end of its input ends a worker; one that does not go is ended
        private static void End(Process p)
        {
            try
            {
                p.StandardInput.Close();
                if (!p.WaitForExit(TimeSpan.FromSeconds(10))) p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException) { }
        }

        public void Kill()
        {
            lock (this)
            {
                killed = true;
                foreach (var p in new[] { current, spare })
                {
                    try { p?.Kill(entireProcessTree: true); }
                    catch (InvalidOperationException) { }
                }
            }
        }

        public void Dispose()
        {
            lock (this)
            {
                if (spare == null) return;
                End(spare);
                spare.Dispose();
                spare = null;
            }
        }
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
