using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.Tests.Platform;

/// <summary>Device changes reported between two frames reach the frame in order (the window host's input path).</summary>
public class DeviceEventQueueTests
{
    private readonly Engine engine = new();
    private readonly DeviceEventQueue queue = new();
    private readonly List<string> events = new();
    private readonly Vector2 onButton;

    public DeviceEventQueueTests()
    {
        var b = engine.ActiveScene.Add(new SceneObject("b") { LocalPosition = new Vector3(100, 0, 0) }).AddComponent<Button>();
        b.Width = 50;
        b.Height = 50;
        b.OnPress.Add(p => events.Add(p ? "down" : "up"));
        b.OnClick.Add(() => events.Add("click"));
        onButton = engine.Screen.LayoutToPixel(new Vector2(100, 0));
    }

    private void Frame(Vector2? mouseNow = null, bool mouseDown = false)
    {
        engine.Input.BeginFrame();
        queue.ApplyTo(engine.Input);
        // what the host does with the devices' state after the changes
        if (mouseDown) queue.HeldAt(engine.Input, 0, mouseNow ?? onButton);
        else queue.End(engine.Input, 0, mouseNow ?? onButton);
        engine.RunFrame(1f / 60f);
    }

    [Fact]
    public void AClickPressedAndReleasedBetweenTwoFramesClicks()
    {
        queue.PointerChanged(0, onButton, true);
        queue.PointerChanged(0, onButton, false);
        Frame();

        Assert.Equal(new[] { "down", "up", "click" }, events);
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void AHeldPressIsReportedEveryFrameUntilItsRelease()
    {
        queue.PointerChanged(0, onButton, true);
        Frame(onButton, mouseDown: true);
        Frame(onButton, mouseDown: true);
        Assert.Equal(TouchPhase.Stationary, Assert.Single(engine.Input.Touches).Phase);
        Assert.True(queue.IsPointerHeld(0));

        // the release was never seen (the window lost the focus): the state at the frame ends the touch
        Frame(onButton, mouseDown: false);
        Assert.Equal(TouchPhase.Ended, Assert.Single(engine.Input.Touches).Phase);
        Assert.Equal(new[] { "down", "up", "click" }, events);
    }

    [Fact]
    public void TwoClicksWithinOneFrameAreTwoClicksAndALostReleaseEndsTheFirstTouch()
    {
        queue.PointerChanged(0, onButton, false); // a release with no press first changes nothing
        queue.PointerChanged(0, onButton, true);
        queue.PointerChanged(0, onButton, false);
        queue.PointerChanged(0, onButton, true);
        queue.PointerChanged(0, onButton, true);  // its release got lost on the way
        queue.PointerChanged(0, onButton, false);
        Frame();

        Assert.Equal(new[] { "down", "up", "click", "down", "up", "click", "down", "up", "click" }, events);
    }

    [Theory]
    [InlineData("down up", true, true, false)]         // a tap shorter than a frame
    [InlineData("down up down", true, true, true)]     // tapped twice, held the second time
    [InlineData("down", true, false, true)]
    public void KeyChangesKeepTheirOrderWithinAFrame(string changes, bool pressed, bool released, bool down)
    {
        foreach (var c in changes.Split(' ')) queue.KeyChanged(Key.Escape, c == "down");
        Frame();

        Assert.Equal(pressed, engine.Input.WasKeyPressed(Key.Escape));
        Assert.Equal(released, engine.Input.WasKeyReleased(Key.Escape));
        Assert.Equal(down, engine.Input.IsKeyDown(Key.Escape));
    }
}
