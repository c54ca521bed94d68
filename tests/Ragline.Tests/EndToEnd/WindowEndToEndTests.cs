using System.Diagnostics;
using System.Text.Json;

namespace Ragline.Tests.EndToEnd;

/// <summary>
/// The game as a player meets it: a fresh data folder, the window under X (its own Xvfb when there is no
/// display), the tutorial played by autoplay, the menu, a match played for 20 s of game time, and the
/// screenshot taken then must show a drawn arena with the stickmen in it; and a replay watched in the window.
/// </summary>
public sealed class WindowEndToEndTests : IDisposable
{
    private static readonly (byte R, byte G, byte B)[] StickmanColors = { (34, 214, 31), (218, 55, 53), (60, 120, 230), (240, 170, 30) };

    // the buttons of a replay's controls, drawn opaque in this one colour
    private static readonly (byte R, byte G, byte B) ButtonColor = (52, 60, 84);

    private readonly string dir = Directory.CreateTempSubdirectory("ragline-e2e-").FullName;
    private XvfbServer? xvfb;

    public void Dispose()
    {
        xvfb?.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void AFreshInstallPlaysTheTutorialThenAMatchInTheWindow()
    {
        string desktop = WindowRun.DesktopDll();
        string display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : (xvfb = new XvfbServer("1280x720x24")).Display;

        string data = Path.Combine(dir, "data");
        string shot = Path.Combine(dir, "shot.png");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // matches in reserve: a short win or a fall can end one in a few seconds, and the shot falls in a later one;
        // the run ends at the shot, so the reserve costs nothing
        foreach (var a in new[] { desktop, "--autoplay", "--matches", "6", "--match-shot", "20", "--screenshot", shot, "--data-dir", data, "--seed", "1" })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        bool ended = game.WaitForExit(TimeSpan.FromSeconds(150));
        if (!ended) game.Kill(entireProcessTree: true);
        string log = errors.Result;
        Assert.True(ended, "the game did not finish within 150 s:\n" + WindowRun.Tail(log));
        Assert.True(game.ExitCode == 0, $"exit status {game.ExitCode}:\n" + WindowRun.Tail(log));

        // the tutorial was played, not skipped, and paid its reward
        Assert.Contains("autoplay: tutorial, to battle", log);
        Assert.Contains("autoplay: tutorial done", log);
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))))
        {
            Assert.Equal(1, prefs.RootElement.GetProperty("TutorialCompleted").GetProperty("value").GetInt32());
            Assert.True(prefs.RootElement.GetProperty("UserCoin").GetProperty("value").GetInt32() >= 500);
        }
        Assert.Contains("\"name\":\"tutorial_complete\"", File.ReadAllText(Path.Combine(data, "events.jsonl")));

        var (w, h, rgb) = WindowRun.ReadPng(shot);
        Assert.True(w >= 640 && h >= 360, $"a {w} x {h} screenshot");
        var colours = new HashSet<int>();
        var stickmen = new int[StickmanColors.Length];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 3;
                byte r = rgb[i], g = rgb[i + 1], b = rgb[i + 2];
                colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
                // the HUD's name list at the top left shows the same colours: only the arena below it counts
                if (y < h * 0.3f) continue;
                for (int s = 0; s < StickmanColors.Length; s++)
                {
                    var c = StickmanColors[s];
                    if (Math.Abs(r - c.R) + Math.Abs(g - c.G) + Math.Abs(b - c.B) < 40) stickmen[s]++;
                }
            }
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the arena was not drawn");
        int seen = stickmen.Count(n => n >= 20);
        Assert.True(seen >= 2, "stickman colours seen (pixels each): " + string.Join(", ", stickmen));
        GC.KeepAlive(output);
    }

    [WindowFact]
    [Trait("Category", "Window")]
    // a replay watched in the window: its controls along the bottom step aside while nobody touches them
    public void AReplaysControlsLeaveTheBottomOfTheArenaWhileNobodyTouchesThem()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : (xvfb = new XvfbServer("1280x720x24")).Display;
        string data = Path.Combine(dir, "data");
        var (status, log) = WindowRun.Play(display, TimeSpan.FromSeconds(120),
            "--headless", "--autoplay", "--matches", "1", "--keep-replays", "--seed", "1", "--data-dir", data);
        Assert.True(status == 0, $"exit status {status}:\n" + WindowRun.Tail(log));
        string replay = Directory.GetFiles(Path.Combine(data, "replays"), "*.rlreplay").Single();

        // at 1 s the controls are there as the replay opens; at 6 s, with no mouse or key since, they have gone
        int Buttons(int frame)
        {
            string shot = Path.Combine(dir, $"frame{frame}.png");
            var (s, l) = WindowRun.Play(display, TimeSpan.FromSeconds(90), "--replay", replay, "--frames", frame.ToString(), "--screenshot", shot, "--data-dir", data);
            Assert.True(s == 0, $"exit status {s}:\n" + WindowRun.Tail(l));
            var (w, h, rgb) = WindowRun.ReadPng(shot);
            int n = 0;
            for (int y = h * 85 / 100; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 3;
                    if (rgb[i] == ButtonColor.R && rgb[i + 1] == ButtonColor.G && rgb[i + 2] == ButtonColor.B) n++;
                }
            return n;
        }
        int shown = Buttons(60), later = Buttons(360);
        Assert.True(shown > 5000, $"{shown} pixels of the controls' buttons as the replay opens");
        Assert.True(later < shown / 20, $"{later} pixels of the controls' buttons after 6 s untouched ({shown} at the start)");
    }
}
