using System.Text;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Services;

namespace Ragline.Tests.Services;

/// <summary>The real host on a data folder of its own, with a push token and a hostile sender injected.</summary>
public sealed class MessagingInTheGameTests : IDisposable
{
    /// <summary>
    /// Only a name is made up here; the folder appears when the game runs on it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-push-" + Guid.NewGuid().ToString("N"));

    public MessagingInTheGameTests() => Log.ToStandardError = false;

    public void Dispose()
    {
        Log.CloseFile();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// The start-up scene starts the analytics manager, which listens once its dependency check has answered; the
    /// check runs on the thread pool, so on a busy machine that takes more than a fixed number of frames.
    /// </summary>
    internal static void RunUntilTheServiceListens(GameApp app)
    {
        for (int frame = 0; frame < 6000; frame++)
        {
            app.Engine.RunFrame(GameApp.HeadlessFrameTime);
            var managers = app.Engine.FindObjectsOfType<AnalyticsManager>();
            if (frame >= 10 && managers.Count > 0 && managers[0].Checked) return;
        }
        Assert.Fail("the analytics manager never finished its dependency check");
    }

    [Fact]
    public void NeitherTheTokenNorARawSenderReachesAnyFileOfTheDataFolder()
    {
        const string token = "push-token-7d1e0c-private";
        const string sender = "srv\r\n2026-01-01 00:00:00 error: forged line\u001b[2J\u202etxt.exe";
        var options = CommandLine.Parse(new[] { "--headless", "--seed", "2", "--data-dir", dir });
        LocalMessaging? messaging = null;
        int status = GameApp.Run(options, app =>
        {
            RunUntilTheServiceListens(app);
            messaging = ((LocalAnalytics)PlatformServices.Analytics!).LocalMessaging;
            var injected = Task.Run(() =>
            {
                messaging.InjectToken(token);
                messaging.InjectMessage(sender, "body " + token);
            });
            Assert.True(injected.Wait(TimeSpan.FromSeconds(5)));
            for (int frame = 0; frame < 30; frame++) app.Engine.RunFrame(GameApp.HeadlessFrameTime);
            return app.Engine.ExitCode;
        });
        Assert.Equal(0, status);
        Assert.NotNull(messaging);

        var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories);
        string logFile = Assert.Single(files, f => Path.GetFileName(f) == GameApp.LogFileName);
        foreach (var file in files)
        {
            string text = Encoding.UTF8.GetString(File.ReadAllBytes(file));
            Assert.DoesNotContain(token, text, StringComparison.Ordinal);
            Assert.DoesNotContain('\u001b', text);
            Assert.DoesNotContain('\u202e', text);
            Assert.DoesNotContain('\r', text);
        }
        var lines = File.ReadAllLines(logFile);
        Assert.Single(lines, l => l.EndsWith(" info: Received a registration token.", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith(" info: Received a new message from: srv2026-01-01 00:00:00 error: forged line[2Jtxt.exe",
            StringComparison.Ordinal));
        // the forged text never starts a line of its own
        Assert.DoesNotContain(lines, l => l.StartsWith("2026-01-01 00:00:00", StringComparison.Ordinal));
    }
}
