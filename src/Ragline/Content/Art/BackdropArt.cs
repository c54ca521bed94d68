/*
 * Paints each scene back to front on an 800 by 450 canvas: an opaque sky gradient first, then
 * lights, then ever nearer ground layers that hide what lies behind them. Create picks the scene
 * and hands it one noise source, which the scene and its helpers share. Ridge and Jagged return
 * height functions that FillBelow samples per column, while the small prop helpers draw at a given
 * spot. As every draw from the noise moves it on, adding, removing or reordering draws changes
 * everything random that comes later in that scene.
 */
using System.Numerics;
using Ragline.Platform;

namespace Ragline.Content.Art;

/// <summary>
/// The backdrops behind the arena, one per map group ("bg_0" to "bg_4") and the menu's ("bg_5"). Each is a
/// layered landscape drawn from its own fixed seed, so it looks the same on every start. Kept calm and a
/// little dark towards the bottom, where the fight is, so the stickmen stand out.
/// </summary>
public static class BackdropArt
{
    /// <summary>
    /// Scene coordinates are written as literals for this size, so changing Width or Height crops
    /// or extends the pictures rather than scaling them.
    /// </summary>
    public const int Width = 800;
    public const int Height = 450;
    public const int Count = 6;

    /// <summary>
    /// An index outside 0 to 5 doesn't throw: it gets the menu scene, laid out from its own seed. A
    /// new scene therefore needs its own case as well as a higher Count.
    /// </summary>
    public static ArtImage Create(int index)
    {
        var img = new ArtImage(Width, Height);
        var c = new Canvas(img);
        // The seed depends only on the index, so a change to the draws in one scene leaves the
        // other scenes as they were.
        var rng = new FixedNoise(1000 + index);
        switch (index)
        {
            case 0: Meadow(c, rng); break;
            case 1: Sunset(c, rng); break;
            case 2: NightCity(c, rng); break;
            case 3: Desert(c, rng); break;
            case 4: Snow(c, rng); break;
            default: Menu(c, rng); break;
        }
        return img;
    }

    private static void Meadow(Canvas c, FixedNoise rng)
    {
        // The gradient reaches its lower colour at y = 300 and holds it from there down, so the
        // whole canvas is opaque before any translucent layer goes on.
        c.VerticalGradient(Rgb(92, 170, 240), Rgb(200, 232, 250), 0, 300);
        Glow(c, 640, 90, 120, Rgb(255, 250, 210, 150));
        c.Circle(640, 90, 34, Rgb(255, 246, 200));
        for (int i = 0; i < 6; i++) Cloud(c, rng.Next(0, Width), rng.Next(40, 190), 0.6f + (float)rng.NextDouble() * 0.7f, Rgb(255, 255, 255, 220));
        var far = Ridge(rng, 4, 40f, 0.006f);
        c.FillBelow(x => 270 + far(x), Rgb(120, 180, 170));
        var mid = Ridge(rng, 3, 30f, 0.009f);
        c.FillBelow(x => 320 + mid(x), Rgb(96, 168, 90));
        for (int i = 0; i < 9; i++) Tree(c, rng.Next(0, Width), 330 + mid(rng.Next(0, Width)) * 0.3f, 0.7f + (float)rng.NextDouble() * 0.5f, Rgb(54, 120, 62));
        var near = Ridge(rng, 3, 18f, 0.012f);
        // Vector4.Lerp doesn't clamp. This ridge can rise to about y = 353, where the factor is
        // about -0.2 and the green comes out slightly lighter than the first colour.
        c.FillBelow(x => 385 + near(x), (_, y) => Vector4.Lerp(Rgb(70, 140, 64), Rgb(40, 90, 44), (y - 370) / 80f));
    }

    private static void Sunset(Canvas c, FixedNoise rng)
    {
        c.VerticalGradient(Rgb(70, 40, 110), Rgb(250, 140, 80), 0, 320);
        Glow(c, 400, 300, 220, Rgb(255, 190, 110, 160));
        c.Circle(400, 300, 60, Rgb(255, 214, 140));
        for (int i = 0; i < 5; i++)
        {
            // Five thin haze bars, 22 pixels apart from y = 200 to 288. They may start left of the
            // picture, as Shape clips to the canvas.
            float y = 200 + i * 22;
            c.RoundedRect(rng.Next(-100, 600), y, rng.Next(120, 320), 6, 3, Rgb(255, 170, 140, 90));
        }
        var far = Jagged(rng, 90f, 0.012f);
        c.FillBelow(x => 250 + far(x), Rgb(150, 70, 120));
        var mid = Jagged(rng, 70f, 0.02f);
        c.FillBelow(x => 300 + mid(x), Rgb(100, 44, 96));
        var near = Ridge(rng, 3, 20f, 0.01f);
        c.FillBelow(x => 380 + near(x), Rgb(50, 24, 56));
    }

