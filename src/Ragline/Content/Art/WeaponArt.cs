using System.Numerics;
using Ragline.Combat;
using Ragline.Content.FiringModes;

namespace Ragline.Content.Art;

/// <summary>
/// Gun pictures, muzzle to the right. A weapon sprite name ("weapon_" and a word) gets its own look when the
/// word is one of <see cref="Looks"/>; any other name gets the plain look of its firing mode (each mode names
/// its look), taken from the catalog when a lookup is given, else guessed from the words each mode claims.
/// </summary>
public static class WeaponArt
{
    /// <summary>
    /// The painters' coordinates are literal pixels for this 256 by 128 size and are not derived
    /// from it, so changing either constant crops the guns or leaves empty space instead of scaling
    /// them.
    /// </summary>
    public const int Width = 256;
    public const int Height = 128;

    /// <summary>The words with a look of their own.</summary>
    public static readonly string[] Looks =
    {
        "pistol", "revolver", "machinepistol", "golden", "shotgun", "scattergun", "rifle", "carbine", "sniper",
        "rotary", "launcher", "mortar", "bouncer", "ricochet", "blaster",
    };

    private static readonly Vector4 Body = IconArt.Rgb(52, 56, 64);
    private static readonly Vector4 Dark = IconArt.Rgb(28, 30, 36);
    private static readonly Vector4 Shine = IconArt.Rgb(120, 128, 140);
    private static readonly Vector4 Wood = IconArt.Rgb(130, 82, 44);

    /// <summary>The firing mode a name suggests: by the words each mode claims, else by a stable hash of it.</summary>
    public static Weapon_Attack_Type GuessMode(string name)
    {
        string n = name.ToLowerInvariant();
        GunMode? best = null;
        foreach (var mode in GunMode.AllGunModes)
        {
            if (best != null && mode.NamePriority >= best.NamePriority) continue;
            foreach (var word in mode.NameWords)
                if (n.Contains(word, StringComparison.Ordinal))
                {
                    best = mode;
                    break;
                }
        }
        if (best != null) return best.Type;
        var modes = GunMode.AllGunModes.ToArray();
        int h = 17;
        foreach (char ch in n) h = unchecked(h * 31 + ch);
        return modes[(int)((uint)h % (uint)modes.Length)].Type;
    }

    /// <summary>The picture for the part of a sprite name after "weapon_"; <paramref name="catalogMode"/> is the catalog's attack type value.</summary>
    public static ArtImage Create(string word, int? catalogMode)
    {
        string w = word.ToLowerInvariant();
        int look = Array.IndexOf(Looks, w);
        if (look >= 0) return Draw(w);
        return Create(catalogMode is int m ? (Weapon_Attack_Type)m : GuessMode(w));
    }

    /// <summary>The plain look of a firing mode; a value no mode fires for gets the plainest gun.</summary>
    public static ArtImage Create(Weapon_Attack_Type mode) => Draw(GunMode.Of(mode)?.Look ?? "pistol");

    /// <summary>
    /// Expects a lower-case look. "pistol" has no case and relies on the default, so a word added
    /// to Looks without a case here is drawn as a pistol with no error.
    /// </summary>
    private static ArtImage Draw(string look)
    {
        var img = new ArtImage(Width, Height);
        var c = new Canvas(img);
        switch (look)
        {
            case "revolver": Revolver(c); break;
            case "machinepistol": MachinePistol(c); break;
            case "golden": Pistol(c, 56, 36, 150, IconArt.Rgb(230, 180, 40)); break;
            case "shotgun": Shotgun(c, 176, Wood); break;
            case "scattergun": Scattergun(c); break;
            case "rifle": Rifle(c, 62, IconArt.Rgb(200, 120, 40)); break;
            case "carbine": Rifle(c, 30, IconArt.Rgb(70, 150, 220)); break;
            case "sniper": Sniper(c); break;
            case "rotary": Rotary(c); break;
            case "launcher": Launcher(c); break;
            case "mortar": Mortar(c); break;
            case "bouncer": Blaster(c, IconArt.Rgb(90, 220, 255)); break;
            case "ricochet": Blaster(c, IconArt.Rgb(255, 110, 200)); break;
            case "blaster": Blaster(c, IconArt.Rgb(140, 255, 120)); break;
            default: Pistol(c, 56, 36, 150, Body); break;
        }
        return img;
    }

