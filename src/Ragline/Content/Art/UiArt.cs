using System.Numerics;

namespace Ragline.Content.Art;

/// <summary>
/// The widget kit's plain shapes. They are drawn white or light grey so a widget's colour tints them;
/// shading is kept in brightness only, for the same reason.
/// </summary>
public static class UiArt
{
    private static readonly Vector4 White = new(1, 1, 1, 1);

    public static ArtImage Flat()
    {
        var img = new ArtImage(8, 8);
        new Canvas(img).Fill(White);
        return img;
    }

    public static ArtImage Circle()
    {
        var img = new ArtImage(128, 128);
        new Canvas(img).Circle(64, 64, 63, White);
        return img;
    }

    /// <summary>A round spot, solid in the middle and soft towards its rim: particles and glows.</summary>
    public static ArtImage Soft()
    {
        var img = new ArtImage(64, 64);
        var c = new Canvas(img);
        c.Shape(Canvas.CircleDistance(32, 32, 32), 0, 0, 64, 64, (x, y) =>
        {
            float d = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32)) / 32f;
            float a = Math.Clamp((1f - d) / 0.5f, 0f, 1f);
            return new Vector4(1, 1, 1, a * a * (3f - 2f * a));
        });
        return img;
    }

    /// <summary>A rounded button: light top, darker rim and base, so it reads as raised in any tint.</summary>
    public static ArtImage Button(float top = 1f, float bottom = 0.8f, float rim = 0.62f)
    {
        var img = new ArtImage(96, 96, border: 30);
        var c = new Canvas(img);
        c.RoundedRect(2, 4, 92, 90, 26, Grey(rim * 0.8f, 0.55f));       // drop shade
        c.RoundedRect(2, 2, 92, 88, 26, Grey(rim));                     // rim
        c.RoundedRect(6, 5, 84, 78, 22, Grey(top), Grey(bottom));       // face
        c.RoundedRect(14, 9, 68, 20, 10, new Vector4(1, 1, 1, 0.35f));  // gloss
        return img;
    }

    /// <summary>A panel: a soft-edged rounded plate with a thin lighter frame.</summary>
    public static ArtImage Panel()
    {
        var img = new ArtImage(96, 96, border: 32);
        var c = new Canvas(img);
        c.RoundedRect(1, 1, 94, 94, 28, Grey(0.72f));
        c.RoundedRect(5, 5, 86, 86, 24, Grey(0.98f), Grey(0.86f));
        return img;
    }

    /// <summary>A pill-shaped bar for health, progress and countdowns; it stretches along its length.</summary>
    public static ArtImage Bar()
    {
        var img = new ArtImage(64, 32, border: 15);
        var c = new Canvas(img);
        c.RoundedRect(0.5f, 0.5f, 63, 31, 15.5f, Grey(1f), Grey(0.82f));
        c.RoundedRect(6, 4, 52, 8, 4, new Vector4(1, 1, 1, 0.4f));
        return img;
    }

    /// <summary>An arrow in a disc, pointing left or right.</summary>
    public static ArtImage Arrow(bool right)
    {
        var img = new ArtImage(128, 128);
        var c = new Canvas(img);
        c.Circle(64, 64, 62, new Vector4(1, 1, 1, 0.35f));
        c.Ring(64, 64, 58, 5, White);
        Span<Vector2> tri = stackalloc Vector2[3];
        float s = right ? 1f : -1f;
        tri[0] = new Vector2(64 + 30 * s, 64);
        tri[1] = new Vector2(64 - 20 * s, 30);
        tri[2] = new Vector2(64 - 20 * s, 98);
        c.Polygon(tri, White);
        return img;
    }

    /// <summary>
    /// The player's marker: a solid triangle pointing down (turned by the widget to point elsewhere), white to be
    /// tinted, with a dark rim so it reads on snow and sky alike.
    /// </summary>
    public static ArtImage Marker()
    {
        var img = new ArtImage(96, 96);
        var c = new Canvas(img);
        Span<Vector2> tri = stackalloc Vector2[3];
        tri[0] = new Vector2(48, 90);
        tri[1] = new Vector2(6, 14);
        tri[2] = new Vector2(90, 14);
        c.Polygon(tri, new Vector4(0.03f, 0.04f, 0.08f, 0.9f));
        tri[0] = new Vector2(48, 76);
        tri[1] = new Vector2(18, 22);
        tri[2] = new Vector2(78, 22);
        c.Polygon(tri, White);
        return img;
    }

    /// <summary>The fixed stick's ring.</summary>
    public static ArtImage JoystickBase()
    {
        var img = new ArtImage(256, 256);
        var c = new Canvas(img);
        c.Circle(128, 128, 126, new Vector4(1, 1, 1, 0.18f));
        c.Ring(128, 128, 120, 8, new Vector4(1, 1, 1, 0.8f));
        return img;
    }

    /// <summary>The stick's knob: a solid disc with a highlight.</summary>
    public static ArtImage JoystickKnob()
    {
        var img = new ArtImage(128, 128);
        var c = new Canvas(img);
        c.Circle(64, 66, 60, Grey(0.6f));
        c.Shape(Canvas.CircleDistance(64, 62, 58), 0, 0, 128, 128,
            (_, y) => Vector4.Lerp(Grey(1f), Grey(0.82f), y / 128f));
        c.Ellipse(54, 40, 26, 14, new Vector4(1, 1, 1, 0.45f));
        return img;
    }

    /// <summary>A wide button with a play mark, for the "watch a video" offers; not sliced, so the mark keeps its shape.</summary>
    public static ArtImage VideoButton()
    {
        var img = new ArtImage(240, 96);
        var c = new Canvas(img);
        c.RoundedRect(2, 4, 236, 90, 26, Grey(0.5f, 0.55f));
        c.RoundedRect(2, 2, 236, 88, 26, Grey(0.62f));
        c.RoundedRect(6, 5, 228, 78, 22, Grey(1f), Grey(0.8f));
        c.RoundedRect(14, 9, 212, 20, 10, new Vector4(1, 1, 1, 0.35f));
        c.Circle(120, 45, 26, new Vector4(0.15f, 0.15f, 0.15f, 0.85f));
        Span<Vector2> tri = stackalloc Vector2[3];
        tri[0] = new Vector2(134, 45);
        tri[1] = new Vector2(112, 32);
        tri[2] = new Vector2(112, 58);
        c.Polygon(tri, White);
        return img;
    }

    /// <summary>A round control button: a translucent disc with a rim, and a white mark by kind.</summary>
    public static ArtImage ControlButton(string mark)
    {
        var img = new ArtImage(160, 160);
        var c = new Canvas(img);
        c.Circle(80, 80, 78, new Vector4(0.08f, 0.08f, 0.12f, 0.45f));
        c.Ring(80, 80, 72, 6, new Vector4(1, 1, 1, 0.85f));
        switch (mark)
        {
            case "jump": // an upward chevron over a bar
            {
                Span<Vector2> up = stackalloc Vector2[] { new(80, 38), new(118, 84), new(96, 84), new(96, 116), new(64, 116), new(64, 84), new(42, 84) };
                c.Polygon(up, White);
                break;
            }
            case "attack": // a star-shaped impact
                IconArt.Star(c, 80, 80, 46, 20, White, 8);
                break;
            case "drop": // a downward arrow onto a line
            {
                Span<Vector2> down = stackalloc Vector2[] { new(80, 108), new(112, 74), new(94, 74), new(94, 44), new(66, 44), new(66, 74), new(48, 74) };
                c.Polygon(down, White);
                c.RoundedRect(48, 116, 64, 8, 4, White);
                break;
            }
        }
        return img;
    }

    /// <summary>The keyboard focus: a thin rounded ring, sliced so it hugs any button.</summary>
    public static ArtImage FocusRing()
    {
        var img = new ArtImage(96, 96, border: 30);
        var c = new Canvas(img);
        var d = Canvas.RoundedRectDistance(3, 3, 90, 90, 28);
        c.Shape((x, y) => MathF.Abs(d(x, y)) - 2.5f, 0, 0, 96, 96, White);
        return img;
    }

    /// <summary>A list row's frame; <paramref name="selected"/> draws it brighter with a thicker rim.</summary>
    public static ArtImage RowFrame(bool selected)
    {
        var img = new ArtImage(96, 96, border: 28);
        var c = new Canvas(img);
        c.RoundedRect(1, 1, 94, 94, 22, Grey(selected ? 1f : 0.7f));
        float inset = selected ? 7 : 4;
        c.RoundedRect(inset, inset, 96 - 2 * inset, 96 - 2 * inset, 22 - inset * 0.5f, Grey(selected ? 0.52f : 0.42f), Grey(selected ? 0.4f : 0.32f));
        return img;
    }

    /// <summary>A day card of the daily reward: a tall plate with a lighter band at the top.</summary>
    public static ArtImage Card()
    {
        var img = new ArtImage(96, 128, border: 30);
        var c = new Canvas(img);
        c.RoundedRect(1, 1, 94, 126, 22, Grey(0.78f));
        c.RoundedRect(5, 5, 86, 118, 19, Grey(0.98f), Grey(0.85f));
        c.RoundedRect(9, 9, 78, 22, 10, new Vector4(1, 1, 1, 0.5f));
        return img;
    }

    /// <summary>The track of an on/off switch.</summary>
    public static ArtImage Track()
    {
        var img = new ArtImage(128, 56, border: 27);
        var c = new Canvas(img);
        c.RoundedRect(1, 1, 126, 54, 27, Grey(0.55f));
        c.RoundedRect(5, 5, 118, 46, 23, Grey(0.9f), Grey(1f));
        return img;
    }

    /// <summary>A close mark in a disc.</summary>
    public static ArtImage Close()
    {
        var img = new ArtImage(96, 96);
        var c = new Canvas(img);
        c.Circle(48, 50, 44, Grey(0.55f));
        c.Circle(48, 47, 42, Grey(1f));
        var ink = new Vector4(0.16f, 0.16f, 0.2f, 1f);
        c.Line(32, 31, 64, 63, 9, ink);
        c.Line(64, 31, 32, 63, 9, ink);
        return img;
    }

    /// <summary>A closed padlock, for items not yet owned.</summary>
    public static ArtImage Lock()
    {
        var img = new ArtImage(96, 96);
        var c = new Canvas(img);
        c.Ring(48, 40, 20, 9, Grey(0.85f));
        c.RoundedRect(20, 42, 56, 44, 8, Grey(1f), Grey(0.8f));
        c.Circle(48, 60, 6, new Vector4(0.2f, 0.2f, 0.25f, 1f));
        c.RoundedRect(45, 62, 6, 14, 2, new Vector4(0.2f, 0.2f, 0.25f, 1f));
        return img;
    }

    /// <summary>A small play mark in a disc: the face of buttons that play a video.</summary>
    public static ArtImage VideoMark()
    {
        var img = new ArtImage(96, 96);
        var c = new Canvas(img);
        c.Circle(48, 48, 44, new Vector4(0.12f, 0.12f, 0.16f, 0.9f));
        c.Ring(48, 48, 40, 4, White);
        Span<Vector2> tri = stackalloc Vector2[] { new(68, 48), new(38, 30), new(38, 66) };
        c.Polygon(tri, White);
        return img;
    }

    /// <summary>A cog, the options button's mark.</summary>
    public static ArtImage Gear()
    {
        var img = new ArtImage(96, 96);
        var c = new Canvas(img);
        IconArt.Star(c, 48, 48, 42, 32, White, 8);
        c.Circle(48, 48, 33, White);
        c.Circle(48, 48, 13, new Vector4(0, 0, 0, 0.75f));
        return img;
    }

    /// <summary>A shopping bag, the shop button's mark.</summary>
    public static ArtImage Bag()
    {
        var img = new ArtImage(96, 96);
        var c = new Canvas(img);
        c.Ring(48, 34, 16, 7, White);
        c.RoundedRect(14, 32, 68, 56, 10, White);
        c.Circle(48, 56, 8, new Vector4(0, 0, 0, 0.6f));
        return img;
    }

    /// <summary>A checklist, the missions button's mark.</summary>
    public static ArtImage Checklist()
    {
        var img = new ArtImage(96, 96);
        var c = new Canvas(img);
        c.RoundedRect(16, 8, 64, 80, 10, White);
        var ink = new Vector4(0.15f, 0.15f, 0.2f, 1f);
        for (int i = 0; i < 3; i++)
        {
            float y = 28 + i * 20;
            c.Line(26, y, 32, y + 6, 5, ink);
            c.Line(32, y + 6, 42, y - 6, 5, ink);
            c.Line(50, y, 70, y, 5, ink);
        }
        return img;
    }

    /// <summary>A map folded in three with a pin on it, the Maps button's mark.</summary>
    public static ArtImage FoldedMap()
    {
        var img = new ArtImage(96, 96);
        var c = new Canvas(img);
        var shade = Grey(0.78f);
        // three panels, the middle one set back, so the folds read as a zigzag
        c.Polygon(stackalloc Vector2[] { new(10, 22), new(34, 14), new(34, 80), new(10, 88) }, White);
        c.Polygon(stackalloc Vector2[] { new(34, 14), new(62, 22), new(62, 88), new(34, 80) }, shade);
        c.Polygon(stackalloc Vector2[] { new(62, 22), new(86, 14), new(86, 80), new(62, 88) }, White);
        var ink = new Vector4(0.15f, 0.15f, 0.2f, 1f);
        c.Polyline(stackalloc Vector2[] { new(16, 70), new(28, 58), new(42, 64), new(54, 48), new(68, 52) }, 4, ink);
        // the pin: a red head over a point on the route
        var red = IconArt.Rgb(220, 60, 50);
        c.Polygon(stackalloc Vector2[] { new(62, 40), new(78, 40), new(70, 54) }, red);
        c.Circle(70, 34, 10, red);
        c.Circle(70, 34, 4, White);
        return img;
    }

    /// <summary>A backpack, the loadout button's mark.</summary>
    public static ArtImage Backpack()
    {
        var img = new ArtImage(128, 128);
        var c = new Canvas(img);
        c.Circle(64, 66, 60, new Vector4(0.08f, 0.08f, 0.12f, 0.5f));
        c.Ring(64, 66, 54, 6, new Vector4(1, 1, 1, 0.85f));
        c.Ring(64, 40, 12, 6, Grey(0.9f));
        c.RoundedRect(36, 42, 56, 56, 14, IconArt.Rgb(200, 140, 70), IconArt.Rgb(150, 95, 40));
        c.RoundedRect(46, 66, 36, 22, 6, IconArt.Rgb(230, 175, 100));
        return img;
    }

    private static Vector4 Grey(float v, float a = 1f) => new(v, v, v, a);
}
