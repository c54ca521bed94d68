using System.Numerics;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.UI;

namespace Ragline.Content;

/// <summary>
/// The match screen's panels, built with the screen style kit: the pre-game panel with the weapon choice and
/// the free weapon trial, the in-play panel, the result panel, the pause screen and the continue offer.
/// </summary>
public static class HudScreens
{
    public const string ContinueVideoName = "ContinueVideo";
    public const string ContinueCoinsName = "ContinueCoins";
    public const string ContinueDeclineName = "ContinueDecline";

    /// <summary>Above the HUD and the result panel, below the ads.</summary>
    public const int ContinueDepth = 60;

    public const string StartName = "Start";
    public const string ReplayName = "Replay";
    public const string MenuName = "ToMenu";
    public const string MoreCoinsName = "MoreCoins";
    public const string ShareName = "Share";
    public const string WatchReplayName = "WatchReplay";
    public const string RateName = "Rate";
    public const string TrialName = "TryFree";
    public const string ResumeName = "Resume";
    public const string PauseMenuName = "PauseMenu";

    /// <summary>
    /// Contents are stacked at small offsets above these bases: the result panel passes depths up
    /// to 25, the continue offer up to 63. The centre message at 40 therefore lies over the
    /// pre-game and result panels but under the continue offer, and pause at 70 covers them all.
    /// Keep these gaps when adding layers.
    /// </summary>
    public const int PreGameDepth = 20;
    public const int ResultDepth = 20;
    public const int PauseDepth = 70;

    /// <summary>Colour of the player's health bar.</summary>
    public static readonly Vector4 HealthColor = Colors.FromBytes(34, 214, 31);

    /// <summary>The centre message: white with a heavy dark outline, readable on light and dark backdrops.</summary>
    public static readonly Vector4 MessageOutline = Colors.FromBytes(8, 10, 20, 255);

    /// <summary>Builds the pre-game, in-play and result panels and the pause screen of <paramref name="hud"/> under <paramref name="hudRoot"/>.</summary>
    public static void BuildPanels(SceneObject hudRoot, IngameUI hud)
    {
        // Run this once for a given hud: BuildInPlay and BuildResult append to its lists, so a
        // second run would add another four stickmen and three fireworks beside the first ones.
        BuildPreGame(hudRoot, hud);
        BuildInPlay(hudRoot, hud);
        BuildResult(hudRoot, hud);
        BuildPause(hudRoot, hud);
    }

    // ------------------------------------------------------------ pre-game

