using System.Numerics;

namespace Ragline.Content.Art;

/// <summary>
/// Gun silhouettes, muzzle to the right, one look per firing mode (the values of the weapon's attack type:
/// 0 single, 1 multiple, 2 burst, 3 grenade, 4 bounce). A sprite name says which look it gets through the
/// catalog when one is known, else through words in the name.
/// </summary>
public static class WeaponArt
{
    public const int Width = 256;
    public const int Height = 128;

    private static readonly Vector4 Body = IconArt.Rgb(52, 56, 64);
    private static readonly Vector4 Dark = IconArt.Rgb(28, 30, 36);
    private static readonly Vector4 Shine = IconArt.Rgb(120, 128, 140);

    // words that give a name away, per mode; checked in order, first hit wins
    private static readonly (string Word, int Mode)[] Keywords =
    {
        ("shotgun", 1), ("shot", 1), ("scatter", 1),
        ("grenade", 3), ("launcher", 3), ("rocket", 3), ("bazooka", 3), ("rpg", 3), ("bomb", 3),
        ("bounce", 4), ("laser", 4), ("plasma", 4), ("blaster", 4), ("ray", 4),
        ("rifle", 2), ("smg", 2), ("uzi", 2), ("burst", 2), ("ak", 2), ("m4", 2), ("machine", 2), ("auto", 2),
        ("pistol", 0), ("gun", 0), ("revolver", 0), ("hand", 0),
    };

    /// <summary>The look of a weapon sprite name when the catalog does not say: by its words, else by a stable hash.</summary>
    public static int GuessMode(string name)
    {
        string n = name.ToLowerInvariant();
        foreach (var (word, mode) in Keywords)
            if (n.Contains(word, StringComparison.Ordinal)) return mode;
        int h = 17;
        foreach (char ch in n) h = unchecked(h * 31 + ch);
        return (int)((uint)h % 5);
    }

    public static ArtImage Create(int mode)
    {
        var img = new ArtImage(Width, Height);
        var c = new Canvas(img);
        switch (mode)
        {
            case 1: Shotgun(c); break;
            case 2: Rifle(c); break;
            case 3: Launcher(c); break;
            case 4: Blaster(c); break;
            default: Pistol(c, 56, 36, 150, Body); break;
        }
        return img;
    }

    /// <summary>A pistol whose barrel starts at (x, y) and spans <paramref name="length"/> pixels; also used inside icons.</summary>
    public static void Pistol(Canvas c, float x, float y, float length, Vector4 color)
    {
        float s = length / 150f;
        c.RoundedRect(x, y, 150 * s, 30 * s, 6 * s, color);                       // slide
        Span<Vector2> grip = stackalloc Vector2[]
        {
            new(x + 8 * s, y + 26 * s), new(x + 52 * s, y + 26 * s), new(x + 44 * s, y + 84 * s), new(x + 6 * s, y + 84 * s),
        };
        c.Polygon(grip, color);
        c.Ring(x + 66 * s, y + 40 * s, 11 * s, 5 * s, color);                    // trigger guard
        if (color.X > 0.15f) c.RoundedRect(x + 10 * s, y + 5 * s, 120 * s, 6 * s, 3 * s, Shine);
    }

    private static void Shotgun(Canvas c)
    {
        c.RoundedRect(70, 40, 176, 16, 5, Body);            // barrel
        c.RoundedRect(70, 58, 150, 12, 5, Dark);            // magazine tube
        c.RoundedRect(150, 56, 50, 18, 6, IconArt.Rgb(140, 90, 50)); // pump
        c.RoundedRect(46, 38, 40, 36, 6, Body);             // receiver
        Span<Vector2> stock = stackalloc Vector2[] { new(50, 44), new(8, 58), new(10, 92), new(52, 70) };
        c.Polygon(stock, IconArt.Rgb(120, 76, 40));
        c.RoundedRect(76, 43, 160, 4, 2, Shine);
    }

    private static void Rifle(Canvas c)
    {
        c.RoundedRect(60, 42, 130, 26, 6, Body);            // receiver
        c.RoundedRect(186, 48, 62, 10, 4, Dark);            // barrel
        c.RoundedRect(96, 30, 60, 10, 4, Dark);             // sight rail
        Span<Vector2> mag = stackalloc Vector2[] { new(112, 66), new(132, 66), new(140, 110), new(120, 112) };
        c.Polygon(mag, Dark);
        Span<Vector2> grip = stackalloc Vector2[] { new(78, 64), new(96, 64), new(90, 100), new(72, 100) };
        c.Polygon(grip, Body);
        Span<Vector2> stock = stackalloc Vector2[] { new(64, 46), new(10, 50), new(10, 84), new(64, 66) };
        c.Polygon(stock, Body);
        c.RoundedRect(66, 46, 110, 4, 2, Shine);
        c.RoundedRect(150, 44, 26, 20, 4, IconArt.Rgb(200, 120, 40));
    }

    private static void Launcher(Canvas c)
    {
        c.RoundedRect(40, 34, 190, 40, 14, IconArt.Rgb(70, 96, 60)); // tube
        c.Circle(232, 54, 22, Dark);                         // wide muzzle
        c.Circle(232, 54, 12, IconArt.Rgb(10, 10, 12));
        Span<Vector2> grip = stackalloc Vector2[] { new(96, 70), new(116, 70), new(110, 108), new(90, 108) };
        c.Polygon(grip, Body);
        c.RoundedRect(120, 18, 40, 14, 4, Dark);             // sight
        c.RoundedRect(48, 40, 170, 6, 3, IconArt.Rgb(120, 150, 100));
    }

    private static void Blaster(Canvas c)
    {
        c.RoundedRect(50, 38, 140, 34, 16, IconArt.Rgb(60, 70, 110));
        c.RoundedRect(180, 46, 60, 18, 8, Dark);
        for (int i = 0; i < 3; i++) c.RoundedRect(100 + i * 26, 34, 12, 42, 5, IconArt.Rgb(90, 220, 255));
        Span<Vector2> grip = stackalloc Vector2[] { new(70, 66), new(92, 66), new(84, 108), new(62, 108) };
        c.Polygon(grip, Body);
        c.Circle(244, 55, 8, IconArt.Rgb(150, 240, 255));
    }
}
