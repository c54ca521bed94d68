using System.Numerics;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.Content;

/// <summary>
/// The menu's Maps screen: the player's own maps (each with whether it can be played, and why not), a new
/// map or the editor on one of them, and the switch that puts them into quick play as a custom group. A
/// damaged file is listed as damaged with what is wrong with it and cannot be opened; nothing in the folder
/// can break the list.
/// </summary>
public sealed class MapsScreen : Component
{
    /// <summary>Rows shown at once; Previous and Next page through more.</summary>
    public const int RowsPerPage = 5;

    [Wiring] public SceneObject Panel { get; internal set; } = null!;
    [Wiring] public SceneObject Rows { get; internal set; } = null!;
    [Wiring] public SceneObject CustomKnob { get; internal set; } = null!;
    [Wiring] public Label Empty { get; internal set; } = null!;
    [Wiring] public Label PageLabel { get; internal set; } = null!;
    [Wiring] public Button Previous { get; internal set; } = null!;
    [Wiring] public Button Next { get; internal set; } = null!;

    /// <summary>Opens the editor on a file, or on a new map for null; wired by the scene builder.</summary>
    public Action<string?>? OpenEditor;

    /// <summary>Raised when the screen closes; the flag tells whether quick play's maps changed.</summary>
    public List<Action<bool>> OnClosed { get; } = new();

    /// <summary>Where the list comes from: this run's maps folder (a test hands in a folder of its own).</summary>
    public Func<MapLibrary> Source = MapLibrary.ForThisRun;

    private MapLibrary library = MapLibrary.GameOnly();
    private int page;
    private bool customChanged;

    public MapLibrary Library => library;

    public void Open()
    {
        customChanged = false;
        page = 0;
        library = Source();
        Panel.SetActive(true);
        Fill();
    }

    public void Close()
    {
        Panel.SetActive(false);
        foreach (var a in OnClosed) a(customChanged);
    }

    public void ToggleCustom()
    {
        MapLibrary.CustomInQuickPlay = !MapLibrary.CustomInQuickPlay;
        customChanged = !customChanged;
        ShowSwitch();
    }

    public void NewMap() => OpenEditor?.Invoke(null);

    public void PageBy(int step)
    {
        int pages = Math.Max(1, (library.PlayerFiles.Count + RowsPerPage - 1) / RowsPerPage);
        page = Math.Clamp(page + step, 0, pages - 1);
        Fill();
    }

    private void ShowSwitch()
    {
        CustomKnob.LocalPosition = new Vector3(MapLibrary.CustomInQuickPlay ? 45f : -45f, 0f, 0f);
    }

    private void Fill()
    {
        ShowSwitch();
        foreach (var child in Rows.Children.ToArray()) Engine.Destroy(child);
        var files = library.PlayerFiles;
        Empty.Owner.SetActive(files.Count == 0);
        Empty.Text = library.Folder == null ? Texts.Get("This run keeps no data folder, so it has no maps of your own.")
            : Texts.Get("No maps of your own yet: make one with New map.");
        int pages = Math.Max(1, (files.Count + RowsPerPage - 1) / RowsPerPage);
        PageLabel.Text = pages > 1 ? $"{page + 1} / {pages}" : "";
        Previous.Owner.SetActive(pages > 1);
        Next.Owner.SetActive(pages > 1);
        const int d = MenuScreens.SubScreenDepth + 2;
        for (int i = page * RowsPerPage; i < Math.Min(files.Count, (page + 1) * RowsPerPage); i++)
        {
            var entry = files[i];
            float y = -(i - page * RowsPerPage) * 78f;
            var row = new SceneObject("Row " + i, Rows) { LocalPosition = new Vector3(0f, y, 0f) };
            ScreenStyle.Sprite(row, "Frame", 0f, 0f, 900f, 70f, "khung_nho", ScreenStyle.RowColor, d);
            var title = ScreenStyle.TextLeft(row, "Title", -430f, 12f, entry.Title, ScreenStyle.BodySize, ScreenStyle.TextColor, d + 1, translate: false);
            title.Width = 560f;
            string state = entry.Damaged ? Texts.Format("Damaged: {0}", entry.Damage!)
                : entry.Failure != null ? Texts.Format("Not offered: {0}", Texts.Get(entry.Failure.Rule))
                : Texts.Get("Ready to play");
            var stateLabel = ScreenStyle.TextLeft(row, "State", -430f, -18f, state, ScreenStyle.SmallSize,
                entry.Playable ? ScreenStyle.Positive : entry.Damaged ? ScreenStyle.Primary : ScreenStyle.TextDim, d + 1, translate: false);
            stateLabel.Width = 640f;
            stateLabel.ShrinkToFit = true;
            if (!entry.Damaged)
            {
                string path = entry.Path;
                ScreenStyle.Button(row, "Edit " + i, 360f, 0f, 150f, 56f, "Edit", () => OpenEditor?.Invoke(path), ButtonKind.Secondary, d + 1);
            }
        }
    }

    /// <summary>The screen's widgets, hidden until the menu's Maps button opens it.</summary>
    public static MapsScreen Build(SceneObject root)
    {
        const float w = 1000f, h = 620f;
        var holder = new SceneObject("MapsScreen", root);
        var ui = holder.AddComponent<MapsScreen>();
        var panel = new SceneObject("Maps", holder);
        ui.Panel = panel;
        ScreenStyle.Shade(panel, MenuScreens.SubScreenDepth - 1);
        var window = ScreenStyle.Window(panel, "Window", 0f, -10f, w, h, MenuScreens.SubScreenDepth, "Your maps");
        int d = MenuScreens.SubScreenDepth + 2;
        ScreenStyle.CloseButton(window, w, h, ui.Close, d);
        var scope = ScreenStyle.Scope(panel, ui.Close, MenuScreens.SubScreenPriority);
        scope.DefaultButton = ScreenStyle.Button(window, "NewMap", -300f, 200f, 280f, 64f, "New map", ui.NewMap, ButtonKind.Primary, d);
        ScreenStyle.TextLeft(window, "CustomCaption", -60f, 200f, "Custom maps in quick play", ScreenStyle.BodySize, ScreenStyle.TextColor, d).Width = 300f;
        ui.CustomKnob = ScreenStyle.Switch(window, "Custom", 350f, 200f, ui.ToggleCustom, d, out _);
        ui.Rows = new SceneObject("Rows", window) { LocalPosition = new Vector3(0f, 110f, 0f) };
        var empty = ScreenStyle.Text(window, "Empty", 0f, 20f, "", ScreenStyle.BodySize, ScreenStyle.TextDim, d, translate: false);
        empty.Width = 800f;
        ui.Empty = empty;
        ui.Previous = ScreenStyle.Button(window, "PreviousPage", -150f, -260f, 160f, 52f, "Previous", () => ui.PageBy(-1), ButtonKind.Secondary, d);
        ui.Next = ScreenStyle.Button(window, "NextPage", 150f, -260f, 160f, 52f, "Next", () => ui.PageBy(1), ButtonKind.Secondary, d);
        ui.PageLabel = ScreenStyle.Text(window, "Page", 0f, -260f, "", ScreenStyle.BodySize, ScreenStyle.TextColor, d, translate: false);
        panel.SetActive(false);
        return ui;
    }
}