    private static void BuildPreGame(SceneObject hudRoot, IngameUI hud)
    {
        var pre = new SceneObject("PreGame", hudRoot);
        hud.panelPregame = pre;
        int d = PreGameDepth;

        // the level card: this level, the next, and the outfit worn
        var card = ScreenStyle.Window(pre, "LevelCard", -330f, 60f, 440f, 400f, d);
        hud.lbCLevel = ScreenStyle.Text(card, "Level", 0f, 130f, "Level 1", ScreenStyle.TitleSize, ScreenStyle.Accent, d + 2, translate: false);
        ScreenStyle.Text(card, "NextCaption", 0f, 50f, "Next level", ScreenStyle.SmallSize, ScreenStyle.TextDim, d + 2);
        hud.lbNLevel = ScreenStyle.Text(card, "NextLevel", 0f, 15f, "2", ScreenStyle.HeadingSize, ScreenStyle.TextColor, d + 2, translate: false);
        ScreenStyle.Text(card, "OutfitCaption", 0f, -60f, "Outfit", ScreenStyle.SmallSize, ScreenStyle.TextDim, d + 2);
        hud.lbOutfit = ScreenStyle.Text(card, "Outfit", 0f, -95f, "", ScreenStyle.HeadingSize, ScreenStyle.TextColor, d + 2, translate: false);
        hud.lbOutfit.Width = 400f;

        // the free weapon trial, for a video
        var trial = ScreenStyle.Window(pre, "Trial", -330f, -245f, 440f, 170f, d);
        ScreenStyle.Text(trial, "TrialCaption", 0f, 58f, "Free weapon for this level", ScreenStyle.SmallSize, ScreenStyle.TextDim, d + 2).Width = 420f;
        var picture = ScreenStyle.Sprite(trial, "TrialPicture", -120f, -12f, 120f, 60f, "white", Colors.White, d + 2);
        hud.sprWeapon = picture;
        // the longest weapon names of every language need about 210 pixels; the button stands clear above them
        hud.lbTrialWeapon = ScreenStyle.Text(trial, "TrialWeapon", -110f, -62f, "", ScreenStyle.SmallSize, ScreenStyle.TextColor, d + 2, translate: false);
        hud.lbTrialWeapon.Width = 210f;
        // wide enough for the caption beside the video icon in every language
        ScreenStyle.Button(trial, TrialName, 80f, -5f, 260f, 72f, "Try free", hud.TryFreeWeaponAndStart, ButtonKind.Video, d + 2, icon: "video");
        hud.trialPanel = trial;

        // the weapon choice: "No Weapon" first, then every owned weapon
        var choice = ScreenStyle.Window(pre, "SelectWeapon", 300f, 70f, 540f, 420f, d, "Choose your weapon");
        hud.panelSelectWeapon = choice;
        var tween = choice.AddComponent<ScaleTween>();
        tween.From = new Vector3(0.85f, 0.85f, 1f);
        tween.To = Vector3.One;
        tween.Duration = 0.2f;
        tween.IgnoreTimeScale = true;
        hud.selectWeaponTweener = tween;
        ScreenStyle.Inset(choice, "ListBack", 0f, -30f, 500f, 320f, d + 1);
        var viewObj = new SceneObject("WeaponList", choice) { LocalPosition = new Vector3(0f, -30f, 0f) };
        var view = viewObj.AddComponent<ScrollView>();
        view.Width = 500f;
        view.Height = 316f;
        view.Depth = d + 2;
        var content = new SceneObject("Rows", viewObj) { LocalPosition = new Vector3(0f, 158f - RowHeight * 0.5f - 4f, 0f) };
        view.Content = content;
        view.ContentOrigin = content.LocalPosition;
        var grid = content.AddComponent<Grid>();
        grid.CellWidth = 480f;
        grid.CellHeight = RowHeight + 6f;
        grid.Columns = 1;
        hud.scrView = view;
        hud.grid = grid;
        hud.selectWeaponPrefab = WeaponRowTemplate(hud, d + 3);

        var start = ScreenStyle.Button(pre, StartName, 300f, -250f, 480f, 110f, "CLICK OR ENTER TO FIGHT", hud.StartPlayGame, ButtonKind.Primary, d + 2);
        ScreenStyle.Scope(pre, null).DefaultButton = start;
    }

    /// <summary>
    /// Sets the row's button and frame height as well as the list's spacing and first offset, so
    /// the four change together.
    /// </summary>
    public const float RowHeight = 84f;

    private static Vector2? WeaponPictureSize(string name) =>
        name.StartsWith(Art.SpriteArt.WeaponPrefix, StringComparison.Ordinal) ? new Vector2(Art.WeaponArt.Width, Art.WeaponArt.Height) : null;

