/*
 * Builds the widget trees of the main menu and its replays, missions, daily reward and options
 * screens, wiring every button to the component that will run the screen. The sub-screen builders
 * share one pattern: a holder object carries the component, a child panel carries the widgets, the
 * widgets the component works with are stored in its fields, and the panel is switched off before
 * the component is returned. Hiding the panel therefore leaves the holder and its component
 * active. The menu differs: it stays visible and hands its pieces back as a MenuParts. The fields
 * must be filled here, since the components get their labels, rows and tweens from these builders.
 */
using System.Numerics;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.UI;

namespace Ragline.Content;

/// <summary>
/// The widget trees of the menu and of the screens opened from it (the options), in the 1280 × 720
/// reference layout with the origin at the centre, y up.
/// </summary>
public static class MenuScreens
{
    /// <summary>Sub-screens sit above the menu and take the keyboard from it.</summary>
    public const int SubScreenDepth = 60;
    /// <summary>
    /// Keyboard rank of a sub-screen's focus scope. Pages that open over another screen add to it,
    /// so they outrank what lies beneath: 10 for replays, missions and options, 11 for the versus
    /// keys page, 20 for the daily reward.
    /// </summary>
    public const int SubScreenPriority = 10;

    /// <summary>
    /// The pieces of the finished menu that the caller still has to drive, handed back so that
    /// nobody has to find them by object name. Since they are required, an initialiser that leaves
    /// one out does not compile, so a new piece added here must also be filled in at the end of
    /// BuildMenu.
    /// </summary>
    public sealed class MenuParts
    {
        public required MenuUI Menu { get; init; }
        /// <summary>
        /// Already formatted text, so whoever changes the level must set the whole caption again,
        /// not just the number.
        /// </summary>
        public required Label LevelCaption { get; init; }
        /// <summary>
        /// In the order title, level caption, side buttons, versus, which is not the order they are
        /// built in; code that picks one by index depends on it. PLAY is absent because it grows in
        /// place through its own scale tween.
        /// </summary>
        public required PositionTween[] ButtonTweens { get; init; }
        public required ScaleTween PlayTween { get; init; }
        public required Button Play { get; init; }
        /// <summary>
        /// The parent of the five side buttons. They are placed relative to it, so moving or hiding
        /// this one object takes them all along.
        /// </summary>
        public required SceneObject SideButtons { get; init; }

        /// <summary>The badge on the missions button that pulses while a reward waits.</summary>
        public required ScaleTween MissionMarker { get; init; }
    }

