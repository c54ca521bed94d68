using System.Numerics;

namespace Ragline.Content.Art;

/// <summary>The pictures of shots and blasts: the bomb crate, the grenade and the bullet streaks.</summary>
public static class CombatArt
{
    public const string CrateName = "crate_bomb";
    public const string GrenadeName = "grenade";
    public const string TracerName = "tracer";

    /// <summary>A wooden crate with a black-and-yellow hazard band and a bomb mark.</summary>
    public static ArtImage Crate()
    {
        var img = new ArtImage(128, 128);
        var c = new Canvas(img);
        var wood = IconArt.Rgb(150, 96, 48);
        var dark = IconArt.Rgb(92, 56, 26);
        c.RoundedRect(4, 4, 120, 120, 10, IconArt.Rgb(170, 112, 58), wood);
        c.Line(14, 14, 114, 114, 10, dark);
        c.Line(114, 14, 14, 114, 10, dark);
        c.Ring(64, 64, 58, 6, dark);
        // the hazard band
        c.RoundedRect(4, 46, 120, 36, 4, IconArt.Rgb(245, 200, 30));
        Span<Vector2> stripe = stackalloc Vector2[4];
        for (int i = 0; i < 6; i++)
        {
            stripe[0] = new(8 + i * 22, 46);
            stripe[1] = new(20 + i * 22, 46);
            stripe[2] = new(8 + i * 22, 82);
            stripe[3] = new(-4 + i * 22, 82);
            c.Polygon(stripe, IconArt.Rgb(30, 30, 34));
        }
        c.Circle(64, 64, 16, IconArt.Rgb(30, 30, 34));
        c.Line(72, 52, 82, 40, 4, IconArt.Rgb(30, 30, 34));
        c.Circle(84, 38, 5, IconArt.Rgb(255, 120, 30));
        return img;
    }

    /// <summary>A round charge with a fuse cap.</summary>
    public static ArtImage Grenade()
    {
        var img = new ArtImage(64, 64);
        var c = new Canvas(img);
        c.Circle(32, 36, 24, IconArt.Rgb(40, 60, 36));
        c.Circle(32, 36, 20, IconArt.Rgb(78, 110, 64));
        c.Ellipse(24, 28, 7, 4, new Vector4(1, 1, 1, 0.35f));
        c.RoundedRect(24, 4, 16, 10, 3, IconArt.Rgb(60, 60, 66));
        return img;
    }

    /// <summary>A bright streak, brightest in its middle: a fast shot as the eye sees it (either way it flies).</summary>
    public static ArtImage Tracer()
    {
        var img = new ArtImage(64, 16);
        var c = new Canvas(img);
        c.Shape(Canvas.CapsuleDistance(5, 8, 59, 8, 5), 0, 0, 64, 16,
            (x, _) => new Vector4(1f, 1f, 1f, Math.Clamp(1f - MathF.Abs(x - 32f) / 34f, 0.15f, 1f)));
        return img;
    }
}