    private static Template<SelectWeaponPrefab> WeaponRowTemplate(IngameUI hud, int d) => new("WeaponRow", () =>
    {
        var obj = new SceneObject("WeaponRow");
        var row = obj.AddComponent<SelectWeaponPrefab>();
        row.PictureSize = WeaponPictureSize;
        var button = obj.AddComponent<Button>();
        button.Width = 470f;
        button.Height = RowHeight;
        button.Depth = d;
        button.OnClick.Add(row.ClickItem);
        row.sprNen = ScreenStyle.Sprite(obj, "Frame", 0f, 0f, 470f, RowHeight, SelectWeaponPrefab.FrameSprite, Colors.White, d);
        row.sprIcon = ScreenStyle.Sprite(obj, "Icon", -142f, 0f, 128f, 128f, SelectWeaponPrefab.NoWeaponSprite, Colors.White, d + 1);
        row.sprIcon.Owner.LocalScale = new Vector3(SelectWeaponPrefab.IconScale);
        row.lbName = ScreenStyle.TextLeft(obj, "Name", -50f, 0f, "", ScreenStyle.BodySize, ScreenStyle.TextColor, d + 2, translate: false);
        row.lbName.Width = 220f;
        var badge = new SceneObject("Badge", obj) { LocalPosition = new Vector3(175f, 0f, 0f) };
        ScreenStyle.Sprite(badge, "BadgeBack", 0f, 0f, 100f, 36f, "bar", ScreenStyle.InsetColor, d + 1);
        row.lbLevel = ScreenStyle.Text(badge, "Level", 0f, 1f, "", ScreenStyle.SmallSize, ScreenStyle.Accent, d + 2, translate: false);
        row.lbLevel.Width = 96f;
        row.ingameUI = hud;
        return obj;
    });

    // ------------------------------------------------------------ in play

    private static void BuildInPlay(SceneObject hudRoot, IngameUI hud)
    {
        var inplay = new SceneObject("InPlay", hudRoot);
        hud.panelInplay = inplay;

        // the player's health, top left, framed and labelled
        var health = new SceneObject("HealthBar", inplay) { LocalPosition = new Vector3(-430f, 322f, 0f) };
        ScreenStyle.Sprite(health, "Frame", 0f, 0f, 384f, 36f, "bar", ScreenStyle.Outline, 0);
        hud.sprHealth = ScreenStyle.Bar(health, "Health", -186f, 0f, 372f, 24f, HealthColor, 1);
        ScreenStyle.TextLeft(health, "Caption", -182f, 1f, "Health", ScreenStyle.SmallSize, ScreenStyle.TextColor, 3);

        // the level's progress, top centre
        var progress = new SceneObject("ProgressBar", inplay) { LocalPosition = new Vector3(60f, 322f, 0f) };
        ScreenStyle.Sprite(progress, "Frame", 0f, 0f, 424f, 36f, "bar", ScreenStyle.Outline, 0);
        hud.sprLevelProgress = ScreenStyle.Bar(progress, "Progress", -206f, 0f, 412f, 24f, ScreenStyle.Accent, 1);
        hud.sprLevelProgress.FillAmount = 0f;
        ScreenStyle.TextLeft(progress, "Caption", -202f, 1f, "Level progress", ScreenStyle.SmallSize, ScreenStyle.TextColor, 3);

        // who is who: a colour marker and a name per stickman, struck through when dead
        string[] names = { "You", "Enemy 2", "Enemy 3", "Enemy 4" };
        for (int i = 0; i < 4; i++)
        {
            float y = 272f - i * 32f;
            var marker = ScreenStyle.Sprite(inplay, "Marker " + i, -610f, y, 20f, 20f, "white", Colors.White, 1);
            hud.sprHealthBar.Add(marker);
            var name = ScreenStyle.TextLeft(inplay, "Name " + i, -590f, y, names[i], 24f, Colors.White, 2);
            name.Width = 200f;
            hud.lbName.Add(name);
            var cross = ScreenStyle.Sprite(inplay, "Dead " + i, -545f, y, 110f, 3f, "white", Colors.White, 3);
            cross.Owner.SetActive(false);
            hud.deadMarks.Add(cross.Owner);
        }

        var time = ScreenStyle.Text(inplay, "Message", 0f, 80f, "", hud.messageFontSize, Colors.White, 40, translate: false);
        time.OutlineColor = MessageOutline;
        time.Width = 1200f;
        // the countdown reads over a bright sky: bright yellow on a dark backing that comes and goes with it
        hud.countdownColor = Colors.FromBytes(255, 216, 40);
        var countBack = ScreenStyle.Sprite(time.Owner, "CountdownBack", 0f, -6f, 460f, 230f, "soft", Colors.FromBytes(8, 10, 20, 200), 39);
        hud.countdownBack = countBack.Owner;
        countBack.Owner.SetActive(false);
        var fade = time.Owner.AddComponent<AlphaTween>();
        fade.From = 1f;
        fade.To = 0f;
        fade.Duration = 0.5f;
        // held at full strength for most of its time, then gone quickly: a message that fades from the first
        // frame is grey for most of the time it is shown
        fade.Easing = Curve.Linear((0f, 0f), (0.7f, 0f), (1f, 1f));
        var pop = time.Owner.AddComponent<ScaleTween>();
        // a small pop: the glyphs are drawn from a raster, so a large overshoot shows them blurred
        pop.From = new Vector3(1.25f, 1.25f, 1f);
        pop.To = Vector3.One;
        pop.Duration = 0.2f;
        time.Alpha = 0f;
        hud.lbTime = time;
    }

