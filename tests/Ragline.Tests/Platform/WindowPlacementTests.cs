using Ragline.Platform;

namespace Ragline.Tests.Platform;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(3840, 2160, 2560, 1440)]
    [InlineData(1366, 768, 910, 512)]
    [InlineData(3440, 1440, 1706, 960)]  // ultrawide: the height decides
    [InlineData(1080, 1920, 720, 405)]   // portrait: the width decides
    [InlineData(400, 300, 320, 180)]     // never below the smallest legible window
    public void AFreshWindowIsSixteenByNineAtTwoThirdsOfTheMonitor(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowPlacement.FitMonitor(mw, mh));
        var fresh = WindowPlacement.Fresh(new MonitorArea(100, 50, mw, mh));
        Assert.Equal(100 + (mw - w) / 2, fresh.X); // centred on its monitor
        Assert.False(fresh.Fullscreen);
    }

    private static readonly MonitorArea[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440) };

    [Theory]
    [InlineData(1000, 600, 2000, 100, false, 1000, 600, 2000, 100)]   // on the second monitor: kept
    [InlineData(1000, 600, 2000, 100, true, 1000, 600, 2000, 100)]    // fullscreen kept with its windowed size
    [InlineData(3000, 2000, 1950, 10, false, 2560, 1440, 1950, 10)]   // larger than its monitor: shrunk to it
    [InlineData(1000, 600, 5000, 100, false, 1280, 720, 320, 180)]    // its monitor is gone: fresh on the first
    [InlineData(100, 50, 10, 10, false, 1280, 720, 320, 180)]         // a size no one can play in: fresh
    public void AStoredPlacementIsKeptWhileAMonitorShowsIt(int w, int h, int x, int y, bool full, int ew, int eh, int ex, int ey)
    {
        var prefs = new MemoryPreferenceStore();
        new WindowPlacement(w, h, x, y, full).Store(prefs);

        var chosen = WindowPlacement.Choose(prefs, TwoMonitors);

        Assert.Equal(new WindowPlacement(ew, eh, ex, ey, full), chosen);
    }

    [Fact]
    public void NothingStoredOpensFreshAndAnUnchangedPlacementWritesNothing()
    {
        var prefs = new CountingStore();
        Assert.Equal(WindowPlacement.Fresh(TwoMonitors[0]), WindowPlacement.Choose(prefs, TwoMonitors));

        var p = new WindowPlacement(1000, 600, 10, 20, false);
        p.Store(prefs);
        int writes = prefs.Changes;
        p.Store(prefs);
        Assert.Equal(writes, prefs.Changes);
    }

    private sealed class CountingStore : MemoryPreferenceStore
    {
        public int Changes;
        protected override void Changed() => Changes++;
    }
}
