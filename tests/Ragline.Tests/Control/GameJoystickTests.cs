/*
 * Drives GameJoystick through a hand-built scene: a 600-unit square background holding sprite,
 * button and joystick, with the knob and base sprites as children. A test builds its own Stick,
 * queues touches, runs a frame so that they reach the widget, then reads positions, alpha and
 * value. One test calls the pointer handlers directly instead. Touch points are relative to the
 * background's centre, so expected local positions equal the arguments.
 */
using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.Tests.Control;

public class GameJoystickTests
{
    private sealed class Stick
    {
        public readonly Engine Engine = new();
        public readonly GameJoystick Joy;
        public readonly UISprite Knob, Base;
        // the background's centre is at layout (-300, -100), which is window pixel (340, 460) on 1280 x 720
        public const float OriginX = 340f, OriginY = 460f;

        /// <summary>
        /// The tree is completed and wired before it joins the scene, so the joystick has its
        /// references by the first frame.
        /// </summary>
        public Stick(float radius)
        {
            var bg = new SceneObject("background") { LocalPosition = new Vector3(-300f, -100f, 0f) };
            var bgSprite = bg.AddComponent<UISprite>();
            bgSprite.Width = bgSprite.Height = 600f;
            var area = bg.AddComponent<Button>();
            area.Width = area.Height = 600f;
            Knob = new SceneObject("knob", bg).AddComponent<UISprite>();
            Base = new SceneObject("base", bg).AddComponent<UISprite>();
            Joy = bg.AddComponent<GameJoystick>();
            Joy.joyBackground = bgSprite;
            Joy.joyButton = Knob;
            Joy.joyBase = Base;
            Joy.radius = radius;
            Engine.ActiveScene.Add(bg);
        }

        /// <summary>A touch at a point of the background (local units, y up).</summary>
        public void Touch(int id, TouchPhase phase, float x, float y) => Engine.Touch(id, phase, OriginX + x, OriginY - y);

        /// <summary>
        /// Hidden is judged by zero alpha, not by an inactive object. The base's position is left
        /// out here; the disabling test checks it separately.
        /// </summary>
        public void AssertHidden()
        {
            Assert.False(Joy.isButtonDown);
            Assert.Equal(Vector2.Zero, Joy.Value);
            Assert.Equal(Vector3.Zero, Knob.Owner.LocalPosition);
            Assert.Equal(0f, Knob.Color.W);
            Assert.Equal(0f, Base.Color.W);
        }
    }

    [Fact]
    public void TheStickShowsUnderTheFirstTouchAndTheKnobStaysWithinTheRadius()
    {
        var s = new Stick(radius: 100f);
        s.AssertHidden();

        // This lands on pixel (390, 440): 340 + 50 across, and 460 - 20 because pixel y grows
        // downwards.
        s.Touch(0, TouchPhase.Began, 50f, 20f);
        s.Engine.Frame();
        Assert.True(s.Joy.isButtonDown);
        Assert.Equal(new Vector3(50f, 20f, 0f), s.Base.Owner.LocalPosition);
        Assert.Equal(new Vector3(50f, 20f, 0f), s.Knob.Owner.LocalPosition);
        Assert.Equal(1f, s.Knob.Color.W);
        Assert.Equal(60f / 255f, s.Base.Color.W, 4);
        Assert.Equal(Vector2.Zero, s.Joy.Value);

        // The drag is (30, -40) from the first touch, 50 long and inside the radius, so RawValue
        // keeps it and Value is that divided by 100.
        s.Touch(0, TouchPhase.Moved, 50f + 30f, 20f - 40f);
        s.Engine.Frame();
        Assert.Equal(new Vector2(30f, -40f), s.Joy.RawValue);
        Assert.Equal(new Vector2(0.3f, -0.4f), s.Joy.Value);

        // 250 units out along (0.6, 0.8): the knob stops 100 units from the base in that direction
        s.Touch(0, TouchPhase.Moved, 50f + 150f, 20f + 200f);
        s.Engine.Frame();
        // (150, 200) is scaled by 100 / 250, which gives (60, 80).
        Assert.Equal(60f, s.Joy.RawValue.X, 3);
        Assert.Equal(80f, s.Joy.RawValue.Y, 3);
        Assert.Equal(1f, s.Joy.Value.Length(), 4);
        Assert.Equal(new Vector3(50f, 20f, 0f), s.Base.Owner.LocalPosition);

        s.Touch(0, TouchPhase.Ended, 50f + 150f, 20f + 200f);
        s.Engine.Frame();
        s.AssertHidden();
    }

    [Fact]
    public void ValueIsZeroAfterPointerUpEvenWithTheKnobOffCentre()
    {
        var s = new Stick(radius: 100f);
        s.Engine.Frame();
        s.Joy.OnPointerDown(new Vector2(Stick.OriginX, Stick.OriginY));
        s.Joy.OnPointerDrag(new Vector2(Stick.OriginX + 40f, Stick.OriginY));
        s.Joy.OnPointerUp(new Vector2(Stick.OriginX + 40f, Stick.OriginY));
        // The knob is displaced after the release, so a Value taken from its position alone would
        // be (0.7, 0.1) instead of zero.
        s.Knob.Owner.LocalPosition = new Vector3(70f, 10f, 0f);
        Assert.Equal(Vector2.Zero, s.Joy.Value);
    }

    [Fact]
    public void DisablingMidTouchHidesTheStickAndTheNextTouchShowsItAgain()
    {
        var s = new Stick(radius: 100f);
        s.Touch(0, TouchPhase.Began, 10f, 10f);
        s.Engine.Frame();
        s.Touch(0, TouchPhase.Moved, 60f, 10f);
        s.Engine.Frame();

        // No frame runs before the check, so disabling must reset the stick at once.
        s.Joy.Enabled = false;
        s.AssertHidden();
        Assert.Equal(Vector3.Zero, s.Base.Owner.LocalPosition);
        // Finger 0 lifts while the joystick is disabled, so the later press comes from a fresh
        // finger.
        s.Touch(0, TouchPhase.Ended, 60f, 10f);
        s.Engine.Frame();

        s.Joy.Enabled = true;
        s.Touch(1, TouchPhase.Began, -40f, 30f);
        s.Engine.Frame();
        Assert.Equal(new Vector3(-40f, 30f, 0f), s.Base.Owner.LocalPosition);
        Assert.True(s.Base.Color.W > 0f);
    }
}