    private static void NightCity(Canvas c, FixedNoise rng)
    {
        c.VerticalGradient(Rgb(10, 14, 40), Rgb(50, 44, 100), 0, Height);
        for (int i = 0; i < 160; i++)
        {
            // The base of 80 keeps the faintest stars visible, and the random part keeps alpha
            // within 255.
            float a = 80 + rng.Next(0, 175);
            c.Circle(rng.Next(0, Width), rng.Next(0, 260), 0.6f + (float)rng.NextDouble() * 1.1f, Rgb(255, 255, 255, (int)a));
        }
        Glow(c, 150, 90, 90, Rgb(200, 210, 255, 90));
        // a crescent: the moon's disc less a shifted disc, so the sky shows through the dark part
        c.Shape((x, y) => MathF.Max(Canvas.CircleDistance(150, 90, 30)(x, y), -Canvas.CircleDistance(164, 81, 27)(x, y)),
            118, 58, 182, 122, Rgb(240, 240, 225));
        // The paler, higher row goes first so that the darker row overlaps it. Both rows run down
        // to the bottom edge, where the strip from y = 410 covers them.
        Skyline(c, rng, 250, 140, Rgb(40, 42, 90), Rgb(120, 120, 190, 150), 0.12f);
        Skyline(c, rng, 300, 130, Rgb(20, 20, 48), Rgb(255, 214, 120, 220), 0.22f);
        c.FillBelow(_ => 410, Rgb(14, 14, 30));
    }

