namespace Ragline.Platform;

/// <summary>One monitor's area on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// Where the window opens and how large: the size, position and fullscreen switch of the last run when they
/// still fit a monitor, else a 16:9 window of about two thirds of the monitor, centred. Kept in the preference
/// store under the "Window…" keys, so the options screen can read them too.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>The smallest window the game lays out legibly in (a quarter of the reference layout).</summary>
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>Share of the monitor a new window takes: large enough to play, small enough to see the desktop.</summary>
    public const float MonitorShare = 2f / 3f;

    /// <summary>A 16:9 size of about two thirds of a monitor of the given size, never smaller than the minimum.</summary>
    public static (int Width, int Height) FitMonitor(int monitorWidth, int monitorHeight)
    {
        float w = monitorWidth * MonitorShare, h = monitorHeight * MonitorShare;
        // the larger 16:9 box inside both limits
        if (w * 9f > h * 16f) w = h * 16f / 9f;
        int width = Math.Max(MinWidth, (int)MathF.Floor(w));
        int height = Math.Max(MinHeight, (int)MathF.Round(width * 9f / 16f));
        return (width, height);
    }

    /// <summary>A fresh window on <paramref name="monitor"/>: fitted and centred, not fullscreen.</summary>
    public static WindowPlacement Fresh(MonitorArea monitor)
    {
        var (w, h) = FitMonitor(monitor.Width, monitor.Height);
        return new WindowPlacement(w, h, monitor.X + (monitor.Width - w) / 2, monitor.Y + (monitor.Height - h) / 2, false);
    }

    /// <summary>
    /// The placement to open with. A stored one is kept when its size is at least the minimum and its top-left
    /// corner lies on one of <paramref name="monitors"/> (a monitor since unplugged would hide the window);
    /// it is shrunk to that monitor when larger. Otherwise a fresh window on the first monitor.
    /// </summary>
    public static WindowPlacement Choose(IPreferenceStore prefs, IReadOnlyList<MonitorArea> monitors)
    {
        var primary = monitors.Count > 0 ? monitors[0] : new MonitorArea(0, 0, 1920, 1080);
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return Fresh(primary);
        int w = prefs.GetInt(WidthKey, 0), h = prefs.GetInt(HeightKey, 0);
        int x = prefs.GetInt(XKey, int.MinValue), y = prefs.GetInt(YKey, int.MinValue);
        bool fullscreen = prefs.GetInt(FullscreenKey, 0) == 1;
        if (w < MinWidth || h < MinHeight) return Fresh(primary) with { Fullscreen = fullscreen };
        foreach (var m in monitors)
        {
            if (!m.Contains(x, y)) continue;
            w = Math.Min(w, m.Width);
            h = Math.Min(h, m.Height);
            return new WindowPlacement(w, h, x, y, fullscreen);
        }
        return Fresh(primary) with { Fullscreen = fullscreen };
    }

    /// <summary>Stores the placement; the write costs nothing when nothing changed.</summary>
    public void Store(IPreferenceStore prefs)
    {
        SetIfChanged(prefs, WidthKey, Width);
        SetIfChanged(prefs, HeightKey, Height);
        SetIfChanged(prefs, XKey, X);
        SetIfChanged(prefs, YKey, Y);
        SetIfChanged(prefs, FullscreenKey, Fullscreen ? 1 : 0);
    }

    private static void SetIfChanged(IPreferenceStore prefs, string key, int value)
    {
        if (!prefs.HasKey(key) || prefs.GetInt(key, value + 1) != value) prefs.SetInt(key, value);
    }
}
