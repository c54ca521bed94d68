using System.Numerics;
using Ragline.Character;
using Ragline.Control;
using Ragline.Data;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;
using Ragline.Services;

namespace Ragline.Content;

/// <summary>
/// The game's three scenes: "Loader" chooses the first real scene, "Tutorial" introduces a new player, and
/// "Gameplay" holds the menu and the matches, which alternate inside it.
/// </summary>
public static class GameScenes
{
    public const string Loader = "Loader";
    public const string Tutorial = "Tutorial";
    public const string Gameplay = "Gameplay";

    /// <summary>Every scene <see cref="Register"/> adds, for checking <c>--scene</c> before the game starts.</summary>
    public static readonly string[] Names = { Loader, Tutorial, Gameplay, BrawlScene.Name };

    /// <summary>Physics layers of the four stickmen (player first) and of the arena's boundary.</summary>
    public const int FirstStickmanLayer = 9;
    public const int LastStickmanLayer = 12;
    public const int BoundaryLayer = 13;

    /// <summary>Where weapons drop in, the same for every map: above the middle and above both halves.</summary>
    private static readonly Vector3[] WeaponDropPoints = { new(0f, 5f, -6f), new(0f, 5f, 0f), new(0f, 5f, 6f) };

    public static void Register(Engine engine) => Register(engine, null);

    /// <summary>Registers the scenes; <paramref name="stickman"/> replaces the stickman template (smaller worlds in tests).</summary>
    public static void Register(Engine engine, Template<CharacterInformation>? stickman)
    {
        LanguageTables.RegisterAll();
        var stickmanTemplate = stickman ?? StickmanTemplate.Create();
        var maps = Maps.CreateAll();
        engine.RegisterScene(Loader, scene =>
        {
            scene.Add(BuildPlatformServices());
            GameScreens.BuildLoader(out var root);
            scene.Add(root);
        });
        // the tutorial's battle is on the first map until it has one of its own
        engine.RegisterScene(Tutorial, scene => TutorialScene.Build(scene, stickmanTemplate, maps[0]));
        engine.RegisterScene(Gameplay, scene => BuildGameplay(scene, stickmanTemplate, maps));
        engine.RegisterScene(BrawlScene.Name, scene => BrawlScene.Build(scene, stickmanTemplate));
        AdScreens.Build(engine);
    }

    /// <summary>
    /// The service components (analytics), on an object that every scene brings and that is kept alive from
    /// the first scene on: the copies of later scenes remove themselves, so the services start once per launch.
    /// </summary>
    public static SceneObject BuildPlatformServices()
    {
        var obj = new SceneObject("PlatformServices");
        // first, so a copy is switched off before its siblings wake
        obj.AddComponent<DontDestroyOnLoadThis>();
        obj.AddComponent<AnalyticsManager>();
        return obj;
    }

    /// <summary>Stickmen collide with the arena, its boundary and each other, never with their own parts.</summary>
    public static void ConfigureLayers(PhysicsWorld physics)
    {
        for (int a = FirstStickmanLayer; a <= LastStickmanLayer; a++)
        {
            physics.SetLayerCollision(a, 0, true);
            physics.SetLayerCollision(a, BoundaryLayer, true);
            for (int b = FirstStickmanLayer; b <= LastStickmanLayer; b++) physics.SetLayerCollision(a, b, a != b);
        }
    }