    private static void Desert(Canvas c, FixedNoise rng)
    {
        c.VerticalGradient(Rgb(250, 200, 120), Rgb(255, 236, 190), 0, 300);
        Glow(c, 580, 120, 130, Rgb(255, 250, 220, 140));
        c.Circle(580, 120, 42, Rgb(255, 250, 230));
        // flat-topped mesas on the horizon
        var mesa = new Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            float x = rng.Next(0, Width), w = rng.Next(90, 180), h = rng.Next(50, 100);
            // Corners run bottom left, top left, top right, bottom right. With x = 400, w = 100
            // and h = 60 the foot spans 330 to 470 at y = 300 and the top 355 to 445 at y = 240.
            mesa[0] = new(x - w * 0.7f, 300);
            mesa[1] = new(x - w * 0.45f, 300 - h);
            mesa[2] = new(x + w * 0.45f, 300 - h);
            mesa[3] = new(x + w * 0.7f, 300);
            c.Polygon(mesa, Rgb(210, 130, 90));
        }
        c.FillBelow(x => 300 + 6 * MathF.Sin(x * 0.01f), Rgb(226, 160, 96));
        var dune = Ridge(rng, 2, 22f, 0.007f);
        c.FillBelow(x => 350 + dune(x), Rgb(214, 146, 80));
        // Cacti stand at about y = 360 to 390 and are drawn before the nearest dune, whose crest
        // can rise to 379, so the sand may bury the lower ones' feet.
        for (int i = 0; i < 5; i++) Cactus(c, rng.Next(20, Width - 20), 360 + rng.Next(0, 30), 0.7f + (float)rng.NextDouble() * 0.5f, Rgb(70, 120, 70));
        var near = Ridge(rng, 2, 14f, 0.011f);
        c.FillBelow(x => 400 + near(x), Rgb(180, 116, 62));
    }

    private static void Snow(Canvas c, FixedNoise rng)
    {
        c.VerticalGradient(Rgb(150, 190, 230), Rgb(228, 238, 248), 0, 320);
        for (int i = 0; i < 4; i++) Cloud(c, rng.Next(0, Width), rng.Next(40, 150), 0.8f, Rgb(255, 255, 255, 170));
        var far = Jagged(rng, 120f, 0.01f);
        // SnowCapped must get the same height function as FillBelow, or the snow would no longer
        // follow the drawn ridge.
        c.FillBelow(x => 270 + far(x), SnowCapped(x => 270 + far(x), 190, Rgb(245, 248, 255), Rgb(150, 170, 200)));
        var mid = Jagged(rng, 60f, 0.018f);
        c.FillBelow(x => 320 + mid(x), SnowCapped(x => 320 + mid(x), 280, Rgb(236, 242, 252), Rgb(110, 136, 170)));
        for (int i = 0; i < 14; i++) Pine(c, rng.Next(0, Width), 372 + rng.Next(0, 16), 0.6f + (float)rng.NextDouble() * 0.6f, Rgb(40, 80, 70));
        var near = Ridge(rng, 2, 10f, 0.012f);
        c.FillBelow(x => 395 + near(x), (_, y) => Vector4.Lerp(Rgb(246, 250, 255), Rgb(190, 206, 226), (y - 390) / 60f));
    }

    /// <summary>
    /// Rock with snow on it: the snow follows the ridge down from its top, deeper on the higher peaks, and
    /// stops short of the valleys below <paramref name="snowLine"/>.
    /// </summary>
    private static Func<float, float, Vector4> SnowCapped(Func<float, float> top, float snowLine, Vector4 snow, Vector4 rock) => (x, y) =>
    {
        float t = top(x);
        // Smaller y is higher. With a snow line of 190, a crest at y = 120 gets 6 + 70 * 0.7 = 55
        // pixels of snow, one at 195 gets just 6, and one at 200 or lower stays bare.
        float depth = 6f + MathF.Max(0f, snowLine - t) * 0.7f;
        return t < snowLine + 10f && y < t + depth ? snow : rock;
    };

    private static void Menu(Canvas c, FixedNoise rng)
    {
        c.VerticalGradient(Rgb(36, 22, 84), Rgb(200, 70, 120), 0, Height);
        Glow(c, 400, 250, 300, Rgb(255, 160, 120, 90));
        // light rays fanning from behind the skyline
        var ray = new Vector2[3];
        for (int i = 0; i < 9; i++)
        {
            // Negative angles point up, since y grows downwards. The nine rays run from 27 to
            // about 149 degrees above the right-hand horizontal, and their length of 700 carries
            // them past the corners of the picture.
            float a = -MathF.PI * (0.15f + i * 0.085f);
            ray[0] = new(400, 300);
            ray[1] = new(400 + MathF.Cos(a - 0.03f) * 700, 300 + MathF.Sin(a - 0.03f) * 700);
            ray[2] = new(400 + MathF.Cos(a + 0.03f) * 700, 300 + MathF.Sin(a + 0.03f) * 700);
            c.Polygon(ray, Rgb(255, 220, 200, 22));
        }
        for (int i = 0; i < 70; i++) c.Circle(rng.Next(0, Width), rng.Next(0, 200), 0.6f + (float)rng.NextDouble(), Rgb(255, 255, 255, 120 + rng.Next(0, 120)));
        Skyline(c, rng, 300, 120, Rgb(90, 40, 110), Rgb(255, 190, 220, 120), 0.1f);
        var hills = Ridge(rng, 3, 24f, 0.008f);
        c.FillBelow(x => 360 + hills(x), Rgb(50, 20, 70));
        var near = Ridge(rng, 2, 14f, 0.013f);
        c.FillBelow(x => 405 + near(x), Rgb(28, 12, 44));
    }

    // ------------------------------------------------------------ pieces

    /// <summary>A gentle horizon: a few sines of random phase, summing to about ±<paramref name="amp"/>.</summary>
    private static Func<float, float> Ridge(FixedNoise rng, int octaves, float amp, float freq)
    {
        // Phases are drawn here, once, and not inside the returned function, so sampling the curve
        // any number of times uses up no noise and gives the same height for the same x.
        var ph = new float[octaves];
        for (int i = 0; i < octaves; i++) ph[i] = (float)rng.NextDouble() * MathF.Tau;
        return x =>
        {
            float y = 0, a = amp, f = freq;
            // Each octave has half the height and 2.1 times the frequency of the last. Three
            // octaves with amp 30 can reach 30 + 15 + 7.5 = 52.5 at the extreme, so leave room
            // beyond amp.
            for (int i = 0; i < octaves; i++, a *= 0.5f, f *= 2.1f) y += a * MathF.Sin(x * f + ph[i]);
            return -y;
        };
    }

    /// <summary>Mountain peaks: ridged noise, sharp on top.</summary>
    private static Func<float, float> Jagged(FixedNoise rng, float amp, float freq)
    {
        var ph = new float[4];
        for (int i = 0; i < 4; i++) ph[i] = (float)rng.NextDouble() * MathF.Tau;
        return x =>
        {
            float y = 0, a = amp, f = freq;
            // 1 - |sin| has its sharp point where the sine crosses zero, which makes the peaks.
            // The sum is never negative, so after the sign flip the mountains only rise from the
            // caller's base line, by up to about 1.74 times amp.
            for (int i = 0; i < 4; i++, a *= 0.45f, f *= 2.3f) y += a * (1f - MathF.Abs(MathF.Sin(x * f + ph[i])));
            return -y;
        };
    }

    private static void Glow(Canvas c, float cx, float cy, float r, Vector4 color) =>
        c.Shape(Canvas.CircleDistance(cx, cy, r), cx - r, cy - r, cx + r, cy + r, (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
            // Squaring makes the light fade fast: halfway out, a quarter of the alpha is left. The
            // clamp matters at the rim, where pixels just beyond r would otherwise square a
            // negative number.
            float t = Math.Clamp(1f - d, 0f, 1f);
            return color with { W = color.W * t * t };
        });

    private static void Cloud(Canvas c, float x, float y, float s, Vector4 color)
    {
        // With a translucent colour the overlaps build up: at alpha 220 one layer covers 86
        // percent and two about 98, so the middle looks denser than the rim.
        c.Ellipse(x, y, 60 * s, 18 * s, color);
        c.Circle(x - 22 * s, y - 10 * s, 20 * s, color);
        c.Circle(x + 10 * s, y - 16 * s, 26 * s, color);
        c.Circle(x + 36 * s, y - 4 * s, 16 * s, color);
    }

    private static void Tree(Canvas c, float x, float ground, float s, Vector4 color)
    {
        c.Line(x, ground, x, ground - 30 * s, 6 * s, Rgb(80, 60, 40));
        c.Circle(x, ground - 40 * s, 18 * s, color);
        c.Circle(x - 10 * s, ground - 30 * s, 13 * s, color);
        c.Circle(x + 11 * s, ground - 31 * s, 13 * s, color);
    }

    private static void Pine(Canvas c, float x, float ground, float s, Vector4 color)
    {
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int i = 0; i < 3; i++)
        {
            // Tiers go from the widest at the bottom to the narrowest at the top. At s = 1 the
            // lowest spans 48 to 16 pixels above the ground, and the tip of the third is 80 above
            // it.
            float top = ground - (30 + i * 16) * s, w = (24 - i * 6) * s;
            tri[0] = new Vector2(x, top - 18 * s);
            tri[1] = new Vector2(x - w, top + 14 * s);
            tri[2] = new Vector2(x + w, top + 14 * s);
            c.Polygon(tri, color);
        }
        c.Line(x, ground, x, ground - 22 * s, 5 * s, Rgb(70, 50, 40));
    }

    private static void Cactus(Canvas c, float x, float ground, float s, Vector4 color)
    {
        c.Line(x, ground, x, ground - 60 * s, 12 * s, color);
        // Each arm is an upright stroke plus a link to the trunk; the shared opaque colour and
        // round caps hide the joints.
        c.Line(x - 16 * s, ground - 26 * s, x - 16 * s, ground - 44 * s, 9 * s, color);
        c.Line(x - 16 * s, ground - 26 * s, x, ground - 26 * s, 9 * s, color);
        c.Line(x + 15 * s, ground - 34 * s, x + 15 * s, ground - 52 * s, 9 * s, color);
        c.Line(x + 15 * s, ground - 34 * s, x, ground - 34 * s, 9 * s, color);
    }

    /// <summary>A row of buildings with a base line, random heights and a scatter of lit windows.</summary>
    private static void Skyline(Canvas c, FixedNoise rng, float baseY, float maxH, Vector4 color, Vector4 window, float lit)
    {
        // Starts left of the edge so that no gap shows there; each building's width moves x on,
        // which ends the loop.
        float x = -10;
        while (x < Width + 10)
        {
            float w = rng.Next(30, 70), h = rng.Next((int)(maxH * 0.3f), (int)maxH);
            // The height adds Height - baseY, so the bottom always lands on the picture's lower
            // edge and no sky shows under the row.
            c.RoundedRect(x, baseY - h, w, h + Height - baseY, 2, color);
            if (rng.Next(0, 4) == 0) c.Line(x + w * 0.5f, baseY - h, x + w * 0.5f, baseY - h - 18, 2, color);
            for (float wy = baseY - h + 8; wy < baseY + 40; wy += 12)
                for (float wx = x + 6; wx < x + w - 8; wx += 10)
                    if (rng.NextDouble() < lit) c.RoundedRect(wx, wy, 5, 6, 1, window);
            x += w + rng.Next(0, 6);
        }
    }

    private static Vector4 Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
