using System.Numerics;
using Ragline.Character;
using Ragline.Data;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;

namespace Ragline.Content;

/// <summary>
/// The map editor's screen: the map being made drawn live over its backdrop under a grid, markers for its
/// spawn and drop points, the selection and its corner handle, a cursor, and the failed rules of the last
/// check where they fail. The mouse, the keyboard and the pad all drive the same calls of
/// <see cref="MapEditorDocument"/>; "Test" plays the map at once with four computer fighters, Escape comes
/// back. The widgets are built by <see cref="MapEditorScene"/>.
/// </summary>
public sealed class MapEditor : Component
{
    public MapEditorDocument Document = new(MapEditorDocument.NewMap());

    /// <summary>Where the map's file is, once it has one; the players' maps folder it is saved in.</summary>
    public string? FilePath;
    public string Folder = "";

    public MapEditorTool Tool { get; private set; } = MapEditorTool.Ground;

    /// <summary>The point the keyboard and the pad move and press at, snapped to the grid.</summary>
    public Vector2 Cursor { get; private set; } = new(0f, -2f);

    /// <summary>The rules that failed at the last save, each shown where it fails.</summary>
    public IReadOnlyList<MapRule> Failures => failures;

    public bool Testing => testRoot != null;

    // set by the scene builder
    [Wiring] public Template<CharacterInformation> Stickman { get; internal set; } = null!;
    [Wiring] public SceneObject EditorUi { get; internal set; } = null!;
    [Wiring] public SceneObject TestUi { get; internal set; } = null!;

    /// <summary>The placing grid: hidden while the map is tested, as a match would look.</summary>
    [Wiring] public SceneObject Grid { get; internal set; } = null!;
    [Wiring] public SceneObject Markers { get; internal set; } = null!;
    [Wiring] public SpriteRenderer Backdrop { get; internal set; } = null!;
    [Wiring] public Label Status { get; internal set; } = null!;
    [Wiring] public Label NameLabel { get; internal set; } = null!;
    [Wiring] public Label GroupLabel { get; internal set; } = null!;
    [Wiring] public Label WeatherLabel { get; internal set; } = null!;
    [Wiring] public Label SnapLabel { get; internal set; } = null!;
    public readonly Dictionary<MapEditorTool, Button> ToolButtons = new();

    /// <summary>Raised when the player leaves the editor.</summary>
    public ActionList OnLeave { get; } = new();

    private readonly List<MapRule> failures = new();
    private SceneObject? preview;
    private SceneObject? testRoot;
    private bool dragging, draggingCorner, carrying, typingName, leaveAsked;
    private int dragTouch = -1;
    private Vector2 dragOffset;
    private float stickRepeat;

    protected internal override void Start() => Refresh();

    // ---------------------------------------------------------------- what the buttons do

    public void Pick(MapEditorTool tool)
    {
        Tool = tool;
        Document.Selected = MapEditorDocument.Item.None;
        carrying = false;
        Say(ToolHint(tool));
        Refresh();
    }

    public void NextTool(int step)
    {
        var all = Enum.GetValues<MapEditorTool>();
        Pick(all[(Array.IndexOf(all, Tool) + step + all.Length) % all.Length]);
    }

    public void Undo()
    {
        Say(Texts.Get(Document.Undo() ? "Undone." : "Nothing to undo."));
        Refresh();
    }

    public void Redo()
    {
        Say(Texts.Get(Document.Redo() ? "Redone." : "Nothing to redo."));
        Refresh();
    }

    public void DeleteSelected()
    {
        if (Document.Selected.Kind == MapEditorDocument.ItemKind.None)
        {
            Say(Texts.Get("Select something to delete first."));
            return;
        }
        Document.Delete(Document.Selected);
        carrying = false;
        Refresh();
    }

    public void NextGroup()
    {
        Document.NextGroup();
        Refresh();
    }

    public void NextWeather()
    {
        Document.NextWeather();
        Refresh();
    }

    public void ToggleSnap()
    {
        Document.Snap = !Document.Snap;
        Refresh();
    }

    /// <summary>Starts typing the map's name: letters, digits and spaces; Enter or Escape ends it.</summary>
    public void EditName()
    {
        typingName = true;
        Say(Texts.Get("Type the map's name, then press Enter."));
        Refresh();
    }