    /// <summary>
    /// The menu: the title, the level caption and PLAY in the middle, the side buttons on the left. The
    /// menu's root is also its <c>outmenu</c> group: a sub-screen hides the whole menu.
    /// </summary>
    public static MenuParts BuildMenu(SceneObject root)
    {
        var menuRoot = new SceneObject("Menu", root);
        // The component goes on the root and not on the menu object below it, so it stays on an
        // active object when a sub-screen hides the menu.
        var menu = root.AddComponent<MenuUI>();
        menu.Panel = menuRoot;
        menu.outmenu = menuRoot;

        var title = ScreenStyle.Text(menuRoot, "Title", 0f, 230f, "Ragline", 104f, Colors.White, translate: false);
        title.OutlineColor = Colors.Black;
        // Only the clock is chosen for the position tweens here; their end points are left alone,
        // and the caller receives the tweens through ButtonTweens.
        var titleTween = title.Owner.AddComponent<PositionTween>();
        titleTween.IgnoreTimeScale = true;
        var caption = ScreenStyle.Text(menuRoot, "LevelCaption", 0f, 140f, Texts.Format("Level {0}", 1), 44f, ScreenStyle.Accent, translate: false);
        var captionTween = caption.Owner.AddComponent<PositionTween>();
        captionTween.IgnoreTimeScale = true;

        var play = ScreenStyle.Button(menuRoot, "Play", 0f, 20f, 340f, 120f, "PLAY", menu.PlayGame, ButtonKind.Primary);
        // The menu has nothing to go back to, so its scope gets no back action, and no priority
        // either, which lets the sub-screens' scopes rank above it.
        ScreenStyle.Scope(menuRoot, null).DefaultButton = play;
        // PLAY grows from a fifth of its size to full size in 0.35 seconds. Like the menu's other
        // tweens it ignores the time scale, so a slowed or stopped game clock does not hold it up.
        var playTween = play.Owner.AddComponent<ScaleTween>();
        playTween.From = new Vector3(0.2f, 0.2f, 1f);
        playTween.To = Vector3.One;
        playTween.Duration = 0.35f;
        playTween.IgnoreTimeScale = true;

        // the second mode beside the first: local versus, two to four players on one machine
        var versus = ScreenStyle.Button(menuRoot, "Versus", 0f, -95f, 280f, 84f, "VERSUS", menu.PlayVersus, ButtonKind.Secondary);
        var versusTween = versus.Owner.AddComponent<PositionTween>();
        versusTween.IgnoreTimeScale = true;

        // Buttons are stacked 110 apart and 84 high, which leaves 26 between neighbours. Offsets
        // count from this object at y 60: Maps at +110 lands on 170, at the top of the column, and
        // Replays at -330 lands on -270, at the bottom.
        var side = new SceneObject("SideButtons", menuRoot) { LocalPosition = new Vector3(-480f, 60f, 0f) };
        var sideTween = side.AddComponent<PositionTween>();
        sideTween.IgnoreTimeScale = true;
        ScreenStyle.Button(side, "Shop", 0f, 0f, 270f, 84f, "Shop", menu.OpenShop, ButtonKind.Secondary, icon: "icon_shop");
        var missions = ScreenStyle.Button(side, "Missions", 0f, -110f, 270f, 84f, "Missions", menu.ShowDailyMission, ButtonKind.Secondary, icon: "icon_missions");
        // Child of the missions button, so it moves with it. The explicit depths matter: the disc
        // at 14 has to stay below the exclamation mark at 15, or the mark would be covered.
        var badge = ScreenStyle.Sprite(missions.Owner, "Marker", 125f, 34f, 40f, 40f, "circle", Colors.FromBytes(230, 40, 40), 14);
        ScreenStyle.Text(badge.Owner, "Mark", 0f, 1f, "!", 28f, Colors.White, 15, translate: false);
        var marker = badge.Owner.AddComponent<ScaleTween>();
        marker.From = new Vector3(0.85f, 0.85f, 1f);
        marker.To = new Vector3(1.15f, 1.15f, 1f);
        marker.Duration = 0.45f;
        marker.Style = TweenStyle.PingPong;
        marker.IgnoreTimeScale = true;
        // Starts hidden; the caller gets the tween as MissionMarker and reaches the badge to show
        // through the tween's owner.
        badge.Owner.SetActive(false);
        ScreenStyle.Button(side, "Options", 0f, -220f, 270f, 84f, "Options", menu.ShowOptions, ButtonKind.Secondary, icon: "icon_options");
        ScreenStyle.Button(side, "Replays", 0f, -330f, 270f, 84f, "Replays", menu.ShowReplays, ButtonKind.Secondary, icon: "video");
        ScreenStyle.Button(side, "Maps", 0f, 110f, 270f, 84f, "Maps", menu.OpenMaps, ButtonKind.Secondary, icon: "icon_maps");

        // the build a player runs, for a report or a question: small, in the corner nothing else uses
        var version = ScreenStyle.TextLeft(menuRoot, "Version", -628f, -342f, "v" + GameVersion.Text, 20f, ScreenStyle.TextDim, translate: false);
        // The layout ends at y -360: centred on -342 and 26 high, the text reaches down to -355
        // and so stays inside the screen.
        version.Height = 26f;
        // said once, on the first menu after a start that followed a crash: where its report is
        var crash = ScreenStyle.Text(menuRoot, "CrashNotice", 0f, -300f, "", 24f, ScreenStyle.Primary, translate: false);
        // 1180 of the 1280 reference units, which leaves 50 free on either side for a long report
        // path.
        crash.Width = 1180f;
        crash.Owner.SetActive(false);
        // The label is empty and hidden at this point, so the menu component has to both set the
        // text and switch the owner on for the notice to appear.
        menu.crashNotice = crash;

        return new MenuParts
        {
            Menu = menu,
            LevelCaption = caption,
            ButtonTweens = new[] { titleTween, captionTween, sideTween, versusTween },
            PlayTween = playTween,
            Play = play,
            SideButtons = side,
            MissionMarker = marker,
        };
    }

