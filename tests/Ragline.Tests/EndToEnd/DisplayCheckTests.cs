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
    private Process? xvfb;

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb?.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void TheWindowOpensOnAServerThatEndsWhenItsLastClientLeaves()
    {
        string desktop = Path.Combine(RepositoryRoot(), "src", "Ragline.Desktop", "bin", "Release", "net10.0", "Ragline.Desktop.dll");
        Assert.True(File.Exists(desktop), $"{desktop} is missing: build the solution in Release first (as .ci/run does)");
        string display = StartTerminatingXvfb();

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

        Assert.True(ended, "the game did not finish within 60 s:\n" + Tail(log));
        Assert.True(game.ExitCode == 0, $"exit status {game.ExitCode}:\n" + Tail(log));
        Assert.True(File.Exists(shot), "no screenshot:\n" + Tail(log));
        // the game was the server's last client: it ended once the window closed
        Assert.True(xvfb!.WaitForExit(TimeSpan.FromSeconds(10)), "Xvfb still runs after the game ended");
        GC.KeepAlive(output);
    }

    // Xvfb picks a free display itself and writes its number once it accepts connections; nothing connects
    // before the game does, or the server would end with that first client
    private string StartTerminatingXvfb()
    {
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-terminate", "-screen", "0", "640x360x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(a);
        xvfb = Process.Start(info)!;
        _ = xvfb.StandardError.ReadToEndAsync();
        var number = xvfb.StandardOutput.ReadLineAsync();
        Assert.True(number.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(number.Result, out _), "Xvfb did not say which display it serves");
        return ":" + number.Result!.Trim();
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ragline.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root (Ragline.slnx) is not above " + AppContext.BaseDirectory);
    }

    private static string Tail(string text) => text.Length <= 4000 ? text : text[^4000..];
}