    /// <summary>A pistol whose slide starts at (x, y) and spans <paramref name="length"/> pixels; also used inside icons.</summary>
    public static void Pistol(Canvas c, float x, float y, float length, Vector4 color)
    {
        // The shape is designed at a length of 150, and every offset, size and radius is
        // multiplied by s, so proportions hold. At length 130, s is about 0.87 and the slide is 26
        // high instead of 30.
        float s = length / 150f;
        c.RoundedRect(x, y, 150 * s, 30 * s, 6 * s, color);                       // slide
        Span<Vector2> grip = stackalloc Vector2[]
        {
            new(x + 8 * s, y + 26 * s), new(x + 52 * s, y + 26 * s), new(x + 44 * s, y + 84 * s), new(x + 6 * s, y + 84 * s),
        };
        c.Polygon(grip, color);
        c.Ring(x + 66 * s, y + 40 * s, 11 * s, 5 * s, color);                    // trigger guard
        // The highlight is left off colours with little red; green and blue are not looked at. The
        // with expression changes the alpha of a copy, leaving the shared Shine as it was.
        if (color.X > 0.15f) c.RoundedRect(x + 10 * s, y + 5 * s, 120 * s, 6 * s, 3 * s, Shine with { W = 0.8f });
    }

    private static void Revolver(Canvas c)
    {
        c.RoundedRect(100, 42, 140, 14, 5, Body);            // long barrel
        c.RoundedRect(78, 34, 50, 40, 12, Dark);             // cylinder
        for (int i = 0; i < 3; i++) c.Line(86 + i * 14, 40, 86 + i * 14, 68, 3, Shine);
        Span<Vector2> grip = stackalloc Vector2[] { new(50, 44), new(84, 50), new(72, 104), new(40, 100) };
        c.Polygon(grip, Wood);
        c.Ring(96, 80, 10, 5, Body);
        c.RoundedRect(226, 34, 8, 10, 2, Body);              // front sight
    }

    /// <summary>
    /// The extra parts are placed in absolute pixels to fit a pistol at (60, 34) with length 130:
    /// its slide ends at x 190, just past the suppressor's start at 188, and its grip ends near y
    /// 107, overlapping the magazine that starts at 96. Move them together.
    /// </summary>
    private static void MachinePistol(Canvas c)
    {
        Pistol(c, 60, 34, 130, Body);
        c.RoundedRect(72, 96, 24, 28, 4, Dark);              // long magazine below the grip
        c.RoundedRect(188, 40, 40, 12, 4, Dark);             // suppressor
    }

    /// <summary>
    /// The barrel argument is a length from x 70; the tube and the shine shorten with it, while
    /// pump, receiver and stock stay put. At 176 the muzzle lies at x 246.
    /// </summary>
    private static void Shotgun(Canvas c, float barrel, Vector4 stockColor)
    {
        c.RoundedRect(70, 40, barrel, 16, 5, Body);          // barrel
        c.RoundedRect(70, 58, barrel - 26, 12, 5, Dark);     // magazine tube
        c.RoundedRect(140, 56, 50, 18, 6, stockColor);       // pump
        c.RoundedRect(46, 38, 40, 36, 6, Body);              // receiver
        Span<Vector2> stock = stackalloc Vector2[] { new(50, 44), new(8, 58), new(10, 92), new(52, 70) };
        c.Polygon(stock, stockColor);
        c.RoundedRect(76, 43, barrel - 16, 4, 2, Shine);
    }

    /// <summary>
    /// A barrel of 130 ends at x 200, so the bell starting at 196 overlaps it by 4 pixels and
    /// leaves no gap.
    /// </summary>
    private static void Scattergun(Canvas c)
    {
        Shotgun(c, 130, IconArt.Rgb(150, 60, 50));
        Span<Vector2> bell = stackalloc Vector2[] { new(196, 40), new(236, 26), new(236, 84), new(196, 70) };
        c.Polygon(bell, Dark);                               // flared muzzle
    }

    /// <summary>
    /// Rifle and carbine differ in barrel length and accent alone. The barrel starts at x 186,
    /// inside the receiver that ends at 190, and a length of 62 reaches 248; more than 70 would run
    /// off the canvas.
    /// </summary>
    private static void Rifle(Canvas c, float barrel, Vector4 accent)
    {
        c.RoundedRect(60, 42, 130, 26, 6, Body);             // receiver
        c.RoundedRect(186, 48, barrel, 10, 4, Dark);         // barrel
        c.RoundedRect(96, 30, 60, 10, 4, Dark);              // sight rail
        Span<Vector2> mag = stackalloc Vector2[] { new(112, 66), new(132, 66), new(140, 110), new(120, 112) };
        c.Polygon(mag, Dark);
        Span<Vector2> grip = stackalloc Vector2[] { new(78, 64), new(96, 64), new(90, 100), new(72, 100) };
        c.Polygon(grip, Body);
        Span<Vector2> stock = stackalloc Vector2[] { new(64, 46), new(10, 50), new(10, 84), new(64, 66) };
        c.Polygon(stock, Body);
        c.RoundedRect(66, 46, 110, 4, 2, Shine);
        c.RoundedRect(150, 44, 26, 20, 4, accent);
    }

