using System.Globalization;
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.Content.Art;

/// <summary>
/// The pictures of a map's blocks, drawn for the block's own size so nothing is stretched: each group has its
/// material (meadow earth under grass, ruined brick, city concrete and steel, desert sandstone, snowy rock),
/// with a surface cap, edges and shading from a lit top to a dark underside; planks that give way and
/// hurting strips have their own looks. The name carries everything needed to draw one:
/// "plat_{group}_{kind}_{width}x{height}", the sizes in hundredths of a unit.
/// </summary>
public static class PlatformArt
{
    public const string Prefix = "plat_";

    /// <summary>Pixels per world unit of a block picture: about the screen's density at 720 lines.</summary>
    public const int PixelsPerUnit = 48;

    /// <summary>How far the surface cap (grass, snow, sand) rises above the block's collider, in world units.</summary>
    public const float CapOverhang = 0.12f;

    private const int MaxPixels = 2048;

    public static float OverhangFor(BlockKind kind) => kind is BlockKind.Ground or BlockKind.Wall ? CapOverhang : 0f;

    public static string SpriteName(int group, BlockKind kind, float width, float height)
    {
        var c = CultureInfo.InvariantCulture;
        int w = (int)MathF.Round(width * 100f), h = (int)MathF.Round(height * 100f);
        return string.Create(c, $"{Prefix}{group}_{KindLetter(kind)}_{w}x{h}");
    }