    /// <summary>Menu → Replays: a page of replay rows, each with Watch, Keep / Unkeep and Delete, and the pages below.</summary>
    public static Replays.ReplaysScreen BuildReplays(SceneObject root, int rows = 6)
    {
        const float w = 1120f, h = 640f;
        var holder = new SceneObject("ReplaysScreen", root);
        var screen = holder.AddComponent<Replays.ReplaysScreen>();
        var panelRoot = new SceneObject("Replays", holder);
        screen.Panel = panelRoot;
        ScreenStyle.Shade(panelRoot, SubScreenDepth - 1);
        var window = ScreenStyle.Window(panelRoot, "Window", 0f, -10f, w, h, SubScreenDepth, "Replays");
        int d = SubScreenDepth + 2;
        ScreenStyle.CloseButton(window, w, h, screen.HideScreen, d);
        ScreenStyle.Scope(panelRoot, screen.HideScreen, SubScreenPriority);
        var list = new Replays.ReplaysScreen.Row[rows];
        for (int i = 0; i < rows; i++)
        {
            // A for loop has a single variable shared by all its passes. Without this copy the
            // three lambdas below would all see its final value, and a click on any row would act
            // on index 6 of a six-row page.
            int index = i;
            // Rows are 64 high and 74 apart, so six of them run from y 190 down to -180. A seventh
            // would be centred on -254, across the paging buttons at -270; a larger row count
            // needs a new layout.
            var rowObj = new SceneObject("Row" + i, window) { LocalPosition = new Vector3(0f, 190f - i * 74f, 0f) };
            ScreenStyle.Inset(rowObj, "Back", 0f, 0f, w - 60f, 64f, d);
            var text = ScreenStyle.TextLeft(rowObj, "Text", -w * 0.5f + 46f, 0f, "", 24f, Colors.White, d + 1, translate: false);
            text.Width = 640f;
            text.ShrinkToFit = true;
            var watch = ScreenStyle.Button(rowObj, "Watch" + i, 190f, 0f, 130f, 52f, "Watch", () => screen.WatchRow(index), ButtonKind.Primary, d + 1);
            // Not translated by the button itself, because the caption switches between Keep and
            // Unkeep; the screen rewrites it through KeepCaption.
            var keep = ScreenStyle.Button(rowObj, "Keep" + i, 330f, 0f, 130f, 52f, "Keep", () => screen.KeepRow(index), ButtonKind.Secondary, d + 1, translate: false);
            var delete = ScreenStyle.Button(rowObj, "Delete" + i, 470f, 0f, 130f, 52f, "Delete", () => screen.DeleteRow(index), ButtonKind.Plain, d + 1);
            list[i] = new Replays.ReplaysScreen.Row { Root = rowObj, Text = text, Watch = watch, Keep = keep, Delete = delete, KeepCaption = ScreenStyle.CaptionOf(keep) };
        }
        screen.rows = list;
        screen.emptyLabel = ScreenStyle.Text(window, "Empty", 0f, 60f, "No replays yet: every match you finish is kept here.", 28f, ScreenStyle.TextDim, d + 1);
        screen.emptyLabel.Width = w - 120f;
        screen.previous = ScreenStyle.Button(window, "PreviousPage", -260f, -h * 0.5f + 50f, 200f, 56f, "Previous", screen.PreviousPage, ButtonKind.Secondary, d + 1);
        screen.next = ScreenStyle.Button(window, "NextPage", 260f, -h * 0.5f + 50f, 200f, 56f, "Next", screen.NextPage, ButtonKind.Secondary, d + 1);
        screen.pageLabel = ScreenStyle.Text(window, "Page", 0f, -h * 0.5f + 50f, "", 26f, ScreenStyle.TextDim, d + 1, translate: false);
        panelRoot.SetActive(false);
        return screen;
    }

