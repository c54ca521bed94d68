using System.Globalization;
using System.Numerics;
using Ragline.Autoplay;
using Ragline.Content;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Replays;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// A replay on screen: the recorded match simulated again in an engine of its own and drawn and heard as the
/// game draws its own matches, with a "REPLAY" mark and the controls along the bottom: back and forward 5 s,
/// pause, one frame forward, the speed (0.25× to 4×), a progress bar, and leave. A jump back builds the match
/// again and simulates it silently to the moment asked for, a few frames' worth of time per shown frame, so
/// the window stays responsive. Keys: Space pauses, ← and → jump 5 s, "." steps one frame, 1 to 5 set the
/// speed, Escape leaves; the mouse presses the buttons and the progress bar. The controls step aside while nobody
/// touches them (see <see cref="ControlsShown"/>).
/// </summary>
internal sealed class ReplayWatch : IDisposable
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    private const double JumpSeconds = 5.0;

    /// <summary>Wall time a seek may take per shown frame.</summary>
    private const double SeekBudget = 0.025;

    /// <summary>Seconds the controls stay after the mouse last moved or a key or button was last pressed.</summary>
    public const double ControlsStay = 3.0;

    private readonly ReplayData data;
    private readonly SpriteTextures textures;
    private readonly FontSet fonts;
    private readonly IAudioOutput audio;
    private readonly double[] endsAt;
    private ReplaySimulation sim;
    private FrameRenderer renderer;
    private int speed = 2;
    private double owed;
    private int seekTo = -1;
    private double idle;
    private readonly List<(Rectangle Rect, Action Act)> hits = new();

    public ReplayWatch(ReplayData data, SpriteTextures textures, FontSet fonts, IAudioOutput audio)
    {
        this.data = data;
        this.textures = textures;
        this.fonts = fonts;
        this.audio = audio;
        endsAt = FrameTimes(data);
        (sim, renderer) = Build();
        Log.Info($"replay: watching a match of {Duration:0.0} s ({data.FrameCount} frames)");
    }

    public bool Paused { get; private set; }
    public bool Leave { get; private set; }
    public float Speed => Speeds[speed];
    public double Duration => endsAt.Length > 0 ? endsAt[^1] : 0;
    public double Position => sim.Frame > 0 ? endsAt[Math.Min(sim.Frame, endsAt.Length) - 1] : 0;
    public bool Seeking => seekTo >= 0;

    /// <summary>
    /// Whether the controls are drawn. Their bar covers the bottom of the arena, where fighters stand in pits and
    /// fall out, so while the match plays on untouched they step aside, as a video player's do; the mouse moved,
    /// a key or a press brings them back, and they stay while the replay is paused, seeking or at its end.
    /// </summary>
    public bool ControlsShown => idle < ControlsStay || Paused || Seeking || sim.Finished;

    // the time each recorded frame ends at, from the frame times on the tape
    private static double[] FrameTimes(ReplayData data)
    {
        var reader = new FrameTapeReader(data.Frames);
        var times = new List<double>(data.FrameCount);
        var screen = new ScreenInfo();
        var input = new InputState();
        double t = 0;
        while (reader.Next(out var record))
        {
            t += FrameRecord.Read(record, screen, input).RealDelta;
            times.Add(t);
        }
        return times.ToArray();
    }

    private (ReplaySimulation, FrameRenderer) Build()
    {
        var s = ReplaySimulation.Start(data, GameApp.ReplayBuild, headless: false, audio: audio, autoplay: AutoplayDirector.AttachForReplay);
        return (s, new FrameRenderer(s.Engine, textures, fonts));
    }

    /// <summary>One shown frame: the controls read, the match moved on as the speed says, the picture drawn.</summary>
    public void Frame(float dt, InputState viewer, int width, int height)
    {
        var moved = Raylib.GetMouseDelta();
        bool woken = moved.X != 0f || moved.Y != 0f || viewer.PressedKeys.Count > 0 || viewer.Touches.Count > 0;
        idle = woken ? 0 : idle + dt;
        ReadControls(viewer);
        if (Seeking) Seek();
        else if (!Paused && !sim.Finished)
        {
            owed += dt * Speed;
            // a slow machine shows fewer frames, never a growing lag
            owed = Math.Min(owed, 0.25);
            while (!sim.Finished && sim.Frame < endsAt.Length && owed >= FrameLength(sim.Frame))
            {
                owed -= FrameLength(sim.Frame);
                sim.Step();
            }
        }
        // the match was laid out for the window it was played in; it is drawn for this one
        var screen = sim.Engine.Screen;
        int w = screen.Width, h = screen.Height;
        screen.Width = width;
        screen.Height = height;
        renderer.Draw();
        screen.Width = w;
        screen.Height = h;
        DrawControls(width, height);
    }

    private double FrameLength(int frame) => frame == 0 ? endsAt[0] : endsAt[frame] - endsAt[frame - 1];

    public void TogglePause()
    {
        if (sim.Finished) { JumpTo(0); Paused = false; return; }
        Paused = !Paused;
    }

    public void StepFrame()
    {
        Paused = true;
        if (!Seeking && !sim.Finished) sim.Step();
    }

    public void SetSpeed(int index) => speed = Math.Clamp(index, 0, Speeds.Length - 1);

    public void Jump(double seconds) => JumpTo(FrameAt(Math.Clamp(Position + seconds, 0, Duration)));

    private int FrameAt(double seconds)
    {
        int i = Array.BinarySearch(endsAt, seconds);
        return Math.Clamp(i >= 0 ? i + 1 : ~i, 0, endsAt.Length);
    }

    /// <summary>Goes to the state after <paramref name="frame"/> frames: forward by simulating on, back by simulating again from the start.</summary>
    public void JumpTo(int frame)
    {
        frame = Math.Clamp(frame, 0, data.FrameCount);
        if (frame < sim.Frame)
        {
            renderer.Dispose();
            sim.Dispose();
            (sim, renderer) = Build();
        }
        seekTo = frame;
        owed = 0;
    }

    private void Seek()
    {
        var engine = sim.Engine;
        var sound = engine.Audio;
        engine.Audio = new NullAudioOutput();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (sim.Frame < seekTo && !sim.Finished && clock.Elapsed.TotalSeconds < SeekBudget) sim.Step();
        engine.Audio = sound;
        if (sim.Frame >= seekTo || sim.Finished) seekTo = -1;
    }

    private void ReadControls(InputState input)
    {
        if (input.WasKeyPressed(Key.Escape)) Leave = true;
        if (input.WasKeyPressed(Key.Space)) TogglePause();
        if (input.WasKeyPressed(Key.Left)) Jump(-JumpSeconds);
        if (input.WasKeyPressed(Key.Right)) Jump(JumpSeconds);
        if (input.WasKeyPressed(Key.Period)) StepFrame();
        Key[] digits = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5 };
        for (int i = 0; i < digits.Length; i++)
            if (input.WasKeyPressed(digits[i])) SetSpeed(i);
        foreach (var t in input.Touches)
        {
            if (t.Phase != TouchPhase.Began) continue;
            foreach (var (rect, act) in hits)
                if (Raylib.CheckCollisionPointRec(t.Position, rect)) { act(); break; }
        }
    }

    // ---------------------------------------------------------------- the controls

    private static readonly Color Panel = new(12, 14, 22, 215);
    private static readonly Color ButtonColor = new(52, 60, 84, 255);
    private static readonly Color Chosen = new(255, 196, 40, 255);
    private static readonly Color Mark = new(214, 48, 49, 255);

    private void DrawControls(int width, int height)
    {
        // hidden controls take no presses: the press that brings them back presses nothing
        hits.Clear();
        float s = MathF.Min(width / ScreenInfo.ReferenceWidth, height / ScreenInfo.ReferenceHeight);
        var font = fonts.Bold;

        // the mark: this is a recording, not a match to play
        string mark = Texts.Get("REPLAY");
        float markSize = 30f * s;
        float mw = font.Measure(mark, markSize) + 28f * s;
        // centred under the level's progress bar: the corners hold the match's own health bar and power-ups;
        // in versus the round's clock stands there, so the mark goes under the clock
        bool versus = data.Header.Mode == ReplayFile.VersusMode;
        float mx = (width - mw) / 2f, my = (versus ? 132f : 66f) * s;
        Raylib.DrawRectangleRounded(new Rectangle(mx, my, mw, 44f * s), 0.4f, 6, Mark);
        font.Draw(mark, new Vector2(mx + 14f * s, my + 6f * s), markSize, Color.White);

        if (!ControlsShown) return;
        float barH = 112f * s;
        float top = height - barH;
        Raylib.DrawRectangle(0, (int)top, width, (int)barH + 1, Panel);

        // the progress bar: the time played, pressed to jump there
        float pad = 24f * s;
        var track = new Rectangle(pad, top + 14f * s, width - 2 * pad, 12f * s);
        double fraction = Duration > 0 ? Math.Clamp((Seeking ? TimeOf(seekTo) : Position) / Duration, 0, 1) : 0;
        Raylib.DrawRectangleRec(track, new Color(70, 76, 96, 255));
        Raylib.DrawRectangleRec(new Rectangle(track.X, track.Y, (float)(track.Width * fraction), track.Height), Chosen);
        hits.Add((new Rectangle(track.X, track.Y - 8f * s, track.Width, track.Height + 16f * s),
            () => JumpTo(FrameAt((Raylib.GetMousePosition().X - track.X) / track.Width * Duration))));

        float y = top + 40f * s, bh = 54f * s, size = 24f * s;
        float x = pad;
        x = Button(x, y, 100f * s, bh, Texts.Get("-5 s"), size, false, () => Jump(-JumpSeconds));
        x = Button(x, y, 130f * s, bh, Texts.Get(Paused || sim.Finished ? "Play" : "Pause"), size, false, TogglePause);
        x = Button(x, y, 130f * s, bh, Texts.Get("+1 frame"), size, false, StepFrame);
        x = Button(x, y, 100f * s, bh, Texts.Get("+5 s"), size, false, () => Jump(JumpSeconds));
        x += 24f * s;
        for (int i = 0; i < Speeds.Length; i++)
        {
            int index = i;
            x = Button(x, y, 76f * s, bh, Speeds[i].ToString("0.##", CultureInfo.InvariantCulture) + "×", size, i == speed, () => SetSpeed(index));
        }
        string time = $"{Clock(Seeking ? TimeOf(seekTo) : Position)} / {Clock(Duration)}";
        float tw = fonts.Regular.Measure(time, size);
        float leaveW = 130f * s;
        float leaveX = width - pad - leaveW;
        Button(leaveX, y, leaveW, bh, Texts.Get("Leave"), size, false, () => Leave = true);
        fonts.Regular.Draw(time, new Vector2(leaveX - 20f * s - tw, y + (bh - size) * 0.5f), size, Color.White);
        if (Seeking) fonts.Regular.Draw(Texts.Get("Finding the moment..."), new Vector2(pad, top - 34f * s), size, Color.White);
        else if (sim.Finished) fonts.Regular.Draw(Texts.Get("End of the replay"), new Vector2(pad, top - 34f * s), size, Color.White);
    }

    private double TimeOf(int frame) => frame <= 0 ? 0 : endsAt[Math.Min(frame, endsAt.Length) - 1];

    private float Button(float x, float y, float w, float h, string text, float size, bool chosen, Action act)
    {
        var rect = new Rectangle(x, y, w, h);
        bool over = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), rect);
        Raylib.DrawRectangleRounded(rect, 0.3f, 6, chosen ? Chosen : over ? new Color(78, 88, 120, 255) : ButtonColor);
        var font = fonts.Bold;
        float tw = font.Measure(text, size);
        font.Draw(text, new Vector2(x + (w - tw) * 0.5f, y + (h - size) * 0.5f), size, chosen ? new Color(20, 20, 28, 255) : Color.White);
        hits.Add((rect, act));
        return x + w + 10f * h / 54f;
    }

    private static string Clock(double seconds)
    {
        int t = (int)seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{t / 60}:{t % 60:00}");
    }

    public void Dispose()
    {
        renderer.Dispose();
        sim.Dispose();
    }
}
