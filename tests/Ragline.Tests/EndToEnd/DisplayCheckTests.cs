namespace Ragline.Tests.EndToEnd;

/// <summary>
/// The window's display check against an X server that goes away when its last client leaves. Xvfb started
/// for one program resets at that moment, and a window library connecting during the reset crashed the game
/// now and then; with <c>-terminate</c> the server ends instead of resetting, so a check that lets its
/// connection go before the window has its own fails every time rather than now and then.
/// </summary>
public sealed class DisplayCheckTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ragline-display-").FullName;
    private XvfbServer? xvfb;

    public void Dispose()
    {
        xvfb?.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void TheWindowOpensOnAServerThatEndsWhenItsLastClientLeaves()
    {
        // nothing connects before the game does, or the server would end with that first client
        xvfb = new XvfbServer("640x360x24", terminate: true);
        string display = xvfb.Display;

        string shot = Path.Combine(dir, "shot.png");
        var (status, log) = WindowRun.Play(display, TimeSpan.FromSeconds(60), "--screenshot", shot, "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--seed", "1");

        Assert.True(status == 0, $"exit status {status}:\n" + WindowRun.Tail(log));
        Assert.True(File.Exists(shot), "no screenshot:\n" + WindowRun.Tail(log));
        // the game was the server's last client: it ended once the window closed
        Assert.True(xvfb!.WaitForExit(TimeSpan.FromSeconds(10)), "Xvfb still runs after the game ended");
    }
}
