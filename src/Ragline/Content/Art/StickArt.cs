using System.Numerics;

namespace Ragline.Content.Art;

/// <summary>The stickman's head picture and the outfit icons of the shop.</summary>
public static class StickArt
{
    private static readonly Vector4 White = new(1, 1, 1, 1);
    private static readonly Vector4 Ink = new(0.08f, 0.08f, 0.1f, 1);

    /// <summary>
    /// A round head looking right. White so the stickman's colour tints it; the face is black, which any
    /// tint leaves black. The renderer mirrors it for a stickman looking left.
    /// </summary>
    public static ArtImage Head()
    {
        var img = new ArtImage(128, 128);
        var c = new Canvas(img);
        c.Circle(64, 64, 62, new Vector4(0.55f, 0.55f, 0.55f, 1));
        c.Shape(Canvas.CircleDistance(64, 62, 57), 0, 0, 128, 128, (_, y) => Vector4.Lerp(White, new Vector4(0.85f, 0.85f, 0.85f, 1), y / 128f));
        // eyes set towards the right edge, the far one smaller: a face turned to the right
        c.Ellipse(80, 54, 9, 13, Ink);
        c.Ellipse(104, 54, 7, 11, Ink);
        c.Circle(83, 49, 3.2f, White);
        c.Circle(106, 50, 2.4f, White);
        c.Line(82, 86, 104, 82, 5, Ink);
        return img;
    }

    /// <summary>
    /// An outfit's head-piece, worn over the head picture and shown as the outfit's shop icon. The stickman
    /// draws it 1.3 times the head's size on the same centre, so the head fills the middle
    /// <see cref="OutfitHeadRadius"/> pixels and the piece must leave the face clear. Outfit 0 is the bare
    /// head. Numbers without a piece of their own get a headband in a colour of their own.
    /// </summary>
    public static ArtImage Outfit(int n)
    {
        var img = new ArtImage(128, 128);
        DrawOutfit(new Canvas(img), n);
        return img;
    }

    /// <summary>
    /// An outfit's shop icon: the head wearing the outfit's piece, so a dark hat still reads as a hat on the
    /// shop's dark rows.
    /// </summary>
    public static ArtImage OutfitIcon(int n)
    {
        var img = new ArtImage(128, 128);
        var c = new Canvas(img);
        DrawOutfit(c, 0);
        if (n != 0) DrawOutfit(c, n);
        return img;
    }

