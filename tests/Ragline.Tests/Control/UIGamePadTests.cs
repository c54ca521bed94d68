/*
 * Tests UIGamePad on a hand-built pad: a 400-unit square button with a knob and two arrow sprites.
 * Touches are sent in window pixels, one frame is run per step, and the tests read the clamped
 * offset in RawValue, the owning finger in mTouchID and the look of the arrows. Screen size and
 * pad centre are parameters because the offset depends on both. Frame clears the touches, so a
 * finger that stays down has to be sent again for each frame.
 */
using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.Tests.Control;

public class UIGamePadTests
{
    private sealed class Pad
    {
        public readonly Engine Engine = new();
        public readonly UIGamePad Stick;
        public readonly UISprite Left, Right;
        public readonly SceneObject Knob;

        public Pad(int screenW, int screenH, Vector2 centre)
        {
            Engine.Screen.Width = screenW;
            Engine.Screen.Height = screenH;
            var root = new SceneObject("pad");
            root.LocalPosition = new Vector3(centre, 0f);
            var area = root.AddComponent<Button>();
            area.Width = area.Height = 400f;
            Knob = new SceneObject("knob", root);
            Left = new SceneObject("left", root).AddComponent<UISprite>();
            Right = new SceneObject("right", root).AddComponent<UISprite>();
            // No radius is set here, so the clamping cases rely on the component's own radius of
            // 80.
            Stick = root.AddComponent<UIGamePad>();
            Stick.center = root;
            Stick.joystickNum = Knob;
            Stick.sprLeft = Left;
            Stick.sprRight = Right;
            Engine.ActiveScene.Add(root);
        }

        public void AssertArrows(bool leftLit, bool rightLit)
        {
            AssertArrow(Left, leftLit);
            AssertArrow(Right, rightLit);
        }

        /// <summary>
        /// A lit arrow is fully opaque and shrunk to 0.8; an unlit one is half transparent at full
        /// size.
        /// </summary>
        private static void AssertArrow(UISprite s, bool lit)
        {
            Assert.Equal(lit ? 1f : 0.5f, s.Color.W);
            Assert.Equal(new Vector3(lit ? 0.8f : 1f), s.Owner.LocalScale);
        }
    }

    [Fact]
    public void OnALargeScreenTheKnobPointsAtTheFingerClampedToTheRadius()
    {
        // the centre sits at (-500, -250) in the layout; the finger is 300 px above the bottom edge
        var pad = new Pad(2560, 1440, new Vector2(-500f, -250f));
        // The offset is measured in pixels, not layout units. At this size a layout unit is two
        // pixels, so in layout units the finger would be only (-40, 40) from the centre, 56.6
        // long, and would not be clamped.
        pad.Engine.Touch(3, TouchPhase.Began, 200f, 1440f - 300f);
        pad.Engine.Frame();

        // e = (-1080, -420), c = (-1000, -500), d = (-80, 80): 113.1 long, clamped to 80
        Assert.True(pad.Stick.mPressed);
        Assert.Equal(3, pad.Stick.mTouchID);
        // A length of 80 at 45 degrees has components of 80 / √2, about 56.57.
        float k = 80f / MathF.Sqrt(2f);
        Assert.Equal(-k, pad.Stick.RawValue.X, 3);
        Assert.Equal(k, pad.Stick.RawValue.Y, 3);
        Assert.Equal(1f, pad.Stick.Value.Length(), 4);
        pad.AssertArrows(leftLit: true, rightLit: false);

        pad.Engine.Touch(3, TouchPhase.Ended, 200f, 1440f - 300f);
        pad.Engine.Frame();
        Assert.False(pad.Stick.mPressed);
        Assert.Equal(Vector2.Zero, pad.Stick.RawValue);
        pad.AssertArrows(false, false);
    }

