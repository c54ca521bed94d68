using System.Numerics;

namespace Ragline.Content.Art;

/// <summary>
/// The game's own icon: a red stickman throwing a punch on a night-blue tile, with a spark where the fist lands.
/// Drawn at any size from one design on a 256-unit grid, so the 16-pixel icon is drawn, not shrunk, and keeps
/// its lines as thick as a pixel allows.
/// </summary>
public static class AppIconArt
{
    private const float Grid = 256f;

    /// <summary>Sizes written for the desktops: the .ico takes up to 256, the macOS set up to 512.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    public static ArtImage Draw(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "an icon needs at least 8 pixels");
        var img = new ArtImage(size, size);
        var c = new Canvas(img);
        float k = size / Grid;
        // lines never thinner than about a pixel and a half, or the 16-pixel figure falls apart
        float limb = MathF.Max(16f * k, 1.6f);

        c.RoundedRect(8 * k, 8 * k, 240 * k, 240 * k, 48 * k, Rgb(38, 58, 118), Rgb(14, 22, 52));
        // the floor the figure stands on
        c.RoundedRect(34 * k, 222 * k, 188 * k, 12 * k, 6 * k, Rgb(96, 120, 190));

        var red = Rgb(236, 64, 52);
        var dark = Rgb(170, 34, 30);
        Vector2 hip = new(112, 156), neck = new(124, 96);
        // back leg, back arm first, in the darker red: the near limbs are drawn over them
        Limb(c, k, limb, dark, hip, new(80, 188), new(66, 220));
        Limb(c, k, limb, dark, neck, new(96, 124), new(78, 104));
        Limb(c, k, limb, red, hip, neck, neck);
        Limb(c, k, limb, red, hip, new(150, 186), new(160, 220));
        // the punching arm, straight out towards the spark
        Limb(c, k, limb, red, neck, new(160, 100), new(194, 98));

        // the spark where the fist lands
        Star(c, 212 * k, 96 * k, 34 * k, 13 * k, Rgb(255, 214, 70));
        c.Circle(198 * k, 98 * k, 12 * k, red);

        // the head, with the face of the stickman's own head picture: turned to the right
        c.Circle(132 * k, 62 * k, 33 * k, red);
        c.Ellipse(144 * k, 56 * k, 5.5f * k, 8 * k, Rgb(20, 20, 26));
        c.Ellipse(157 * k, 56 * k, 4.5f * k, 7 * k, Rgb(20, 20, 26));
        return img;
    }

    private static void Limb(Canvas c, float k, float width, Vector4 colour, Vector2 a, Vector2 b, Vector2 d)
    {
        c.Line(a.X * k, a.Y * k, b.X * k, b.Y * k, width, colour);
        if (b != d) c.Line(b.X * k, b.Y * k, d.X * k, d.Y * k, width, colour);
        c.Circle(b.X * k, b.Y * k, width / 2, colour);
        c.Circle(d.X * k, d.Y * k, width / 2, colour);
    }

    private static void Star(Canvas c, float cx, float cy, float outer, float inner, Vector4 colour)
    {
        Span<Vector2> points = stackalloc Vector2[16];
        for (int i = 0; i < points.Length; i++)
        {
            float angle = MathF.PI * 2 * i / points.Length - MathF.PI / 2;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(cx + MathF.Cos(angle) * r, cy + MathF.Sin(angle) * r);
        }
        c.Polygon(points, colour);
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
