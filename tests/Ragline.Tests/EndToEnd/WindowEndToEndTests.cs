using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json;

namespace Ragline.Tests.EndToEnd;

/// <summary>
/// The game as a player meets it: a fresh data folder, the window under X (its own Xvfb when there is no
/// display), the tutorial played by autoplay, the menu, a match played for 20 s of game time, and the
/// screenshot taken then must show a drawn arena with the stickmen in it.
/// </summary>
public sealed class WindowEndToEndTests : IDisposable
{
    private static readonly (byte R, byte G, byte B)[] StickmanColors = { (34, 214, 31), (218, 55, 53), (60, 120, 230), (240, 170, 30) };

    private readonly string dir = Directory.CreateTempSubdirectory("ragline-e2e-").FullName;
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
    public void AFreshInstallPlaysTheTutorialThenAMatchInTheWindow()
    {
        string desktop = Path.Combine(RepositoryRoot(), "src", "Ragline.Desktop", "bin", "Release", "net10.0", "Ragline.Desktop.dll");
        Assert.True(File.Exists(desktop), $"{desktop} is missing: build the solution in Release first (as .ci/run does)");
        string display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : StartXvfb();

        string data = Path.Combine(dir, "data");
        string shot = Path.Combine(dir, "shot.png");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // a second match in reserve: when the first ends before 20 s of play, the shot falls in the next
        foreach (var a in new[] { desktop, "--autoplay", "--matches", "2", "--match-shot", "20", "--screenshot", shot, "--data-dir", data, "--seed", "1" })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        bool ended = game.WaitForExit(TimeSpan.FromSeconds(150));
        if (!ended) game.Kill(entireProcessTree: true);
        string log = errors.Result;
        Assert.True(ended, "the game did not finish within 150 s:\n" + Tail(log));
        Assert.True(game.ExitCode == 0, $"exit status {game.ExitCode}:\n" + Tail(log));

        // the tutorial was played, not skipped, and paid its reward
        Assert.Contains("autoplay: tutorial, to battle", log);
        Assert.Contains("autoplay: tutorial done", log);
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))))
        {
            Assert.Equal(1, prefs.RootElement.GetProperty("TutorialCompleted").GetProperty("value").GetInt32());
            Assert.True(prefs.RootElement.GetProperty("UserCoin").GetProperty("value").GetInt32() >= 500);
        }
        Assert.Contains("\"name\":\"tutorial_complete\"", File.ReadAllText(Path.Combine(data, "events.jsonl")));

        var (w, h, rgb) = ReadPng(shot);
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

    private string StartXvfb()
    {
        for (int n = 90; n < 120; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            xvfb = Process.Start(info)!;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !xvfb.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
                Thread.Sleep(50);
            }
            Assert.Fail($"Xvfb :{n} did not start");
        }
        Assert.Fail("no free display number for Xvfb");
        return "";
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ragline.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root (Ragline.slnx) is not above " + AppContext.BaseDirectory);
    }

    private static string Tail(string text) => text.Length <= 4000 ? text : text[^4000..];

    /// <summary>Reads the PNG the game writes: 8-bit RGB, one IDAT, rows without filters.</summary>
    private static (int W, int H, byte[] Rgb) ReadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int at = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        while (at < bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, len);
            if (type == "IHDR") { w = BinaryPrimitives.ReadInt32BigEndian(data); h = BinaryPrimitives.ReadInt32BigEndian(data[4..]); }
            if (type == "IDAT") idat.Write(data);
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++) Array.Copy(rows, y * (w * 3 + 1) + 1, rgb, y * w * 3, w * 3);
        return (w, h, rgb);
    }
}