    /// <summary>The missions panel: one row per mission slot, hidden until the menu opens it.</summary>
    public static DailyMissionUI BuildMissions(SceneObject root, int rows)
    {
        const float w = 980f, rowH = 130f;
        // The window grows with the row count: each row takes its 130 plus a gap of 12, and 140
        // goes to the heading and margins. Three rows give 140 + 3 × 142 = 566.
        float h = 140f + rows * (rowH + 12f);
        var holder = new SceneObject("MissionsScreen", root);
        var ui = holder.AddComponent<DailyMissionUI>();
        var panelRoot = new SceneObject("Missions", holder);
        ui.Panel = panelRoot;
        ScreenStyle.Shade(panelRoot, SubScreenDepth - 1);
        var window = ScreenStyle.Window(panelRoot, "Window", 0f, -10f, w, h, SubScreenDepth, "Daily Missions");
        // The tween sits on the window and not on the panel, so the window pops up from 0.6 of its
        // size while the shade behind it covers the screen from the start.
        var tween = window.AddComponent<ScaleTween>();
        tween.From = new Vector3(0.6f, 0.6f, 1f);
        tween.To = Vector3.One;
        tween.Duration = 0.25f;
        tween.IgnoreTimeScale = true;
        ui.tweener = tween;
        int d = SubScreenDepth + 2;
        ScreenStyle.CloseButton(window, w, h, ui.HidePanel, d);
        ScreenStyle.Scope(panelRoot, ui.HidePanel, SubScreenPriority);
        var items = new DailyMissionPrefab[rows];
        for (int i = 0; i < rows; i++)
        {
            // Centre of row i, measured down from the window's top edge: 110 for the heading, then
            // half a row. With three rows (h 566) the centres are 108, -34 and -176, and 42 stays
            // free under the last one, whatever the row count.
            float y = h * 0.5f - 110f - rowH * 0.5f - i * (rowH + 12f);
            var rowObj = new SceneObject("Mission" + i, window) { LocalPosition = new Vector3(0f, y, 0f) };
            // Each row has a component of its own, and its collect button is bound to that
            // instance, so no row index has to be captured.
            var row = rowObj.AddComponent<DailyMissionPrefab>();
            ScreenStyle.Sprite(rowObj, "Frame", 0f, 0f, w - 60f, rowH, "khung_nho", ScreenStyle.RowColor, d);
            row.sprMission = ScreenStyle.Icon(rowObj, "Icon", -w * 0.5f + 100f, 0f, 96f, "mission0", d + 1);
            row.missionDesc = ScreenStyle.TextLeft(rowObj, "Desc", -w * 0.5f + 170f, 22f, "", ScreenStyle.BodySize + 2f, ScreenStyle.TextColor, d + 1, translate: false);
            row.missionDesc.Width = 460f;
            ScreenStyle.Icon(rowObj, "Coin", -w * 0.5f + 186f, -26f, 34f, "coin", d + 1);
            row.missionReward = ScreenStyle.TextLeft(rowObj, "Reward", -w * 0.5f + 212f, -26f, "", ScreenStyle.BodySize, ScreenStyle.Accent, d + 1, translate: false);
            // a blue face: the yellow "Collect Reward", the green "Collected" and the red progress all read on it
            var collect = ScreenStyle.Button(rowObj, "Collect" + i, w * 0.5f - 180f, 0f, 250f, 84f, "", row.CollectPrize, ButtonKind.Secondary, d + 1, translate: false);
            // The one button serves as both action and status display: the row keeps its face
            // sprite and its caption, which shows the progress. This relies on ScreenStyle.Button
            // putting the sprite on the button's own object.
            row.sprButton = collect.GetComponent<UISprite>()!;
            row.missionProgress = ScreenStyle.CaptionOf(collect);
            row.missionProgress.FontSize = ScreenStyle.BodySize;
            items[i] = row;
        }
        ui.items = items;
        panelRoot.SetActive(false);
        return ui;
    }

    /// <summary>The amounts of the daily reward's seven days.</summary>
    public static readonly int[] DailyRewards = { 100, 150, 200, 300, 400, 600, 1000 };

