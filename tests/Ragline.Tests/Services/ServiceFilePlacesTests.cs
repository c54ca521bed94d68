using System.Diagnostics;
using Ragline.Platform;
using Ragline.Services;

namespace Ragline.Tests.Services;

/// <summary>Something else where a service's file should be: a FIFO, a folder, a link. The game never waits on it.</summary>
public sealed class ServiceFilePlacesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ragline-places-").FullName;
    private readonly LogCapture log = new();
    private List<string> warnings => log.Warnings;


    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string MakeFifo(string name)
    {
        string path = Path.Combine(dir, name);
        // Runs the mkfifo program, so the callers leave early on Windows before reaching it. The
        // exit code is asserted here to make a failed setup show up as such, not as a puzzling
        // service failure.
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    [Fact]
    public void AFifoInPlaceOfTheEventFileNeverHoldsTheGameUp()
    {
        if (OperatingSystem.IsWindows()) return;
        string fifo = MakeFifo("events.jsonl");
        using var file = new EventFile(fifo, 1 << 20);
        // Started once the EventFile exists, so the 200 ms cover the fifty Append calls alone; the
        // slower work behind them is waited for by Flush.
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 50; i++) file.Append("e" + i);
        Assert.True(clock.ElapsedMilliseconds < 200, $"appending took {clock.ElapsedMilliseconds} ms");
        Assert.True(file.Flush(TimeSpan.FromSeconds(5)));
        // refused as no record, said once
        Assert.Single(warnings, w => w.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void AFifoInPlaceOfTheRemoteConfigurationIsAFetchCancelledInTime()
    {
        if (OperatingSystem.IsWindows()) return;
        string fifo = MakeFifo("remote-config.json");
        var config = new FileRemoteConfig(fifo, TimeSpan.Zero, TimeSpan.FromMilliseconds(100));
        var fetch = config.FetchAsync(TimeSpan.Zero);
        Assert.True(((IAsyncResult)fetch).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5)));
        Assert.True(fetch.IsCanceled);
        Assert.Equal(Ragline.Platform.Services.LastFetchStatus.Failure, config.Info.LastFetchStatus);
        // the read stuck on the FIFO ends when a writer comes and goes; opened beside the test, since a read that
        // the busy thread pool had not begun before the cancel leaves the writer waiting for it
        _ = Task.Run(() =>
        {
            using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write);
        });
    }

    [Fact]
    public void ALinkedEventFileIsRefusedWithOneLineAndALinkedConfigurationIsRead()
    {
        // the event file is the game's own and its torn tail is cut on opening: through a link that would cut
        // and append to whatever file the link names, so a link is refused and the file it names left alone
        string realEvents = Path.Combine(dir, "elsewhere.jsonl");
        File.WriteAllText(realEvents, "someone's line\nno newline at the end");
        string linkEvents = Path.Combine(dir, "events.jsonl");
        File.CreateSymbolicLink(linkEvents, realEvents);
        using (var file = new EventFile(linkEvents, 1 << 20))
        {
            file.Append("through the link");
            file.Append("and again");
            Assert.True(file.Flush(TimeSpan.FromSeconds(5)));
        }
        Assert.NotNull(new FileInfo(linkEvents).LinkTarget);
        Assert.Equal("someone's line\nno newline at the end", File.ReadAllText(realEvents));
        Assert.Single(warnings, w => w.Contains("link", StringComparison.Ordinal) && w.Contains("events.jsonl", StringComparison.Ordinal));

        // the configuration is only read: a link to a shared one is followed

        string realConfig = Path.Combine(dir, "shared-config.json");
        File.WriteAllText(realConfig, "{\"game_time_show_ad\": 60}");
        string linkConfig = Path.Combine(dir, "remote-config.json");
        File.CreateSymbolicLink(linkConfig, realConfig);
        var config = new FileRemoteConfig(linkConfig, TimeSpan.Zero, TimeSpan.FromSeconds(5));
        Assert.True(((IAsyncResult)config.FetchAsync(TimeSpan.Zero)).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5)));
        Assert.True(config.Activate());
        Assert.True(config.GetValue("game_time_show_ad").TryGetLong(out long v) && v == 60);
    }

    [Fact]
    public void AFolderOrAnOversizedFileInPlaceOfTheConfigurationIsAFailedFetch()
    {
        string folder = Path.Combine(dir, "as-folder.json");
        Directory.CreateDirectory(folder);
        string big = Path.Combine(dir, "big.json");
        // The padding alone is MaxBytes characters, so the file is over the limit by the length of
        // the rest. The JSON itself is well formed, which leaves size as the reason for the
        // failure.
        File.WriteAllText(big, "{\"game_time_show_ad\": 60, \"pad\": \"" + new string('x', RemoteConfigFile.MaxBytes) + "\"}");
        foreach (var path in new[] { folder, big })
        {
            var config = new FileRemoteConfig(path, TimeSpan.Zero, TimeSpan.FromSeconds(5));
            var fetch = config.FetchAsync(TimeSpan.Zero);
            ((IAsyncResult)fetch).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5));
            Assert.True(fetch.IsFaulted, path);
            Assert.Equal(Ragline.Platform.Services.FetchFailureReason.Error, config.Info.LastFetchFailureReason);
            Assert.False(config.Activate());
        }
    }
}
