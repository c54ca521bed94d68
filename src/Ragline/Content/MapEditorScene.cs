using System.Numerics;
using Ragline.Character;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;

namespace Ragline.Content;

/// <summary>
/// The map editor's scene: the backdrop, a grid over the arena's view, the palette of things to place on the
/// left, the map's name, backdrop, weather and snapping along the top, and undo, redo, delete, test, save and
/// back along the bottom. Opened from the menu's Maps screen with a new map or a player's file.
/// </summary>
public static class MapEditorScene
{
    public const string Name = "MapEditor";

    /// <summary>Grid lines every this many arena units, over the whole view.</summary>
    public const float GridLine = 1f;

    /// <summary>Opens the editor on the file at <paramref name="path"/>, or on a new map when none is given.</summary>
    public static void Open(Engine engine, Template<CharacterInformation> stickman, string folder, string? path)
    {
        engine.RegisterScene(Name, scene => Build(scene, stickman, folder, path));
        engine.LoadSceneAsync(Name);
    }

    public static MapEditor Build(Scene scene, Template<CharacterInformation> stickman, string folder, string? path)
    {
        GameScenes.ConfigureLayers(scene.Engine.Physics);
        // the menu that opened the editor blurred the camera for its panels; the map being built must be sharp
        scene.Engine.Camera.Blur = false;
        var root = new SceneObject("MapEditor");
        scene.Add(root);
        var editor = root.AddComponent<MapEditor>();
        editor.Stickman = stickman;
        editor.Folder = folder;
        if (path != null && MapLibrary.Read(path, MapLibrary.FirstPlayerMapId) is { File: { } file })
        {
            editor.Document = new MapEditorDocument(file);
            editor.FilePath = path;
        }

        var backdrop = new SceneObject("Backdrop", root) { LocalPosition = new Vector3(5f, 0f, 0f) };
        editor.Backdrop = backdrop.AddComponent<SpriteRenderer>();
        editor.Backdrop.Size = new Vector2(22f, 12.5f);
        editor.Backdrop.SortingLayer = "Background";
        editor.Backdrop.SortingOrder = -100;
        editor.Grid = AddGrid(root);

        var ui = new SceneObject("EditorUi", root);
        editor.EditorUi = ui;
        editor.Markers = new SceneObject("Markers", ui);
        const int d = 40;
        for (int i = 0; i < Enum.GetValues<MapEditorTool>().Length; i++)
        {
            var tool = (MapEditorTool)i;
            var button = ScreenStyle.Button(ui, "Tool " + tool, -560f, 265f - i * 46f, 150f, 40f, MapEditor.ToolCaption(tool), () => editor.Pick(tool),
                ButtonKind.Secondary, d);
            button.Focusable = false;
            editor.ToolButtons[tool] = button;
        }

        editor.NameLabel = Caption(Bar(ui, "NameButton", -330f, 338f, 380f, editor.EditName, d));
        editor.GroupLabel = Caption(Bar(ui, "BackdropButton", 40f, 338f, 260f, editor.NextGroup, d));
        editor.WeatherLabel = Caption(Bar(ui, "WeatherButton", 320f, 338f, 260f, editor.NextWeather, d));
        editor.SnapLabel = Caption(Bar(ui, "SnapButton", 545f, 338f, 170f, editor.ToggleSnap, d));

        var actions = new (string Name, string Caption, Action Do, ButtonKind Kind)[]
        {
            ("Undo", "Undo", editor.Undo, ButtonKind.Secondary),
            ("Redo", "Redo", editor.Redo, ButtonKind.Secondary),
            ("Delete", "Delete", editor.DeleteSelected, ButtonKind.Secondary),
            ("Test", "Test", editor.StartTest, ButtonKind.Positive),
            ("Save", "Save", () => editor.Save(), ButtonKind.Primary),
            ("Back", "Back", editor.Leave, ButtonKind.Secondary),
        };
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            var button = ScreenStyle.Button(ui, a.Name, -330f + i * 150f, -330f, 140f, 48f, a.Caption, a.Do, a.Kind, d);
            button.Focusable = false;
        }
        editor.Status = ScreenStyle.Text(ui, "Status", 80f, -285f, MapEditor.ToolHint(editor.Tool), 20f, Colors.White, d, translate: false);
        editor.Status.Width = 1000f;
        editor.Status.OutlineColor = ScreenStyle.Outline;

        var test = new SceneObject("TestUi", root);
        editor.TestUi = test;
        var back = ScreenStyle.Button(test, "BackToEditor", 480f, 320f, 260f, 56f, "Back to editor", editor.EndTest, ButtonKind.Primary, d);
        back.Focusable = false;
        test.SetActive(false);

        editor.OnLeave.Add(() =>
        {
            scene.Engine.State.Get<SceneEntry>().Maps = true;
            scene.Engine.LoadSceneAsync(GameScenes.Gameplay);
        });
        return editor;
    }

    private static Button Bar(SceneObject ui, string name, float x, float y, float w, Action onClick, int depth)
    {
        var button = ScreenStyle.Button(ui, name, x, y, w, 40f, "", onClick, ButtonKind.Plain, depth, translate: false);
        button.Focusable = false;
        return button;
    }

    private static Label Caption(Button button) => ScreenStyle.CaptionOf(button);

    // faint lines a grid unit apart over the whole view, brighter through the middle
    private static SceneObject AddGrid(SceneObject root)
    {
        var grid = new SceneObject("Grid", root) { LocalPosition = new Vector3(-1f, 0f, 0f) };
        for (float z = -10f; z <= 10f; z += GridLine) Line(grid, new Vector3(0f, -6f, z), new Vector3(0f, 6f, z), z == 0f);
        for (float y = -6f; y <= 6f; y += GridLine) Line(grid, new Vector3(0f, y, -11f), new Vector3(0f, y, 11f), y == 0f);
        return grid;
    }

    private static void Line(SceneObject parent, Vector3 from, Vector3 to, bool middle)
    {
        var obj = new SceneObject("Line", parent);
        var line = obj.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(0, from);
        line.SetPosition(1, to);
        line.Width = middle ? 0.04f : 0.02f;
        var c = new Vector4(1f, 1f, 1f, middle ? 0.35f : 0.18f);
        line.StartColor = c;
        line.EndColor = c;
        line.SortingLayer = "Effects";
    }
}
