/*
 * Checks how keys, gamepad and mouse move the focus between buttons and trigger them. Screen
 * builds an engine with four buttons and a back action, runs one frame so that the screen is live,
 * and then counts clicks and backs. The tests feed input through Press, a local Pad helper or the
 * pointer fields, let a frame process it, and read the navigator's focused button. Button 0 is top
 * left, 1 top right, 2 bottom left and 3 bottom right.
 */
using System.Numerics;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.Tests.Platform;

public class FocusNavigationTests
{
    // a 2 × 2 block of buttons, and a back action, on one screen
    private sealed class Screen
    {
        public readonly Engine Engine = new();
        public readonly Button[] Buttons = new Button[4];
        public readonly List<string> Clicks = new();
        public int Backs;
        public readonly SceneObject Root = new("Screen");

        public Screen()
        {
            for (int i = 0; i < 4; i++)
            {
                string id = "b" + i;
                // The column comes from i % 2 and the row from i < 2, with y pointing up: i = 3
                // gives x = 1 * 300 - 150 = 150 and y = -100.
                Buttons[i] = ScreenStyle.Button(Root, id, i % 2 * 300f - 150f, i < 2 ? 100f : -100f, 200f, 80f, id, () => Clicks.Add(id), translate: false);
            }
            ScreenStyle.Scope(Root, () => Backs++);
            Engine.ActiveScene.Add(Root);
            Engine.RunFrame(1f / 60f);
        }

        public void Press(Key k)
        {
            Engine.Input.Tap(k);
            Engine.RunFrame(1f / 60f);
            // Ends the tap after the frame has used it, so the next Press starts with no key still
            // counted as pressed.
            Engine.Input.BeginFrame();
        }

        public Button? Focused => Engine.Ui.Navigator.Focused;
    }

    [Fact]
    public void ArrowsMoveTheFocusEnterPressesEscapeGoesBack()
    {
        var s = new Screen();
        s.Press(Key.Down);                 // the first key only shows the focus, on the top-left button
        Assert.Same(s.Buttons[0], s.Focused);
        Assert.True(s.Buttons[0].IsFocused);
        s.Press(Key.Right);
        Assert.Same(s.Buttons[1], s.Focused);
        s.Press(Key.Right);                // nothing further right: the focus stays
        Assert.Same(s.Buttons[1], s.Focused);
        s.Press(Key.Down);
        Assert.Same(s.Buttons[3], s.Focused);
        s.Press(Key.Enter);
        Assert.Equal(new[] { "b3" }, s.Clicks);
        s.Press(Key.Escape);
        Assert.Equal(1, s.Backs);
    }

    [Fact]
    public void TabCyclesInReadingOrderAndSkipsWhatCannotBePressed()
    {
        var s = new Screen();
        s.Buttons[1].Interactable = false;
        s.Press(Key.Tab);
        Assert.Same(s.Buttons[0], s.Focused);
        s.Press(Key.Tab);
        Assert.Same(s.Buttons[2], s.Focused);
        // With button 1 skipped the cycle is 0, 2, 3: this press reaches 3 and the next returns to
        // 0.
        s.Press(Key.Tab);
        s.Press(Key.Tab);                  // wraps around
        Assert.Same(s.Buttons[0], s.Focused);
    }

    [Fact]
    public void KeysAreTakenFromTheGameOnlyWhileAScreenIsOpen()
    {
        var s = new Screen();
        s.Engine.Input.Tap(Key.Escape);
        // Called directly and not through RunFrame, so the test can look at the input right after
        // the screen had its turn: a key the screen took no longer reads as pressed.
        s.Engine.Ui.ProcessInput(s.Engine.Input);
        Assert.False(s.Engine.Input.WasKeyPressed(Key.Escape));

        s.Root.SetActive(false);
        // Clears the first tap, so the check below sees only the second.
        s.Engine.Input.BeginFrame();
        s.Engine.Input.Tap(Key.Escape);
        s.Engine.Ui.ProcessInput(s.Engine.Input);
        Assert.True(s.Engine.Input.WasKeyPressed(Key.Escape));
        Assert.Null(s.Focused);
    }

    [Fact]
    public void GamepadDpadAndFaceButtonsNavigateToo()
    {
        var s = new Screen();
        var input = s.Engine.Input;
        input.GamepadConnected = true;
        void Pad(GamepadButton b)
        {
            input.SetPad(b, true);
            s.Engine.RunFrame(1f / 60f);
            input.BeginFrame();
            input.SetPad(b, false);
        }
        // As with the keys, the first press only shows the focus on button 0; the next one moves
        // down to 2.
        Pad(GamepadButton.DPadRight);
        Pad(GamepadButton.DPadDown);
        Assert.Same(s.Buttons[2], s.Focused);
        Pad(GamepadButton.South);
        Assert.Equal(new[] { "b2" }, s.Clicks);
        Pad(GamepadButton.East);
        Assert.Equal(1, s.Backs);
    }

    [Fact]
    public void TheMousePointerHoversAndCarriesTheFocus()
    {
        var s = new Screen();
        var input = s.Engine.Input;
        input.HasPointer = true;
        input.PointerPosition = s.Engine.Screen.LayoutToPixel(new Vector2(150f, -100f));
        s.Engine.RunFrame(1f / 60f);
        // A pointer that moves between two frames, not one that merely rests there, is what the
        // test gives the navigator.
        input.PointerPosition += new Vector2(1f, 0f);
        s.Engine.RunFrame(1f / 60f);
        Assert.True(s.Buttons[3].IsHovered);
        Assert.Same(s.Buttons[3], s.Focused);
        // Focused is where the navigator stands, IsFocused whether the button shows it; the two
        // differ under the mouse.
        Assert.False(s.Buttons[3].IsFocused); // no ring while the mouse points
    }
}
