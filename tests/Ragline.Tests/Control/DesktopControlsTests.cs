/*
 * Drives the desktop controls with keys, a gamepad and the mouse, and checks what reaches the
 * controller, the stickman and the game's time scale. The constructor puts a two-stickman match
 * and the desktop controls in one engine; a test then changes the input, runs a frame and reads
 * the result, since a change takes effect only when a frame runs. Hold turns the text of a data
 * row into one input, so a single test body serves several devices. The pause tests also call
 * AddMatch, because the fixture's own Game is never added to the scene.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Content;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.Tests.Control;

/// <summary>
/// xUnit makes a new instance for each test and each data row, so the constructor and Dispose run
/// around every case and no held key or flag carries over.
/// </summary>
public class DesktopControlsTests : IDisposable
{
    // the match writes player data when it starts; keep it away from the other tests
    private readonly IPreferenceStore savedStore = Preferences.Store;
    private readonly ControllerFixture f;
    private readonly CharacterInformation me;
    private readonly InputState input;

    public DesktopControlsTests()
    {
        // Swapped before the fixture is built, so that nothing made below writes to the saved
        // store.
        Preferences.Store = new MemoryPreferenceStore();
        f = new ControllerFixture();
        me = f.Match(inGame: true, 0f, 30f)[0];
        // The controls sit on an object apart from the controller's, which a pause switches off:
        // the Start press that resumes the match still has to be read.
        f.Engine.ActiveScene.Add(ControlPanel.CreateDesktopControls(f.Controller).Owner);
        input = f.Engine.Input;
        input.GamepadConnected = true;
        // One frame with nothing held, so that a test's first press is a change from a released
        // state.
        f.Engine.Frame();
    }

    public void Dispose()
    {
        // The store is static and outlives this instance; left in place, the memory store would
        // serve the tests that run afterwards.
        Preferences.Store = savedStore;
    }

    // "key:X", "pad:Button", "stick:x" or "trigger:v" held, then let go
    private void Hold(string source, bool down)
    {
        // "stick:-0.6" splits into "stick" and "-0.6". A mistyped key or button name throws in
        // Enum.Parse, but an unknown prefix matches no case and holds nothing.
        var parts = source.Split(':');
        switch (parts[0])
        {
            case "key": input.SetKey(Enum.Parse<Key>(parts[1]), down); break;
            case "pad": input.SetPad(Enum.Parse<GamepadButton>(parts[1]), down); break;
            // The invariant culture matters: where the point separates thousands, "0.4" could be
            // read as 4 and count as a full push.
            case "stick": input.GamepadLeftStick = down ? new Vector2(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), 0f) : Vector2.Zero; break;
            case "trigger": input.GamepadRightTrigger = down ? float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0f; break;
        }
    }

    /// <summary>
    /// The stick rows put the threshold between 0.4 and 0.6, the trigger rows between 0.3 and 0.7.
    /// "none" equals none of the compared words, so those rows require all three flags to stay
    /// down.
    /// </summary>
    [Theory]
    [InlineData("key:A", "left")]
    [InlineData("key:Left", "left")]
    [InlineData("pad:DPadLeft", "left")]
    [InlineData("stick:-0.6", "left")]
    [InlineData("key:D", "right")]
    [InlineData("key:Right", "right")]
    [InlineData("pad:DPadRight", "right")]
    [InlineData("stick:0.6", "right")]
    [InlineData("stick:0.4", "none")]
    [InlineData("key:J", "attack")]
    [InlineData("pad:West", "attack")]
    [InlineData("trigger:0.7", "attack")]
    [InlineData("trigger:0.3", "none")]
    public void HeldInputsDriveTheSameFlagsAsTheButtons(string source, string expected)
    {
        var c = f.Controller;
        Hold(source, true);
        f.Engine.Frame();
        // The second frame shows that a held input keeps its flag rather than toggling it.
        f.Engine.Frame();
        Assert.Equal(expected == "left", c.leftDown);
        Assert.Equal(expected == "right", c.rightDown);
        Assert.Equal(expected == "attack", c.holdAttack);
        // the button operations ran, looks included
        if (expected == "left") Assert.NotEqual(Colors.White, c.LeftButton!.Color);
        if (expected == "attack") Assert.Equal(new Vector3(0.8f), c.attackButton!.LocalScale);

        Hold(source, false);
        f.Engine.Frame();
        Assert.False(c.leftDown || c.rightDown || c.holdAttack);
    }

    /// <summary>
    /// The newest direction wins, and releasing the older key must not clear it: A sets left, D
    /// takes over with right, and A's release leaves right set.
    /// </summary>
    [Fact]
    public void DAfterAWalksRightAndLettingGoOfAKeepsWalking()
    {
        input.SetKey(Key.A, true);
        f.Engine.Frame();
        input.SetKey(Key.D, true);
        f.Engine.Frame();
        input.SetKey(Key.A, false);
        f.Engine.Frame();
        Assert.True(f.Controller.rightDown);
        Assert.False(f.Controller.leftDown);
    }

    [Fact]
    public void AKeyTappedWithinOneFrameIsHeldForThatFrame()
    {
        input.Tap(Key.J);
        f.Engine.Frame();
        Assert.True(f.Controller.holdAttack);
        f.Engine.Frame();
        Assert.False(f.Controller.holdAttack);
    }

    [Theory]
    [InlineData("key:W")]
    [InlineData("key:Up")]
    [InlineData("key:Space")]
    [InlineData("pad:South")]
    public void JumpInputsJumpOncePerPress(string source)
    {
        // Grounded with a zero count, so the press is a jump from the floor and the count reads 1
        // after it.
        me.isGrounded = true;
        me.jumpTick = 0;
        Hold(source, true);
        f.Engine.Frame();
        Assert.Equal(1, me.jumpTick);
        // held on: no repeat, so the air jump is still there
        f.Engine.Frame();
        f.Engine.Frame();
        Assert.Equal(1, me.jumpTick);
    }

    [Theory]
    [InlineData("key:K")]
    [InlineData("pad:East")]
    public void DropInputsThrowTheWeapon(string source)
    {
        // The weapon has to be in the hand first, or the final assertion would show nothing about
        // the input.
        ControllerFixture.Arm(me, 4);
        Hold(source, true);
        f.Engine.Frame();
        Assert.False(me.GetComponent<CharacterFighting>()!.hasWeapon);
    }

    [Fact]
    public void TheMouseAttacksOnTheArenaButNotOnAWidget()
    {
        var s = f.Engine.Screen;
        // Touch takes pixels, so the layout point, chosen clear of the widgets, is converted
        // first.
        var arena = s.LayoutToPixel(new Vector2(0f, 80f));
        f.Engine.Touch(DesktopControls.MouseTouchId, TouchPhase.Began, arena.X, arena.Y);
        f.Engine.Frame();
        Assert.True(f.Controller.holdAttack);
        f.Engine.Touch(DesktopControls.MouseTouchId, TouchPhase.Ended, arena.X, arena.Y);
        f.Engine.Frame();
        Assert.False(f.Controller.holdAttack);

        // a click shorter than a frame attacks for that frame, then lets go
        f.Engine.Touch(DesktopControls.MouseTouchId, TouchPhase.Began, arena.X, arena.Y);
        // Both phases arrive before a frame runs, so the press must be remembered for one frame
        // although it is already over.
        f.Engine.Touch(DesktopControls.MouseTouchId, TouchPhase.Ended, arena.X, arena.Y);
        f.Engine.Frame();
        Assert.True(f.Controller.holdAttack);
        f.Engine.Frame();
        Assert.False(f.Controller.holdAttack);

        var right = s.LayoutToPixel(ControlPanel.RightPosition);
        f.Engine.Touch(DesktopControls.MouseTouchId, TouchPhase.Began, right.X, right.Y);
        f.Engine.Frame();
        Assert.False(f.Controller.holdAttack);
        Assert.True(f.Controller.rightDown);
        f.Engine.Touch(DesktopControls.MouseTouchId, TouchPhase.Ended, right.X, right.Y);
        f.Engine.Frame();

        // nor does a click on a widget shorter than a frame
        f.Engine.Touch(DesktopControls.MouseTouchId, TouchPhase.Began, right.X, right.Y);
        f.Engine.Touch(DesktopControls.MouseTouchId, TouchPhase.Ended, right.X, right.Y);
        f.Engine.Frame();
        Assert.False(f.Controller.holdAttack);
    }

    [Theory]
    [InlineData("key:Digit1", 0)]
    [InlineData("key:Digit2", 1)]
    [InlineData("key:Digit3", 2)]
    [InlineData("pad:LeftShoulder", 0)]
    [InlineData("pad:RightShoulder", 1)]
    [InlineData("pad:North", 2)]
    public void PowerUpInputsPressThePanelsPowerUpButtons(string source, int index)
    {
        var clicks = new int[3];
        for (int i = 0; i < 3; i++)
        {
            // A copy for each pass: the lambdas would otherwise share i, which is 3 by the time a
            // button is clicked and outside the array.
            int k = i;
            ControlPanel.PowerUpButton(f.Controller, i)!.OnClick.Add(() => clicks[k]++);
        }
        Hold(source, true);
        f.Engine.Frame();
        f.Engine.Frame();
        // Exactly one click on the right button after two held frames; index 1 expects 0, 1, 0.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == index ? 1 : 0), clicks);
    }

    [Fact]
    public void EscapeAndStartPauseAndResumeARunningMatchAndLosingFocusPausesIt()
    {
        var game = AddMatch();
        var time = f.Engine.Time;

        input.SetKey(Key.Escape, true);
        f.Engine.Frame();
        Assert.Equal(0f, time.TimeScale);
        Assert.False(f.Controller.Owner.ActiveSelf);

        // Escape goes up and Start goes down before the same frame, so the resume can only come
        // from Start.
        input.SetKey(Key.Escape, false);
        input.SetPad(GamepadButton.Start, true);
        f.Engine.Frame();
        Assert.Equal(1f, time.TimeScale);
        Assert.True(f.Controller.canControl);

        // Start is released first, so the pause that follows comes from the lost focus.
        input.SetPad(GamepadButton.Start, false);
        input.FocusLost = true;
        f.Engine.Frame();
        Assert.Equal(0f, time.TimeScale);
        Assert.Same(game, Ragline.Game.Game.instance);
    }

    [Fact]
    public void TheMenuIsNotPaused()
    {
        AddMatch();
        // Hiding the controller puts the game in the menu's state, where neither lost focus nor
        // Escape may stop time.
        f.Controller.HideController(false);

        input.FocusLost = true;
        f.Engine.Frame();
        input.Tap(Key.Escape);
        f.Engine.Frame();
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Adds a running match on the shared controller. The frame lets the new Game start up before
    /// the controller is shown; a pause needs the controller showing, as the menu test proves by
    /// hiding it.
    /// </summary>
    private Ragline.Game.Game AddMatch()
    {
        var obj = new SceneObject("Game");
        var game = obj.AddComponent(new Ragline.Game.Game { playerController = f.Controller });
        f.Engine.ActiveScene.Add(obj);
        f.Engine.Frame();
        // the menu came first; the match's countdown has ended
        f.Controller.ShowController();
        return game;
    }
}
