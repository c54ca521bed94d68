using System.Numerics;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// A blur without shaders, so it works on any GPU the window runs on: the arena is drawn full size, shrunk
/// in two halving-and-more steps with smooth filtering, and the small picture is drawn back up from four
/// slightly shifted copies, which smooths away the blockiness of a single enlargement.
/// </summary>
internal sealed class BlurTargets : IDisposable
{
    private const int FirstShrink = 4;
    private const int SecondShrink = 10;

    private RenderTexture2D full, half, small;
    private int width, height;
    private bool ready;

    public RenderTexture2D Full => full;

    /// <summary>Makes (or remakes, after a resize) the targets for a view of this size; false when they cannot be made.</summary>
    public bool Prepare(int w, int h)
    {
        idleFrames = 0;
        if (ready && w == width && h == height) return true;
        Dispose();
        full = ColourTarget.Load(w, h);
        half = ColourTarget.Load(Math.Max(1, w / FirstShrink), Math.Max(1, h / FirstShrink));
        small = ColourTarget.Load(Math.Max(1, w / SecondShrink), Math.Max(1, h / SecondShrink));
        ready = full.Id != 0 && half.Id != 0 && small.Id != 0;
        if (!ready) return false;
        Raylib.SetTextureFilter(full.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(half.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(small.Texture, TextureFilter.Bilinear);
        width = w;
        height = h;
        return true;
    }

    /// <summary>Shrinks the full picture into the small one.</summary>
    public void Run()
    {
        Shrink(full, half);
        Shrink(half, small);
    }

    /// <summary>Draws the blurred picture over the view rectangle, its colours times <paramref name="shade"/>'s.</summary>
    public void DrawResult(Rectangle view, Color shade)
    {
        var tex = small.Texture;
        // render targets are stored bottom-up: a negative source height turns them the right way round
        var src = new Rectangle(0, 0, tex.Width, -tex.Height);
        float sx = view.Width / tex.Width * 0.5f, sy = view.Height / tex.Height * 0.5f;
        // a little larger than the view, so the shifted copies never show their edges inside it
        view = new Rectangle(view.X - sx, view.Y - sy, view.Width + 2f * sx, view.Height + 2f * sy);
        Raylib.DrawTexturePro(tex, src, view, Vector2.Zero, 0f, shade);
        var quarter = new Color(shade.R, shade.G, shade.B, (byte)96);
        Raylib.DrawTexturePro(tex, src, Offset(view, sx, sy), Vector2.Zero, 0f, quarter);
        Raylib.DrawTexturePro(tex, src, Offset(view, -sx, -sy), Vector2.Zero, 0f, quarter);
        Raylib.DrawTexturePro(tex, src, Offset(view, sx, -sy), Vector2.Zero, 0f, quarter);
        Raylib.DrawTexturePro(tex, src, Offset(view, -sx, sy), Vector2.Zero, 0f, quarter);
    }

    private static Rectangle Offset(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    private static void Shrink(RenderTexture2D from, RenderTexture2D to)
    {
        var tex = from.Texture;
        Raylib.BeginTextureMode(to);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, to.Texture.Width, to.Texture.Height),
            Vector2.Zero, 0f, Color.White);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Told each frame drawn without the blur: the targets go once it has been off for
    /// <see cref="KeptIdleFrames"/> frames. The full one is as large as the view (3.5 MB at 720p, 8 MB at 1080p),
    /// and a match can go minutes without a menu over it; making them again costs a frame nothing noticeable.
    /// </summary>
    public void Unused()
    {
        if (ready && ++idleFrames >= KeptIdleFrames) Dispose();
    }

    /// <summary>Frames without the blur after which its targets go: the blur often comes back at once (a menu's next page, the pause toggled).</summary>
    public const int KeptIdleFrames = 180;

    private int idleFrames;

    public void Dispose()
    {
        ColourTarget.Unload(ref full);
        ColourTarget.Unload(ref half);
        ColourTarget.Unload(ref small);
        ready = false;
    }
}
