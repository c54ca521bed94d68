using System.Text.RegularExpressions;
using Ragline.Platform;

namespace Ragline.Tests.Platform;

public sealed class LogTests : IDisposable
{
    private readonly List<string> lines = new();
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-log-" + Guid.NewGuid().ToString("N"));

    public LogTests()
    {
        Log.ToStandardError = false;
        Log.Written += lines.Add;
    }

    public void Dispose()
    {
        Log.Written -= lines.Add;
        Log.CloseFile();
        Log.ToStandardError = true;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void AFullDiskDropsTheLogFileWithOneLineAndTheGameGoesOn()
    {
        if (!File.Exists("/dev/full")) return;
        // every write to this device fails with "No space left on device"
        Log.OpenFile("/dev/full");

        Log.Info("first");
        Log.Error("the crash handler's line, written after the failure");
        Log.Info("third");

        Assert.Null(Log.FilePath);
        var failure = Assert.Single(lines, l => l.Contains("could not be written"));
        Assert.Contains("/dev/full", failure);
        // Three logged lines plus one failure report make four.
        Assert.Equal(4, lines.Count); // every line still reaches its listeners
    }

    [Theory]
    [InlineData(false)] // two games in two data folders
    [InlineData(true)]  // two games in one data folder: one writer, or each would write over the other's lines
    public async Task TwoEnginesAtOnceEachLogTheirOwnLinesWhole(bool oneFile)
    {
        const int Count = 400;
        string PathOf(string who) => Path.Combine(dir, oneFile ? "both" : who, "ragline.log");
        using var go = new Barrier(2);
        void Run(string who)
        {
            _ = new Engine();
            Log.ToStandardError = false;
            Log.OpenFile(PathOf(who));
            go.SignalAndWait();
            for (int i = 0; i < Count; i++) Log.Info($"{who} line {i} of this engine's long enough to cross buffers");
            go.SignalAndWait();
            Log.CloseFile();
        }
        Task first, second;
        // each game starts on a thread of its own from nothing of the test's, as two hosts would
        using (ExecutionContext.SuppressFlow())
        {
            first = Task.Factory.StartNew(() => Run("first"), TaskCreationOptions.LongRunning);
            second = Task.Factory.StartNew(() => Run("second"), TaskCreationOptions.LongRunning);
        }
        await Task.WhenAll(first, second);

        var written = File.ReadAllLines(PathOf("first")).Concat(oneFile ? Array.Empty<string>() : File.ReadAllLines(PathOf("second"))).ToList();
        var whole = new Regex(@"^\S+ \S+ info: (first|second) line (\d+) of this engine's long enough to cross buffers$");
        Assert.All(written, l => Assert.Matches(whole, l));
        foreach (var who in new[] { "first", "second" })
        {
            var own = written.Select(l => whole.Match(l)).Where(m => m.Groups[1].Value == who).Select(m => int.Parse(m.Groups[2].Value));
            Assert.Equal(Enumerable.Range(0, Count), own);
        }
        if (!oneFile) Assert.All(File.ReadAllLines(PathOf("second")), l => Assert.Contains("second line", l));
        // and the test's own engine state heard none of it
        Assert.Empty(lines);
    }
}
