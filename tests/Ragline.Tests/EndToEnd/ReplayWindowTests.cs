namespace Ragline.Tests.EndToEnd;

/// <summary>A replay watched in the window: its controls along the bottom step aside while nobody touches them.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    // the controls' buttons, drawn opaque in this one colour
    private static readonly (byte R, byte G, byte B) ButtonColor = (52, 60, 84);

    private readonly string dir = Directory.CreateTempSubdirectory("ragline-replay-window-").FullName;
    private XvfbServer? xvfb;

    public void Dispose()
    {
        xvfb?.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void TheControlsLeaveTheBottomOfTheArenaWhileNobodyTouchesThem()
    {
        string display = (xvfb = new XvfbServer("1280x720x24")).Display;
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
