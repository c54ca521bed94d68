/*
 * Draws each icon on a fresh transparent square and returns the finished image. New supplies the
 * image with a Canvas writing into it, Disc lays the shaded button most icons sit on, and the
 * symbol is then painted over it, later shapes covering earlier ones. Star and Rgb are shared
 * helpers, and Rgb also serves CombatArt.
 */
using System.Numerics;

namespace Ragline.Content.Art;

/// <summary>Coloured icons: the coin, the three power-ups and the daily-mission kinds. Drawn on 128 × 128.</summary>
public static class IconArt
{
    /// <summary>
    /// The drawings use literal coordinates for 128 pixels, so another value here would crop them
    /// or leave a margin, not scale them.
    /// </summary>
    private const int Size = 128;
    private static readonly Vector4 White = new(1, 1, 1, 1);
    private static readonly Vector4 Ink = new(0.12f, 0.12f, 0.16f, 1);

    public static ArtImage Coin()
    {
        var (img, c) = New();
        // The dark disc sits 5 pixels lower than the face painted over it, so only a crescent
        // shows below, as the coin's thickness.
        c.Circle(64, 67, 58, Rgb(168, 110, 10));
        c.Shape(Canvas.CircleDistance(64, 62, 58), 0, 0, Size, Size, (_, y) => Vector4.Lerp(Rgb(255, 226, 90), Rgb(240, 170, 20), y / Size));
        c.Ring(64, 62, 44, 5, Rgb(200, 130, 10));
        Star(c, 64, 63, 30, 13, Rgb(255, 246, 180));
        c.Ellipse(44, 34, 16, 8, new Vector4(1, 1, 1, 0.45f));
        return img;
    }

    public static ArtImage Heal()
    {
        var (img, c) = New();
        Disc(c, Rgb(60, 200, 90), Rgb(30, 140, 60));
        // Both bars are centred on (64, 64) and opaque, so their overlap leaves no seam.
        c.RoundedRect(52, 26, 24, 76, 6, White);
        c.RoundedRect(26, 52, 76, 24, 6, White);
        return img;
    }

    public static ArtImage Immortal()
    {
        var (img, c) = New();
        Disc(c, Rgb(255, 200, 60), Rgb(220, 140, 20));
        Span<Vector2> shield = stackalloc Vector2[]
        {
            new(64, 22), new(98, 34), new(96, 66), new(86, 88), new(64, 106), new(42, 88), new(32, 66), new(30, 34),
        };
        c.Polygon(shield, Rgb(70, 110, 230));
        // These points cover only the right half: the edge from (64, 95) back to (64, 32) runs
        // down the middle, giving the shield a light and a dark side. The repeated first point
        // adds an edge of no length, which Polygon skips.
        Span<Vector2> inner = stackalloc Vector2[]
        {
            new(64, 32), new(88, 41), new(86, 65), new(78, 82), new(64, 95), new(64, 32),
        };
        c.Polygon(inner, Rgb(120, 160, 255));
        return img;
    }

    public static ArtImage Freeze()
    {
        var (img, c) = New();
        Disc(c, Rgb(120, 200, 255), Rgb(50, 130, 220));
        for (int i = 0; i < 6; i++)
        {
            // Six arms, 60 degrees apart. Each branches 26 pixels out of its 40, with twigs turned
            // 0.8 radians (about 46 degrees) to either side.
            float a = i * MathF.PI / 3f;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            c.Line(64, 64, 64 + dx * 40, 64 + dy * 40, 8, White);
            // the small side branches that make it read as a snowflake
            float bx = 64 + dx * 26, by = 64 + dy * 26;
            for (int s = -1; s <= 1; s += 2)
            {
                float b = a + s * 0.8f;
                c.Line(bx, by, bx + MathF.Cos(b) * 13, by + MathF.Sin(b) * 13, 6, White);
            }
        }
        c.Circle(64, 64, 8, White);
        return img;
    }

    /// <summary>No weapon held: a fist-sized disc struck through.</summary>
    public static ArtImage NoWeapon()
    {
        var (img, c) = New();
        c.Ring(64, 64, 46, 12, Rgb(220, 60, 60));
        // The bar's ends lie about 45 pixels from the centre, inside the ring's band of 40 to 52,
        // so their round caps do not stick out.
        c.Line(32, 96, 96, 32, 12, Rgb(220, 60, 60));
        return img;
    }