    /// <summary>
    /// Runs the map check, marks each failed rule on the map, and writes the file (through a temporary file and a
    /// rename). A map that fails a rule is kept too, so no work is lost, but it is not offered for play until it
    /// passes. True when the file was written.
    /// </summary>
    public bool Save()
    {
        failures.Clear();
        MapDesign design;
        try
        {
            design = Document.Design();
        }
        catch (MapFileException e)
        {
            Say(e.Message);
            return false;
        }
        foreach (var v in MapCheck.Run(design))
            if (!v.Holds) failures.Add(v);
        try
        {
            FilePath = MapLibrary.Save(Folder, Document.File, FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"map editor: {Document.File.Name} could not be saved ({e.Message})");
            Say(Texts.Format("The map could not be saved: {0}", e.Message));
            Refresh();
            return false;
        }
        Document.MarkSaved();
        Log.Info($"map editor: saved \"{Document.File.Name}\" to {FilePath}, {failures.Count} rule(s) failing");
        Say(failures.Count == 0
            ? Texts.Format("Saved as {0}. Every rule holds: the map can be played.", Path.GetFileName(FilePath))
            : Texts.Format("Saved as {0}, but {1} rule(s) fail, marked on the map: it is not offered for play until they hold.",
                Path.GetFileName(FilePath), failures.Count));
        Refresh();
        return true;
    }

    /// <summary>Plays the map at once with four computer fighters; Escape or the button comes back.</summary>
    public void StartTest()
    {
        if (Testing || Stickman == null) return;
        MapDesign design;
        try
        {
            design = Document.Design();
        }
        catch (MapFileException e)
        {
            Say(e.Message);
            return;
        }
        if (design.Spawns.Count != 4)
        {
            Say(Texts.Get("A map needs four spawn points before it can be tried."));
            return;
        }
        var scene = Owner.Scene!;
        ClearPreview();
        testRoot = new SceneObject("Test");
        scene.Add(testRoot);
        var map = design.ToTemplate().Clone(scene, Vector3.Zero, Quaternion.Identity);
        map.Owner.SetParent(testRoot, true);
        GameScenes.CreateBoundary().SetParent(testRoot, false);
        var fighters = BrawlScene.AddFighters(scene, Stickman, i => map.spawnPosition[i].Position);
        foreach (var f in fighters) f.Owner.SetParent(testRoot, true);
        EditorUi.SetActive(false);
        Grid.SetActive(false);
        TestUi.SetActive(true);
        Log.Info($"map editor: trying \"{design.Name}\" with four computer fighters");
    }

    public void EndTest()
    {
        if (!Testing) return;
        Engine.Destroy(testRoot!);
        testRoot = null;
        EditorUi.SetActive(true);
        Grid.SetActive(true);
        TestUi.SetActive(false);
        Refresh();
    }

    /// <summary>Leaves the editor; with unsaved changes the first press only warns.</summary>
    public void Leave()
    {
        if (Document.Changed && !leaveAsked)
        {
            leaveAsked = true;
            Say(Texts.Get("The map has unsaved changes: press Back again to leave without saving."));
            return;
        }
        OnLeave.Invoke();
    }

    // ---------------------------------------------------------------- presses on the arena

    /// <summary>A press at an arena point: places the chosen thing, or picks the thing there to move it.</summary>
    public void PressAt(Vector2 p)
    {
        leaveAsked = false;
        var selected = Document.Selected;
        if (selected.Kind == MapEditorDocument.ItemKind.Block && Vector2.Distance(Document.Corner(selected.Index), p) < 0.45f)
        {
            Document.BeginChange();
            draggingCorner = true;
            dragging = true;
            return;
        }
        if (Tool == MapEditorTool.Select)
        {
            var item = Document.At(p);
            Document.Selected = item;
            if (item.Kind != MapEditorDocument.ItemKind.None)
            {
                Document.BeginChange();
                dragOffset = Document.Anchor(item) - p;
                dragging = true;
            }
            Refresh();
            return;
        }
        if (!Document.Place(Tool, p, out string refusal)) Say(refusal);
        failures.Clear();
        Refresh();
    }

