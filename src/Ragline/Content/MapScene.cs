using System.Globalization;
using System.Numerics;
using Ragline.Character;
using Ragline.Control;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.Content;

/// <summary>
/// Developer scenes, reached only with <c>--scene Map{id}</c> (<c>--scene Map3</c>): one map with its backdrop,
/// its edges and the first weather that suits it, and four computer stickmen fighting from its spawn points,
/// so a map and its hazards can be looked at (and captured with <c>--screenshot</c>) without the menu and a
/// countdown.
/// </summary>
public static class MapScene
{
    public const string Prefix = "Map";

    public static string NameOf(int mapId) => Prefix + mapId.ToString(CultureInfo.InvariantCulture);

    public static void Build(Scene scene, Template<CharacterInformation> stickman, Template<Map> template)
    {
        GameScenes.ConfigureLayers(scene.Engine.Physics);
        var map = template.Clone(scene, Vector3.Zero, Quaternion.Identity);

        var backdrop = new SceneObject("Backdrop") { LocalPosition = new Vector3(5f, 0f, 0f) };
        var sky = backdrop.AddComponent<SpriteRenderer>();
        sky.SpriteName = Maps.BackgroundSprites[Math.Clamp(map.backgroundID, 0, Maps.BackgroundSprites.Length - 1)];
        sky.Size = new Vector2(22f, 12.5f);
        sky.SortingLayer = "Background";
        sky.SortingOrder = -100;
        scene.Add(backdrop);
        scene.Add(GameScenes.CreateBoundary());

        var weather = WeatherContent.Build(out var selector);
        scene.Add(weather);
        foreach (var fx in selector.Weather)
            if (map.suitedWeather.Length > 0 && fx.Owner.Name == map.suitedWeather[0]) fx.Play();

        BrawlScene.AddFighters(scene, stickman, i => i < map.spawnPosition.Length ? map.spawnPosition[i].Position : Vector3.Zero);
    }
}
