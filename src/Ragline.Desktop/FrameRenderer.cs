using System.Diagnostics;
using Ragline.Platform;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// One frame's picture, in the order the player sees it: black letterbox bars around the 16:9 view, the
/// arena (backdrop and world) through the camera, blurred and darkened while the camera's blur is on, then
/// the widgets. Everything is clipped to the view.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    /// <summary>The blurred arena is shown this much darker, so menus over it stay readable.</summary>
    private const float BlurDarkening = 0.35f;

    private static readonly Color Sky = new(28, 32, 48, 255);

    private readonly Engine engine;
    private readonly WorldRenderer world;
    private readonly WidgetRenderer widgets;
    private readonly BlurTargets blur = new();

    public FrameRenderer(Engine engine, SpriteTextures textures, FontSet fonts)
    {
        this.engine = engine;
        world = new WorldRenderer(engine, textures, Sky);
        widgets = new WidgetRenderer(engine, textures, fonts);
    }

    public int WorldItems => world.DrawnLastFrame;
    public int WidgetItems => widgets.DrawnLastFrame;

    /// <summary>Time spent issuing draw calls so far, in seconds (the GPU's own work is not in it).</summary>
    public double DrawSeconds { get; private set; }

    /// <summary>Draws the frame into the current target (the window, between BeginDrawing and EndDrawing).</summary>
    public void Draw()
    {
        long start = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        DrawFrame();
        DrawnFrames++;
        // the first frames upload late sprites and glyphs; after that a frame should cost no garbage
        if (DrawnFrames > 10) DrawAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        LastDrawSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        DrawSeconds += LastDrawSeconds;
    }

    /// <summary>Time spent issuing the last frame's draw calls, in seconds.</summary>
    public double LastDrawSeconds { get; private set; }

    public long DrawnFrames { get; private set; }

    /// <summary>Bytes allocated while drawing, after the first few frames.</summary>
    public long DrawAllocatedBytes { get; private set; }

    private void DrawFrame()
    {
        var v = engine.Screen.View;
        var view = new Rectangle(v.X, v.Y, v.W, v.H);
        int vx = (int)MathF.Round(v.X), vy = (int)MathF.Round(v.Y), vw = (int)MathF.Round(v.W), vh = (int)MathF.Round(v.H);
        if (vw <= 0 || vh <= 0)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }
        bool blurred = engine.Camera.Blur && blur.Prepare(vw, vh);
        if (!engine.Camera.Blur) blur.Unused();
        // the sky is the clear colour and the letterbox bars are drawn around the view: a clear costs the
        // GL far less than a full-window rectangle, which matters most under software rendering; and when the
        // arena's still picture covers the view, the view needs no clear at all. Under the blur the clear shows
        // a little through the blurred picture where the arena left some transparency, so it is darkened with it.
        bool covered = world.Prepare(vx, vy, vw, vh);
        if (blurred) Raylib.ClearBackground(Darkened(Sky));
        else if (!covered) Raylib.ClearBackground(Sky);
        DrawBars(vx, vy, vw, vh);

        if (blurred)
        {
            // the arena goes to an off-screen picture at the view's size, with the view's origin at its corner
            Raylib.BeginTextureMode(blur.Full);
            Raylib.ClearBackground(Sky);
            Rlgl.PushMatrix();
            Rlgl.Translatef(-v.X, -v.Y, 0f);
            world.Draw();
            Rlgl.PopMatrix();
            Raylib.EndTextureMode();
            blur.Run();
            Raylib.BeginScissorMode(vx, vy, vw, vh);
            // darkened as it is drawn: the same pixels as a dark veil over it, without the veil's pass over the view
            blur.DrawResult(view, Darkened(Color.White));
        }
        else
        {
            Raylib.BeginScissorMode(vx, vy, vw, vh);
            world.Draw();
        }
        widgets.Draw();
        Raylib.EndScissorMode();
    }

    private static Color Darkened(Color c) =>
        new((byte)MathF.Round(c.R * (1f - BlurDarkening)), (byte)MathF.Round(c.G * (1f - BlurDarkening)), (byte)MathF.Round(c.B * (1f - BlurDarkening)), c.A);

    /// <summary>Black bars over the window outside the view (none when the view fills it).</summary>
    private static void DrawBars(int vx, int vy, int vw, int vh)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (vx > 0) Raylib.DrawRectangle(0, 0, vx, h, Color.Black);
        if (vx + vw < w) Raylib.DrawRectangle(vx + vw, 0, w - vx - vw, h, Color.Black);
        if (vy > 0) Raylib.DrawRectangle(0, 0, w, vy, Color.Black);
        if (vy + vh < h) Raylib.DrawRectangle(0, vy + vh, w, h - vy - vh, Color.Black);
    }

    public void Dispose()
    {
        blur.Dispose();
        world.Dispose();
        widgets.Dispose();
    }
}