    private static void Sniper(Canvas c)
    {
        c.RoundedRect(50, 48, 110, 22, 6, IconArt.Rgb(70, 80, 60));
        c.RoundedRect(156, 53, 96, 8, 3, Dark);              // long barrel
        c.RoundedRect(80, 24, 70, 16, 8, Dark);              // scope
        c.Circle(150, 32, 7, IconArt.Rgb(120, 200, 255));
        // Two mounts bridge the 8 pixels between the scope's lower edge at y 40 and the body's top
        // at 48.
        c.Line(104, 40, 104, 48, 5, Dark);
        c.Line(128, 40, 128, 48, 5, Dark);
        Span<Vector2> stock = stackalloc Vector2[] { new(54, 50), new(8, 54), new(8, 86), new(54, 68) };
        c.Polygon(stock, IconArt.Rgb(70, 80, 60));
        Span<Vector2> grip = stackalloc Vector2[] { new(70, 66), new(88, 66), new(82, 98), new(64, 98) };
        c.Polygon(grip, Body);
        c.Line(196, 62, 186, 100, 4, Dark);                  // bipod
        c.Line(200, 62, 212, 100, 4, Dark);
    }

    private static void Rotary(Canvas c)
    {
        c.RoundedRect(40, 36, 90, 50, 10, Body);             // motor housing
        // Three barrels 14 apart and 10 high leave gaps of 4, and the lighter middle one keeps
        // them distinct. The clamps come afterwards so that they cross over the barrels.
        for (int i = 0; i < 3; i++) c.RoundedRect(126, 40 + i * 14, 118, 10, 4, i == 1 ? Shine : Dark);
        c.RoundedRect(226, 36, 12, 50, 4, Body);             // barrel clamp
        c.RoundedRect(150, 36, 10, 50, 3, Body);
        c.RoundedRect(60, 84, 40, 30, 6, IconArt.Rgb(90, 100, 60));  // ammunition box
        c.Line(70, 30, 110, 30, 6, Dark);                    // carry handle
    }

    private static void Launcher(Canvas c)
    {
        c.RoundedRect(40, 34, 190, 40, 14, IconArt.Rgb(70, 96, 60)); // tube
        // Centred on the tube's axis (34 + 40 / 2 = 54); its right edge at x 254 nearly fills the
        // width, so a larger radius needs a shift to the left. The smaller, darker circle on top
        // makes the bore.
        c.Circle(232, 54, 22, Dark);                         // wide muzzle
        c.Circle(232, 54, 12, IconArt.Rgb(10, 10, 12));
        Span<Vector2> grip = stackalloc Vector2[] { new(96, 70), new(116, 70), new(110, 108), new(90, 108) };
        c.Polygon(grip, Body);
        c.RoundedRect(120, 18, 40, 14, 4, Dark);             // sight
        c.RoundedRect(48, 40, 170, 6, 3, IconArt.Rgb(120, 150, 100));
    }

    private static void Mortar(Canvas c)
    {
        c.RoundedRect(70, 26, 150, 60, 24, IconArt.Rgb(90, 90, 100));
        // The muzzle shares the body's axis, 26 + 60 / 2 = 56, so both circles must move with the
        // body.
        c.Circle(222, 56, 28, Dark);
        c.Circle(222, 56, 18, IconArt.Rgb(10, 10, 12));
        c.RoundedRect(84, 32, 120, 8, 4, Shine);
        Span<Vector2> grip = stackalloc Vector2[] { new(110, 82), new(132, 82), new(126, 114), new(104, 114) };
        c.Polygon(grip, Body);
        c.RoundedRect(40, 40, 34, 32, 6, Dark);              // breech
    }

    private static void Blaster(Canvas c, Vector4 glow)
    {
        c.RoundedRect(50, 38, 140, 34, 16, IconArt.Rgb(60, 70, 110));
        c.RoundedRect(180, 46, 60, 18, 8, Dark);
        // The bands sit at x 100, 126 and 152 and run from y 34 to 76, standing out 4 pixels above
        // and below the body. They and the muzzle dot carry the glow colour that tells the blaster
        // looks apart.
        for (int i = 0; i < 3; i++) c.RoundedRect(100 + i * 26, 34, 12, 42, 5, glow);
        Span<Vector2> grip = stackalloc Vector2[] { new(70, 66), new(92, 66), new(84, 108), new(62, 108) };
        c.Polygon(grip, Body);
        c.Circle(244, 55, 8, glow);
    }
}