    /// <summary>
    /// Columns are the finger's offset, the expected knob offset and the two arrows. The sign of x
    /// picks the arrow, so a purely vertical push lights neither, and (0, -200) is cut to (0, -80).
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 30f, 0f, false, true)]
    [InlineData(-20f, 15f, -20f, 15f, true, false)]
    [InlineData(0f, 50f, 0f, 50f, false, false)]
    [InlineData(0f, 0f, 0f, 0f, false, false)]
    [InlineData(0f, -200f, 0f, -80f, false, false)]
    public void OnTheReferenceScreenTheKnobFollowsTheFingerWithinTheRadius(float dx, float dy, float kx, float ky, bool leftLit, bool rightLit)
    {
        var pad = new Pad(1280, 720, new Vector2(-400f, -200f));
        // On a 1280 x 720 screen one layout unit is one pixel, so finger and knob offsets agree.
        // An offset of (30, 0) becomes pixel (270, 560).
        var at = pad.Engine.Screen.LayoutToPixel(new Vector2(-400f + dx, -200f + dy));
        pad.Engine.Touch(0, TouchPhase.Began, at.X, at.Y);
        pad.Engine.Frame();

        Assert.Equal(kx, pad.Stick.RawValue.X, 3);
        Assert.Equal(ky, pad.Stick.RawValue.Y, 3);
        pad.AssertArrows(leftLit, rightLit);
    }

    [Fact]
    public void ASecondFingerNeitherMovesTheKnobNorKeepsItAfterItsOwnRelease()
    {
        var pad = new Pad(1280, 720, Vector2.Zero);
        pad.Engine.Touch(1, TouchPhase.Began, 640f + 40f, 360f);
        pad.Engine.Frame();
        pad.Engine.Touch(1, TouchPhase.Moved, 640f + 60f, 360f);
        pad.Engine.Frame();
        Assert.Equal(new Vector2(60f, 0f), pad.Stick.RawValue);

        // Finger 1 is still down, so it is sent again as Stationary while finger 2 presses the
        // same pad.
        pad.Engine.Touch(1, TouchPhase.Stationary, 640f + 60f, 360f);
        pad.Engine.Touch(2, TouchPhase.Began, 640f - 50f, 360f);
        pad.Engine.Frame();
        pad.Engine.Touch(1, TouchPhase.Stationary, 640f + 60f, 360f);
        pad.Engine.Touch(2, TouchPhase.Moved, 640f - 70f, 360f - 20f);
        pad.Engine.Frame();
        // Finger 2 has pressed and moved left, yet the knob stays at finger 1's 60 and finger 1
        // remains the owner.
        Assert.Equal(new Vector2(60f, 0f), pad.Stick.RawValue);
        Assert.Equal(1, pad.Stick.mTouchID);
        pad.AssertArrows(false, true);

        pad.Engine.Touch(1, TouchPhase.Stationary, 640f + 60f, 360f);
        pad.Engine.Touch(2, TouchPhase.Ended, 640f - 70f, 360f - 20f);
        pad.Engine.Frame();
        // The release of finger 2 resets the stick even though finger 1 has not lifted.
        Assert.False(pad.Stick.mPressed);
        Assert.Equal(Vector2.Zero, pad.Stick.RawValue);
        pad.AssertArrows(false, false);

        // the first finger no longer owns the stick: its drags are ignored until it presses again
        pad.Engine.Touch(1, TouchPhase.Moved, 640f + 20f, 360f + 10f);
        pad.Engine.Frame();
        Assert.Equal(Vector2.Zero, pad.Stick.RawValue);
    }

    [Fact]
    public void AFingerOnTheStickDoesNotChangeHowAnotherFingersTapIsJudged()
    {
        var pad = new Pad(1280, 720, new Vector2(-400f, 0f));
        // The jump button sits at pixel x 1040, well clear of the pad, which spans 40 to 440.
        var jumpObj = new SceneObject("jump") { LocalPosition = new Vector3(400f, 0f, 0f) };
        var jump = jumpObj.AddComponent<Button>();
        int jumps = 0, stickClicks = 0;
        jump.OnClick.Add(() => jumps++);
        pad.Stick.Owner.GetComponent<Button>()!.OnClick.Add(() => stickClicks++);
        pad.Engine.ActiveScene.Add(jumpObj);

        pad.Engine.Touch(1, TouchPhase.Began, 640f - 400f, 360f);
        pad.Engine.Frame();
        // The stick's finger travels 20 pixels and the jump finger below only 5. The shorter move
        // still counts as a tap and the longer does not, so each finger's travel must be judged on
        // its own.
        pad.Engine.Touch(1, TouchPhase.Moved, 640f - 380f, 360f);
        pad.Engine.Touch(2, TouchPhase.Began, 640f + 400f, 360f);
        pad.Engine.Frame();
        pad.Engine.Touch(1, TouchPhase.Stationary, 640f - 380f, 360f);
        pad.Engine.Touch(2, TouchPhase.Moved, 640f + 405f, 360f);
        pad.Engine.Frame();
        pad.Engine.Touch(1, TouchPhase.Stationary, 640f - 380f, 360f);
        pad.Engine.Touch(2, TouchPhase.Ended, 640f + 405f, 360f);
        pad.Engine.Frame();
        Assert.Equal(1, jumps);

        // the stick's own finger moved, so lifting it is no click
        pad.Engine.Touch(1, TouchPhase.Ended, 640f - 380f, 360f);
        pad.Engine.Frame();
        Assert.Equal(0, stickClicks);
    }
}
