/*
 * Follows a crash from the exception to the notice in the next menu. GameApp.Run gets a callback
 * that throws; the host must then return CrashExitCode, write a report into the crash folder and
 * store its path under PendingKey. The next start that reaches the menu tells the player and
 * removes the key, so the start after that stays quiet. All runs of one test share its data
 * folder, and the order of the starts matters. The last test calls Compose alone, with made-up log
 * lines.
 */
using System.Text;
using Ragline.Content;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Services;
using Ragline.Tests.Services;

namespace Ragline.Tests.Content;

/// <summary>The real host crashing on a data folder of its own, then starting again to the menu.</summary>
public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each test gets a folder of its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-crash-" + Guid.NewGuid().ToString("N"));

    public CrashReportTests() => Log.ToStandardError = false;

    /// <summary>
    /// The log file lies inside the folder and is closed first, since an open file can block the
    /// deletion.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private CommandLine Options() => CommandLine.Parse(new[] { "--headless", "--data-dir", dir, "--seed", "31" });

    private string CrashFolder => Path.Combine(dir, CrashReport.FolderName);

    /// <summary>Runs the game until its menu has been up for a while; returns the lines it logged.</summary>
    private List<string> StartToTheMenu()
    {
        var lines = new List<string>();
        // The lock allows for log lines that arrive from other threads while the engine runs.
        void Keep(string line) { lock (lines) lines.Add(line); }
        Log.Written += Keep;
        try
        {
            int status = GameApp.Run(Options(), a =>
            {
                // the loader opens the game's scene in the background, which takes longer on a busy machine
                int frame = 0;
                // Stops as soon as the game's scene is active; 6000 frames is only the limit, and
                // the assertion after the loop reports a start that never got there.
                for (; frame < 6000 && a.Engine.ActiveScene.Name != GameScenes.Gameplay; frame++) a.Engine.RunFrame(GameApp.HeadlessFrameTime);
                Assert.Equal(GameScenes.Gameplay, a.Engine.ActiveScene.Name);
                // Keeps the menu running for 120 frames so that its notice has time to be given
                // and logged.
                for (int more = 0; more < 120; more++) a.Engine.RunFrame(GameApp.HeadlessFrameTime);
                return a.Engine.ExitCode;
            });
            Assert.Equal(0, status);
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting lines from later
            // runs.
            Log.Written -= Keep;
        }
        return lines;
    }

    [Fact]
    public void ACrashWritesAReportWithoutTheTokenAndTheNextMenuNamesItOnce()
    {
        const string token = "push-token-crash-0b9f-private";
        int status = GameApp.Run(Options(), a =>
        {
            MessagingInTheGameTests.RunUntilTheServiceListens(a);
            var messaging = ((LocalAnalytics)PlatformServices.Analytics!).LocalMessaging;
            // The token is injected from a worker thread, and the timed wait turns a hang into a
            // failure after five seconds.
            Assert.True(Task.Run(() => messaging.InjectToken(token)).Wait(TimeSpan.FromSeconds(5)));
            // These frames let the game take in the token, so that its arrival is in the log
            // before the crash.
            for (int frame = 0; frame < 10; frame++) a.Engine.RunFrame(GameApp.HeadlessFrameTime);
            // played past the tutorial, so the next start goes to the menu
            Preferences.Store.SetInt(PersistenData.TutorialCompletedKey, 1);
            // Thrown from inside the callback, so it passes through the host's own crash handling.
            throw new InvalidOperationException("the floor fell through");
        });
        Assert.Equal(GameApp.CrashExitCode, status);

        // Single fails on no report as well as on two, and returns the one path.
        string report = Assert.Single(Directory.GetFiles(CrashFolder));
        Assert.Matches(@"crash-\d{8}-\d{6}\.txt$", report);
        string text = File.ReadAllText(report, Encoding.UTF8);
        Assert.Contains("version: " + GameVersion.Text + "\n", text);
        Assert.Contains("seed: 31\n", text);
        Assert.Contains("system: ", text);
        Assert.Contains("System.InvalidOperationException: the floor fell through", text);
        Assert.Contains(nameof(CrashReportTests), text); // the stack
        // the log's tail: the first line of the run and what came just before the fault
        Assert.Contains(GameVersion.Line + " starting headless host", text);
        Assert.Contains("Received a registration token.", text);
        Assert.DoesNotContain(token, text, StringComparison.Ordinal);
        // The report must be readable and writable by its owner alone; Windows has no such mode to
        // check.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(report));

        // A fresh store reads the file on disk, which proves that the key was really saved and not
        // just held in memory.
        var stored = new JsonFilePreferenceStore(dir);
        Assert.Equal(report, stored.GetString(CrashReport.PendingKey, ""));

        var next = StartToTheMenu();
        Assert.Single(next, l => l.Contains("told the player about the crash report " + report, StringComparison.Ordinal));
        // Showing the notice must also remove the key on disk, otherwise each later start would
        // repeat it.
        Assert.False(new JsonFilePreferenceStore(dir).HasKey(CrashReport.PendingKey));

        var after = StartToTheMenu();
        Assert.DoesNotContain(after, l => l.Contains("told the player about the crash report", StringComparison.Ordinal));
    }

    [Fact]
    public void AReportThatCannotBeWrittenStillLeavesThePreferencesWritten()
    {
        // a file where the reports' folder should be: the report fails, the crash must not take the progress with it
        Directory.CreateDirectory(dir);
        File.WriteAllText(CrashFolder, "not a folder");
        int status = GameApp.Run(Options(), a =>
        {
            Preferences.Store.SetInt(PersistenData.CoinKey, 4321);
            throw new InvalidOperationException("boom");
        });

        Assert.Equal(GameApp.CrashExitCode, status);
        var stored = new JsonFilePreferenceStore(dir);
        Assert.Equal(4321, stored.GetInt(PersistenData.CoinKey, 0));
        // With no report written there is nothing to announce, so no pending path may be stored.
        Assert.False(stored.HasKey(CrashReport.PendingKey));
    }

    [Fact]
    public void TheReportKeepsOnlyTheLastLogLines()
    {
        var lines = Enumerable.Range(0, CrashReport.LogLines + 50).Select(i => $"line {i}").ToArray();
        string text = CrashReport.Compose(new InvalidOperationException("x"), 1, lines, new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Assert.DoesNotContain("line 49\n", text);
        Assert.Contains("line 50\n", text);
        Assert.Contains($"line {CrashReport.LogLines + 49}\n", text);
        Assert.Contains("time: 2027-01-02T03:04:05Z\n", text);
    }
}
