/*
 * Runs the host through GameApp.Run and checks its exit status and the files it leaves. The
 * callback given to Run stands where the main loop would be: it can run frames, ask for a stop,
 * quit or throw, and what it returns becomes the status unless it throws. The tests cover each way
 * a run can end: the frame limit, a crash, a stop request, a termination signal and the game's own
 * quit code. Preferences are read back through a new store to see what reached the disk.
 */
using System.Runtime.InteropServices;
using Ragline.Content;
using Ragline.Platform;

namespace Ragline.Tests.Content;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because a signal reaches the whole test process.
/// </summary>
[Collection(RunsAloneCollection.Name)]
public sealed class GameAppTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.CloseFile();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Extra arguments come after the common ones, as with the frame count in the first test.
    /// </summary>
    private CommandLine Options(params string[] extra) =>
        CommandLine.Parse(new[] { "--headless", "--data-dir", dir, "--seed", "5" }.Concat(extra).ToArray());

    [Fact]
    public void HeadlessRunPlaysTheGameForTheFramesAskedAndLeavesItsFilesInTheDataFolder()
    {
        GameApp? app = null;
        int status = GameApp.Run(Options("--frames", "120"), a =>
        {
            app = a;
            return a.RunHeadless(a.Options.Frames);
        });

        Assert.Equal(0, status);
        Assert.NotNull(app);
        Assert.Equal(120, app.Engine.Time.FrameCount);
        Assert.Equal(5, app.Seed);
        Assert.NotEqual("Empty", app.Engine.ActiveScene.Name);
        Assert.True(File.Exists(Path.Combine(dir, "logs", GameApp.LogFileName)));
        Assert.True(File.Exists(Path.Combine(dir, JsonFilePreferenceStore.DefaultFileName)));
    }

    [Fact]
    public void ACrashIsAnErrorStatusAndThePreferencesAreStillWritten()
    {
        int status = GameApp.Run(Options(), a =>
        {
            Preferences.Store.SetInt("TestMarker", 42);
            throw new InvalidOperationException("boom");
        });

        Assert.Equal(GameApp.CrashExitCode, status);
        var reopened = new JsonFilePreferenceStore(dir);
        Assert.Equal(42, reopened.GetInt("TestMarker", 0));
    }

    [Fact]
    public void AStopRequestEndsAnOpenEndedHeadlessRun()
    {
        int frames = -1;
        int status = GameApp.Run(Options(), a =>
        {
            a.Engine.RunFrames(3);
            a.RequestStop();
            // Null sets no frame limit, so only the stop requested above can end this run, and it
            // must do so before a fourth frame.
            int code = a.RunHeadless(null);
            frames = (int)a.Engine.Time.FrameCount;
            return code;
        });

        Assert.Equal(0, status);
        Assert.Equal(3, frames);
    }

    /// <summary>
    /// Calls the C library directly to send a real signal; it returns 0 when the signal was sent.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    [Theory]
    [InlineData(15)] // SIGTERM: a plain kill, a desktop session logging out
    [InlineData(1)]  // SIGHUP: the terminal that started the game closes
    public void TerminationSignalsEndTheRunLikeCtrlC(int signal)
    {
        // Returning early makes the test pass without checking anything on other systems.
        if (!OperatingSystem.IsLinux()) return;
        long frames = -1;
        int status = GameApp.Run(Options(), a =>
        {
            Preferences.Store.SetInt("TestMarker", 7);
            // The signal goes to the test process itself. By default either one would end the
            // process, so the host must already have its handlers in place when the callback runs.
            Assert.Equal(0, Kill(Environment.ProcessId, signal));
            // The limit keeps the test finite if the signal is ignored; a frame count below it
            // shows that the signal ended the run.
            int code = a.RunHeadless(100_000);
            frames = a.Engine.Time.FrameCount;
            return code;
        });

        Assert.Equal(0, status);
        Assert.InRange(frames, 0, 99_999);
        Assert.Equal(7, new JsonFilePreferenceStore(dir).GetInt("TestMarker", 0));
        // The closing line must be the last in the log, which shows that the run went through its
        // normal shutdown.
        string lastLine = File.ReadLines(Path.Combine(dir, "logs", GameApp.LogFileName)).Last();
        Assert.EndsWith("info: stopped", lastLine);
    }

    [Fact]
    public void TheGamesQuitCodeIsTheExitStatus()
    {
        int status = GameApp.Run(Options(), a =>
        {
            // Quit comes before the loop starts, and the loop must still return the code 7.
            a.Engine.Quit(7);
            return a.RunHeadless(1000);
        });

        Assert.Equal(7, status);
    }
}