    /// <summary>The daily-mission kinds, numbered as stored: kill, shoot, win, damage, run, pick up, headshot.</summary>
    public static ArtImage Mission(int kind)
    {
        var (img, c) = New();
        Disc(c, Rgb(250, 250, 250), Rgb(200, 205, 215));
        // The numbers are those of stored missions, so existing cases must keep theirs. Any
        // unlisted number shows the headshot target.
        switch (kind)
        {
            case 0: // kill: a skull
                c.Circle(64, 56, 28, Ink);
                c.RoundedRect(48, 70, 32, 24, 6, Ink);
                // Eyes and tooth gaps are white paint, not holes, so they must follow the ink.
                c.Circle(53, 56, 8, White);
                c.Circle(75, 56, 8, White);
                c.RoundedRect(56, 84, 4, 10, 1, White);
                c.RoundedRect(68, 84, 4, 10, 1, White);
                break;
            case 1: // shoot: a bullet
                c.RoundedRect(40, 50, 44, 28, 4, Rgb(200, 150, 40));
                c.Ellipse(86, 64, 18, 14, Rgb(150, 150, 160));
                c.RoundedRect(32, 48, 10, 32, 2, Rgb(170, 120, 30));
                break;
            case 2: // win: a cup
                c.RoundedRect(42, 30, 44, 40, 18, Rgb(240, 180, 30));
                // The handles are full rings in the cup's own colour, so their inner halves vanish
                // into the bowl.
                c.Ring(40, 48, 12, 6, Rgb(240, 180, 30));
                c.Ring(88, 48, 12, 6, Rgb(240, 180, 30));
                c.RoundedRect(58, 68, 12, 18, 2, Rgb(220, 150, 20));
                c.RoundedRect(44, 86, 40, 12, 4, Rgb(200, 130, 20));
                break;
            case 3: // deal damage: a burst
                Star(c, 64, 64, 44, 22, Rgb(240, 80, 40), 8);
                Star(c, 64, 64, 24, 12, Rgb(255, 210, 60), 8);
                break;
            case 4: // run: a boot print and speed lines
                c.Line(30, 50, 58, 50, 6, Ink);
                c.Line(22, 66, 58, 66, 6, Ink);
                c.Line(30, 82, 58, 82, 6, Ink);
                c.RoundedRect(62, 40, 30, 50, 14, Rgb(60, 120, 220));
                c.RoundedRect(62, 78, 42, 14, 6, Rgb(40, 90, 180));
                break;
            case 5: // pick up a weapon: a hand-held gun and an arrow up
                WeaponArt.Pistol(c, 20, 56, 70, Ink);
                c.Line(96, 92, 96, 40, 8, Rgb(40, 170, 80));
                c.Line(96, 36, 82, 52, 8, Rgb(40, 170, 80));
                c.Line(96, 36, 110, 52, 8, Rgb(40, 170, 80));
                break;
            default: // headshot: a target
                c.Ring(64, 64, 38, 8, Rgb(220, 50, 50));
                c.Ring(64, 64, 20, 8, Rgb(220, 50, 50));
                c.Circle(64, 64, 6, Rgb(220, 50, 50));
                // The ticks run from 48 to 30 pixels from the centre, crossing the outer ring and
                // stopping short of the inner one.
                c.Line(64, 16, 64, 34, 5, Ink);
                c.Line(64, 94, 64, 112, 5, Ink);
                c.Line(16, 64, 34, 64, 5, Ink);
                c.Line(94, 64, 112, 64, 5, Ink);
                break;
        }
        return img;
    }

    internal static void Star(Canvas c, float cx, float cy, float outer, float inner, Vector4 color, int points = 5)
    {
        // Two corners per point, on the stack, so keep the point count small.
        Span<Vector2> p = stackalloc Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Starts at -90 degrees, which is straight up with y pointing down, and steps by half
            // a point: 36 degrees for five points, 22.5 for eight. Even corners are tips, odd ones
            // notches.
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            p[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        c.Polygon(p, color);
    }

    private static void Disc(Canvas c, Vector4 light, Vector4 dark)
    {
        // The factor darkens the colour but leaves alpha at 1, so the rim stays opaque. As on the
        // coin, it shows only below the face.
        c.Circle(64, 67, 58, dark * new Vector4(0.7f, 0.7f, 0.7f, 1f));
        c.Shape(Canvas.CircleDistance(64, 62, 58), 0, 0, Size, Size, (_, y) => Vector4.Lerp(light, dark, y / Size));
    }

    /// <summary>
    /// The canvas draws straight into this image's pixels, so callers just return the image, with
    /// no copying back.
    /// </summary>
    private static (ArtImage, Canvas) New()
    {
        var img = new ArtImage(Size, Size);
        return (img, new Canvas(img));
    }

    internal static Vector4 Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