    /// <summary>The player's arrow over its stickman, or at the edge of the view while the stickman is out of it.</summary>
    public static PlayerMarker BuildPlayerMarker(SceneObject parent, Control.Controller controller)
    {
        var obj = new SceneObject("PlayerMarker", parent);
        var marker = obj.AddComponent<PlayerMarker>();
        marker.controller = controller;
        marker.arrow = ScreenStyle.Sprite(obj, "Arrow", 0f, 0f, 34f, 34f, "marker", Colors.White, 3);
        marker.arrow.Owner.SetActive(false);
        return marker;
    }

    /// <summary>
    /// The running power-ups over the in-play panel, drawn under the HUD's own widgets: the player's golden aura with
    /// the seconds of immortality left above it, three icy tints for the stickmen a freeze holds, and on the
    /// controller's power-up buttons their sweeps and prices.
    /// </summary>
    public static PowerUpStatus BuildPowerUpStatus(SceneObject inplay, Control.Controller controller, CuePlayer? cues)
    {
        var obj = new SceneObject("PowerUpStatus", inplay);
        var status = obj.AddComponent<PowerUpStatus>();
        status.controller = controller;
        status.cues = cues;
        status.aura = ScreenStyle.Sprite(obj, "Aura", 0f, 0f, 210f, 300f, "soft", Colors.FromBytes(255, 205, 60, 190), 1);
        status.aura.Owner.SetActive(false);
        // beside the aura, not in it: the aura's pulse would dim the figures
        status.auraSeconds = ScreenStyle.Text(obj, "AuraSeconds", 0f, 0f, "", 38f, Colors.FromBytes(255, 216, 40), 2, translate: false);
        status.auraSeconds.Owner.SetActive(false);
        status.auraSeconds.OutlineColor = MessageOutline;
        var frostTints = new UISprite[3];
        for (int i = 0; i < frostTints.Length; i++)
        {
            frostTints[i] = ScreenStyle.Sprite(obj, "Frost " + i, 0f, 0f, 170f, 260f, "soft", Colors.FromBytes(140, 215, 255, 165), 1);
            frostTints[i].Owner.SetActive(false);
        }
        status.frostTints = frostTints;
        int n = ControlPanel.PowerUpNames.Length;
        status.timerSweeps = new UISprite?[n];
        status.timerSeconds = new Label?[n];
        status.priceShakes = new ShakeTween?[n];
        for (int i = 0; i < n; i++)
        {
            var button = ControlPanel.PowerUpButton(controller, i);
            var timer = button?.Owner.FindChild(ControlPanel.TimerName);
            status.timerSweeps[i] = timer?.GetComponent<UISprite>();
            status.timerSeconds[i] = timer?.FindChild(ControlPanel.SecondsName)?.GetComponent<Label>();
            status.priceShakes[i] = ControlPanel.PowerUpCountLabel(controller, i)?.Owner.GetComponent<ShakeTween>();
        }
        return status;
    }