    /// <summary>The picture a sprite name describes, or null when the name is not a block's.</summary>
    public static ArtImage? TryCreate(string name)
    {
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var parts = name[Prefix.Length..].Split('_');
        if (parts.Length != 3 || parts[1].Length != 1) return null;
        var size = parts[2].Split('x');
        if (size.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int group)) return null;
        if (!int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || w <= 0) return null;
        if (!int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || h <= 0) return null;
        BlockKind? kind = parts[1][0] switch
        {
            'g' => BlockKind.Ground,
            'w' => BlockKind.Wall,
            'u' => BlockKind.Unstable,
            'h' => BlockKind.Hurting,
            _ => null,
        };
        return kind == null ? null : Create(group, kind.Value, w / 100f, h / 100f);
    }

    public static ArtImage Create(int group, BlockKind kind, float width, float height)
    {
        float over = OverhangFor(kind);
        int w = Math.Clamp((int)MathF.Round(width * PixelsPerUnit), 4, MaxPixels);
        int h = Math.Clamp((int)MathF.Round((height + over) * PixelsPerUnit), 4, MaxPixels);
        var img = new ArtImage(w, h);
        var c = new Canvas(img);
        // the same block always looks the same, on every start too (HashCode's seed is new in every process);
        // different blocks differ
        var rng = new FixedNoise(unchecked(((group * 31 + (int)kind) * 4099 + w) * 4099 + h) & 0x7fffffff);
        int capTop = (int)MathF.Round(over * PixelsPerUnit);
        switch (kind)
        {
            case BlockKind.Unstable: Plank(c, rng, group); break;
            case BlockKind.Hurting: Spikes(c, rng, group); break;
            default: Solid(c, rng, group, capTop, kind == BlockKind.Wall); break;
        }
        return img;
    }

    private static char KindLetter(BlockKind kind) => kind switch
    {
        BlockKind.Wall => 'w',
        BlockKind.Unstable => 'u',
        BlockKind.Hurting => 'h',
        _ => 'g',
    };

    // ---------------------------------------------------------------- solid blocks by group

    private readonly record struct Palette(Vector4 Top, Vector4 Bottom, Vector4 Detail, Vector4 DetailDark, Vector4 Cap, Vector4 CapShade, Vector4 Outline);

    private static Palette PaletteOf(int group) => group switch
    {
        // meadow: earth under a grass cap
        0 => new(Rgb(132, 92, 60), Rgb(74, 50, 34), Rgb(158, 120, 86), Rgb(92, 62, 42), Rgb(104, 186, 78), Rgb(56, 128, 48), Rgb(46, 32, 22)),
        // sunset ruins: old brick under a worn capstone
        1 => new(Rgb(178, 118, 108), Rgb(108, 66, 78), Rgb(196, 140, 126), Rgb(86, 52, 64), Rgb(214, 170, 150), Rgb(150, 104, 104), Rgb(56, 30, 44)),
        // night city: concrete panels under a steel trim
        2 => new(Rgb(88, 96, 122), Rgb(48, 52, 74), Rgb(130, 138, 166), Rgb(36, 40, 58), Rgb(176, 184, 204), Rgb(112, 118, 140), Rgb(22, 24, 38)),
        // desert: banded sandstone under drifted sand
        3 => new(Rgb(222, 176, 116), Rgb(160, 112, 70), Rgb(236, 196, 140), Rgb(150, 104, 64), Rgb(244, 214, 158), Rgb(206, 166, 108), Rgb(112, 74, 42)),
        // snow: blue-grey rock under a snow cap
        _ => new(Rgb(118, 134, 160), Rgb(66, 80, 106), Rgb(150, 166, 190), Rgb(56, 68, 92), Rgb(246, 250, 255), Rgb(196, 216, 238), Rgb(36, 44, 64)),
    };

    private static void Solid(Canvas c, FixedNoise rng, int group, int capTop, bool wall)
    {
        var p = PaletteOf(group);
        int w = c.Width, h = c.Height;
        float radius = MathF.Min(10f, MathF.Min(w, h - capTop) * 0.25f);
        var body = Canvas.RoundedRectDistance(0.5f, capTop, w - 1f, h - capTop - 0.5f, radius);
        // the body: lit at the top, dark underneath
        c.Shape(body, 0, capTop, w, h, (_, y) => Vector4.Lerp(p.Top, p.Bottom, Math.Clamp((y - capTop) / MathF.Max(1f, h - capTop), 0f, 1f)));
        switch (group)
        {
            case 0: Earth(c, rng, p, body, capTop); break;
            case 1: Bricks(c, rng, p, body, capTop); break;
            case 2: Panels(c, rng, p, body, capTop, wall); break;
            case 3: Bands(c, rng, p, body, capTop); break;
            default: Rock(c, rng, p, body, capTop); break;
        }
        // a dark rim all round and a darker underside read as an edge against any backdrop
        // (drawn as four strips along the edges: the rim is all there is to draw)
        Canvas.Distance rim = (x, y) => MathF.Abs(body(x, y) + 1.5f) - 1.5f;
        var rimColor = p.Outline.WithAlpha(0.85f);
        float band = radius + 4f;
        c.Shape(rim, 0, capTop, w, capTop + band, rimColor);
        c.Shape(rim, 0, h - band, w, h, rimColor);
        c.Shape(rim, 0, capTop + band, band, h - band, rimColor);
        c.Shape(rim, w - band, capTop + band, w, h - band, rimColor);
        c.Shape((x, y) => MathF.Max(body(x, y), (h - 7f) - y), 0, h - 8, w, h, p.Outline.WithAlpha(0.35f));
        Cap(c, rng, group, p, capTop);
    }

    // the surface the stickmen stand on: a band across the top with an uneven lower edge and a lip above
    private static void Cap(Canvas c, FixedNoise rng, int group, Palette p, int capTop)
    {
        int w = c.Width;
        float band = group switch { 0 => 11f, 2 => 6f, 3 => 9f, 4 => 12f, _ => 8f };
        float phase = (float)rng.NextDouble() * 10f;
        Func<float, float> lower = group switch
        {
            0 or 4 => x => capTop + band + 3f * MathF.Sin(x * 0.21f + phase) + 2f * MathF.Sin(x * 0.53f + phase * 2f),
            3 => x => capTop + band + 2.5f * MathF.Sin(x * 0.08f + phase),
            _ => _ => capTop + band,
        };
        float top = group is 0 or 4 ? 1f : capTop;
        Canvas.Distance cap = (x, y) =>
        {
            float d = MathF.Max(top - y, y - lower(x));
            return MathF.Max(d, MathF.Max(1f - x, x - (w - 1f)));
        };
        c.Shape(cap, 0, 0, w, capTop + band + 6f, (_, y) => Vector4.Lerp(p.Cap, p.CapShade, Math.Clamp((y - top) / (band + capTop - top + 3f), 0f, 1f)));
        // a bright line along the very top: the lit surface
        c.Shape((x, y) => MathF.Max(MathF.Abs(y - (top + 1.5f)) - 1f, MathF.Max(2f - x, x - (w - 2f))), 0, 0, w, top + 4f,
            Vector4.Lerp(p.Cap, Rgb(255, 255, 255), 0.45f).WithAlpha(0.8f));
        switch (group)
        {
            case 0:
                // grass blades poking up over the lip
                for (float x = 3f; x < w - 3f; x += 3f + (float)rng.NextDouble() * 4f)
                {
                    float tall = 3f + (float)rng.NextDouble() * 4f;
                    float lean = ((float)rng.NextDouble() - 0.5f) * 4f;
                    c.Line(x, capTop + 3f, x + lean, capTop + 3f - tall, 1.6f, rng.Next(2) == 0 ? p.Cap : p.CapShade);
                }
                break;
            case 2:
                // a warning stripe under the steel trim
                float y0 = capTop + band;
                for (float x = -8f; x < w; x += 16f)
                {
                    var quad = new Vector2[] { new(x, y0), new(x + 8f, y0), new(x + 12f, y0 + 4f), new(x + 4f, y0 + 4f) };
                    c.Polygon(quad, Rgb(236, 190, 40, 220));
                }
                break;
            case 4:
                // icicles hanging from the snow
                for (float x = 6f; x < w - 6f; x += 9f + (float)rng.NextDouble() * 14f)
                {
                    float y0i = lower(x) - 1f, len = 4f + (float)rng.NextDouble() * 7f;
                    var tri = new Vector2[] { new(x - 2.5f, y0i), new(x + 2.5f, y0i), new(x, y0i + len) };
                    c.Polygon(tri, Rgb(220, 236, 252, 230));
                }
                break;
        }
    }

    private static void Earth(Canvas c, FixedNoise rng, Palette p, Canvas.Distance body, int capTop)
    {
        int w = c.Width, h = c.Height;
        int stones = Math.Max(2, w * (h - capTop) / 500);
        for (int i = 0; i < stones; i++)
        {
            float x = rng.Next(4, Math.Max(5, w - 4)), y = rng.Next(capTop + 12, Math.Max(capTop + 13, h - 4));
            float rx = 2f + (float)rng.NextDouble() * 4f, ry = rx * (0.5f + (float)rng.NextDouble() * 0.3f);
            var col = rng.Next(3) == 0 ? p.DetailDark : p.Detail;
            c.Shape((px, py) => MathF.Max(Canvas.EllipseDistance(x, y, rx, ry)(px, py), body(px, py)), x - rx, y - ry, x + rx, y + ry, col.WithAlpha(0.75f));
        }
        // roots reaching down from the grass
        for (float x = 8f; x < w - 8f; x += 20f + (float)rng.NextDouble() * 30f)
        {
            float len = 6f + (float)rng.NextDouble() * 10f;
            c.Line(x, capTop + 10f, x + ((float)rng.NextDouble() - 0.5f) * 8f, capTop + 10f + len, 1.4f, p.DetailDark.WithAlpha(0.6f));
        }
    }

    private static void Bricks(Canvas c, FixedNoise rng, Palette p, Canvas.Distance body, int capTop)
    {
        int w = c.Width, h = c.Height;
        const float rowH = 12f, brickW = 26f;
        int row = 0;
        for (float y = capTop + 8f; y < h; y += rowH, row++)
        {
            float offset = row % 2 == 0 ? 0f : brickW * 0.5f;
            // the mortar line under the row, and the joints between bricks
            c.Shape((px, py) => MathF.Max(MathF.Abs(py - y) - 0.9f, body(px, py)), 0, y - 2f, w, y + 2f, p.DetailDark.WithAlpha(0.8f));
            for (float x = -offset; x < w; x += brickW)
            {
                float jx = x;
                c.Shape((px, py) => MathF.Max(MathF.Max(MathF.Abs(px - jx) - 0.9f, MathF.Max(y - py, py - (y + rowH))), body(px, py)),
                    jx - 2f, y, jx + 2f, y + rowH, p.DetailDark.WithAlpha(0.8f));
                // now and then a brick catches the light or is chipped
                if (rng.Next(5) == 0)
                {
                    float bx = jx + 2f, by = y + 2f;
                    c.Shape((px, py) => MathF.Max(Canvas.RoundedRectDistance(bx, by, brickW - 4f, rowH - 4f, 2f)(px, py), body(px, py)),
                        bx, by, bx + brickW, by + rowH, p.Detail.WithAlpha(0.35f));
                }
            }
        }
    }

    private static void Panels(Canvas c, FixedNoise rng, Palette p, Canvas.Distance body, int capTop, bool wall)
    {
        int w = c.Width, h = c.Height;
        const float panel = 40f;
        for (float x = panel; x < w - 4f; x += panel)
        {
            float jx = x;
            c.Shape((px, py) => MathF.Max(MathF.Abs(px - jx) - 0.8f, body(px, py)), jx - 2f, capTop, jx + 2f, h, p.DetailDark.WithAlpha(0.9f));
        }
        // rivets along the top and bottom of each panel
        for (float x = 6f; x < w - 4f; x += panel * 0.5f)
        {
            c.Circle(x, capTop + 12f, 1.6f, p.Detail);
            if (h - capTop > 30) c.Circle(x, h - 7f, 1.6f, p.Detail.WithAlpha(0.7f));
        }
        if (!wall || h - capTop < 60) return;
        // tall blocks are buildings: rows of windows, some lit
        for (float y = capTop + 22f; y < h - 16f; y += 22f)
            for (float x = 10f; x < w - 14f; x += 18f)
            {
                bool lit = rng.Next(3) != 0;
                c.RoundedRect(x, y, 9f, 12f, 1.5f, lit ? Rgb(255, 214, 120, 230) : Rgb(28, 30, 48, 230));
            }
    }

    private static void Bands(Canvas c, FixedNoise rng, Palette p, Canvas.Distance body, int capTop)
    {
        int w = c.Width, h = c.Height;
        float phase = (float)rng.NextDouble() * 6f;
        int band = 0;
        for (float y = capTop + 14f; y < h; y += 9f + (float)rng.NextDouble() * 6f, band++)
        {
            float by = y, amp = 1.5f + (float)rng.NextDouble() * 2f;
            var col = band % 2 == 0 ? p.Detail : p.DetailDark;
            c.Shape((px, py) => MathF.Max(MathF.Abs(py - (by + amp * MathF.Sin(px * 0.05f + phase + band))) - 1.6f, body(px, py)),
                0, by - 6f, w, by + 6f, col.WithAlpha(0.45f));
        }
        // a few cracks
        for (int i = 0; i < Math.Max(1, w / 90); i++)
        {
            float x = rng.Next(8, Math.Max(9, w - 8)), y = capTop + 10f;
            for (int k = 0; k < 3; k++)
            {
                float nx = x + ((float)rng.NextDouble() - 0.5f) * 10f, ny = y + 5f + (float)rng.NextDouble() * 6f;
                if (ny > h - 4f) break;
                c.Line(x, y, nx, ny, 1.2f, p.Outline.WithAlpha(0.55f));
                x = nx;
                y = ny;
            }
        }
    }

    private static void Rock(Canvas c, FixedNoise rng, Palette p, Canvas.Distance body, int capTop)
    {
        int w = c.Width, h = c.Height;
        // facets: light and dark wedges, as split rock
        int facets = Math.Max(2, w * (h - capTop) / 1400);
        for (int i = 0; i < facets; i++)
        {
            float x = rng.Next(0, Math.Max(1, w)), y = rng.Next(capTop + 10, Math.Max(capTop + 11, h));
            float s = 6f + (float)rng.NextDouble() * 10f;
            var copy = new Vector2[] { new(x, y - s), new(x + s * 1.2f, y + s * 0.4f), new(x - s * 0.8f, y + s * 0.6f) };
            var col = rng.Next(2) == 0 ? p.Detail : p.DetailDark;
            c.Shape((px, py) => MathF.Max(TriangleDistance(copy, px, py), body(px, py)), x - s, y - s, x + s * 1.3f, y + s, col.WithAlpha(0.4f));
        }
    }

    // ---------------------------------------------------------------- planks and hurting strips

    private static void Plank(Canvas c, FixedNoise rng, int group)
    {
        int w = c.Width, h = c.Height;
        if (group == 4)
        {
            // a slab of ice, cracked through
            c.RoundedRect(0.5f, 0.5f, w - 1f, h - 1f, 4f, Rgb(196, 232, 248, 235), Rgb(120, 176, 214, 235));
            c.Line(2f, 2.5f, w - 2f, 2.5f, 1.5f, Rgb(255, 255, 255, 200));
            Cracks(c, rng, Rgb(70, 120, 160, 220));
            return;
        }
        bool metal = group == 2;
        var top = metal ? Rgb(150, 96, 62) : Rgb(172, 122, 72);
        var bottom = metal ? Rgb(98, 58, 40) : Rgb(118, 78, 44);
        c.RoundedRect(0.5f, 0.5f, w - 1f, h - 1f, 3f, top, bottom);
        if (metal)
        {
            // a rusted grate: a row of slots
            for (float x = 8f; x < w - 10f; x += 12f) c.RoundedRect(x, h * 0.35f, 7f, h * 0.3f, 2f, Rgb(40, 24, 20, 220));
        }
        else
        {
            // boards with grain and nails
            for (float x = 30f + (float)rng.NextDouble() * 20f; x < w - 4f; x += 34f + (float)rng.NextDouble() * 16f)
            {
                c.Line(x, 1f, x, h - 1f, 1.4f, Rgb(80, 50, 28, 230));
                c.Circle(x - 4f, h * 0.5f, 1.3f, Rgb(200, 200, 210));
                c.Circle(x + 4f, h * 0.5f, 1.3f, Rgb(200, 200, 210));
            }
            for (float y = h * 0.3f; y < h - 2f; y += h * 0.3f) c.Line(3f, y, w - 3f, y + 0.5f, 0.8f, Rgb(120, 80, 46, 150));
        }
        Cracks(c, rng, Rgb(50, 30, 20, 230));
        c.Shape((x, y) => MathF.Abs(Canvas.RoundedRectDistance(0.5f, 0.5f, w - 1f, h - 1f, 3f)(x, y) + 1f) - 1f, 0, 0, w, h, Rgb(50, 30, 20, 220));
    }

    // the splits that show the plank will give way
    private static void Cracks(Canvas c, FixedNoise rng, Vector4 color)
    {
        int w = c.Width, h = c.Height;
        for (int i = 0; i < Math.Max(1, w / 70); i++)
        {
            float x = rng.Next(6, Math.Max(7, w - 6)), y = 1f;
            while (y < h - 1f)
            {
                float nx = x + ((float)rng.NextDouble() - 0.5f) * 8f, ny = y + 3f + (float)rng.NextDouble() * 4f;
                c.Line(x, y, nx, MathF.Min(ny, h - 1f), 1.3f, color);
                x = nx;
                y = ny;
            }
        }
    }

    private static void Spikes(Canvas c, FixedNoise rng, int group)
    {
        int w = c.Width, h = c.Height;
        float baseH = MathF.Max(4f, h * 0.3f);
        var tip = group switch { 3 => Rgb(255, 120, 60), 2 => Rgb(120, 230, 255), _ => Rgb(236, 236, 244) };
        // a row of steel spikes on a dark rail
        const float spike = 11f;
        for (float x = 0f; x < w; x += spike)
        {
            float x0 = x, x1 = MathF.Min(w, x + spike), mid = (x0 + x1) * 0.5f;
            var tri = new[] { new Vector2(x0 + 0.5f, h - baseH + 1f), new Vector2(x1 - 0.5f, h - baseH + 1f), new Vector2(mid, 1f) };
            c.Shape((px, py) => TriangleDistance(tri, px, py), x0, 0, x1, h,
                (px, py) => Vector4.Lerp(Vector4.Lerp(tip, Rgb(180, 184, 196), Math.Clamp(py / (h * 0.45f), 0f, 1f)), Rgb(92, 96, 110), px > mid ? 0.35f : 0f));
        }
        c.RoundedRect(0.5f, h - baseH, w - 1f, baseH - 0.5f, 2f, Rgb(80, 80, 92), Rgb(40, 40, 50));
        if (group == 2)
        {
            // a live rail: a glow along the base
            c.Shape((x, y) => MathF.Abs(y - (h - baseH * 0.5f)) - 1f, 0, h - baseH, w, h, Rgb(150, 240, 255, 200));
        }
    }

    // ---------------------------------------------------------------- helpers

    private static float TriangleDistance(Vector2[] t, float x, float y)
    {
        // the largest signed distance to the three edges (negative inside a counter-clockwise or clockwise triangle)
        float d = float.MinValue;
        float sign = Cross(t[1] - t[0], t[2] - t[0]) > 0f ? 1f : -1f;
        for (int i = 0; i < 3; i++)
        {
            var a = t[i];
            var b = t[(i + 1) % 3];
            var e = b - a;
            float len = e.Length();
            if (len < 1e-4f) continue;
            float dist = -sign * Cross(e, new Vector2(x, y) - a) / len;
            d = MathF.Max(d, dist);
        }
        return d;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector4 Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
