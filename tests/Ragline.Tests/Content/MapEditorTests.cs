/*
 * Drives the map editor, and the Maps screen that opens it, with touches, keys and pad buttons on
 * a running engine, then looks at the editor's document, the scene and the saved files. The
 * helpers turn a button or an arena point into a pixel and run the frames that handle the input,
 * so a step has taken effect when its helper returns. Steps build on one another, because the
 * chosen tool and block carry over from one press to the next. Files go to a temporary folder,
 * which is handed to the editor directly or through the Maps screen's replaceable Source and
 * OpenEditor.
 */
using System.Numerics;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Tests.Control;
using Ragline.Tests.Game;

namespace Ragline.Tests.Content;

/// <summary>The map editor driven as a player drives it: its buttons, presses on the arena, the keyboard's cursor.</summary>
public sealed class MapEditorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case, each row of a theory included,
    /// starts with an empty folder of its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("ragline-editor-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// A null path starts a new map. The editor is looked up only after three frames, and its
    /// absence throws here rather than as a null later in the test.
    /// </summary>
    private static MapEditor OpenEditor(MatchFixture m, string folder, string? path = null)
    {
        MapEditorScene.Open(m.Engine, TestStickman.Template(), folder, path);
        m.Engine.RunFrames(3);
        return m.Engine.FindObjectOfType<MapEditor>() ?? throw new InvalidOperationException("The editor did not open.");
    }

    private static void Press(MatchFixture m, string button)
    {
        var b = m.Engine.ActiveScene.Find(button)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No button '{button}'.");
        // The click below goes to a place on the screen, not to the button itself, so a hidden
        // button has to be caught here before the touch lands on whatever else is there.
        Assert.True(b.IsActiveAndEnabled, $"'{button}' is not on screen");
        // a real press and release on the button, as the mouse makes it
        Click(m, m.Engine.Screen.LayoutToPixel(b.LayoutPosition));
    }

    /// <summary>A click on the arena at (z, y).</summary>
    private static void Tap(MatchFixture m, float z, float y) =>
        Click(m, m.Engine.Screen.LayoutToPixel(m.Engine.Camera.WorldToLayout(new Vector3(0f, y, z))));

    /// <summary>
    /// Takes pixels. Press and release get a frame each, so the engine sees the finger down before
    /// it sees it lifted.
    /// </summary>
    private static void Click(MatchFixture m, Vector2 at)
    {
        m.Engine.Touch(0, TouchPhase.Began, at.X, at.Y);
        m.Engine.Frame();
        m.Engine.Touch(0, TouchPhase.Ended, at.X, at.Y);
        m.Engine.Frame();
    }

    /// <summary>
    /// Shift stays down through the frame that handles the tap and is let go afterwards, or it
    /// would alter the next key. The enum is written with its namespace because in this class plain
    /// Key means this method.
    /// </summary>
    private static void Key(MatchFixture m, Key key, bool shift = false)
    {
        m.Engine.Input.SetKey(Ragline.Platform.Key.LeftShift, shift);
        m.Engine.Input.Tap(key);
        m.Engine.Frame();
        m.Engine.Input.SetKey(Ragline.Platform.Key.LeftShift, false);
    }

    [Fact]
    public void AMapBuiltWithTheEditorsOwnButtonsIsSavedReadBackAndPlayedInAMatch()
    {
        string path;
        using (var m = new MatchFixture())
        {
            var editor = OpenEditor(m, folder);
            Press(m, "Tool Ground");
            Tap(m, 0f, -4f);                                                   // a floor 4 wide, its top at -4
            // Each press widens the block just placed by half a unit: 4 + 16 × 0.5 = 12, the width
            // read back from the file below.
            for (int i = 0; i < 16; i++) Key(m, Ragline.Platform.Key.Right, shift: true);
            Press(m, "Tool Spawn");
            // Spawn points at 5.5 on either side have floor under them only because it was
            // widened; at 4 wide it reached 2 each way.
            Tap(m, -5.5f, -3f);
            Tap(m, 5.5f, -3f);
            Press(m, "Save");
            // two spawn points are not enough: the check says so, on the map, and nothing is offered yet
            Assert.Contains(editor.Failures, f => f.Rule == MapCheck.FourSpawns);
            // Saving writes the map even though it fails the check: the folder lists its one
            // entry, which is just not playable.
            Assert.False(MapLibrary.Load(folder).PlayerFiles.Single().Playable);

            // The spawn tool is still chosen, so these taps add the third and fourth points.
            Tap(m, -2.5f, -2.5f);
            Tap(m, 2.5f, -2.5f);
            Press(m, "Tool Plank");
            Tap(m, 4f, 1.5f);
            Press(m, "Tool Ground");
            Tap(m, 0f, -1f);
            Press(m, "Undo");                                                 // the second platform is gone again
            Press(m, "Redo");                                                 // and back
            Press(m, "BackdropButton");
            Press(m, "WeatherButton");
            // Goes to the same file as the first save, as the folder must still hold a single
            // entry when it is loaded below.
            Press(m, "Save");
            Assert.Empty(editor.Failures);
            path = editor.FilePath!;

            Press(m, "Test");
            Assert.True(editor.Testing);
            var grid = m.Engine.ActiveScene.Find("Grid")!;
            Assert.False(grid.ActiveSelf, "the editor's grid is drawn over the test match");
            m.Engine.RunSeconds(1f);
            // One living stickman for each of the four spawn points, a second into the test match.
            Assert.Equal(4, m.Engine.FindObjectsOfType<Ragline.Character.CharacterInformation>().Count(c => c.isAlive));
            // While a test match runs, Escape ends that match and returns to editing; it does not
            // leave the editor.
            Key(m, Ragline.Platform.Key.Escape);
            Assert.False(editor.Testing);
            Assert.True(grid.ActiveSelf);
        }

        var entry = MapLibrary.Load(folder).PlayerFiles.Single();
        Assert.True(entry.Playable, entry.Failure?.ToString() ?? entry.Damage);
        var design = entry.Design!;
        // One press of BackdropButton has to leave the map in group 1.
        Assert.Equal(1, design.Group);
        Assert.Equal(4, design.Spawns.Count);
        Assert.Equal(new[] { -4f, -4f, -4f, -4f }, design.Spawns.Select(s => s.Y));   // each stands on the floor it was put over
        Assert.Equal(12f, design.Blocks[0].Width);
        // Blocks keep the order they were placed in, and the last Ground is there only if Redo
        // brought back what Undo removed.
        Assert.Equal(new[] { BlockKind.Ground, BlockKind.Unstable, BlockKind.Ground }, design.Blocks.Select(b => b.Kind));
        Assert.Equal(Path.Combine(folder, "my-map.json"), path);

        // The match is given the saved map alone, so the id checked below must be the one the
        // library gave it on loading.
        using (var m = new MatchFixture(maps: new[] { design.ToTemplate(custom: true) }))
        {
            m.StartFighting();
            Assert.Equal(MapLibrary.FirstPlayerMapId, m.Game.playingMap!.id);
            m.Engine.RunSeconds(2f);
            // The floor's top is at -4, so a body below that has fallen through it or off its end.
            Assert.All(m.Game.players, p => Assert.True(p.mainRig!.Position.Y > -4f, $"{p.Owner.Name} is not on the floor"));
            m.Tap(Ragline.Platform.Key.H);
            m.Engine.RunSeconds(3f);
            Assert.Equal("You Win", m.Game.ingameUI!.lbWinOrLose!.Text);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the mouse left resting over the arena, where the cursor starts
    public void TheKeyboardsCursorPlacesPicksUpMovesAndDeletesWithoutTheMouse(bool mouseResting)
    {
        using var m = new MatchFixture();
        var editor = OpenEditor(m, folder);
        var doc = editor.Document;
        if (mouseResting)
        {
            // The pointer is set over the cursor's starting point and then left alone. A cursor
            // that followed where the pointer is, instead of when it moves, would be pulled back
            // after each arrow key.
            m.Engine.Input.HasPointer = true;
            m.Engine.Input.PointerPosition = m.Engine.Screen.LayoutToPixel(m.Engine.Camera.WorldToLayout(new Vector3(0f, -2f, 0f)));
            m.Engine.Frame();
        }
        // The cursor's X is the arena's z and its Y the height.
        Assert.Equal(new Vector2(0f, -2f), editor.Cursor);
        Key(m, Ragline.Platform.Key.Enter);                                   // a ground block at the cursor
        Assert.Single(doc.File.Blocks);
        Key(m, Ragline.Platform.Key.Up, shift: true);                         // thicker
        Assert.Equal(0.75f, doc.File.Blocks[0].Height);
        // Select comes just before Ground in the order of tools, so one step back reaches it, and
        // the right shoulder button at the end steps forward to Ground again.
        Key(m, Ragline.Platform.Key.Tab, shift: true);                        // back to Select
        Assert.Equal(MapEditorTool.Select, editor.Tool);
        Key(m, Ragline.Platform.Key.Enter);                                   // picks the block up
        // An arrow press moves the held block half a unit: four to the left take Z from 0 to 2,
        // and one down takes the top from -2 to -2.5.
        for (int i = 0; i < 4; i++) Key(m, Ragline.Platform.Key.Left);        // screen left is arena +z
        Key(m, Ragline.Platform.Key.Down);
        Key(m, Ragline.Platform.Key.Enter);                                   // and puts it down
        Assert.Equal((2f, -2.5f), (doc.File.Blocks[0].Z, doc.File.Blocks[0].Top));
        // Enter picks up and puts down by turns, so these two leave the block where it was, ready
        // for Backspace to delete.
        Key(m, Ragline.Platform.Key.Enter);
        Key(m, Ragline.Platform.Key.Enter);
        Key(m, Ragline.Platform.Key.Backspace);
        Assert.Empty(doc.File.Blocks);
        // Z without a modifier undoes one step, here the deletion.
        Key(m, Ragline.Platform.Key.Z);
        Assert.Single(doc.File.Blocks);

        // the pad does the same: the d-pad moves, A presses, LB and RB change the tool
        m.Engine.Input.GamepadConnected = true;
        // Held for a single frame, which must move the tool on by exactly one.
        m.Engine.Input.SetPad(GamepadButton.RightShoulder, true);
        m.Engine.Frame();
        m.Engine.Input.SetPad(GamepadButton.RightShoulder, false);
        Assert.Equal(MapEditorTool.Ground, editor.Tool);
    }

    [Fact]
    public void TheMapsScreenListsDamagedFilesAsDamagedAndOpensTheOthersInTheEditor()
    {
        // The names decide the rows: aqueduct.json sorts before torn.json, so the good file is row
        // 0 and the damaged one row 1.
        MapLibrary.Save(folder, MapFile.From(Maps.Designs[4]), Path.Combine(folder, "aqueduct.json"));
        File.WriteAllText(Path.Combine(folder, "torn.json"), "{\"format\":1,\"blocks\":[");
        using var m = new MatchFixture();
        var screen = m.Engine.FindObjectOfType<MapsScreen>(includeInactive: true)!;
        // Source and OpenEditor are replaced before the screen is opened, so its list comes from
        // the test's folder. OpenEditor only records the path, which keeps the screen up for the
        // second click.
        screen.Source = () => MapLibrary.Load(folder);
        var opened = new List<string?>();
        screen.OpenEditor = opened.Add;
        m.Click("Maps");
        Assert.True(screen.Panel!.ActiveSelf);
        string State(int row) => m.Engine.ActiveScene.Find("Row " + row)!.FindChild("State")!.GetComponent<Label>()!.Text;
        Assert.Equal("Ready to play", State(0));
        Assert.StartsWith("Damaged: not a map file", State(1));
        Assert.Null(m.Engine.ActiveScene.Find("Edit 1"));                    // a damaged file cannot be opened
        m.Click("Edit 0");
        m.Click("NewMap");
        // A new map has no file yet, so its path is null.
        Assert.Equal(new[] { Path.Combine(folder, "aqueduct.json"), null }, opened);

        // switching the custom group on builds the game scene again, with the players' maps in its rotation
        Assert.False(MapLibrary.CustomInQuickPlay);
        // The setting belongs to MapLibrary, not to the screen, and is read again once the screen
        // has closed.
        m.Click("Custom");
        screen.Close();
        Assert.True(MapLibrary.CustomInQuickPlay);
    }

    [Fact]
    public void TheEditorOpenedFromTheMenusBlurredBackdropShowsItsMapSharp()
    {
        using var m = new MatchFixture();
        OpenMaps(m);
        // Blur has to be on first; otherwise the last assertion would hold without the editor
        // having changed anything.
        Assert.True(m.Engine.Camera.Blur, "the menu's panels blur the arena behind them");
        m.Click("NewMap");
        m.Engine.RunFrames(3);
        Assert.NotNull(m.Engine.FindObjectOfType<MapEditor>());
        Assert.False(m.Engine.Camera.Blur, "the map being built is drawn blurred");
    }

    [Fact]
    public void LeavingTheEditorComesBackToTheMapsScreenOverTheMenu()
    {
        using var m = new MatchFixture();
        OpenMaps(m);
        m.Click("NewMap");
        m.Engine.RunFrames(3);
        m.Tap(Ragline.Platform.Key.Escape);
        Assert.True(m.Engine.RunUntil(() => m.Engine.ActiveScene.Name == GameScenes.Gameplay, 120));
        m.Engine.RunFrames(3);
        // Looked up afresh, because the screen used before belonged to the scene that was left for
        // the editor.
        var back = m.Engine.FindObjectOfType<MapsScreen>(includeInactive: true)!;
        // ActiveInHierarchy also needs the panel's parents to be active, so it tells whether the
        // panel can really be seen.
        Assert.True(back.Panel!.ActiveInHierarchy, "the Maps screen is open again");
        // and closing it is the menu, as from any other visit
        back.Close();
        m.Engine.RunFrames(2);
        Assert.False(back.Panel.ActiveInHierarchy);
        Assert.True(m.Engine.ActiveScene.Find("Play")!.GetComponent<Button>()!.IsActiveAndEnabled);
    }

    /// <summary>The menu's Maps screen, its editor working in this test's folder.</summary>
    private void OpenMaps(MatchFixture m)
    {
        // The screen is still hidden at this point, hence the search among inactive objects.
        var screen = m.Engine.FindObjectOfType<MapsScreen>(includeInactive: true)!;
        screen.OpenEditor = path => MapEditorScene.Open(m.Engine, TestStickman.Template(), folder, path);
        m.Click("Maps");
    }
}