    /// <summary>The daily reward: seven day cards and the two collect buttons, above the menu.</summary>
    public static DailyRewardUI BuildDailyReward(SceneObject root)
    {
        const float w = 1180f, h = 520f, cardW = 146f, cardH = 210f;
        // 20 above the other sub-screens. The shade at 79 thus also covers the deepest widgets of
        // the options, those of the versus keys page at 74.
        int depth = SubScreenDepth + 20;
        var holder = new SceneObject("DailyRewardScreen", root);
        var ui = holder.AddComponent<DailyRewardUI>();
        // A copy, because the elements of a readonly array can still be changed: a component that
        // altered its amounts would otherwise alter the shared table.
        ui.rewards = (int[])DailyRewards.Clone();
        var panelRoot = new SceneObject("DailyReward", holder);
        ui.Panel = panelRoot;
        ScreenStyle.Shade(panelRoot, depth - 1, 0.7f);
        var window = ScreenStyle.Window(panelRoot, "Window", 0f, 0f, w, h, depth, "Daily Reward");
        int d = depth + 2;
        // No back action and no close button: the two collect buttons are the only controls this
        // window is given.
        ScreenStyle.Scope(panelRoot, null, SubScreenPriority + 10);
        int n = DailyRewards.Length;
        var cards = new DailyRewardPrefab[n];
        var dayTweens = new PositionTween[n];
        for (int i = 0; i < n; i++)
        {
            // Centres the row of cards on the window. With seven cards 158 apart, the middle one
            // (i = 3) is at 0 and the outer ones at -474 and 474; their edges reach 547, inside
            // the window's half width of 590.
            float x = (i - (n - 1) * 0.5f) * (cardW + 12f);
            var cardObj = new SceneObject("Day" + (i + 1), window) { LocalPosition = new Vector3(x, 40f, 0f) };
            var card = cardObj.AddComponent<DailyRewardPrefab>();
            card.spriteBG = ScreenStyle.Sprite(cardObj, "Back", 0f, 0f, cardW, cardH, "khung-1", ScreenStyle.RowColor, d);
            card.lbDay = ScreenStyle.Text(cardObj, "Day", 0f, cardH * 0.5f - 30f, "", ScreenStyle.SmallSize + 2f, Colors.White, d + 1, translate: false);
            card.lbDay.Width = cardW - 10f;
            ScreenStyle.Icon(cardObj, "Coin", 0f, 0f, 64f, "coin", d + 1);
            card.lbAmount = ScreenStyle.Text(cardObj, "Amount", 0f, -cardH * 0.5f + 32f, "", ScreenStyle.BodySize, Colors.White, d + 1, translate: false);
            card.lbAmount.Width = cardW - 10f;
            cards[i] = card;
            dayTweens[i] = cardObj.AddComponent<PositionTween>();
        }
        ui.rewardItems = cards;
        ui.DayTweener = dayTweens;
        var collect = ScreenStyle.Button(window, "CollectReward", -170f, -175f, 280f, 86f, "Collect", ui.Collect, ButtonKind.Primary, d);
        var twice = ScreenStyle.Button(window, "CollectRewardX2", 170f, -175f, 280f, 86f, "Collect x2", ui.CollectX2, ButtonKind.Video, d, icon: "video");
        // In the order single, then double collect. The tweens go on the buttons, while DayTweener
        // holds one per card in day order.
        ui.ClaimButtonTweener = new[] { collect.Owner.AddComponent<PositionTween>(), twice.Owner.AddComponent<PositionTween>() };
        // Set this late because the scope was made before the button existed; the scope has to be
        // on the panel by now or this line throws.
        panelRoot.GetComponent<FocusScope>()!.DefaultButton = collect;
        panelRoot.SetActive(false);
        return ui;
    }

