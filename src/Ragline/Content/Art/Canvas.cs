using System.Numerics;

namespace Ragline.Content.Art;

/// <summary>
/// Anti-aliased drawing into an <see cref="ArtImage"/>, in pixels with y pointing down. Shapes are given as
/// signed distance functions (negative inside), so one coverage rule, half a pixel either side of the edge,
/// smooths every outline. Colours are RGBA 0..1 and are composited over what is already there.
/// </summary>
public sealed class Canvas
{
    /// <summary>A shape: the signed distance in pixels from a point to its outline, negative inside.</summary>
    public delegate float Distance(float x, float y);

    private readonly ArtImage image;

    public Canvas(ArtImage image) => this.image = image;

    public int Width => image.Width;
    public int Height => image.Height;
    public ArtImage Image => image;

    // ------------------------------------------------------------ compositing

    /// <summary>Puts <paramref name="c"/> over one pixel with the given coverage (0..1).</summary>
    public void Blend(int x, int y, Vector4 c, float coverage = 1f)
    {
        if ((uint)x >= (uint)image.Width || (uint)y >= (uint)image.Height) return;
        float a = Math.Clamp(c.W * coverage, 0f, 1f);
        if (a <= 0f) return;
        var px = image.Pixels;
        int i = (y * image.Width + x) * 4;
        float da = px[i + 3] / 255f;
        float oa = a + da * (1f - a);
        if (oa <= 0f) return;
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.X : k == 1 ? c.Y : c.Z;
            float dst = px[i + k] / 255f;
            float o = (src * a + dst * da * (1f - a)) / oa;
            px[i + k] = ToByte(o);
        }
        px[i + 3] = ToByte(oa);
    }

    /// <summary>Replaces every pixel.</summary>
    public void Fill(Vector4 c)
    {
        var px = image.Pixels;
        byte r = ToByte(c.X), g = ToByte(c.Y), b = ToByte(c.Z), a = ToByte(c.W);
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
    }

    /// <summary>Fills rows from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1 (held beyond).</summary>
    public void VerticalGradient(Vector4 top, Vector4 bottom, float y0 = 0f, float y1 = float.NaN)
    {
        if (float.IsNaN(y1)) y1 = image.Height;
        for (int y = 0; y < image.Height; y++)
        {
            float t = y1 > y0 ? Math.Clamp((y + 0.5f - y0) / (y1 - y0), 0f, 1f) : 0f;
            var c = Vector4.Lerp(top, bottom, t);
            for (int x = 0; x < image.Width; x++) Blend(x, y, c);
        }
    }

    // ------------------------------------------------------------ shapes by distance

    /// <summary>Fills a shape in one colour; the bounds limit the pixels visited.</summary>
    public void Shape(Distance sdf, float minX, float minY, float maxX, float maxY, Vector4 c) =>
        Shape(sdf, minX, minY, maxX, maxY, (_, _) => c);

    /// <summary>Fills a shape with a colour chosen per pixel.</summary>
    public void Shape(Distance sdf, float minX, float minY, float maxX, float maxY, Func<float, float, Vector4> colorAt)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 1), y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        int x1 = Math.Min(image.Width - 1, (int)MathF.Ceiling(maxX) + 1), y1 = Math.Min(image.Height - 1, (int)MathF.Ceiling(maxY) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cover = Math.Clamp(0.5f - sdf(px, py), 0f, 1f);
                if (cover > 0f) Blend(x, y, colorAt(px, py), cover);
            }
    }

    public void Circle(float cx, float cy, float r, Vector4 c) =>
        Shape(CircleDistance(cx, cy, r), cx - r, cy - r, cx + r, cy + r, c);

    public void Ring(float cx, float cy, float r, float thickness, Vector4 c) =>
        Shape((x, y) => MathF.Abs(Length(x - cx, y - cy) - r) - thickness * 0.5f,
            cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness, c);

    public void Ellipse(float cx, float cy, float rx, float ry, Vector4 c) =>
        Shape(EllipseDistance(cx, cy, rx, ry), cx - rx, cy - ry, cx + rx, cy + ry, c);

    public void RoundedRect(float x, float y, float w, float h, float radius, Vector4 c) =>
        Shape(RoundedRectDistance(x, y, w, h, radius), x, y, x + w, y + h, c);

    /// <summary>A rounded rectangle shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, Vector4 top, Vector4 bottom) =>
        Shape(RoundedRectDistance(x, y, w, h, radius), x, y, x + w, y + h,
            (_, py) => Vector4.Lerp(top, bottom, Math.Clamp((py - y) / h, 0f, 1f)));

    /// <summary>A straight stroke with round caps.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Vector4 c) =>
        Shape(CapsuleDistance(x0, y0, x1, y1, width * 0.5f),
            MathF.Min(x0, x1) - width, MathF.Min(y0, y1) - width, MathF.Max(x0, x1) + width, MathF.Max(y0, y1) + width, c);

    /// <summary>Strokes a polyline with round joints.</summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float width, Vector4 c)
    {
        for (int i = 0; i + 1 < points.Length; i++) Line(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, width, c);
    }

    // ------------------------------------------------------------ polygons and silhouettes

    /// <summary>
    /// Fills a polygon (even-odd rule). Each pixel row is sampled on four sub-rows, and each span's ends get
    /// their exact horizontal share, which is smooth enough for silhouettes and icons.
    /// </summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Vector4 c)
    {
        if (points.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(image.Height - 1, (int)MathF.Ceiling(maxY));
        var cover = new float[image.Width];
        var xs = new List<float>();
        const int sub = 4;
        for (int y = y0; y <= y1; y++)
        {
            Array.Clear(cover);
            for (int s = 0; s < sub; s++)
            {
                float sy = y + (s + 0.5f) / sub;
                xs.Clear();
                for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
                {
                    var a = points[i];
                    var b = points[j];
                    if ((a.Y <= sy) == (b.Y <= sy)) continue;
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                xs.Sort();
                for (int k = 0; k + 1 < xs.Count; k += 2) AddSpan(cover, xs[k], xs[k + 1], 1f / sub);
            }
            for (int x = 0; x < image.Width; x++)
                if (cover[x] > 0f) Blend(x, y, c, MathF.Min(1f, cover[x]));
        }
    }

    /// <summary>Fills everything below the curve y = <paramref name="top"/>(x), such as a range of hills.</summary>
    public void FillBelow(Func<float, float> top, Vector4 c) => FillBelow(top, (_, _) => c);

    public void FillBelow(Func<float, float> top, Func<float, float, Vector4> colorAt)
    {
        // four samples across each column, each covering its share of the pixel vertically: smooth on
        // gentle slopes and steep flanks alike
        Span<float> t = stackalloc float[4];
        for (int x = 0; x < image.Width; x++)
        {
            float lo = float.MaxValue;
            for (int k = 0; k < 4; k++)
            {
                t[k] = top(x + (k + 0.5f) / 4f);
                lo = MathF.Min(lo, t[k]);
            }
            for (int y = Math.Max(0, (int)MathF.Floor(lo)); y < image.Height; y++)
            {
                float cov = 0f;
                for (int k = 0; k < 4; k++) cov += Math.Clamp(y + 1 - t[k], 0f, 1f);
                cov *= 0.25f;
                if (cov > 0f) Blend(x, y, colorAt(x + 0.5f, y + 0.5f), cov);
            }
        }
    }

    private static void AddSpan(float[] cover, float xa, float xb, float weight)
    {
        if (xb <= 0f || xa >= cover.Length) return;
        xa = MathF.Max(xa, 0f);
        xb = MathF.Min(xb, cover.Length);
        int ia = (int)xa, ib = (int)xb;
        if (ia == ib)
        {
            if (ia < cover.Length) cover[ia] += (xb - xa) * weight;
            return;
        }
        cover[ia] += (ia + 1 - xa) * weight;
        for (int x = ia + 1; x < ib; x++) cover[x] += weight;
        if (ib < cover.Length) cover[ib] += (xb - ib) * weight;
    }

    // ------------------------------------------------------------ distance functions

    public static Distance CircleDistance(float cx, float cy, float r) => (x, y) => Length(x - cx, y - cy) - r;

    public static Distance EllipseDistance(float cx, float cy, float rx, float ry)
    {
        // scaled circle distance: exact on the axes, close enough elsewhere for soft edges
        float m = MathF.Min(rx, ry);
        return (x, y) => (Length((x - cx) / rx, (y - cy) / ry) - 1f) * m;
    }

    public static Distance RoundedRectDistance(float x, float y, float w, float h, float radius)
    {
        float hx = w * 0.5f, hy = h * 0.5f, cx = x + hx, cy = y + hy;
        radius = Math.Clamp(radius, 0f, MathF.Min(hx, hy));
        return (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - (hx - radius), qy = MathF.Abs(py - cy) - (hy - radius);
            return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        };
    }

    public static Distance CapsuleDistance(float x0, float y0, float x1, float y1, float radius)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        return (px, py) =>
        {
            float t = len2 > 0f ? Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0f, 1f) : 0f;
            return Length(px - (x0 + t * dx), py - (y0 + t * dy)) - radius;
        };
    }

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