    public void DragTo(Vector2 p)
    {
        if (!dragging) return;
        var item = Document.Selected;
        if (draggingCorner && item.Kind == MapEditorDocument.ItemKind.Block) Document.DragCorner(item.Index, p);
        else if (item.Kind != MapEditorDocument.ItemKind.None) Document.MoveTo(item, p + dragOffset);
        failures.Clear();
        Refresh();
    }

    public void Release()
    {
        dragging = false;
        draggingCorner = false;
    }

    // ---------------------------------------------------------------- input

    protected internal override void Update()
    {
        var input = Engine.Input;
        if (Testing)
        {
            if (input.WasKeyPressed(Key.Escape) || input.WasPadPressed(GamepadButton.East)) EndTest();
            return;
        }
        if (typingName)
        {
            TypeName(input);
            return;
        }
        ReadPointer(input);
        ReadKeys(input);
    }

    private void ReadPointer(InputState input)
    {
        var camera = Engine.Camera;
        // the cursor follows the mouse when it moves: a mouse merely resting over the arena would put the cursor
        // back under it every frame, and the arrow keys could never move it
        if (input.HasPointer && dragTouch < 0 && input.PointerPosition != lastPointer)
            SetCursor(Plane(camera.LayoutToWorld(Engine.Screen.PixelToLayout(input.PointerPosition))));
        lastPointer = input.HasPointer ? input.PointerPosition : null;
        foreach (var t in input.Touches)
        {
            var at = Plane(camera.LayoutToWorld(Engine.Screen.PixelToLayout(t.Position)));
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    // a press on a button belongs to the button
                    if (dragTouch >= 0 || Engine.Ui.TouchOnWidget(t.Id)) break;
                    dragTouch = t.Id;
                    SetCursor(at);
                    PressAt(at);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    if (t.Id == dragTouch) DragTo(at);
                    break;
                case TouchPhase.Ended:
                    if (t.Id != dragTouch) break;
                    Release();
                    dragTouch = -1;
                    break;
            }
        }
    }

    private static Vector2 Plane(Vector3 world) => new(world.Z, world.Y);

    // where the mouse was last frame; none while it is off the window
    private Vector2? lastPointer;

    private void SetCursor(Vector2 at)
    {
        var p = Document.SnapPoint(at);
        p = new Vector2(Math.Clamp(p.X, -MapCheck.SideEdge, MapCheck.SideEdge), Math.Clamp(p.Y, MapCheck.Bottom, MapCheck.Top));
        if (p == Cursor) return;
        Cursor = p;
        PlaceCursor();
    }

    private void ReadKeys(InputState input)
    {
        bool shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        bool pad = input.GamepadConnected;
        // screen right is arena -z
        int dx = 0, dy = 0;
        if (input.WasKeyPressed(Key.Left) || pad && input.WasPadPressed(GamepadButton.DPadLeft)) dx += 1;
        if (input.WasKeyPressed(Key.Right) || pad && input.WasPadPressed(GamepadButton.DPadRight)) dx -= 1;
        if (input.WasKeyPressed(Key.Up) || pad && input.WasPadPressed(GamepadButton.DPadUp)) dy += 1;
        if (input.WasKeyPressed(Key.Down) || pad && input.WasPadPressed(GamepadButton.DPadDown)) dy -= 1;
        if (pad) StickSteps(input.GamepadLeftStick, ref dx, ref dy);
        if (dx != 0 || dy != 0)
        {
            if (shift && Document.Selected.Kind != MapEditorDocument.ItemKind.None)
            {
                Document.BeginChange();
                // wider to either side on screen, taller upwards
                Document.Resize(Document.Selected, -dx, dy);
                failures.Clear();
                Refresh();
            }
            else
            {
                SetCursor(Cursor + new Vector2(dx, dy) * MapEditorDocument.GridStep);
                if (carrying) DragTo(Cursor);
            }
        }
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || pad && input.WasPadPressed(GamepadButton.South)) KeyPress();
        if (input.WasKeyPressed(Key.Backspace) || pad && input.WasPadPressed(GamepadButton.West)) DeleteSelected();
        if (input.WasKeyPressed(Key.Tab)) NextTool(shift ? -1 : 1);
        if (pad && input.WasPadPressed(GamepadButton.RightShoulder)) NextTool(1);
        if (pad && input.WasPadPressed(GamepadButton.LeftShoulder)) NextTool(-1);
        if (input.WasKeyPressed(Key.Z) || pad && input.WasPadPressed(GamepadButton.North)) Undo();
        if (input.WasKeyPressed(Key.Y)) Redo();
        if (input.WasKeyPressed(Key.G)) ToggleSnap();
        if (input.WasKeyPressed(Key.N)) EditName();
        if (input.WasKeyPressed(Key.T) || pad && input.WasPadPressed(GamepadButton.Start)) StartTest();
        if (input.WasKeyPressed(Key.S) || pad && input.WasPadPressed(GamepadButton.Select)) Save();
        if (input.WasKeyPressed(Key.Escape) || pad && input.WasPadPressed(GamepadButton.East)) Leave();
    }

    // the stick moves the cursor a step at a time, faster the longer it is held
    private void StickSteps(Vector2 stick, ref int dx, ref int dy)
    {
        if (stick.Length() < 0.5f)
        {
            stickRepeat = 0f;
            return;
        }
        stickRepeat -= Engine.Time.UnscaledDeltaTime;
        if (stickRepeat > 0f) return;
        stickRepeat = 0.15f;
        if (MathF.Abs(stick.X) > 0.5f) dx -= MathF.Sign(stick.X);
        if (MathF.Abs(stick.Y) > 0.5f) dy += MathF.Sign(stick.Y);
    }

    // Enter at the cursor: places the chosen thing; with Select it picks up the thing there, and puts it down again
    private void KeyPress()
    {
        if (Tool == MapEditorTool.Select && carrying)
        {
            carrying = false;
            Release();
            Say(Texts.Get("Put down."));
            return;
        }
        PressAt(Cursor);
        if (Tool == MapEditorTool.Select && dragging)
        {
            carrying = true;
            dragOffset = Vector2.Zero;
            DragTo(Cursor);
            Say(Texts.Get("Picked up: move it with the arrows, Enter puts it down."));
        }
        else Release();
    }

    private void TypeName(InputState input)
    {
        string name = Document.File.Name;
        bool shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        foreach (var key in input.PressedKeys)
        {
            // letters and digits by their key's name: "Q", "Digit7"
            string n = key.ToString();
            char? c = n.Length == 1 ? n[0] : n.Length == 6 && n.StartsWith("Digit", StringComparison.Ordinal) ? n[5]
                : key == Key.Space ? ' ' : key == Key.Comma ? ',' : key == Key.Period ? '.' : null;
            if (c is char ch) name += shift || name.Length == 0 || name[^1] == ' ' ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
            if (key == Key.Backspace && name.Length > 0) name = name[..^1];
        }
        if (name != Document.File.Name) Document.SetName(name);
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Escape) || input.WasPadPressed(GamepadButton.South))
        {
            typingName = false;
            Say("");
        }
        Refresh();
    }

    // ---------------------------------------------------------------- the picture

    private void Say(string text)
    {
        Status.Text = text;
    }

    /// <summary>What the status line says when a tool is picked.</summary>
    public static string ToolHint(MapEditorTool tool) => tool switch
    {
        MapEditorTool.Select => Texts.Get("Press a thing to select it, drag it to move it, drag a block's corner to resize it."),
        MapEditorTool.Spawn => Texts.Get("Press on the ground where a stickman starts; a map has four."),
        MapEditorTool.Drop => Texts.Get("Press where weapons drop in from."),
        _ => Texts.Get("Press on the arena to place it; Shift and the arrows resize the selection."),
    };

    /// <summary>A tool's caption on its palette button.</summary>
    public static string ToolCaption(MapEditorTool tool) => tool switch
    {
        MapEditorTool.Select => "Select",
        MapEditorTool.Ground => "Ground",
        MapEditorTool.Wall => "Wall",
        MapEditorTool.Plank => "Plank",
        MapEditorTool.Hurting => "Spikes",
        MapEditorTool.Saw => "Saw",
        MapEditorTool.MovingSaw => "Moving saw",
        MapEditorTool.Laser => "Laser",
        MapEditorTool.Crate => "Crate",
        MapEditorTool.FusedCrate => "Fused crate",
        MapEditorTool.Spawn => "Spawn point",
        _ => "Drop point",
    };

    /// <summary>The words the editor shows for a rule of the map check, a backdrop and a weather (all translated).</summary>
    public static IEnumerable<string> ShownWords()
    {
        foreach (var r in MapCheck.Rules) yield return r;
        foreach (var g in MapEditorDocument.GroupNames) yield return g;
        foreach (var w in WeatherContent.All) yield return w;
        foreach (var t in Enum.GetValues<MapEditorTool>()) yield return ToolCaption(t);
    }

    /// <summary>Shows the map as it is now: the live preview, the markers, the labels.</summary>
    public void Refresh()
    {
        var file = Document.File;
        Backdrop.SpriteName = Maps.BackgroundSprites[Math.Clamp(file.Group, 0, Maps.BackgroundSprites.Length - 2)];
        NameLabel.Text = Texts.Format("Name: {0}", typingName ? file.Name + "_" : file.Name);
        GroupLabel.Text = Texts.Format("Backdrop: {0}", Texts.Get(MapEditorDocument.GroupNames[Math.Clamp(file.Group, 0, 4)]));
        WeatherLabel.Text = Texts.Format("Weather: {0}", file.Weather.Count == 0 ? Texts.Get("Clear") : string.Join(" + ", file.Weather.Select(Texts.Get)));
        SnapLabel.Text = Texts.Get(Document.Snap ? "Snap: on" : "Snap: off");
        foreach (var (tool, button) in ToolButtons)
        {
            var face = button.GetComponent<UISprite>();
            if (face.Exists()) face.Color = tool == Tool ? ScreenStyle.Primary : ScreenStyle.Secondary;
        }
        if (!Testing) RebuildPreview();
        DrawMarkers();
    }

    private void ClearPreview()
    {
        if (preview.Exists()) Engine.Destroy(preview);
        preview = null;
    }

    private void RebuildPreview()
    {
        ClearPreview();
        MapDesign design;
        try
        {
            design = Document.Design();
        }
        catch (MapFileException)
        {
            return;
        }
        var map = design.ToPreview().Clone(Owner.Scene!, Vector3.Zero, Quaternion.Identity);
        preview = map.Owner;
        // a preview stands still: nothing falls, breaks or runs into it while it is being made
        foreach (var body in preview.GetComponentsInChildren<Platform.Physics.RigidBody>(true)) body.IsKinematic = true;
    }

    private void DrawMarkers()
    {
        foreach (var child in Markers.Children.ToArray()) Engine.Destroy(child);
        if (Testing) return;
        var file = Document.File;
        var camera = Engine.Camera;
        Vector2 L(Vector2 arena) => camera.WorldToLayout(new Vector3(0f, arena.Y, arena.X));
        const int d = 20;
        for (int i = 0; i < file.Spawns.Count; i++)
        {
            var at = L(Document.SpawnMarker(i));
            var dot = ScreenStyle.Sprite(Markers, "Spawn " + (i + 1), at.X, at.Y, 40f, 40f, "circle", Colors.FromBytes(60, 185, 90, 230), d);
            ScreenStyle.Text(dot.Owner, "Number", 0f, 1f, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 24f, Colors.White, d + 1, translate: false);
        }
        for (int i = 0; i < file.Drops.Count; i++)
        {
            var at = L(new Vector2(file.Drops[i].Z, file.Drops[i].Y));
            ScreenStyle.Sprite(Markers, "Drop " + (i + 1), at.X, at.Y, 28f, 28f, "circle", Colors.FromBytes(255, 160, 30, 220), d);
            ScreenStyle.Text(Markers, "DropMark " + (i + 1), at.X, at.Y - 2f, "▼", 18f, Colors.White, d + 1, translate: false);
        }
        foreach (var h in file.Hazards)
            if (h is MapFile.MovingSawEntry m)
            {
                var end = L(new Vector2(m.ToZ, m.ToY));
                ScreenStyle.Sprite(Markers, "SawEnd", end.X, end.Y, 22f, 22f, "circle", Colors.FromBytes(230, 230, 240, 200), d);
            }
            else if (h is MapFile.LaserEntry laser)
            {
                var pivot = L(new Vector2(laser.Z, laser.Y));
                ScreenStyle.Sprite(Markers, "Turret", pivot.X, pivot.Y, 26f, 26f, "circle", Colors.FromBytes(255, 70, 70, 200), d);
            }
        DrawSelection(Markers, L);
        // a rule that fails nowhere in particular (too few spawn points) is listed under the top bar
        float listY = 240f;
        var taken = new List<Vector2>();
        foreach (var f in failures)
        {
            if (f.Where != null) continue;
            var line = ScreenStyle.Text(Markers, "FailureLine", 80f, listY, "✗ " + Texts.Get(f.Rule), 22f, Colors.White, d + 6, translate: false);
            line.OutlineColor = Colors.FromBytes(120, 0, 0);
            line.Width = 900f;
            listY -= 28f;
        }
        foreach (var f in failures)
        {
            if (f.Where is not { } where) continue;
            var at = L(where);
            var mark = ScreenStyle.Sprite(Markers, "Failure", at.X, at.Y, 46f, 46f, "circle", Colors.FromBytes(230, 40, 40, 230), d + 4);
            ScreenStyle.Text(mark.Owner, "Mark", 0f, 1f, "!", 30f, Colors.White, d + 5, translate: false);
            // a caption under the one before when two failures are close, so neither hides the other
            var spot = new Vector2(Math.Clamp(at.X, -270f, 440f), Math.Clamp(at.Y + 46f, -250f, 250f));
            while (taken.Exists(t => MathF.Abs(t.X - spot.X) < 380f && MathF.Abs(t.Y - spot.Y) < 44f)) spot.Y -= 46f;
            taken.Add(spot);
            var text = ScreenStyle.Text(Markers, "FailureText", spot.X, spot.Y, Texts.Get(f.Rule), 20f, Colors.White, d + 6, translate: false);
            text.OutlineColor = Colors.FromBytes(120, 0, 0);
            text.Width = 380f;
            text.WordWrap = true;
        }
        PlaceCursor();
    }

    private void DrawSelection(SceneObject markers, Func<Vector2, Vector2> l)
    {
        var sel = Document.Selected;
        if (sel.Kind == MapEditorDocument.ItemKind.None) return;
        var file = Document.File;
        Vector2 min, max;
        switch (sel.Kind)
        {
            case MapEditorDocument.ItemKind.Block:
                var b = file.Blocks[sel.Index];
                min = l(new Vector2(b.Z + b.Width * 0.5f, b.Top));
                max = l(new Vector2(b.Z - b.Width * 0.5f, b.Top - b.Height));
                var corner = l(Document.Corner(sel.Index));
                ScreenStyle.Sprite(markers, "Handle", corner.X, corner.Y, 20f, 20f, "white", Colors.FromBytes(255, 234, 0), 24);
                break;
            default:
                var a = l(sel.Kind == MapEditorDocument.ItemKind.Spawn ? Document.SpawnMarker(sel.Index) : Document.Anchor(sel));
                min = a + new Vector2(-28f, 28f);
                max = a + new Vector2(28f, -28f);
                break;
        }
        var c = (min + max) * 0.5f;
        float w = MathF.Abs(max.X - min.X) + 8f, h = MathF.Abs(max.Y - min.Y) + 8f;
        var yellow = Colors.FromBytes(255, 234, 0, 230);
        ScreenStyle.Sprite(markers, "SelTop", c.X, c.Y + h * 0.5f, w, 3f, "white", yellow, 23);
        ScreenStyle.Sprite(markers, "SelBottom", c.X, c.Y - h * 0.5f, w, 3f, "white", yellow, 23);
        ScreenStyle.Sprite(markers, "SelLeft", c.X - w * 0.5f, c.Y, 3f, h, "white", yellow, 23);
        ScreenStyle.Sprite(markers, "SelRight", c.X + w * 0.5f, c.Y, 3f, h, "white", yellow, 23);
    }

    private SceneObject? cursorMark;

    private void PlaceCursor()
    {
        if (!cursorMark.Exists() || cursorMark.Parent != Markers)
            cursorMark = ScreenStyle.Sprite(Markers, "Cursor", 0f, 0f, 30f, 30f, "focus_ring", Colors.FromBytes(255, 255, 255, 220), 30).Owner;
        var at = Engine.Camera.WorldToLayout(new Vector3(0f, Cursor.Y, Cursor.X));
        cursorMark.LocalPosition = new Vector3(at.X, at.Y, 0f);
    }
}