    /// <summary>The options panel, hidden until the menu opens it.</summary>
    public static OptionsUI BuildOptions(SceneObject root)
    {
        const float w = 860f, h = 660f;
        var holder = new SceneObject("OptionsScreen", root);
        var options = holder.AddComponent<OptionsUI>();
        options.switchOnColor = ScreenStyle.Positive;
        options.switchOffColor = ScreenStyle.Plain;
        var panelRoot = new SceneObject("Options", holder);
        options.Panel = panelRoot;
        ScreenStyle.Shade(panelRoot, SubScreenDepth - 1);
        var window = ScreenStyle.Window(panelRoot, "Window", 0f, 0f, w, h, SubScreenDepth, "Options");
        var tween = window.AddComponent<ScaleTween>();
        tween.From = new Vector3(0.6f, 0.6f, 1f);
        tween.To = Vector3.One;
        tween.Duration = 0.25f;
        tween.IgnoreTimeScale = true;
        options.tweener = tween;
        options.optionsWindow = window;
        int d = SubScreenDepth + 2;
        var close = ScreenStyle.CloseButton(window, w, h, options.ClickHide, d);
        ScreenStyle.Scope(panelRoot, options.ClickHide, SubScreenPriority);

        const float labelX = -370f;
        // The running height of the current row, lowered before each new one: the switches at 228
        // and 160, language at 94, on-screen controls at 28, the keys heading at -32. A changed
        // step shifts everything below it, the key grid and the hint included.
        float y = 228f;
        // a caption and its switch, at the left (x -370, switch -90) or the right half (60, 320) of a row
        UISprite Switch(string name, string caption, bool right, float at, Action onClick, out SceneObject knob)
        {
            // Widths that result: 193 on the left (280 between caption and switch centre, less 87)
            // and 173 on the right (260 less 87).
            var label = ScreenStyle.TextLeft(window, name + "Caption", right ? 60f : labelX, at, caption, ScreenStyle.BodySize + 4f, ScreenStyle.TextColor, d);
            // up to the switch's edge: a longer translation ("Bildschirmwackeln") is drawn smaller, not under the switch
            label.Width = (right ? 320f - 60f : -90f - labelX) - 75f - 12f;
            label.ShrinkToFit = true;
            knob = ScreenStyle.Switch(window, name, right ? 320f : -90f, at, onClick, d, out var button);
            return button.GetComponent<UISprite>()!;
        }
        // The knob variable is reused by all four switches, so each knob must be stored in its
        // field before the next call overwrites it.
        options.soundTrack = Switch("Sound", "Sound", false, y, options.SoundButton, out var knob);
        options.soundTransform = knob;
        options.musicTrack = Switch("Music", "Music", true, y, options.MusicButton, out knob);
        options.musicTransform = knob;
        y -= 68f;
        options.shakeTrack = Switch("ScreenShake", "Screen shake", false, y, options.ScreenShakeButton, out knob);
        options.shakeTransform = knob;
        options.hitPauseTrack = Switch("HitPause", "Hit pause", true, y, options.HitPauseButton, out knob);
        options.hitPauseTransform = knob;

        y -= 66f;
        ScreenStyle.TextLeft(window, "LanguageCaption", labelX, y, "Language", ScreenStyle.BodySize + 4f, ScreenStyle.TextColor, d);
        var language = ScreenStyle.Button(window, "Language", 200f, y, 340f, 64f, "", options.NextLanguageButton, ButtonKind.Secondary, d, translate: false);
        // Depends on the button naming its caption child "Caption"; under another name the lookup
        // gives null and building the options fails here.
        options.lbLanguage = language.Owner.FindChild("Caption")!.GetComponent<Label>()!;

        y -= 66f;
        ScreenStyle.TextLeft(window, "ControlsCaption", labelX, y, "On-screen controls", ScreenStyle.BodySize + 4f, ScreenStyle.TextColor, d);
        var controls = ScreenStyle.Button(window, "ControlsMode", 200f, y, 340f, 64f, "", options.NextControlsButton, ButtonKind.Secondary, d, translate: false);
        options.lbControls = controls.Owner.FindChild("Caption")!.GetComponent<Label>()!;

        y -= 60f;
        ScreenStyle.TextLeft(window, "KeysCaption", labelX, y, "Keys", ScreenStyle.HeadingSize, ScreenStyle.Accent, d);
        ScreenStyle.Button(window, "ResetKeys", 250f, y, 240f, 52f, "Reset keys", options.ResetKeysButton, ButtonKind.Plain, d);
        ScreenStyle.Button(window, "VersusKeys", -10f, y, 240f, 52f, "Versus keys", () => options.ShowVersusKeys(true), ButtonKind.Secondary, d);

        var actions = KeyBindings.Actions;
        var keyLabels = new Label[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            // Declared inside the loop, so each button's lambda keeps its own action.
            var action = actions[i];
            float x = i % 2 == 0 ? -200f : 200f;
            // Two columns filled row by row; the integer division gives both buttons of a pair the
            // same height. From y = -32, keys 0 and 1 are at -86 and keys 2 and 3 at -138.
            float ky = y - 54f - (i / 2) * 52f;
            var b = ScreenStyle.Button(window, "Key" + action, x, ky, 380f, 48f, "", () => options.RebindButton(action), ButtonKind.Plain, d, translate: false);
            var label = b.Owner.FindChild("Caption")!.GetComponent<Label>()!;
            label.FontSize = ScreenStyle.SmallSize + 2f;
            keyLabels[i] = label;
        }
        options.keyLabels = keyLabels;
        // the hint takes the cell after the last key row, clear of the rows, on two lines where a language needs them
        int hintCell = actions.Length;
        // Continues the same grid with the index after the last key. After seven keys, cell 7 is
        // the right half of the fourth row (-242); after eight, cell 8 opens a fifth row on the
        // left (-294).
        var hint = ScreenStyle.Text(window, "KeyHint", hintCell % 2 == 0 ? -200f : 200f, y - 54f - (hintCell / 2) * 52f, "",
            ScreenStyle.SmallSize, ScreenStyle.Accent, d, translate: false);
        hint.Width = 380f;
        hint.Height = 50f;
        hint.WordWrap = true;
        options.lbKeyHint = hint;
        _ = close;
        // Ten depths up (72), so the page's window covers the options' widgets at 62.
        BuildVersusKeys(options, panelRoot, w, h, d + 10);
        panelRoot.SetActive(false);
        return options;
    }

