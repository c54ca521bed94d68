using System.Numerics;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// The front of the arena's draw order while it holds still (the backdrop and the map's blocks between camera
/// shakes and slide-ins), drawn once into a picture of the view's size and shown from it with one unblended
/// copy each frame. Under a software renderer every pixel drawn costs the same whatever it shows, and the
/// backdrop alone is the whole view: shown from the picture it also takes the place of the frame's clear, and
/// the blocks over it cost nothing until something about them changes.
/// <para>
/// A sprite joins once it has looked the same for <see cref="SettledFrames"/> frames in a row, so a thing
/// that moves only on some frames (physics steps at another rate than the frames) is not drawn into the
/// picture only to be taken out again. The picture is used only while every sprite in it is unchanged.
/// </para>
/// </summary>
internal sealed class StillLayer : IDisposable
{
    public const int SettledFrames = 8;

    private readonly Color clear;
    private readonly Action<SpriteDraw> draw;
    private readonly List<SpriteDraw> last = new(512), held = new(512);
    private readonly List<int> unchangedFor = new(512);
    private RenderTexture2D target;
    private int x, y, width, height;

    /// <param name="clear">The colour under the sprites, where none covers the view.</param>
    /// <param name="draw">Draws one sprite into the current target.</param>
    public StillLayer(Color clear, Action<SpriteDraw> draw)
    {
        this.clear = clear;
        this.draw = draw;
    }

    /// <summary>Sprites held in the picture, for the log and the tests.</summary>
    public int Held => held.Count;

    /// <summary>
    /// Told the frame's sprites in draw order, how many of them lead the order before anything else, and the
    /// view in window pixels: makes the picture ready and answers how many of them it shows (0: none, draw
    /// them all as usual).
    /// </summary>
    public int Update(List<SpriteDraw> frame, int leading, int vx, int vy, int vw, int vh)
    {
        var now = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame)[..leading];
        if (unchangedFor.Count > now.Length) unchangedFor.RemoveRange(now.Length, unchangedFor.Count - now.Length);
        for (int i = 0; i < now.Length; i++)
        {
            bool same = i < last.Count && now[i].Same(last[i]);
            if (i < unchangedFor.Count) unchangedFor[i] = same ? unchangedFor[i] + 1 : 0;
            else unchangedFor.Add(0);
        }
        last.Clear();
        last.AddRange(now);
        int settled = 0;
        while (settled < now.Length && unchangedFor[settled] >= SettledFrames) settled++;

        bool valid = held.Count > 0 && held.Count <= now.Length && vx == x && vy == y && vw == width && vh == height;
        for (int i = 0; valid && i < held.Count; i++) valid = now[i].Same(held[i]);
        if (valid && settled <= held.Count) return held.Count;
        held.Clear();
        if (settled == 0 || !Ready(vw, vh)) return 0;
        x = vx;
        y = vy;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(clear);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-vx, -vy, 0f);
        for (int i = 0; i < settled; i++)
        {
            draw(now[i]);
            held.Add(now[i]);
        }
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
        return held.Count;
    }

    /// <summary>Shows the picture over the view (a plain copy: it is opaque everywhere).</summary>
    public void Show()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // render targets are stored bottom-up: a negative source height turns them the right way round
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(x, y, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private bool Ready(int w, int h)
    {
        if (target.Id != 0 && w == width && h == height) return true;
        Dispose();
        target = ColourTarget.Load(w, h);
        if (target.Id == 0) return false;
        // shown at its own size, pixel for pixel: no filtering to smear it
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        width = w;
        height = h;
        return true;
    }

    public void Dispose()
    {
        ColourTarget.Unload(ref target);
        held.Clear();
        width = height = 0;
    }
}
