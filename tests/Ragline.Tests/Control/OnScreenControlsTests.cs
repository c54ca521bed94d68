/*
 * Checks when the touch buttons, aiming stick, ammunition count and keys hint show during a match,
 * and how they react to input. Each test builds a MatchFixture, starts the fight, sends touches,
 * keys or pad presses, and reads the objects under the controller's panel. Touch serves where only
 * the kind of pointer matters, Press where its place on the screen does. Tests that need a certain
 * mode set ControlsOption.Mode after building the fixture and before the fight starts; the others
 * run in the automatic mode.
 */
using System.Numerics;
using Ragline.Content;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Tests.Game;

namespace Ragline.Tests.Control;

public sealed class OnScreenControlsTests
{
    /// <summary>
    /// Reads the state through the parents too, so a button under a switched-off parent counts as
    /// hidden.
    /// </summary>
    private static bool Visible(MatchFixture m, string name) => m.Game.playerController!.Owner.FindChild(name)!.ActiveInHierarchy;

    /// <summary>
    /// Adds the touch straight to the input at a fixed pixel and runs one frame. BeginFrame then
    /// moves the input on, so the same touch is not taken as beginning again in the next frame.
    /// </summary>
    private static void Touch(MatchFixture m, int id)
    {
        m.Engine.Input.Touches.Add(new TouchPoint { Id = id, Position = new Vector2(5f, 5f), Phase = TouchPhase.Began });
        m.Engine.RunFrame(MatchFixture.Frame);
        m.Engine.Input.BeginFrame();
    }

    [Fact]
    public void AutoShowsThemOnATouchAndHidesThemOnAKeyWhileThePowerUpsStay()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        Assert.False(Visible(m, ControlPanel.AttackName));
        Assert.True(Visible(m, ControlPanel.PowerUpNames[0]));

