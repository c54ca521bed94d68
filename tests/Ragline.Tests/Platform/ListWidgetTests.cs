/*
 * Checks how Grid places its children and how ScrollView moves, hides and clips them. The scroll
 * test lays out the grid first, since the view needs the resulting content height, then feeds
 * wheel and touch input through the engine and runs a frame for each so that the view can react.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.Tests.Platform;

public class ListWidgetTests
{
    [Fact]
    public void GridClosesTheGapOfAHiddenEntryAndCentresRows()
    {
        var root = new SceneObject("Grid");
        var grid = root.AddComponent<Grid>();
        // Three cells of 100 fit in one row of up to 10 columns and centre on 0. With one hidden,
        // the two left span 200, so their centres lie at -50 and 50.
        grid.CellWidth = 100f;
        grid.Columns = 10;
        grid.CenterRows = true;
        var items = new SceneObject[3];
        for (int i = 0; i < 3; i++) items[i] = new SceneObject("i" + i, root);
        grid.Reposition();
        Assert.Equal(new[] { -100f, 0f, 100f }, items.Select(o => o.LocalPosition.X));
        items[1].SetActive(false);
        grid.Reposition();
        Assert.Equal(-50f, items[0].LocalPosition.X);
        Assert.Equal(50f, items[2].LocalPosition.X);
    }

    [Fact]
    public void ScrollViewScrollsByWheelAndDragWithinItsListAndHidesRowsOutOfView()
    {
        var engine = new Engine();
        var root = new SceneObject("View");
        var view = root.AddComponent<ScrollView>();
        view.Width = 400f;
        view.Height = 300f;
        // The view reaches from -150 to 150, so the first row, centred at 100 and 90 high, starts
        // just inside the top. Row 5 starts at -400, out of view.
        var content = new SceneObject("Content", root) { LocalPosition = new Vector3(0f, 100f, 0f) };
        var grid = content.AddComponent<Grid>();
        grid.CellHeight = 100f;
        var rows = new Button[10];
        for (int i = 0; i < rows.Length; i++)
        {
            var o = new SceneObject("row" + i, content);
            rows[i] = o.AddComponent<Button>();
            rows[i].Width = 380f;
            rows[i].Height = 90f;
            view.AttachDrag(rows[i]);
        }
        grid.Reposition();
        view.Content = content;
        view.ContentOrigin = content.LocalPosition;
        view.ContentHeight = grid.ContentHeight;
        engine.ActiveScene.Add(root);
        engine.RunFrame(1f / 60f);
        Assert.Equal(1f, rows[0].Alpha);
        Assert.Equal(0f, rows[5].Alpha);

        engine.Input.HasPointer = true;
        engine.Input.PointerPosition = engine.Screen.LayoutToPixel(Vector2.Zero);
        engine.Input.ScrollWheel = -100f; // far past the end: held at the last row
        engine.RunFrame(1f / 60f);
        // Ten rows of 100 make 1000, less the 300 in view: 700 is the furthest offset. Row 9 then
        // sits at 100 - 900 + 700 = -100.
        Assert.Equal(700f, view.Offset);
        Assert.Equal(1f, rows[9].Alpha);
        Assert.Equal(0f, rows[0].Alpha);

        // a drag down over a row pulls the list back, and does not click the row
        int clicks = 0;
        rows[8].OnClick.Add(() => clicks++);
        // At offset 700 row 8 is at the view's centre. Dragging it down by 150 brings the offset
        // to 550.
        var at = engine.Screen.LayoutToPixel(rows[8].LayoutPosition);
        Touch(engine, at, TouchPhase.Began);
        Touch(engine, at + new Vector2(0f, 150f), TouchPhase.Moved);
        Touch(engine, at + new Vector2(0f, 150f), TouchPhase.Ended);
        Assert.Equal(550f, view.Offset, 1);
        Assert.Equal(0, clicks);

        // a row half out at the top is cut at the view's edge: drawn and pressed only inside it
        engine.RunFrame(1f / 60f);
        // At offset 550 row 5 is centred on the top edge, at 150, and spans 105 to 195. So 130 is
        // inside both row and view, while 180 is in the row but outside the view.
        var half = rows[5];
        Assert.Equal(1f, half.Alpha);
        Assert.Equal(view.LayoutRect, half.ClipRect);
        float x = half.LayoutPosition.X;
        Assert.True(half.Contains(new Vector2(x, 130f)));
        Assert.False(half.Contains(new Vector2(x, 180f)));
    }

    /// <summary>
    /// Plays one touch phase in a frame of its own. The constant Id makes successive calls the same
    /// finger, so Began, Moved and Ended form one drag.
    /// </summary>
    private static void Touch(Engine engine, Vector2 px, TouchPhase phase)
    {
        engine.Input.BeginFrame();
        engine.Input.Touches.Add(new TouchPoint { Id = 0, Position = px, Phase = phase });
        engine.RunFrame(1f / 60f);
    }
}
