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
    public static readonly string[] Names = BuildNames();

    /// <summary>Physics layers of the four stickmen (player first) and of the arena's boundary.</summary>
    public const int FirstStickmanLayer = 9;
    public const int LastStickmanLayer = 12;
    public const int BoundaryLayer = 13;

    /// <summary>Where weapons drop in, the same for every map: above the middle and above both halves.</summary>
    public static readonly Vector3[] WeaponDropPoints = { new(0f, 5f, -6f), new(0f, 5f, 0f), new(0f, 5f, 6f) };

    public static void Register(Engine engine) => Register(engine, null);

    /// <summary>Registers the scenes; <paramref name="stickman"/> replaces the stickman template (smaller worlds in tests).</summary>
    public static void Register(Engine engine, Template<CharacterInformation>? stickman)
    {
        var stickmanTemplate = stickman ?? StickmanTemplate.Create();
        var maps = Maps.CreateAll();
        MixTuning.Apply(engine.Mix);
        engine.RegisterScene(Loader, scene =>
        {
            scene.Add(BuildPlatformServices());
            GameScreens.BuildLoader(out var root);
            scene.Add(root);
        });
        engine.RegisterScene(Tutorial, scene => TutorialScene.Build(scene, stickmanTemplate));
        // the players' maps are read each time the game scene is built, so a map saved meanwhile is in
        engine.RegisterScene(Gameplay, scene => BuildGameplay(scene, stickmanTemplate, QuickPlayMaps(maps)));
        engine.RegisterScene(BrawlScene.Name, scene => BrawlScene.Build(scene, stickmanTemplate));
        engine.RegisterScene(FirefightScene.Name, scene => FirefightScene.Build(scene, stickmanTemplate));
        for (int i = 0; i < maps.Length; i++)
        {
            var template = maps[i];
            engine.RegisterScene(MapScene.NameOf(template.Prototype.id), scene => MapScene.Build(scene, stickmanTemplate, template));
        }
        // a new map in the players' folder (a temporary one in a run without a data folder): --scene MapEditor
        engine.RegisterScene(MapEditorScene.Name, scene => MapEditorScene.Build(scene, stickmanTemplate,
            Services.ServiceSettings.Current?.MapFolder ?? Path.Combine(Path.GetTempPath(), "Ragline", MapLibrary.FolderName), null));
        AdScreens.Build(engine);
    }

    /// <summary>Builds the game scene on these maps only (a test plays a match on a map of its own).</summary>
    public static void RegisterGameplay(Engine engine, Template<CharacterInformation> stickman, Template<Map>[] maps) =>
        engine.RegisterScene(Gameplay, scene => BuildGameplay(scene, stickman, maps));

    /// <summary>Every playable map for versus: the game's own templates, then the players'.</summary>
    private static Template<Map>[] VersusMaps(Template<Map>[] quickPlay)
    {
        var players = MapLibrary.ForThisRun().PlayerMaps;
        var all = new List<Template<Map>>();
        foreach (var t in quickPlay)
            if (!t.Prototype.custom) all.Add(t);
        // marked as the players' own, so the map choice offers them together as one group
        foreach (var d in players) all.Add(d.ToTemplate(custom: true));
        return all.ToArray();
    }

    /// <summary>The game's map templates, and the players' playable maps when they are switched on for quick play.</summary>
    private static Template<Map>[] QuickPlayMaps(Template<Map>[] gameMaps)
    {
        if (!MapLibrary.CustomInQuickPlay) return gameMaps;
        var custom = MapLibrary.ForThisRun().PlayerMaps;
        var all = new Template<Map>[gameMaps.Length + custom.Count];
        gameMaps.CopyTo(all, 0);
        for (int i = 0; i < custom.Count; i++) all[gameMaps.Length + i] = custom[i].ToTemplate(custom: true);
        return all;
    }

    /// <summary>The icon of another game on the menu, when the build names one to promote.</summary>
    private static void AddCrossPromotion(SceneObject? menu)
    {
        string? link = ServiceSettings.Current?.CrossPromotionUrl;
        if (menu == null || string.IsNullOrEmpty(link)) return;
        var icon = ScreenStyle.IconButton(menu, "CrossPromotion", 570f, -290f, 96f, "icon_missions", null, 12);
        var promotion = icon.Owner.AddComponent<CrossPromotion>();
        promotion.AndroidLink = link;
        icon.OnClick.Add(promotion.ClickIcon);
    }

    /// <summary>
    /// The service components (analytics, share and rate, the social start-up, developer screenshots), on an
    /// object that every scene brings and that is kept alive from the first scene on: the copies of later
    /// scenes remove themselves, so the services start once per launch.
    /// </summary>
    public static SceneObject BuildPlatformServices()
    {
        var obj = new SceneObject("PlatformServices");
        // first, so a copy is switched off before its siblings wake
        obj.AddComponent<DontDestroyOnLoadThis>();
        obj.AddComponent<AnalyticsManager>();
        var share = obj.AddComponent<ShareManager>();
        obj.AddComponent<SocialManager>();
        obj.AddComponent<ScreenshotTheGame>();
        // what a share did, along the bottom of the view, above every screen but the ads
        var notice = ScreenStyle.Text(obj, "ShareNotice", 0f, -300f, "", ScreenStyle.SmallSize, ScreenStyle.TextColor, 450, translate: false);
        notice.Width = 1200f;
        notice.Height = 60f;
        share.lbNotice = notice;
        return obj;
    }

    /// <summary>
    /// Stickmen collide with the arena, its boundary and each other, never with their own parts; loose weapons,
    /// crates and the map's own bodies (layer 0) collide with the boundary too, so nothing leaves the arena by
    /// its top or sides.
    /// </summary>
    public static void ConfigureLayers(PhysicsWorld physics)
    {
        physics.SetLayerCollision(0, BoundaryLayer, true);
        for (int a = FirstStickmanLayer; a <= LastStickmanLayer; a++)
        {
            physics.SetLayerCollision(a, 0, true);
            physics.SetLayerCollision(a, BoundaryLayer, true);
            for (int b = FirstStickmanLayer; b <= LastStickmanLayer; b++) physics.SetLayerCollision(a, b, a != b);
        }
        Combat.ProjectilePool.ConfigureParkedLayer(physics);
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
            if (count == null) continue;
            ui.Hud.lbPowerUpCount.Add(count);
            var coin = count.Owner.FindChild(ControlPanel.CoinName);
            if (coin != null) ui.Hud.powerUpCoins.Add(coin);
        }
        var desktop = ControlPanel.CreateDesktopControls(controller);
        var onScreen = OnScreenControls.Attach(desktop.Owner, controller, ui.InplayPanel, ControlPanel.Layout);
        onScreen.keysHintWanted = scene.Engine.FrameTap is not Services.IAdTape { Replaying: true };
        var clearance = ControlPanel.GuardHud(desktop, controller, onScreen);
        HudScreens.BuildPlayerMarker(ui.InplayPanel, controller);
        HudScreens.BuildPowerUpStatus(ui.InplayPanel, controller, ui.Hud.cues);

        var backdrop = new SceneObject("Backdrop") { LocalPosition = new Vector3(5f, 0f, 0f) };
        var backdropSprite = backdrop.AddComponent<SpriteRenderer>();
        backdropSprite.Size = new Vector2(22f, 12.5f);
        backdropSprite.SortingLayer = "Background";
        backdropSprite.SortingOrder = -100;

        var weatherRoot = WeatherContent.Build(out var weather);

        var menuBackdrop = new SceneObject("MenuBackdrop");
        var visual = menuBackdrop.AddComponent<Ragline.UI.MenuVisualEffectController>();
        visual.visualObject = new SceneObject("Visual", menuBackdrop);
        visual.effectsLevel = MixTuning.MenuBackground;
        var music = services.AddComponent<Ragline.UI.MusicBox>();
        music.clips = MusicSynth.Clips;

        var dropRoot = new SceneObject("WeaponSpawns");
        var drops = new SceneObject[WeaponDropPoints.Length];
        for (int i = 0; i < drops.Length; i++)
            drops[i] = new SceneObject("Drop " + i, dropRoot) { LocalPosition = WeaponDropPoints[i] };
        yield return 0.6f;

        var gameObj = new SceneObject("Game");
        var game = gameObj.AddComponent(new Game.Game
        {
            playerPrefab = stickman,
            mapPrefabs = maps,
            playerController = controller,
            AllowComputer = true,
            menuUI = ui.Menu,
            ingameUI = ui.Hud,
            backpackUI = ui.Backpack,
            bgSprites = Maps.BackgroundSprites,
            mapBackground = backdropSprite,
            shopcoin = ui.Coins,
            visualEffect = visual,
            dailyMission = missions,
            watchToContinue = ui.Continue,
            lbLevelOutMenu = ui.LevelCaption,
            weaponSpawns = drops,
            weather = weather,
            explodingBox = CombatContent.BombCrate,
        });
        // the screens follow the match's stages in this order: the menu, the balance, the match screen, the
        // fight behind the menu
        ui.Menu.CoinTween = ui.CoinTween;
        ui.Menu.MenuButtonTween = ui.MenuButtonTweens;
        ui.Menu.PlayButtonTween = ui.PlayButtonTween;
        ui.Menu.Follow(game);
        ui.Coins.Follow(game);
        // versus offers every playable map, the players' own too, whether or not quick play takes them
        var versus = VersusScreens.Build(ui.Root, gameObj, game, stickman, VersusMaps(maps), drops, backdropSprite, weather, desktop);
        ui.Menu.OnVersus.Add(versus.Lobby.Open);
        AddCrossPromotion(ui.Menu.Panel);
        ui.Hud.Follow(game);
        visual.Follow(game);
        visual.topPanel = new[] { ui.Options.Panel, ui.Shop.Panel, ui.Missions.Panel, ui.DailyReward.Panel, ui.Replays.Panel };
        // the shop, the missions and the options go back to the match's menu when closed
        Action backToMenu = () =>
        {
            if (game.Exists()) game.LoadMenu(false);
        };
        ui.Shop.OnClosed.Add(backToMenu);
        ui.Backpack.Follow(game);
        // the backpack's button stands on the left, where saws and fighters pass too
        clearance.Guard(ui.Backpack.backPackGroup?.FindChild("BackpackButton"));
        ui.Missions.OnClosed.Add(backToMenu);
        ui.DailyReward.hud = ui.Hud;
        ui.Missions.controller = missions;
        missions.tweener = ui.MissionMarker;
        visual.playerColors = game.playerColors;
        ui.Options.OnClosed.Add(backToMenu);
        ui.Replays.OnClosed.Add(backToMenu);
        var mapsScreen = MapsScreen.Build(ui.Root);
        ui.Menu.OnMaps.Add(mapsScreen.Open);
        // a change of quick play's maps takes effect as the game scene is built again
        mapsScreen.OnClosed.Add(changed =>
        {
            if (changed) scene.Engine.LoadSceneAsync(Gameplay);
            else backToMenu();
        });
        if (Services.ServiceSettings.Current?.MapFolder is { } mapFolder)
            mapsScreen.OpenEditor = path => MapEditorScene.Open(scene.Engine, stickman, mapFolder, path);
        // back from the map editor: the Maps screen it was opened from, over the menu
        var entry = scene.Engine.State.Get<SceneEntry>();
        if (entry.Maps)
        {
            entry.Maps = false;
            mapsScreen.Owner.AddComponent(new SceneEntry.OpenAtStart(ui.Menu.OpenMaps));
        }

        scene.Add(CatalogContent.CreateStorageObject());
        scene.Add(BuildPlatformServices());
        scene.Add(services);
        var shake = new SceneObject("CameraShake");
        shake.AddComponent<Combat.CameraShakeController>();
        scene.Add(shake);
        scene.Add(backdrop);
        scene.Add(weatherRoot);
        scene.Add(CreateBoundary());
        scene.Add(menuBackdrop);
        BuildMenuFight(scene, visual, stickman, maps);
        scene.Add(dropRoot);
        scene.Add(ui.Root);
        scene.Add(desktop.Owner);
        scene.Add(gameObj);
        yield return 1f;
    }

    /// <summary>The arena's four edges around the camera's view; the bottom one kills.</summary>
    public static SceneObject CreateBoundary()
    {
        var obj = new SceneObject("Arena Edges");
        obj.AddComponent<Combat.CreateEdge>();
        return obj;
    }

    // the backdrop's arena and its four fighters live under the backdrop, so hiding it takes them out of play
    private static void BuildMenuFight(Scene scene, Ragline.UI.MenuVisualEffectController visual, Template<CharacterInformation> stickman, Template<Map>[] maps)
    {
        var root = visual.visualObject;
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

    private static string[] BuildNames()
    {
        var names = new List<string> { Loader, Tutorial, Gameplay, BrawlScene.Name, FirefightScene.Name, MapEditorScene.Name };
        foreach (var design in Maps.Designs) names.Add(MapScene.NameOf(design.Id));
        return names.ToArray();
    }
}

/// <summary>Where the next game scene opens, kept by the engine across the load: the Maps screen after the map editor, else the menu.</summary>
internal sealed class SceneEntry
{
    public bool Maps;

    /// <summary>Opens a screen once the scene's own start (which shows the menu) has run.</summary>
    internal sealed class OpenAtStart(Action open) : Component
    {
        protected internal override void Start() => Invoke("open", 0f, open);
    }
}