    // ------------------------------------------------------------ result

    private static void BuildResult(SceneObject hudRoot, IngameUI hud)
    {
        var post = new SceneObject("PostGame", hudRoot);
        hud.panelPostGame = post;
        int d = ResultDepth;
        // set low enough that the coin counter at the top right stays clear of the window
        const float w = 760f, h = 600f;
        var window = ScreenStyle.Window(post, "Result", 0f, -38f, w, h, d);
        hud.lbWinOrLose = ScreenStyle.Text(window, "Verdict", 0f, 248f, "", ScreenStyle.TitleSize + 8f, Colors.White, d + 3, translate: false);
        hud.tweenItems.Add(Pop(hud.lbWinOrLose.Owner, 0f));

        // the four lines: what was done on the left, its coins on the right
        ScreenStyle.Inset(window, "Lines", 0f, 92f, 680f, 210f, d + 1);
        Label Line(string name, float y, out Label coins, int index)
        {
            var row = new SceneObject(name, window) { LocalPosition = new Vector3(0f, y, 0f) };
            var text = ScreenStyle.TextLeft(row, "Text", -320f, 0f, "", ScreenStyle.BodySize + 2f, Colors.White, d + 3, translate: false);
            text.Width = 460f;
            coins = ScreenStyle.Text(row, "Coins", 240f, 0f, "0", ScreenStyle.BodySize + 2f, ScreenStyle.Accent, d + 3, translate: false);
            coins.Alignment = TextAlignment.Right;
            coins.Pivot = new Vector2(1f, 0.5f);
            coins.Width = 140f;
            ScreenStyle.Icon(row, "Coin", 275f, 0f, 34f, "coin", d + 3);
            hud.tweenItems.Add(Pop(row, 0.08f * (index + 1)));
            return text;
        }
        hud.lbMissionLevel = Line("LevelLine", 170f, out var coins, 0);
        hud.lbLevelCoin = coins;
        hud.lbMissionKill = Line("KillLine", 122f, out coins, 1);
        hud.lbKillCoin = coins;
        hud.lbMissionDamage = Line("DamageLine", 74f, out coins, 2);
        hud.lbDamageCoin = coins;
        hud.lbMissionHeadshot = Line("HeadshotLine", 26f, out coins, 3);
        hud.lbHeadShotCoin = coins;

        var total = new SceneObject("Total", window) { LocalPosition = new Vector3(0f, -40f, 0f) };
        ScreenStyle.TextLeft(total, "Caption", -320f, 0f, "Total", ScreenStyle.HeadingSize, ScreenStyle.TextDim, d + 3);
        hud.lbTotalCoin = ScreenStyle.Text(total, "Amount", 240f, 0f, "+0", ScreenStyle.HeadingSize + 8f, ScreenStyle.Accent, d + 3, translate: false);
        hud.lbTotalCoin.Alignment = TextAlignment.Right;
        hud.lbTotalCoin.Pivot = new Vector2(1f, 0.5f);
        hud.lbTotalCoin.Width = 300f;
        ScreenStyle.Icon(total, "Coin", 280f, 0f, 44f, "coin", d + 3);
        hud.tweenItems.Add(Pop(total, 0.4f));

        // the row of replay, menu and share at the bottom, the video offer above it: the column is laid out
        // upwards, so a hidden video leaves no gap and the row keeps its place
        var actions = new SceneObject("Actions", window) { LocalPosition = new Vector3(0f, -194f, 0f) };
        var column = actions.AddComponent<Grid>();
        column.CellHeight = -86f;
        column.Columns = 1;
        hud.gridBtn = column;
        var buttons = new SceneObject("Buttons", actions);
        var grid = buttons.AddComponent<Grid>();
        // four across: play again, menu, share, and watching the match just played
        grid.CellWidth = 180f;
        grid.Columns = 4;
        grid.CenterRows = true;
        hud.gridBtnRow = grid;
        var replay = ScreenStyle.Button(buttons, ReplayName, 0f, 0f, 170f, 70f, "Play again", hud.Replay, ButtonKind.Primary, d + 3);
        ScreenStyle.Button(buttons, MenuName, 0f, 0f, 170f, 70f, "Menu", hud.ToMenu, ButtonKind.Secondary, d + 3);
        hud.shareButton = ScreenStyle.Button(buttons, ShareName, 0f, 0f, 170f, 70f, "Share", hud.ShareGame, ButtonKind.Secondary, d + 3).Owner;
        hud.watchReplayButton = ScreenStyle.Button(buttons, WatchReplayName, 0f, 0f, 170f, 70f, "Watch replay", hud.WatchReplay, ButtonKind.Secondary, d + 3).Owner;
        var more = ScreenStyle.Button(actions, MoreCoinsName, 0f, 0f, 460f, 76f, "", hud.GetMoreCoinEndgame, ButtonKind.Video, d + 3, icon: "video");
        hud.lbGetMulti = ScreenStyle.Text(more.Owner, "Multiplier", 20f, 12f, "", ScreenStyle.BodySize, ScreenStyle.TextColor, d + 5, translate: false);
        hud.lbCoinVideo = ScreenStyle.Text(more.Owner, "Extra", 20f, -16f, "", ScreenStyle.SmallSize + 2f, ScreenStyle.Accent, d + 5, translate: false);
        hud.x2CoinButton = more.Owner;
        grid.Reposition();
        column.Reposition();

        // the rate offer, along the bottom of the window
        var rate = new SceneObject("RateDialog", window) { LocalPosition = new Vector3(0f, -262f, 0f) };
        ScreenStyle.TextLeft(rate, "Ask", -300f, 0f, "Enjoying the fights?", ScreenStyle.BodySize, ScreenStyle.TextColor, d + 3).Width = 360f;
        ScreenStyle.Button(rate, RateName, 170f, 0f, 220f, 40f, "Rate the game", hud.RateNow, ButtonKind.Positive, d + 3);
        hud.RateDialog = rate;

        // fireworks of a win
        for (int i = 0; i < 3; i++)
        {
            var fxObj = new SceneObject("Firework " + i, post);
            var fx = fxObj.AddComponent<FireworkBurst>();
            for (int k = 0; k < 40; k++)
            {
                // between the window's insets and its texts, so a burst never hides a line
                var spark = ScreenStyle.Sprite(fxObj, "Spark", 0f, 0f, 18f, 18f, "soft", Colors.White, d + 2);
                spark.Owner.SetActive(false);
                fx.sparks.Add(spark);
            }
            hud.particles.Add(fx);
        }

        ScreenStyle.Scope(post, null).DefaultButton = replay;
    }

