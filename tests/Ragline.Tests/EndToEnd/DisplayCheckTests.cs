using System.Diagnostics;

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
        string desktop = WindowRun.DesktopDll();
        // nothing connects before the game does, or the server would end with that first client
        xvfb = new XvfbServer("640x360x24", terminate: true);
        string display = xvfb.Display;

        string shot = Path.Combine(dir, "shot.png");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { desktop, "--screenshot", shot, "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--seed", "1" })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        bool ended = game.WaitForExit(TimeSpan.FromSeconds(60));
        if (!ended) game.Kill(entireProcessTree: true);
        string log = errors.Result;

        Assert.True(ended, "the game did not finish within 60 s:\n" + WindowRun.Tail(log));
        Assert.True(game.ExitCode == 0, $"exit status {game.ExitCode}:\n" + WindowRun.Tail(log));
        Assert.True(File.Exists(shot), "no screenshot:\n" + WindowRun.Tail(log));
        // the game was the server's last client: it ended once the window closed
        Assert.True(xvfb!.WaitForExit(TimeSpan.FromSeconds(10)), "Xvfb still runs after the game ended");
        GC.KeepAlive(output);
    }
}
