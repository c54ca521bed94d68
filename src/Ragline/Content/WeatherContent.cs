using System.Numerics;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.Content;

/// <summary>
/// The arena's weather effects: particles that fall or drift across the whole view, in front of the backdrop
/// and behind nothing. Each map names the ones that suit it (<see cref="MapDesign.WithWeather"/>).
/// </summary>
public static class WeatherContent
{
    public const string Rain = "Rain";
    public const string Snow = "Snow";
    public const string Sand = "Sand";
    public const string Leaves = "Leaves";
    public const string Embers = "Embers";

    public static readonly string[] All = { Rain, Snow, Sand, Leaves, Embers };

    /// <summary>An object carrying the weather selector with every effect, none playing.</summary>
    public static SceneObject Build(out WeatherSelector selector)
    {
        var root = new SceneObject("Weather");
        selector = root.AddComponent<WeatherSelector>();
        selector.Weather = new[]
        {
            // fast, a little slanted, many: streaks of rain
            Effect(root, Rain, Art.WeatherArt.RainDrop, rate: 150f, down: 100f, cone: 4f, speed: (13f, 17f), life: 1.3f,
                size: 0.42f, color: new Vector4(0.75f, 0.85f, 1f, 0.55f), gravity: Vector3.Zero),
            // slow, wide, long-lived flakes
            Effect(root, Snow, Art.WeatherArt.Snowflake, rate: 45f, down: 90f, cone: 30f, speed: (0.8f, 1.8f), life: 9f,
                size: 0.16f, color: new Vector4(1f, 1f, 1f, 0.9f), gravity: new Vector3(0f, -0.05f, 0.08f)),
            // a sand storm blowing from screen left to right: fast grains along -z, low over the ground
            Effect(root, Sand, Art.WeatherArt.Grain, rate: 110f, down: 170f, cone: 12f, speed: (6f, 10f), life: 3.5f,
                size: 0.11f, color: new Vector4(0.93f, 0.8f, 0.55f, 0.7f), gravity: new Vector3(0f, -0.4f, 0f), from: new Vector3(0f, -1f, 15f)),
            // leaves tumbling down, pushed to the right
            Effect(root, Leaves, Art.WeatherArt.Leaf, rate: 7f, down: 115f, cone: 25f, speed: (1f, 2.2f), life: 10f,
                size: 0.3f, color: new Vector4(1f, 1f, 1f, 0.95f), gravity: new Vector3(0f, -0.05f, -0.1f)),
            // embers rising from below and fading out
            Effect(root, Embers, Art.WeatherArt.Ember, rate: 18f, down: -90f, cone: 20f, speed: (0.8f, 1.8f), life: 7f,
                size: 0.14f, color: new Vector4(1f, 0.62f, 0.25f, 0.95f), gravity: new Vector3(0f, 0.05f, 0f), from: new Vector3(0f, -14f, 0f),
                endAlpha: 0f),
        };
        return root;
    }

    /// <summary>
    /// One effect, emitting along <paramref name="down"/> degrees below +z (90 is straight down, -90 straight up)
    /// from <paramref name="from"/>, spread over a square that covers the view.
    /// </summary>
    private static ParticleEffect Effect(SceneObject parent, string name, string sprite, float rate, float down, float cone,
        (float min, float max) speed, float life, float size, Vector4 color, Vector3 gravity, Vector3? from = null, float endAlpha = 1f)
    {
        var obj = new SceneObject(name, parent)
        {
            LocalPosition = from ?? new Vector3(0f, 8f, 0f),
            // the effect emits along its forward axis (+z); turning about x by the angle aims it
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, down * (MathF.PI / 180f)),
        };
        var fx = obj.AddComponent<ParticleEffect>();
        fx.SpriteName = sprite;
        fx.Looping = true;
        fx.Burst = 0;
        fx.Rate = rate;
        fx.Capacity = (int)MathF.Ceiling(rate * life * 1.1f) + 8;
        fx.ConeAngle = cone;
        fx.MinSpeed = speed.min;
        fx.MaxSpeed = speed.max;
        fx.MinLife = life * 0.8f;
        fx.MaxLife = life;
        fx.SpawnRadius = 12f;
        fx.StartSize = size;
        fx.EndSizeFactor = 1f;
        fx.EndAlpha = endAlpha;
        fx.StartColor = color;
        fx.Gravity = gravity;
        return fx;
    }
}
