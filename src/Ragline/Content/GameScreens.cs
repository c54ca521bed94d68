/*
 * Builds the loading screen and the whole interface tree of the gameplay scene as detached scene
 * objects, which the caller then adds to a scene. BuildGameplay hangs the menu, coin display and
 * HUD under one root, links those that refer to each other, switches the HUD off and returns the
 * pieces in a GameplayUi for the scene builder to wire to the match. Order matters inside it,
 * because the HUD panels must exist before the backpack is built on one of them. The Text and
 * Sprite helpers create the simple widgets, one child object per widget, with defaults that
 * callers override afterwards.
 */
using System.Numerics;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.UI;

namespace Ragline.Content;

/// <summary>
/// The widget trees of the screens, laid out in the 1280 × 720 reference layout (origin at the centre of
/// the view, y up). Buttons are bound to their operations here, once, when the tree is built.
/// </summary>
public static class GameScreens
{
    public static readonly Vector4 ButtonColor = Colors.FromBytes(40, 44, 60, 230);
    public static readonly Vector4 PanelColor = Colors.FromBytes(16, 18, 28, 200);
    public static readonly Vector4 BarBackColor = Colors.FromBytes(30, 30, 30, 200);
    public static readonly Vector4 Accent = Colors.FromBytes(255, 234, 0);

    /// <summary>The widgets of the gameplay scene that the match and the controller are wired to.</summary>
    public sealed class GameplayUi
    {
        /// <summary>
        /// Required members make the compiler reject a GameplayUi that leaves one out, so a widget
        /// added here must also be set at the end of BuildGameplay.
        /// </summary>
        public required SceneObject Root { get; init; }
        public required MenuUI Menu { get; init; }
        public required IngameUI Hud { get; init; }
        public required ShopCoinUI Coins { get; init; }
        public required BackpackUI Backpack { get; init; }
        public required WatchVideoContinue Continue { get; init; }
        public required ShowDamage Damage { get; init; }
        public required Label LevelCaption { get; init; }
        public required PositionTween CoinTween { get; init; }
        public required PositionTween[] MenuButtonTweens { get; init; }
        public required ScaleTween PlayButtonTween { get; init; }
        public required OptionsUI Options { get; init; }
        public required ShopItemUI Shop { get; init; }
        public required DailyMissionUI Missions { get; init; }
        public required DailyRewardUI DailyReward { get; init; }
        public required Replays.ReplaysScreen Replays { get; init; }
        public required ScaleTween MissionMarker { get; init; }

        /// <summary>The in-play panel, parent of the player's controls.</summary>
        public required SceneObject InplayPanel { get; init; }
    }

    // ---------------------------------------------------------------- start-up and tutorial

    public static GameLoader BuildLoader(out SceneObject root)
    {
        // The root is only created here; it appears once the caller adds it to a scene.
        root = new SceneObject("Loader");
        var loader = root.AddComponent<GameLoader>();
        Text(root, "Title", 0f, 80f, "Ragline", 72f, Colors.White);
        Sprite(root, "BarBack", 0f, -120f, 900f, 24f, BarBackColor, 0);
        // The fill starts at zero width with its pivot on the left edge, so widening it grows it
        // to the right only. It starts at x = -450, the left end of the 900-wide back centred on
        // 0, so a width of 900 covers the back exactly.
        var bar = Sprite(root, "BarFill", -450f, -120f, 0f, 24f, Accent, 1);
        bar.Pivot = new Vector2(0f, 0.5f);
        loader.sprLoad = bar;
        Text(root, "Loading", 0f, -170f, "Loading...", 28f, Colors.White);
        return loader;
    }

    // ---------------------------------------------------------------- gameplay