    private static void DrawOutfit(Canvas c, int n)
    {
        const float cx = 64, cy = 64, r = OutfitHeadRadius;
        switch (n)
        {
            case 0: // the bare head, as an icon
                c.Circle(cx, cy, r, new Vector4(0.95f, 0.95f, 0.95f, 1));
                c.Ellipse(cx + 13, cy - 8, 6, 9, Ink);
                c.Ellipse(cx + 31, cy - 8, 5, 8, Ink);
                break;
            case 1: // ninja: a dark hood band across the brow, its tails flying back
                c.Shape(Canvas.CircleDistance(cx, cy, r + 2), 0, 0, 128, cy - 18, IconArt.Rgb(30, 30, 40));
                c.RoundedRect(cx - r - 2, cy - 22, 2 * r + 4, 12, 4, IconArt.Rgb(200, 30, 40));
                c.Line(cx - r, cy - 16, cx - r - 12, cy - 2, 6, IconArt.Rgb(200, 30, 40));
                c.Line(cx - r, cy - 16, cx - r - 14, cy - 20, 6, IconArt.Rgb(200, 30, 40));
                break;
            case 2: // pirate: a black hat with a white mark, and a patch over the near eye
            {
                Span<Vector2> hat = stackalloc Vector2[] { new(cx - r - 10, cy - 24), new(cx - 18, cy - r - 18), new(cx + 18, cy - r - 18), new(cx + r + 10, cy - 24), new(cx, cy - 34) };
                c.Polygon(hat, IconArt.Rgb(24, 24, 28));
                c.Circle(cx, cy - r - 2, 6, new Vector4(0.95f, 0.95f, 0.95f, 1));
                c.Circle(cx + 13, cy - 8, 9, IconArt.Rgb(24, 24, 28));
                c.Line(cx + 13, cy - 8, cx - r + 8, cy - 26, 3, IconArt.Rgb(24, 24, 28));
                break;
            }
            case 3: // sprinter: a sweatband
                c.RoundedRect(cx - r - 1, cy - 26, 2 * r + 2, 11, 5, IconArt.Rgb(255, 80, 160));
                c.RoundedRect(cx - r - 1, cy - 22, 2 * r + 2, 3, 1, new Vector4(1, 1, 1, 0.9f));
                break;
            case 4: // knight: a steel helmet with a visor slit at the eyes
                c.Shape((x, y) => MathF.Max(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - (r + 5),
                        -MathF.Max(MathF.Abs(y - (cy - 8)) - 7, MathF.Abs(x - (cx + 22)) - 20)),
                    0, 0, 128, 128, (_, y) => Vector4.Lerp(IconArt.Rgb(220, 224, 232), IconArt.Rgb(130, 136, 150), y / 128f));
                c.Line(cx - 20, cy - r - 8, cx - 6, cy - r - 18, 8, IconArt.Rgb(210, 40, 40));
                break;
            case 5: // cowboy: a wide brown hat
                c.Ellipse(cx, cy - 26, r + 22, 9, IconArt.Rgb(120, 76, 40));
                c.RoundedRect(cx - 28, cy - r - 16, 56, 36, 12, IconArt.Rgb(140, 90, 50));
                c.RoundedRect(cx - 28, cy - 34, 56, 7, 2, IconArt.Rgb(60, 36, 20));
                break;
            case 6: // robot: a metal cap, an antenna and a glowing eye strip
                c.Shape(Canvas.CircleDistance(cx, cy, r + 3), 0, 0, 128, cy - 20, IconArt.Rgb(150, 160, 175));
                c.Line(cx, cy - r - 2, cx, cy - r - 14, 4, IconArt.Rgb(120, 126, 140));
                c.Circle(cx, cy - r - 16, 5, IconArt.Rgb(255, 70, 70));
                c.RoundedRect(cx + 2, cy - 14, r, 10, 4, IconArt.Rgb(80, 230, 255));
                break;
            case 7: // samurai: a helmet with a golden crest
            {
                c.Shape(Canvas.CircleDistance(cx, cy, r + 4), 0, 0, 128, cy - 20, IconArt.Rgb(40, 40, 60));
                c.RoundedRect(cx - r - 8, cy - 24, 2 * r + 16, 8, 3, IconArt.Rgb(40, 40, 60));
                Span<Vector2> crest = stackalloc Vector2[] { new(cx, cy - r + 2), new(cx - 34, cy - r - 22), new(cx - 8, cy - r - 6), new(cx, cy - r - 14), new(cx + 8, cy - r - 6), new(cx + 34, cy - r - 22) };
                c.Polygon(crest, IconArt.Rgb(250, 200, 40));
                break;
            }
            default:
            {
                var band = OutfitColor(n);
                c.RoundedRect(cx - r - 1, cy - 26, 2 * r + 2, 11, 5, band);
                c.Line(cx - r, cy - 20, cx - r - 14, cy - 10, 5, band);
                break;
            }
        }
    }

    /// <summary>Radius in pixels of the head inside an outfit picture (the head is drawn 1/1.3 of the piece's size).</summary>
    public const float OutfitHeadRadius = 128f / 1.3f / 2f;

    /// <summary>Distinct, bright colours for successive outfit numbers (golden-angle hues).</summary>
    public static Vector4 OutfitColor(int n)
    {
        if (n == 0) return White;
        float h = (n * 0.618034f) % 1f;
        return Hsv(h, 0.7f, 0.95f);
    }

    internal static Vector4 Hsv(float h, float s, float v)
    {
        float r = Channel(5, h, s, v), g = Channel(3, h, s, v), b = Channel(1, h, s, v);
        return new Vector4(r, g, b, 1);

        static float Channel(float n, float h, float s, float v)
        {
            float k = (n + h * 6f) % 6f;
            return v - v * s * Math.Clamp(MathF.Min(k, 4f - k), 0f, 1f);
        }
    }
}