    /// <summary>
    /// Gives an object its entrance on the result panel, growing from a hundredth of its size to
    /// full size after the delay. It ignores the time scale, so the result still appears if the
    /// match's time is slowed or stopped.
    /// </summary>
    private static ScaleTween Pop(SceneObject obj, float delay)
    {
        var t = obj.AddComponent<ScaleTween>();
        t.From = new Vector3(0.01f, 0.01f, 1f);
        t.To = Vector3.One;
        t.Duration = 0.25f;
        t.Delay = delay;
        t.IgnoreTimeScale = true;
        return t;
    }

    // ------------------------------------------------------------ pause

    private static void BuildPause(SceneObject hudRoot, IngameUI hud)
    {
        var pause = new SceneObject("Pause", hudRoot);
        ScreenStyle.Shade(pause, PauseDepth, 0.6f);
        var window = ScreenStyle.Window(pause, "Window", 0f, 0f, 460f, 330f, PauseDepth + 1);
        ScreenStyle.Text(window, "Title", 0f, 100f, "Paused", ScreenStyle.TitleSize, ScreenStyle.Accent, PauseDepth + 3);
        var resume = ScreenStyle.Button(window, ResumeName, 0f, 0f, 300f, 80f, "Resume", hud.ResumeFromPause, ButtonKind.Primary, PauseDepth + 3);
        ScreenStyle.Button(window, PauseMenuName, 0f, -100f, 300f, 70f, "Menu", hud.ToMenu, ButtonKind.Secondary, PauseDepth + 3);
        // Resume is both the scope's action and its default button. The priority of 20 stands
        // above the continue offer's 10, in line with the depths of the two screens.
        ScreenStyle.Scope(pause, hud.ResumeFromPause, priority: 20).DefaultButton = resume;
        hud.panelPause = pause;
        pause.SetActive(false);
    }

