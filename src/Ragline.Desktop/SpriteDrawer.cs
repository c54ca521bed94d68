using System.Numerics;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// Puts sprites on screen: whole (rotated and mirrored), nine-sliced (corners kept round at any size), and
/// partly filled (from one edge, or as a clock sweep). Rectangles are in window pixels, y down.
/// </summary>
internal static class SpriteDrawer
{
    private const int RadialSegments = 48;

    /// <summary>Draws the whole texture into <paramref name="dest"/>, turned about the dest's own <paramref name="origin"/>.</summary>
    public static void Draw(Texture2D tex, Rectangle dest, Vector2 origin, float rotationDegrees, bool flipX, bool flipY, Color tint)
    {
        var src = new Rectangle(0, 0, flipX ? -tex.Width : tex.Width, flipY ? -tex.Height : tex.Height);
        Raylib.DrawTexturePro(tex, src, dest, origin, rotationDegrees, tint);
    }

    /// <summary>
    /// Nine-slice drawing into an axis-aligned rectangle: the border strips keep <paramref name="border"/>
    /// pixels (shrunk when the rectangle is smaller than two borders), the middle stretches.
    /// </summary>
    public static void DrawSliced(Texture2D tex, int textureBorder, float border, Rectangle dest, Color tint)
    {
        if (dest.Width <= 0f || dest.Height <= 0f) return;
        float b = MathF.Min(border, MathF.Min(dest.Width, dest.Height) * 0.5f);
        float tb = textureBorder;
        float tw = tex.Width, th = tex.Height;
        // columns and rows in texture and screen space
        Span<float> sx = stackalloc float[] { 0, tb, tw - tb, tw };
        Span<float> sy = stackalloc float[] { 0, tb, th - tb, th };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + b, dest.X + dest.Width - b, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + b, dest.Y + dest.Height - b, dest.Y + dest.Height };
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                float w = dx[c + 1] - dx[c], h = dy[r + 1] - dy[r];
                if (w <= 0.01f || h <= 0.01f) continue;
                var src = new Rectangle(sx[c], sy[r], sx[c + 1] - sx[c], sy[r + 1] - sy[r]);
                Raylib.DrawTexturePro(tex, src, new Rectangle(dx[c], dy[r], w, h), Vector2.Zero, 0f, tint);
            }
    }

    /// <summary>The part of a sprite from one edge: horizontal from the left (or right when inverted), vertical from the bottom (or top).</summary>
    public static void DrawFilled(SpriteTexture s, float border, Rectangle dest, bool vertical, bool invert, float fill, Color tint)
    {
        if (fill <= 0f) return;
        var tex = s.Texture;
        if (s.Border > 0)
        {
            // a sliced bar keeps its rounded ends: it gets shorter instead of cut off
            var r = dest;
            if (vertical)
            {
                r.Height = dest.Height * fill;
                if (!invert) r.Y = dest.Y + dest.Height - r.Height;
            }
            else
            {
                r.Width = dest.Width * fill;
                if (invert) r.X = dest.X + dest.Width - r.Width;
            }
            DrawSliced(tex, s.Border, border, r, tint);
            return;
        }
        Rectangle src, dst;
        if (vertical)
        {
            float h = tex.Height * fill;
            src = invert ? new Rectangle(0, 0, tex.Width, h) : new Rectangle(0, tex.Height - h, tex.Width, h);
            float dh = dest.Height * fill;
            dst = invert ? new Rectangle(dest.X, dest.Y, dest.Width, dh) : new Rectangle(dest.X, dest.Y + dest.Height - dh, dest.Width, dh);
        }
        else
        {
            float w = tex.Width * fill;
            src = invert ? new Rectangle(tex.Width - w, 0, w, tex.Height) : new Rectangle(0, 0, w, tex.Height);
            float dw = dest.Width * fill;
            dst = invert ? new Rectangle(dest.X + dest.Width - dw, dest.Y, dw, dest.Height) : new Rectangle(dest.X, dest.Y, dw, dest.Height);
        }
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>A clock sweep of the sprite from twelve o'clock, clockwise (counter-clockwise when inverted).</summary>
    public static void DrawRadial(Texture2D tex, Rectangle dest, bool invert, float fill, Color tint)
    {
        if (fill <= 0f) return;
        float hw = dest.Width * 0.5f, hh = dest.Height * 0.5f;
        var c = new Vector2(dest.X + hw, dest.Y + hh);
        int steps = Math.Max(1, (int)MathF.Ceiling(RadialSegments * fill));
        float sweep = MathF.Tau * fill * (invert ? -1f : 1f);
        Rlgl.CheckRenderBatchLimit(steps * 4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = EdgePoint(-MathF.PI / 2f, hw, hh);
        for (int i = 1; i <= steps; i++)
        {
            var next = EdgePoint(-MathF.PI / 2f + sweep * i / steps, hw, hh);
            // one fan triangle as a quad with its last corner doubled
            Vertex(c, Vector2.Zero, hw, hh);
            Vertex(c, prev, hw, hh);
            Vertex(c, next, hw, hh);
            Vertex(c, next, hw, hh);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 EdgePoint(float angle, float hw, float hh)
    {
        float x = MathF.Cos(angle), y = MathF.Sin(angle);
        float t = MathF.Min(MathF.Abs(x) > 1e-6f ? hw / MathF.Abs(x) : float.MaxValue, MathF.Abs(y) > 1e-6f ? hh / MathF.Abs(y) : float.MaxValue);
        return new Vector2(x * t, y * t);
    }

    private static void Vertex(Vector2 centre, Vector2 offset, float hw, float hh)
    {
        Rlgl.TexCoord2f(0.5f + offset.X / (2f * hw), 0.5f + offset.Y / (2f * hh));
        Rlgl.Vertex2f(centre.X + offset.X, centre.Y + offset.Y);
    }
}