    /// <summary>Builds the menu, the HUD with its three panels, the coin display and the continue panel.</summary>
    public static GameplayUi BuildGameplay()
    {
        var root = new SceneObject("UI");

        // ------------------------------------------------------------ menu and its screens
        var menuParts = MenuScreens.BuildMenu(root);
        var menu = menuParts.Menu;
        var caption = menuParts.LevelCaption;
        var options = MenuScreens.BuildOptions(root);
        menu.options = options;
        var shop = ShopScreens.BuildShop(root);
        menu.shopItem = shop;
        var missions = MenuScreens.BuildMissions(root, 3);
        menu.achievements = missions;
        var dailyReward = MenuScreens.BuildDailyReward(root);
        var replays = MenuScreens.BuildReplays(root);
        // The replays screen is joined to the menu by an event handler, where the options, shop
        // and missions are handed over as references.
        menu.OnReplays.Add(replays.ShowScreen);

        // ------------------------------------------------------------ coins, top right
        var coinRoot = new SceneObject("Coins", root) { LocalPosition = new Vector3(520f, 320f, 0f) };
        // The component sits on the interface root and not on its panel, so switching the coin
        // panel off leaves the component's own object active.
        var coins = root.AddComponent<ShopCoinUI>();
        coins.Panel = coinRoot;
        // Depths in this group only order its own widgets: the loop further down adds 200 to each,
        // so back 5, icon 6 and amount 10 end as 205, 206 and 210. A widget added to the group
        // after that loop would miss the lift.
        Sprite(coinRoot, "Back", 0f, 0f, 200f, 50f, ButtonColor, 5);
        var coinIcon = Sprite(coinRoot, "Icon", -72f, 0f, 38f, 38f, Colors.White, 6);
        coinIcon.SpriteName = "coin";
        coins.lbCoin = Text(coinRoot, "Amount", 10f, 0f, "0", 30f, Accent);
        // the lives beside the coins: kept up to date, but hidden, since nothing in the game spends or grants a
        // life yet and a number that never moves only puzzles the player
        var lives = new SceneObject("LifeGroup", coinRoot);
        Sprite(lives, "LifeBack", -170f, 0f, 120f, 50f, ButtonColor, 5);
        var heart = Text(lives, "LifeIcon", -205f, 2f, "\u2665", 34f, Colors.FromBytes(235, 60, 70));
        // Text makes labels 1000 wide, so the heart and the number beside it are narrowed to fit
        // the small back.
        heart.Width = 40f;
        coins.lbLife = Text(lives, "Lives", -150f, 0f, "5", 30f, Colors.White);
        coins.lbLife.Width = 70f;
        lives.SetActive(false);
        coins.coinTopRight = coinRoot;
        menu.shopCoin = coins;
        // the balance stays in sight above the shop and the other screens of the menu
        foreach (var w in coinRoot.GetComponentsInChildren<Widget>(true)) w.Depth += 200;
        // Slides the balance down by 100 units. The view's top edge is at y = 360, so the 50-high
        // back, centred at 420, starts wholly above it. The end point repeats the position given
        // to the coin object above, so change both together.
        var coinTween = coinRoot.AddComponent<PositionTween>();
        coinTween.From = new Vector3(520f, 420f, 0f);
        coinTween.To = new Vector3(520f, 320f, 0f);
        coinTween.Duration = 0.4f;
        // Lets the slide run while game time is slowed or stopped.
        coinTween.IgnoreTimeScale = true;

        // ------------------------------------------------------------ HUD
        var hudRoot = new SceneObject("Hud", root);
        var hud = root.AddComponent<IngameUI>();
        hud.Panel = hudRoot;

        // Fills in the HUD's panel fields, which the backpack and the switching-off below read
        // with the null check suppressed; moving either above this call would hit a null panel.
        HudScreens.BuildPanels(hudRoot, hud);
        // The HUD and the shop share this one player, and the power-up status built later by the
        // scene takes it from the HUD too.
        var cues = root.AddComponent<CuePlayer>();
        cues.count = InterfaceSounds.Count;
        cues.fight = InterfaceSounds.Fight;
        cues.refuse = InterfaceSounds.Refuse;
        hud.cues = cues;
        shop.cues = cues;

        // ------------------------------------------------------------ continue panel, backpack, damage numbers
        var watch = HudScreens.BuildContinue(hudRoot);
        var backpack = BackpackScreen.Build(hudRoot, hud.panelInplay!, BackpackScreen.OwnableWeapons());
        // Parented to the interface root, so hiding the HUD does not hide the damage numbers.
        var damageRoot = new SceneObject("DamageNumbers", root);
        var damage = damageRoot.AddComponent<ShowDamage>();

        // The panels are switched off one by one as well as their parent, so switching the HUD
        // root on shows none of these three until its own panel is switched on.
        hud.panelPregame!.SetActive(false);
        hud.panelInplay!.SetActive(false);
        hud.panelPostGame!.SetActive(false);
        hudRoot.SetActive(false);

        return new GameplayUi
        {
            Root = root,
            Menu = menu,
            Hud = hud,
            Coins = coins,
            Backpack = backpack,
            Continue = watch,
            Damage = damage,
            LevelCaption = caption,
            CoinTween = coinTween,
            MenuButtonTweens = menuParts.ButtonTweens,
            PlayButtonTween = menuParts.PlayTween,
            Options = options,
            Shop = shop,
            Missions = missions,
            DailyReward = dailyReward,
            Replays = replays,
            MissionMarker = menuParts.MissionMarker,
            InplayPanel = hud.panelInplay,
        };
    }

    // ---------------------------------------------------------------- widget helpers

    public static Label Text(SceneObject parent, string name, float x, float y, string text, float size, Vector4 color)
    {
        var obj = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0f) };
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        // A wide default box centred on the position; callers with little room set a smaller width
        // afterwards. The height follows the font, so size 30 gives 36.
        label.Width = 1000f;
        label.Height = size * 1.2f;
        label.Depth = 10;
        return label;
    }

    public static UISprite Sprite(SceneObject parent, string name, float x, float y, float w, float h, Vector4 color, int depth)
    {
        var obj = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0f) };
        var sprite = obj.AddComponent<UISprite>();
        // A plain white picture takes on the colour given; callers wanting a real picture, such as
        // the coin icon, replace the name afterwards.
        sprite.SpriteName = "white";
        sprite.Width = w;
        sprite.Height = h;
        sprite.Color = color;
        sprite.Depth = depth;
        return sprite;
    }

    /// <summary>A button in the screens' common style (see <see cref="ScreenStyle"/>); its caption is English wording, translated.</summary>
    public static Button ButtonWith(SceneObject parent, string name, float x, float y, float w, float h, string caption, Action onClick, int depth = 10,
        ButtonKind kind = ButtonKind.Secondary) =>
        ScreenStyle.Button(parent, name, x, y, w, h, caption, onClick, kind, depth);

    /// <summary>
    /// Returns the object and not the panel component, so the result can be passed straight on as
    /// the parent of further widgets.
    /// </summary>
    private static SceneObject PanelObject(SceneObject parent, string name, float x, float y, float w, float h, Vector4 color, int depth)
    {
        var obj = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0f) };
        var panel = obj.AddComponent<Panel>();
        panel.Width = w;
        panel.Height = h;
        panel.Color = color;
        panel.DrawBackground = true;
        panel.Depth = depth;
        return obj;
    }
}