    /// <summary>The offer to continue: a shaded arena, a window with the countdown, a video and a coin button.</summary>
    public static WatchVideoContinue BuildContinue(SceneObject parent)
    {
        var root = new SceneObject("Continue", parent);
        var watch = root.AddComponent<WatchVideoContinue>();

        // The component sits on the root and the visible parts on this child, so hiding the panel
        // leaves the object that carries the countdown's component active.
        var panel = new SceneObject("ContinuePanel", root);
        ScreenStyle.Shade(panel, ContinueDepth, 0.5f);
        const float w = 620f, h = 400f;
        var window = ScreenStyle.Window(panel, "Window", 0f, 10f, w, h, ContinueDepth + 1, "Continue?");
        var pop = panel.AddComponent<ScaleTween>();
        pop.From = new Vector3(0.6f, 0.6f, 1f);
        pop.To = Vector3.One;
        pop.Duration = 0.25f;
        pop.IgnoreTimeScale = true;
        int d = ContinueDepth + 3;

        // the countdown: the seconds left above a bar 360 pixels wide at the start
        watch.lbTimeCount = ScreenStyle.Text(window, "Seconds", 0f, 85f, "10", 64f, ScreenStyle.Accent, d, translate: false);
        // The bar is placed by its left edge, so half its full width to the left of the centre,
        // -180 for 360 pixels, centres it at the start. As it shortens, its left end stays put.
        var barLeft = -WatchVideoContinue.CountSeconds * WatchVideoContinue.BarPixelsPerSecond * 0.5f;
        watch.sprBar = ScreenStyle.Bar(window, "CountBar", barLeft, 30f, WatchVideoContinue.CountSeconds * WatchVideoContinue.BarPixelsPerSecond, 22f,
            ScreenStyle.Accent, d);

        watch.videoButton = ScreenStyle.Button(window, ContinueVideoName, -142f, -60f, 270f, 76f, "Watch video", watch.WatchAdsToRevive,
            ButtonKind.Video, d, icon: "video");
        // The price is a number and not a key, so it is left untranslated and formatted the same
        // under every system culture. At -142 and 142 the two 270-pixel buttons leave a gap of 14
        // between them.
        watch.coinButton = ScreenStyle.Button(window, ContinueCoinsName, 142f, -60f, 270f, 76f,
            WatchVideoContinue.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), watch.PayGoldToRevive,
            ButtonKind.Primary, d, icon: "coin", translate: false);
        var decline = ScreenStyle.Button(window, ContinueDeclineName, 0f, -152f, 220f, 56f, "No thanks", watch.NoThanks, ButtonKind.Plain, d);
        // This field takes the button's scene object, while videoButton and coinButton take the
        // button component itself.
        watch.nothanksbutton = decline.Owner;

        var scope = ScreenStyle.Scope(panel, null, priority: 10);
        scope.DefaultButton = watch.videoButton;

        watch.panel = panel;
        panel.SetActive(false);
        return watch;
    }
}
