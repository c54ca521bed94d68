using System.Numerics;

namespace Ragline.Content.Art;

/// <summary>The pictures of the arena's hazards: the saw blade and the laser turret's mount and head.</summary>
public static class HazardArt
{
    public const string SawBlade = "saw_blade";
    public const string TurretMount = "turret_mount";
    public const string TurretHead = "turret_head";

    public static readonly string[] Names = { SawBlade, TurretMount, TurretHead };

    public static ArtImage? TryCreate(string name) => name switch
    {
        SawBlade => Blade(),
        TurretMount => Mount(),
        TurretHead => Head(),
        _ => null,
    };

    // a steel disc with hooked teeth, a ring of holes and a dark hub, so its spin is easy to see
    private static ArtImage Blade()
    {
        const int size = 128;
        var img = new ArtImage(size, size);
        var c = new Canvas(img);
        float cx = size * 0.5f, cy = size * 0.5f, r = size * 0.5f - 2f;
        const int teeth = 18;
        var outline = new Vector2[teeth * 3];
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.Tau / teeth;
            outline[i * 3] = Polar(cx, cy, r * 0.8f, a);
            outline[i * 3 + 1] = Polar(cx, cy, r, a + 0.12f);
            outline[i * 3 + 2] = Polar(cx, cy, r * 0.82f, a + MathF.Tau / teeth * 0.7f);
        }
        c.Polygon(outline, Rgb(150, 156, 170));
        c.Circle(cx, cy, r * 0.8f, Rgb(196, 202, 214));
        c.Ring(cx, cy, r * 0.62f, 2f, Rgb(150, 156, 170));
        for (int i = 0; i < 5; i++)
        {
            var p = Polar(cx, cy, r * 0.45f, i * MathF.Tau / 5f);
            c.Circle(p.X, p.Y, r * 0.09f, Rgb(70, 74, 86));
        }
        // a bright sector that sweeps round as the blade turns
        c.Shape((x, y) =>
        {
            float a = MathF.Atan2(y - cy, x - cx);
            float inSector = MathF.Abs(a - 0.6f) - 0.35f;
            return MathF.Max(inSector * 30f, Canvas.CircleDistance(cx, cy, r * 0.78f)(x, y));
        }, 0, 0, size, size, Rgb(255, 255, 255, 90));
        c.Circle(cx, cy, r * 0.18f, Rgb(60, 62, 72));
        return img;
    }

    private static ArtImage Mount()
    {
        const int size = 96;
        var img = new ArtImage(size, size);
        var c = new Canvas(img);
        c.Circle(48f, 48f, 40f, Rgb(60, 64, 78));
        c.Ring(48f, 48f, 40f, 4f, Rgb(30, 32, 40));
        for (int i = 0; i < 8; i++)
        {
            var p = Polar(48f, 48f, 33f, i * MathF.Tau / 8f);
            c.Circle(p.X, p.Y, 2.5f, Rgb(150, 156, 172));
        }
        return img;
    }

    // the turning head: a body with its barrel pointing to the picture's left, which is local +z on screen
    private static ArtImage Head()
    {
        const int size = 96;
        var img = new ArtImage(size, size);
        var c = new Canvas(img);
        c.RoundedRect(2f, 40f, 50f, 16f, 4f, Rgb(120, 126, 144), Rgb(70, 74, 90));
        c.RoundedRect(0f, 42f, 8f, 12f, 2f, Rgb(255, 80, 90));
        c.Circle(48f, 48f, 26f, Rgb(150, 156, 176));
        c.Circle(48f, 48f, 26f * 0.7f, Rgb(100, 104, 124));
        c.Circle(48f, 48f, 7f, Rgb(255, 70, 80));
        c.Circle(46f, 46f, 2.5f, Rgb(255, 220, 220));
        return img;
    }

    private static Vector2 Polar(float cx, float cy, float r, float a) => new(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));

    private static Vector4 Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
