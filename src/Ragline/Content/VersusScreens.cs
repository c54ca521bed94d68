/*
 * Builds the versus screens as object trees in code and wires them to the match and the lobby.
 * Build first calls BuildHud, BuildResults and BuildJoin; each puts its UI component on a holder
 * object and its visuals on a child panel that starts inactive. The match then receives the HUD
 * and results components, and the lobby receives the join component and the match. Clicks are
 * bound last, because most handlers belong to the match or lobby, which do not exist while the
 * screens are being built. For that reason the builders pass null handlers and hand back the
 * buttons that Build still has to bind.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Control;
using Ragline.Data;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.UI;

namespace Ragline.Content;

/// <summary>
/// The versus mode of the gameplay scene: its join screen, its HUD with the round banner and the pause screen,
/// the results table, and the match and lobby components they are wired to.
/// </summary>
public static class VersusScreens
{
    public const string WatchReplayName = "VersusWatchReplay";

    /// <summary>The map groups' names by backgroundID, as the map choice shows them.</summary>
    public static readonly string[] GroupNames = { "Meadow", "Ruins", "City", "Desert", "Snow" };

    /// <summary>
    /// Depths order the layers: HUD at 20, join and results at 60, pause at 90. Shades sit one
    /// below their window and contents at or above it, so keep gaps of several units when changing
    /// a value.
    /// </summary>
    private const int JoinDepth = 60;
    private const int HudDepth = 20;
    private const int PauseDepth = 90;

    public sealed class Parts
    {
        /// <summary>
        /// The properties are required and init-only, so Build has to supply all of them and
        /// callers cannot swap them afterwards.
        /// </summary>
        public required VersusMatch Match { get; init; }
        public required VersusLobby Lobby { get; init; }
        public required SceneObject Root { get; init; }
    }

    /// <summary>Builds the versus screens under <paramref name="uiRoot"/> and the match on <paramref name="matchObject"/>.</summary>
    public static Parts Build(SceneObject uiRoot, SceneObject matchObject, Game.Game quickPlay, Template<CharacterInformation> stickman,
        Template<Map>[] maps, SceneObject[] drops, SpriteRenderer backdrop, WeatherSelector weather, Component singlePlayerKeys)
    {
        var root = new SceneObject("VersusScreens", uiRoot);
        var hud = BuildHud(root);
        var results = BuildResults(root);
        var join = BuildJoin(root);

        // The initialiser runs before AddComponent is called, so the component already holds its
        // references when it is attached. The drops parameter ends up as weaponSpawns here; it is
        // unrelated to the join screen's button of the same name.
        var match = matchObject.AddComponent(new VersusMatch
        {
            stickmanPrefab = stickman,
            mapPrefabs = maps,
            weaponSpawns = drops,
            mapBackground = backdrop,
            bgSprites = Maps.BackgroundSprites,
            weather = weather,
            hud = hud.ui,
            results = results.ui,
            quickPlay = quickPlay,
            singlePlayerKeys = singlePlayerKeys,
        });
        var lobby = matchObject.AddComponent(new VersusLobby { view = join.ui, match = match, quickPlay = quickPlay, groupNames = GroupNames });

        // the buttons, bound once
        hud.resume.OnClick.Add(match.Resume);
        // Both HUD buttons sit in the pause window, so they can be clicked only while that window
        // is shown.
        hud.menu.OnClick.Add(match.LeaveToMenu);
        results.rematch.OnClick.Add(match.Rematch);
        results.menu.OnClick.Add(match.LeaveToMenu);
        for (int i = 0; i < join.ui.slots.Length; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy, every
            // card's buttons would pass the final value of i, which equals slots.Length and is
            // past the last slot.
            int s = i;
            var card = join.ui.slots[i];
            card.ColorButton.OnClick.Add(() => lobby.NextColor(s));
            card.OutfitButton.OnClick.Add(() => lobby.NextOutfit(s));
            card.ComputerButton.OnClick.Add(() => lobby.ToggleComputer(s));
            card.StrengthButton.OnClick.Add(() => lobby.NextStrength(s));
        }
        // The null-forgiving marks hold because BuildJoin has already assigned these five buttons.
        // Dropping an assignment there would compile and then fail here.
        join.ui.rounds!.OnClick.Add(lobby.NextRoundsToWin);
        join.ui.map!.OnClick.Add(lobby.NextMap);
        join.ui.drops!.OnClick.Add(lobby.ToggleDrops);
        join.ui.hazards!.OnClick.Add(lobby.ToggleHazards);
        join.ui.start!.OnClick.Add(() => lobby.StartMatch());
        join.back.OnClick.Add(lobby.Close);
        return new Parts { Match = match, Lobby = lobby, Root = root };
    }

    // ---------------------------------------------------------------- join

    private static (VersusJoinUI ui, Button back) BuildJoin(SceneObject root)
    {
        const float w = 1240f, h = 690f;
        var holder = new SceneObject("VersusJoinScreen", root);
        var ui = holder.AddComponent<VersusJoinUI>();
        // The component stays on the holder, so deactivating the panel hides the screen without
        // deactivating the component's own object.
        var panel = new SceneObject("VersusJoin", holder);
        ui.Panel = panel;
        ScreenStyle.Shade(panel, JoinDepth - 1, 0.35f);
        var window = ScreenStyle.Window(panel, "Window", 0f, 0f, w, h, JoinDepth, "Versus");
        int d = JoinDepth + 2;
        // no back action on the scope: a pad's B leaves its slot here, and Escape is the lobby's
        var scope = ScreenStyle.Scope(panel, null, MenuScreens.SubScreenPriority);
        // The join cards, HUD cards and result rows are all sized by SlotCount, so one slot index
        // fits all three.
        ui.slots = new VersusJoinUI.SlotCard[VersusSettings.SlotCount];
        const float cardW = 282f, cardH = 388f;
        for (int i = 0; i < ui.slots.Length; i++)
        {
            // Cards start 30 inside the window's left edge and repeat every 294 units, the card
            // width plus a gap of 12. The first centre is -620 + 30 + 141 = -449, then -155, 139
            // and 433. A fifth would land at 727, beyond the window's half width of 620, so more
            // slots need narrower cards.
            float x = -w * 0.5f + 30f + cardW * 0.5f + i * (cardW + 12f);
            var card = new SceneObject("Slot" + i, window) { LocalPosition = new Vector3(x, 62f, 0f) };
            ScreenStyle.Inset(card, "Plate", 0f, 0f, cardW, cardH, d);
            // Text that is filled in or changed at run time passes translate: false, while fixed
            // captions such as "Colour" leave the parameter at its default.
            var header = ScreenStyle.Text(card, "Header", 0f, 160f, "", ScreenStyle.HeadingSize, ScreenStyle.Accent, d + 2, translate: false);
            header.Width = cardW - 20f;
            var device = ScreenStyle.Text(card, "Device", 0f, 118f, "", ScreenStyle.BodySize, ScreenStyle.TextColor, d + 2, translate: false);
            device.Width = cardW - 20f;
            var swatch = ScreenStyle.Sprite(card, "Swatch", -80f, 70f, 44f, 44f, "circle", Colors.White, d + 2);
            var colorName = ScreenStyle.TextLeft(card, "ColorName", -48f, 70f, "", ScreenStyle.BodySize, Colors.White, d + 2, translate: false);
            colorName.Width = 170f;
            var colorButton = ScreenStyle.Button(card, "Colour", 0f, 12f, cardW - 40f, 56f, "Colour", null, ButtonKind.Secondary, d + 2);
            var outfit = ScreenStyle.Button(card, "Outfit", 0f, -50f, cardW - 40f, 56f, "", null, ButtonKind.Secondary, d + 2, translate: false);
            // a computer fighter's strength and a player's keys share a row: a slot shows one of them
            var strength = ScreenStyle.Button(card, "Strength", 0f, -112f, cardW - 40f, 56f, "", null, ButtonKind.Positive, d + 2, translate: false);
            var hint = ScreenStyle.Text(card, "Hint", 0f, -112f, "", ScreenStyle.SmallSize - 2f, ScreenStyle.TextDim, d + 2, translate: false);
            hint.Width = cardW - 16f;
            hint.ShrinkToFit = true;
            // This is the lowest control that fits: its bottom edge is -166 - 28 = -194, exactly
            // half of cardH below the card's centre.
            var computer = ScreenStyle.Button(card, "Computer", 0f, -166f, cardW - 40f, 56f, "", null, ButtonKind.Plain, d + 2, translate: false);
            ui.slots[i] = new VersusJoinUI.SlotCard
            {
                Header = header, Device = device, Swatch = swatch, ColorName = colorName, ColorButton = colorButton, OutfitButton = outfit,
                ComputerButton = computer, StrengthButton = strength, Hint = hint,
            };
        }
        // The cards end at 62 - 194 = -132 and these 64-high buttons begin at -158, which leaves
        // 26 units between them. Across, the four span -590 to 590, so both sides keep a margin of
        // 30; widening one means moving its neighbours.
        float rowY = -190f;
        ui.rounds = ScreenStyle.Button(window, "Rounds", -450f, rowY, 280f, 64f, "", null, ButtonKind.Secondary, d, translate: false);
        ui.map = ScreenStyle.Button(window, "Map", -150f, rowY, 300f, 64f, "", null, ButtonKind.Secondary, d, translate: false);
        ui.drops = ScreenStyle.Button(window, "Drops", 160f, rowY, 290f, 64f, "", null, ButtonKind.Secondary, d, translate: false);
        ui.hazards = ScreenStyle.Button(window, "Hazards", 455f, rowY, 270f, 64f, "", null, ButtonKind.Secondary, d, translate: false);
        ui.keysHint = ScreenStyle.Text(window, "KeysHint", 0f, -238f, "", ScreenStyle.SmallSize, ScreenStyle.TextDim, d, translate: false);
        ui.keysHint.Width = w - 60f;
        ui.keysHint.ShrinkToFit = true;
        ui.problem = ScreenStyle.Text(window, "Problem", 0f, -268f, "", ScreenStyle.SmallSize, Colors.FromBytes(255, 110, 100), d, translate: false);
        // Back is not stored on the UI component, so it is returned separately for Build to bind
        // to the lobby's Close.
        var back = ScreenStyle.Button(window, "Back", -200f, -305f, 240f, 60f, "Back", null, ButtonKind.Plain, d);
        ui.start = ScreenStyle.Button(window, "Start", 160f, -305f, 340f, 60f, "Start", null, ButtonKind.Primary, d);
        // The scope was created before the button existed, so its default can only be set here.
        scope.DefaultButton = ui.start;
        panel.SetActive(false);
        return (ui, back);
    }

    // ---------------------------------------------------------------- HUD, banner, pause

    private static (VersusHudUI ui, Button resume, Button menu) BuildHud(SceneObject root)
    {
        var holder = new SceneObject("VersusHudScreen", root);
        var ui = holder.AddComponent<VersusHudUI>();
        var panel = new SceneObject("VersusHud", holder);
        ui.Panel = panel;
        int d = HudDepth;
        ui.cards = new VersusHudUI.Card[VersusSettings.SlotCount];
        const float cardW = 290f;
        for (int i = 0; i < ui.cards.Length; i++)
        {
            // Centres fall at -468, -156, 156 and 468, which is symmetric about the screen's
            // middle for four fighters only. The step of 312 leaves 22 units between plates 290
            // wide.
            float x = -468f + i * 312f;
            var card = new SceneObject("Fighter" + i, panel) { LocalPosition = new Vector3(x, 318f, 0f) };
            ScreenStyle.Sprite(card, "Plate", 0f, -8f, cardW, 76f, "panel", ScreenStyle.InsetColor, d);
            var name = ScreenStyle.TextLeft(card, "Name", -cardW * 0.5f + 14f, 12f, "", ScreenStyle.BodySize, Colors.White, d + 2, translate: false);
            name.Width = 170f;
            var cpu = ScreenStyle.Text(card, "Cpu", cardW * 0.5f - 40f, 12f, "CPU", ScreenStyle.SmallSize, ScreenStyle.TextDim, d + 2);
            cpu.Width = 70f;
            // The bar starts at the same left inset of 14 as the name, and its width of cardW - 28
            // leaves the same margin on the right.
            var bar = ScreenStyle.Bar(card, "Health", -cardW * 0.5f + 14f, -14f, cardW - 28f, 14f, Colors.White, d + 1);
            // One pip is made for each round of the highest rounds-to-win setting, so a shorter
            // match has more pips than it needs. They are all created at the same spot in the
            // unlit colour.
            var pips = new UISprite[VersusSettings.MaxRoundsToWin];
            for (int p = 0; p < pips.Length; p++)
                pips[p] = ScreenStyle.Sprite(card, "Pip" + p, 0f, -34f, 14f, 14f, "circle", VersusHudUI.PipOff, d + 2);
            ui.cards[i] = new VersusHudUI.Card { Root = card, Name = name, Cpu = cpu, Bar = bar, Pips = pips };
        }
        ui.clock = ScreenStyle.Text(panel, "Clock", 0f, 250f, "1:30", ScreenStyle.BodySize, ScreenStyle.TextColor, d + 2, translate: false);
        ui.banner = ScreenStyle.Text(panel, "Banner", 0f, 110f, "", 64f, ScreenStyle.Accent, d + 4, translate: false);
        ui.banner.Width = 1200f;
        ui.banner.ShrinkToFit = true;

        // The pause window is a child of the HUD panel, so it shows only while both are active,
        // and hiding the HUD hides it too.
        var pause = new SceneObject("VersusPause", panel);
        ui.pausePanel = pause;
        ScreenStyle.Shade(pause, PauseDepth - 1);
        var window = ScreenStyle.Window(pause, "Window", 0f, 0f, 620f, 360f, PauseDepth, "Paused");
        ui.pauseWho = ScreenStyle.Text(window, "Who", 0f, 50f, "", ScreenStyle.BodySize, ScreenStyle.TextColor, PauseDepth + 2, translate: false);
        ui.pauseWho.Width = 580f;
        ui.pauseWho.ShrinkToFit = true;
        var resume = ScreenStyle.Button(window, "Resume", 0f, -40f, 340f, 70f, "Resume", null, ButtonKind.Primary, PauseDepth + 2);
        var menu = ScreenStyle.Button(window, "Menu", 0f, -125f, 340f, 64f, "Menu", null, ButtonKind.Plain, PauseDepth + 2);
        // The priority is 5 above that of the join and results scopes, which ranks the pause
        // window's scope apart from theirs. No back action is given, so the scope itself does not
        // resume the match.
        ScreenStyle.Scope(pause, null, MenuScreens.SubScreenPriority + 5).DefaultButton = resume;
        pause.SetActive(false);
        panel.SetActive(false);
        return (ui, resume, menu);
    }

    // ---------------------------------------------------------------- results

    private static (VersusResultsUI ui, Button rematch, Button menu) BuildResults(SceneObject root)
    {
        const float w = 1080f, h = 560f;
        var holder = new SceneObject("VersusResultsScreen", root);
        var ui = holder.AddComponent<VersusResultsUI>();
        var panel = new SceneObject("VersusResults", holder);
        ui.Panel = panel;
        ScreenStyle.Shade(panel, JoinDepth - 1);
        var window = ScreenStyle.Window(panel, "Window", 0f, 0f, w, h, JoinDepth);
        int d = JoinDepth + 2;
        ui.title = ScreenStyle.Text(window, "Title", 0f, h * 0.5f - 50f, "", ScreenStyle.TitleSize, ScreenStyle.Accent, d + 2, translate: false);
        ui.title.Width = w - 60f;
        ui.title.ShrinkToFit = true;
        // Column centres, matched by index with heads; a new column needs an entry in both arrays.
        // The number columns are 130 apart and 130 wide, so they meet without overlapping, while
        // the name column takes 300.
        float[] xs = { -330f, -90f, 40f, 170f, 300f, 430f };
        string[] heads = { "Fighter", "Rounds", "Kills", "Damage", "Falls", "Hazards" };
        for (int c = 0; c < heads.Length; c++)
        {
            var head = ScreenStyle.Text(window, "Head" + c, xs[c], 150f, heads[c], ScreenStyle.SmallSize, ScreenStyle.TextDim, d);
            head.Width = c == 0 ? 300f : 130f;
        }
        ui.rows = new Label[VersusSettings.SlotCount][];
        for (int r = 0; r < ui.rows.Length; r++)
        {
            // Rows are 62 apart with plates 54 high, leaving 8 between them: y is 100, 38, -24,
            // -86. A fifth row would reach down to -175, just above the buttons, whose top is at
            // -185.
            var row = new SceneObject("Row" + r, window) { LocalPosition = new Vector3(0f, 100f - r * 62f, 0f) };
            ScreenStyle.Sprite(row, "Plate", 0f, 0f, w - 60f, 54f, "panel", ScreenStyle.InsetColor, d);
            var cells = new Label[heads.Length];
            for (int c = 0; c < cells.Length; c++)
            {
                cells[c] = ScreenStyle.Text(row, "Cell" + c, xs[c], 0f, "", ScreenStyle.BodySize, ScreenStyle.TextColor, d + 1, translate: false);
                // These widths repeat those of the headings, so a cell lines up with its heading
                // only while both are changed together. Longer text shrinks instead of running
                // into the next column.
                cells[c].Width = c == 0 ? 300f : 130f;
                cells[c].ShrinkToFit = true;
            }
            ui.rows[r] = cells;
        }
        var rematch = ScreenStyle.Button(window, "Rematch", -330f, -h * 0.5f + 60f, 280f, 70f, "Rematch", null, ButtonKind.Primary, d);
        // This button can be bound at once because its handler is on the results component itself.
        // The owner object is kept, not the button, so the whole control can be hidden; it starts
        // hidden even when the panel is shown.
        ui.watchReplayButton = ScreenStyle.Button(window, WatchReplayName, 0f, -h * 0.5f + 60f, 280f, 70f, "Watch replay", ui.WatchReplay,
            ButtonKind.Secondary, d).Owner;
        ui.watchReplayButton.SetActive(false);
        var menu = ScreenStyle.Button(window, "Menu", 330f, -h * 0.5f + 60f, 280f, 70f, "Menu", null, ButtonKind.Plain, d);
        ScreenStyle.Scope(panel, null, MenuScreens.SubScreenPriority).DefaultButton = rematch;
        panel.SetActive(false);
        return (ui, rematch, menu);
    }
}