    // the keys of the keyboard's two halves for versus, on a page over the options: a column per half
    private static void BuildVersusKeys(OptionsUI options, SceneObject panelRoot, float w, float h, int d)
    {
        // Hangs on the panel and not on the options window: it closes along with the options but
        // is not scaled by the window's opening tween.
        var page = new SceneObject("VersusKeysPage", panelRoot);
        options.versusKeysPage = page;
        var window = ScreenStyle.Window(page, "Window", 0f, 0f, w, h, d, "Versus keys");
        // One rank above the options' own scope, so the back action closes just this page and
        // leaves the options open.
        ScreenStyle.Scope(page, () => options.ShowVersusKeys(false), SubScreenPriority + 1);
        // Indexed by the numeric value of the half, not by its place in Halves, so those values
        // must run from 0 to one less than the number of halves.
        var halfKeyLabels = new Label[HalfKeyBindings.Halves.Length][];
        foreach (var half in HalfKeyBindings.Halves)
        {
            float x = half == KeyboardHalf.Left ? -200f : 200f;
            ScreenStyle.Text(window, "Half" + half, x, 190f, HalfKeyBindings.Caption(half), ScreenStyle.BodySize + 4f, ScreenStyle.Accent, d + 2);
            var labels = new Label[HalfKeyBindings.Actions.Length];
            for (int i = 0; i < labels.Length; i++)
            {
                var action = HalfKeyBindings.Actions[i];
                // Rows step down by 58 from 130 while the hint below stays at -175: five rows end
                // at -102, but a sixth at -160 would run into it. Both captured variables are
                // fresh in each pass, so every button rebinds its own half and action.
                var b = ScreenStyle.Button(window, "Key" + half + action, x, 130f - i * 58f, 380f, 50f, "", () => options.RebindHalfButton(half, action),
                    ButtonKind.Plain, d + 2, translate: false);
                var label = b.Owner.FindChild("Caption")!.GetComponent<Label>()!;
                label.FontSize = ScreenStyle.SmallSize + 2f;
                labels[i] = label;
            }
            halfKeyLabels[(int)half] = labels;
        }
        options.halfKeyLabels = halfKeyLabels;
        var hint = ScreenStyle.Text(window, "VersusKeyHint", 0f, -175f, "", ScreenStyle.SmallSize, ScreenStyle.Accent, d + 2, translate: false);
        hint.Width = w - 80f;
        options.lbVersusKeyHint = hint;
        ScreenStyle.Button(window, "ResetVersusKeys", -170f, -250f, 280f, 60f, "Reset keys", options.ResetVersusKeysButton, ButtonKind.Plain, d + 2);
        ScreenStyle.Button(window, "VersusKeysBack", 170f, -250f, 280f, 60f, "Back", () => options.ShowVersusKeys(false), ButtonKind.Secondary, d + 2);
        // Hidden separately from the panel, so that opening the options does not bring this page
        // up with them.
        page.SetActive(false);
    }
}