    private static IEnumerable<float> BuildGameplay(Scene scene, Template<CharacterInformation> stickman, Template<Map>[] maps)
    {
        ConfigureLayers(scene.Engine.Physics);
        yield return 0.1f;

        var ui = GameScreens.BuildGameplay();
        yield return 0.4f;

        var services = new SceneObject("Services");
        var missions = services.AddComponent<DailyMissionController>();

        // the player's controls live in the in-play panel, so they are never shown over the menu
        var controls = new SceneObject("Controls", ui.InplayPanel);
        var controller = controls.AddComponent<Controller>();
        ControlPanel.Build(controller);
        for (int i = 0; i < ControlPanel.PowerUpNames.Length; i++)
        {
            var count = ControlPanel.PowerUpCountLabel(controller, i);
            if (count != null) ui.Hud.lbPowerUpCount.Add(count);
        }
        var desktop = ControlPanel.CreateDesktopControls(controller);

        var backdrop = new SceneObject("Backdrop") { LocalPosition = new Vector3(5f, 0f, 0f) };
        var backdropSprite = backdrop.AddComponent<SpriteRenderer>();
        backdropSprite.Size = new Vector2(22f, 12.5f);
        backdropSprite.SortingLayer = "Background";
        backdropSprite.SortingOrder = -100;

        var weatherRoot = new SceneObject("Weather");
        var weather = weatherRoot.AddComponent<WeatherSelector>();
        weather.Weather = new[] { Rain(weatherRoot), Snow(weatherRoot) };

        var menuBackdrop = new SceneObject("MenuBackdrop");
        var visual = menuBackdrop.AddComponent<Ragline.UI.MenuVisualEffectController>();
        visual.visualObject = new SceneObject("Visual", menuBackdrop);
        var music = services.AddComponent<Ragline.UI.MusicBox>();
        music.clips = MusicSynth.Clips;

        var dropRoot = new SceneObject("WeaponSpawns");
        var drops = new SceneObject[WeaponDropPoints.Length];
        for (int i = 0; i < drops.Length; i++)
            drops[i] = new SceneObject("Drop " + i, dropRoot) { LocalPosition = WeaponDropPoints[i] };
        yield return 0.6f;

        var gameObj = new SceneObject("Game");
        var game = gameObj.AddComponent<Game.Game>();
        game.playerPrefab = stickman;
        game.mapPrefabs = maps;
        game.playerController = controller;
        game.AllowComputer = true;
        game.menuUI = ui.Menu;
        game.ingameUI = ui.Hud;
        game.backpackUI = ui.Backpack;
        game.bgSprites = Maps.BackgroundSprites;
        game.mapBackground = backdropSprite;
        game.shopcoin = ui.Coins;
        game.visualEffect = visual;
        game.dailyMission = missions;
        game.damageDisplay = ui.Damage;
        game.watchToContinue = ui.Continue;
        game.lbLevelOutMenu = ui.LevelCaption;
        game.CoinTween = ui.CoinTween;
        game.MenuButtonTween = ui.MenuButtonTweens;
        game.PlayButtonTween = ui.PlayButtonTween;
        game.weaponSpawns = drops;
        game.weather = weather;
        game.explodingBox = CombatContent.BombCrate;
        ui.Menu.game = game;
        ui.Hud.game = game;
        visual.game = game;
        visual.topPanel = new[] { ui.Options.Panel! };
        visual.playerColors = game.playerColors;
        ui.Options.game = game;

        scene.Add(CatalogContent.CreateStorageObject());
        scene.Add(BuildPlatformServices());
        scene.Add(services);
        scene.Add(backdrop);
        scene.Add(weatherRoot);
        scene.Add(menuBackdrop);
        BuildMenuFight(scene, visual, stickman, maps);
        scene.Add(dropRoot);
        scene.Add(ui.Root);
        scene.Add(desktop.Owner);
        scene.Add(gameObj);
        yield return 1f;
    }

    // the backdrop's arena and its four fighters live under the backdrop, so hiding it takes them out of play
    private static void BuildMenuFight(Scene scene, Ragline.UI.MenuVisualEffectController visual, Template<CharacterInformation> stickman, Template<Map>[] maps)
    {
        var root = visual.visualObject!;
        if (maps.Length > 0) visual.demoMap = maps[0].Clone(scene, Vector3.Zero, Quaternion.Identity, root);
        var fighters = new CharacterInformation[Ragline.UI.MenuVisualEffectController.MaxDemoPlayers];
        for (int i = 0; i < fighters.Length; i++)
        {
            fighters[i] = stickman.Clone(scene, new Vector3(0f, 0f, -6f + 4f * i), Quaternion.Identity, root);
            fighters[i].Freeze(false);
        }
        visual.demoPlayers = fighters;
        root.SetActive(false);
    }

    private static ParticleEffect Rain(SceneObject parent) =>
        Weather(parent, "Rain", rate: 120f, cone: 5f, minSpeed: 12f, maxSpeed: 16f, life: 1.2f, size: 0.06f, endAlpha: 1f, new Vector4(0.7f, 0.8f, 1f, 0.6f));

    private static ParticleEffect Snow(SceneObject parent) =>
        Weather(parent, "Snow", rate: 40f, cone: 25f, minSpeed: 1f, maxSpeed: 2f, life: 8f, size: 0.12f, endAlpha: 0.8f, new Vector4(1f, 1f, 1f, 0.9f));

    // weather falls from above the view across its whole width
    private static ParticleEffect Weather(SceneObject parent, string name, float rate, float cone, float minSpeed, float maxSpeed,
        float life, float size, float endAlpha, Vector4 color)
    {
        var obj = new SceneObject(name, parent)
        {
            LocalPosition = new Vector3(0f, 7f, 0f),
            // the effect emits along its forward axis: turn it to point down
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        };
        var fx = obj.AddComponent<ParticleEffect>();
        fx.Looping = true;
        fx.Burst = 0;
        fx.Rate = rate;
        fx.Capacity = 400;
        fx.ConeAngle = cone;
        fx.MinSpeed = minSpeed;
        fx.MaxSpeed = maxSpeed;
        fx.MinLife = fx.MaxLife = life;
        fx.SpawnRadius = 11f;
        fx.StartSize = size;
        fx.EndSizeFactor = 1f;
        fx.EndAlpha = endAlpha;
        fx.StartColor = color;
        fx.Gravity = Vector3.Zero;
        return fx;
    }
}