        // the mouse is no touch
        Touch(m, DesktopControls.MouseTouchId);
        Assert.False(Visible(m, ControlPanel.JumpName));
        // An id other than the mouse's counts as a finger, and one touch is enough to bring the
        // buttons up.
        Touch(m, 100);
        Assert.True(Visible(m, ControlPanel.JumpName));
        Assert.True(Visible(m, ControlPanel.LeftName));
        m.Tap(Key.D);
        Assert.False(Visible(m, ControlPanel.JumpName));
    }

    /// <summary>
    /// The count has two places: docked while the buttons are hidden, and its normal one once a
    /// touch shows them. It stays visible in the docked place.
    /// </summary>
    [Fact]
    public void TheAmmunitionCountSitsBesideThePowerUpsWhileTheButtonsAreHidden()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        var ammo = m.Game.playerController!.Owner.FindChild(ControlPanel.AmmoName)!;
        Assert.True(ammo.ActiveInHierarchy);
        Assert.Equal(ControlPanel.AmmoDockedPosition, new Vector2(ammo.LocalPosition.X, ammo.LocalPosition.Y));
        Touch(m, 100);
        Assert.Equal(ControlPanel.AmmoPosition, new Vector2(ammo.LocalPosition.X, ammo.LocalPosition.Y));
    }

    /// <summary>
    /// Converts a layout point to the pixels Touch expects and runs a frame, so each phase has been
    /// handled before the caller asserts.
    /// </summary>
    private static void Press(MatchFixture m, int id, TouchPhase phase, Vector2 layout)
    {
        var px = m.Engine.Screen.LayoutToPixel(layout);
        m.Engine.Touch(id, phase, px.X, px.Y);
        m.Engine.Frame();
    }

    /// <summary>
    /// The stick component and its touch area are the same scene object. The lookup also finds it
    /// while it is inactive, which the first stick test relies on.
    /// </summary>
    private static (GameJoystick Stick, SceneObject Area) AimStick(MatchFixture m)
    {
        var area = m.Game.playerController!.Owner.FindChild(ControlPanel.AimStickName)!;
        return (area.GetComponent<GameJoystick>()!, area);
    }

    /// <summary>
    /// The world position, not the local one, so knob and base can be compared directly with layout
    /// points.
    /// </summary>
    private static Vector2 At(UISprite s) => new(s.Owner.Position.X, s.Owner.Position.Y);

    [Fact]
    public void TheAimingStickComesWithTheTouchControlsAndShowsUnderTheFinger()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        var (stick, area) = AimStick(m);
        var controller = m.Game.playerController!;
        // Off the centre of the area on purpose: a stick that stayed at its resting place would
        // fail the position checks below.
        var onArea = ControlPanel.AimStickPosition + new Vector2(-150f, 60f);
        Assert.False(area.ActiveInHierarchy);

        // hidden, the area is arena: the desktop player's mouse attacks there as everywhere
        Press(m, DesktopControls.MouseTouchId, TouchPhase.Began, onArea);
        Assert.True(controller.holdAttack);
        Assert.False(area.ActiveInHierarchy);
        Press(m, DesktopControls.MouseTouchId, TouchPhase.Ended, onArea);
        Assert.False(controller.holdAttack);

        Touch(m, 100);
        Assert.True(area.ActiveInHierarchy);
        // The area is active now, but the knob stays fully transparent until a finger lands on it.
        Assert.Equal(0f, stick.joyButton!.Color.W);

        Press(m, 101, TouchPhase.Began, onArea);
        Assert.True(stick.isButtonDown);
        Assert.Equal(1f, stick.joyButton.Color.W);
        Assert.True(stick.joyBase!.Color.W > 0f);
        Assert.Equal(onArea, At(stick.joyButton));
        Assert.Equal(onArea, At(stick.joyBase));
        // Once shown, the area takes the press for itself, unlike the mouse press above that
        // attacked through it.
        Assert.False(controller.holdAttack);

        // dragged far to the right, the knob stops at the scene's radius from where the touch began
        Press(m, 101, TouchPhase.Moved, onArea + new Vector2(300f, 0f));
        Assert.Equal(onArea + new Vector2(ControlPanel.AimStickRadius, 0f), At(stick.joyButton));
        Assert.Equal(onArea, At(stick.joyBase));

        // Released away from the start point: the stick lets go and fades wherever the finger ends
        // up.
        Press(m, 101, TouchPhase.Ended, onArea + new Vector2(300f, 0f));
        Assert.False(stick.isButtonDown);
        Assert.Equal(0f, stick.joyButton.Color.W);
        Assert.Equal(0f, stick.joyBase.Color.W);

        m.Tap(Key.D);
        Assert.False(area.ActiveInHierarchy);
    }

    [Fact]
    public void UnderAlwaysAMousePressOnTheAimingAreaShowsTheStickInsteadOfAttacking()
    {
        using var m = new MatchFixture();
        ControlsOption.Mode = OnScreenControlsMode.Always;
        m.StartFighting();
        var (stick, area) = AimStick(m);
        Assert.True(area.ActiveInHierarchy);

        // The same mouse id attacks here when the area is hidden; what decides is whether the area
        // is shown, not which pointer presses.
        Press(m, DesktopControls.MouseTouchId, TouchPhase.Began, ControlPanel.AimStickPosition);
        Assert.True(stick.isButtonDown);
        Assert.Equal(ControlPanel.AimStickPosition, At(stick.joyButton!));
        Assert.False(m.Game.playerController!.holdAttack);
        Press(m, DesktopControls.MouseTouchId, TouchPhase.Ended, ControlPanel.AimStickPosition);
        Assert.False(stick.isButtonDown);
    }

    [Fact]
    public void TheAimingAreaCoversNoButtonOnScreenDuringTheFight()
    {
        using var m = new MatchFixture();
        ControlsOption.Mode = OnScreenControlsMode.Always;
        m.StartFighting();
        var (_, area) = AimStick(m);
        var a = area.GetComponent<Button>()!.LayoutRect;
        // Only visible buttons count, and the area's own button is left out because it would
        // overlap itself.
        var others = m.Engine.FindObjectsOfType<Button>().Where(b => b.Owner != area && b.IsVisible).ToList();
        // These two checks guard the loop below, which would pass without testing anything if the
        // list were empty.
        Assert.Contains(others, b => b.Owner.Name == ControlPanel.DropName);
        Assert.Contains(others, b => b.Owner.Name == ControlPanel.PowerUpNames[0]);
        foreach (var b in others)
        {
            var r = b.LayoutRect;
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so a shared edge is allowed: an area from 0 to 10 and a button starting at 10 do not
            // overlap.
            bool overlap = a.X < r.X + r.W && r.X < a.X + a.W && a.Y < r.Y + r.H && r.Y < a.Y + a.H;
            Assert.False(overlap, $"the aiming area covers '{b.Owner.Name}'");
        }
    }

    [Theory]
    [InlineData(OnScreenControlsMode.Always, true)]
    [InlineData(OnScreenControlsMode.Never, false)]
    public void AlwaysAndNeverIgnoreTheInput(OnScreenControlsMode mode, bool shown)
    {
        using var m = new MatchFixture();
        ControlsOption.Mode = mode;
        m.StartFighting();
        // A finger and then a key are the two inputs that show and hide the buttons in the
        // automatic mode; here neither may change anything.
        Touch(m, 100);
        Assert.Equal(shown, Visible(m, ControlPanel.AttackName));
        m.Tap(Key.J);
        Assert.Equal(shown, Visible(m, ControlPanel.AttackName));
    }

    [Theory]
    [InlineData("W")]
    [InlineData("Up")]
    [InlineData("Space")]
    [InlineData("pad")]
    public void EveryJumpInputLightsTheJumpButtonBriefly(string source)
    {
        using var m = new MatchFixture();
        // The buttons must be on screen throughout, since a key press would hide them in the
        // automatic mode.
        ControlsOption.Mode = OnScreenControlsMode.Always;
        m.StartFighting();
        var jump = m.Game.playerController!.Owner.FindChild(ControlPanel.JumpName)!.GetComponent<Ragline.Platform.Widgets.UISprite>()!;
        Assert.Equal(Ragline.Platform.Rendering.Colors.White, jump.Color);
        if (source == "pad")
        {
            m.Engine.Input.GamepadConnected = true;
            m.Engine.Input.SetPad(GamepadButton.South, true);
            m.Engine.RunFrame(MatchFixture.Frame);
            m.Engine.Input.BeginFrame();
            // Let go only after the frame that read the press, so the button cannot stay lit
            // through a held input.
            m.Engine.Input.SetPad(GamepadButton.South, false);
        }
        else m.Tap(Enum.Parse<Key>(source));
        Assert.Equal(Controller.PressedColor, jump.Color);
        // Runs slightly past the lit time, so the colour is read after it has gone back and not on
        // the boundary.
        m.Engine.RunSeconds(OnScreenControls.JumpLitSeconds + 0.05f);
        Assert.Equal(Ragline.Platform.Rendering.Colors.White, jump.Color);
    }

    [Fact]
    public void TheKeysHintShowsInTheFirstMatchOnly()
    {
        using var m = new MatchFixture();
        // The same component is read in both matches, so the last assertion is about this hint and
        // not a new one.
        var controls = m.Engine.FindObjectOfType<OnScreenControls>()!;
        m.StartFighting();
        Assert.True(controls.keysHint!.Owner.ActiveInHierarchy);
        Assert.Contains("J", controls.keysHint.Text);
        m.Tap(Key.H);
        m.Engine.RunSeconds(2.6f);
        // The second match is a replay in the same fixture: a new fixture would not show that the
        // hint stays away after a first match.
        m.Click(HudScreens.ReplayName);
        m.Engine.RunFrame(MatchFixture.Frame);
        m.StartFromPreGame();
        Assert.False(controls.keysHint.Owner.ActiveInHierarchy);
    }
}
