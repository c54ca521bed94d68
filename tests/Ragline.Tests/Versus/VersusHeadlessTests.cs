/*
 * Runs computer-only versus matches without a window and reads back the text they print. The
 * command-line test only parses options. The match test attaches a VersusAutoplay to the fixture's
 * engine, steps frames until it is done, then checks the figures of each JSON line against one
 * another and against the summary. The worker test instead calls AutoplayJobs.ServeBlocks with a
 * reader and a writer that share one event: the writer sets it when the block is reported done,
 * and the reader keeps the input open until then.
 */
using System.Text.Json;
using Ragline.Autoplay;
using Ragline.Platform;

namespace Ragline.Tests.Versus;

/// <summary>The headless versus run: its option, and its match lines and summary from whole matches of computer fighters.</summary>
public sealed class VersusHeadlessTests
{
    [Theory]
    [InlineData("--autoplay --versus 2", null)]
    [InlineData("--headless --autoplay --versus 4 --matches 3", null)]
    [InlineData("--autoplay --versus 1", "'1' is not a whole number of at least 2")]
    [InlineData("--autoplay --versus 5", "more than the 4 fighters")]
    [InlineData("--versus 3", "--versus needs --autoplay")]
    public void TheVersusOptionTakesTwoToFourFightersWithAutoplay(string args, string? error)
    {
        var options = CommandLine.Parse(args.Split(' '));
        // A row with null must parse without an error; for the others a fragment of the message is
        // enough, so its remaining wording may change freely.
        if (error == null) Assert.Null(options.Error);
        else Assert.Contains(error, options.Error);
    }

    [Fact]
    public void EachMatchIsOneLineAndTheSummaryAddsThemUp()
    {
        using var f = new VersusFixture(seed: 3);
        var output = new StringWriter();
        var director = VersusAutoplay.Attach(f.Engine, 3, 2);
        director.output = output;
        director.quitWhenDone = false;
        // The 2000 seconds are game time and only a ceiling: stepping stops at the first frame
        // that finds the director done.
        f.Until(() => director.Done, 2000f, "two headless versus matches");

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two match lines and then the summary.
        Assert.Equal(3, lines.Length);
        var wins = new int[3];
        for (int i = 0; i < 2; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var m = doc.RootElement;
            Assert.Equal(i + 1, m.GetProperty("match").GetInt32());
            Assert.Equal(3, m.GetProperty("fighters").GetInt32());
            int winner = m.GetProperty("winner").GetInt32();
            // Winners are numbered from 1 in the JSON, so winner 2 is counted in wins[1] and read
            // from slots[1].
            wins[winner - 1]++;
            var slots = m.GetProperty("slots").EnumerateArray().ToList();
            Assert.Equal(3, slots.Count);
            // the winner has the rounds to win; every round decided went to someone, every drawn one to nobody
            Assert.Equal(3, slots[winner - 1].GetProperty("rounds").GetInt32());
            // For example, slots with 3, 1 and 0 rounds and one draw give 4 decided rounds out of
            // 5; the wins by spawn must then add up to 4, while the round lengths must have 5
            // entries because a draw has a length too.
            int decided = slots.Sum(s => s.GetProperty("rounds").GetInt32());
            Assert.Equal(m.GetProperty("rounds").GetInt32(), decided + m.GetProperty("draws").GetInt32());
            Assert.Equal(decided, m.GetProperty("roundWinsBySpawn").EnumerateArray().Sum(w => w.GetInt32()));
            Assert.Equal(m.GetProperty("rounds").GetInt32(), m.GetProperty("roundSeconds").GetArrayLength());
        }
        using var summary = JsonDocument.Parse(lines[2]);
        Assert.True(summary.RootElement.GetProperty("summary").GetBoolean());
        Assert.Equal(wins, summary.RootElement.GetProperty("winsBySlot").EnumerateArray().Select(w => w.GetInt32()));
        // The writer ends lines the platform's way, so on Windows the split at the line feed
        // leaves a carriage return behind.
        Assert.Equal(director.SummaryLine, lines[2].TrimEnd('\r'));
    }

    [Fact]
    public void AWorkerOfAJobsRunHandsItsBlocksLinesToTheParent()
    {
        // A fresh name for each run keeps the worker's data apart from that of any other run using
        // the temp folder.
        string folder = Path.Combine(Path.GetTempPath(), "ragline-versus-worker-" + Guid.NewGuid().ToString("N"));
        var output = new BlockWatch();
        // The block is a single line with its arguments parted by tabs. The reader gets the
        // writer's event, which ties the end of the input to the output.
        var input = new OneBlockThenWait("--matches\t1\t--seed\t4\t--data-dir\t" + folder, output.Done);
        try
        {
            AutoplayJobs.ServeBlocks(new[] { "--headless", "--autoplay", "--versus", "2" }, input, output);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains(lines, l => l.StartsWith("{\"match\":1,\"fighters\":2", StringComparison.Ordinal));
        // The done line must come last, after the block's match line.
        Assert.Equal(AutoplayJobs.BlockDoneLine + "0}", lines[^1]);
    }

    // the parent's side of a worker: one block, then the input stays open until the block is reported done
    private sealed class OneBlockThenWait(string block, ManualResetEventSlim done) : TextReader
    {
        private string? next = block;

        public override string? ReadLine()
        {
            // The block is handed out once; clearing the field sends the next call on to the wait.
            if (next is { } line)
            {
                next = null;
                return line;
            }
            // The result of the wait is ignored, so the input ends even if no block was reported
            // within two minutes, and the checks on the output then decide the test.
            done.Wait(TimeSpan.FromMinutes(2));
            return null;
        }
    }

    private sealed class BlockWatch : StringWriter
    {
        /// <summary>
        /// Once set it stays set, so a wait that begins after the done line returns at once.
        /// </summary>
        public ManualResetEventSlim Done { get; } = new();

        public override void WriteLine(string? value)
        {
            // The lock is the one ToString takes. The event is set only after the line is stored,
            // so whoever it wakes finds the line in the text.
            lock (this) base.WriteLine(value);
            if (value != null && value.StartsWith(AutoplayJobs.BlockDoneLine, StringComparison.Ordinal)) Done.Set();
        }

        public override string ToString()
        {
            lock (this) return base.ToString();
        }
    }
}
