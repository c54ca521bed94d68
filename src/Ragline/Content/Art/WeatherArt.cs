using System.Numerics;

namespace Ragline.Content.Art;

/// <summary>The particles of the weather: streaks of rain, snowflakes, sand grains, leaves and embers, drawn white or in their own colours.</summary>
public static class WeatherArt
{
    public const string RainDrop = "wx_rain";
    public const string Snowflake = "wx_snow";
    public const string Grain = "wx_grain";
    public const string Leaf = "wx_leaf";
    public const string Ember = "wx_ember";

    public static readonly string[] Names = { RainDrop, Snowflake, Grain, Leaf, Ember };

    public static ArtImage? TryCreate(string name) => name switch
    {
        RainDrop => Rain(),
        Snowflake => Flake(),
        Grain => Soft(0.45f),
        Leaf => LeafShape(),
        Ember => Soft(0.3f),
        _ => null,
    };

    // a thin vertical streak, bright at its lower end: rain at speed
    private static ArtImage Rain()
    {
        var img = new ArtImage(32, 32);
        var c = new Canvas(img);
        c.Shape(Canvas.CapsuleDistance(16f, 2f, 16f, 29f, 1.3f), 12, 0, 20, 32, (_, y) => new Vector4(1f, 1f, 1f, 0.25f + 0.75f * y / 32f));
        return img;
    }

    private static ArtImage Flake()
    {
        var img = new ArtImage(32, 32);
        var c = new Canvas(img);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI / 3f;
            float dx = MathF.Cos(a) * 12f, dy = MathF.Sin(a) * 12f;
            c.Line(16f - dx, 16f - dy, 16f + dx, 16f + dy, 2.2f, new Vector4(1f, 1f, 1f, 0.95f));
        }
        c.Circle(16f, 16f, 4f, new Vector4(1f, 1f, 1f, 1f));
        return img;
    }

    // a round dot with a soft edge; the smaller the core, the more it glows
    private static ArtImage Soft(float core)
    {
        var img = new ArtImage(32, 32);
        var c = new Canvas(img);
        c.Shape(Canvas.CircleDistance(16f, 16f, 15f), 0, 0, 32, 32, (x, y) =>
        {
            float d = MathF.Sqrt((x - 16f) * (x - 16f) + (y - 16f) * (y - 16f)) / 15f;
            float a = d < core ? 1f : MathF.Max(0f, 1f - (d - core) / (1f - core));
            return new Vector4(1f, 1f, 1f, a * a);
        });
        return img;
    }

    // an autumn leaf: a pointed oval with a vein, coloured in the picture itself
    private static ArtImage LeafShape()
    {
        var img = new ArtImage(32, 32);
        var c = new Canvas(img);
        c.Shape((x, y) =>
        {
            float u = (x - 16f) / 13f, v = (y - 16f) / 7f;
            return (MathF.Sqrt(u * u + v * v) - 1f) * 7f + MathF.Abs(u) * 2f;
        }, 2, 8, 30, 24, (x, _) => Vector4.Lerp(new Vector4(0.95f, 0.62f, 0.18f, 1f), new Vector4(0.78f, 0.3f, 0.12f, 1f), x / 32f));
        c.Line(4f, 16f, 28f, 16f, 1.2f, new Vector4(0.5f, 0.22f, 0.08f, 0.9f));
        return img;
    }
}
