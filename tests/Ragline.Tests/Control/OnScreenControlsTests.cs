/*
 * Checks when the on-screen buttons show during a match and how they answer input. Each test
 * creates a MatchFixture, starts the fight, feeds touches, keys or a pad button, and reads objects
 * found by name under the player controller. ControlsOption.Mode is static, and tests that need a
 * certain mode set it after creating the fixture and before the fight starts.
 */
using System.Numerics;
using Ragline.Content;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Tests.Game;

namespace Ragline.Tests.Control;

public sealed class OnScreenControlsTests
{
    /// <summary>
    /// ActiveInHierarchy takes the parents into account, so a button inside a hidden group counts
    /// as hidden too.
    /// </summary>
    private static bool Visible(MatchFixture m, string name) => m.Game.playerController!.Owner.FindChild(name)!.ActiveInHierarchy;

    /// <summary>
    /// Delivers a touch for a single frame; BeginFrame then clears it, so later frames do not see
    /// the same press again.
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
        // An id other than MouseTouchId counts as a real finger and brings the buttons up.
        Touch(m, 100);
        Assert.True(Visible(m, ControlPanel.JumpName));
        Assert.True(Visible(m, ControlPanel.LeftName));
        m.Tap(Key.D);
        Assert.False(Visible(m, ControlPanel.JumpName));
    }

    [Fact]
    public void TheAmmunitionCountSitsBesideThePowerUpsWhileTheButtonsAreHidden()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        var ammo = m.Game.playerController!.Owner.FindChild(ControlPanel.AmmoName)!;
        Assert.True(ammo.ActiveInHierarchy);
        // The count has two places: docked while the buttons are hidden, and AmmoPosition once a
        // touch has shown them.
        Assert.Equal(ControlPanel.AmmoDockedPosition, new Vector2(ammo.LocalPosition.X, ammo.LocalPosition.Y));
        Touch(m, 100);
        Assert.Equal(ControlPanel.AmmoPosition, new Vector2(ammo.LocalPosition.X, ammo.LocalPosition.Y));
    }

    [Theory]
    [InlineData(OnScreenControlsMode.Always, true)]
    [InlineData(OnScreenControlsMode.Never, false)]
    public void AlwaysAndNeverIgnoreTheInput(OnScreenControlsMode mode, bool shown)
    {
        using var m = new MatchFixture();
        ControlsOption.Mode = mode;
        m.StartFighting();
        Touch(m, 100);
        Assert.Equal(shown, Visible(m, ControlPanel.AttackName));
        // In automatic mode a touch shows the buttons and a key hides them. Here the state must be
        // the same after both.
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
        ControlsOption.Mode = OnScreenControlsMode.Always;
        m.StartFighting();
        var jump = m.Game.playerController!.Owner.FindChild(ControlPanel.JumpName)!.GetComponent<Ragline.Platform.Widgets.UISprite>()!;
        Assert.Equal(Ragline.Platform.Rendering.Colors.White, jump.Color);
        // Tap handles keys only, so the pad button is pressed by hand for one frame. It is
        // released after BeginFrame, so the frames run below see it up.
        if (source == "pad")
        {
            m.Engine.Input.GamepadConnected = true;
            m.Engine.Input.SetPad(GamepadButton.South, true);
            m.Engine.RunFrame(MatchFixture.Frame);
            m.Engine.Input.BeginFrame();
            m.Engine.Input.SetPad(GamepadButton.South, false);
        }
        else m.Tap(Enum.Parse<Key>(source));
        Assert.Equal(Controller.PressedColor, jump.Color);
        // The extra 0.05 seconds steps past the end of the lit time, so the check does not fall on
        // the boundary itself.
        m.Engine.RunSeconds(OnScreenControls.JumpLitSeconds + 0.05f);
        Assert.Equal(Ragline.Platform.Rendering.Colors.White, jump.Color);
    }

    [Fact]
    public void TheKeysHintShowsInTheFirstMatchOnly()
    {
        using var m = new MatchFixture();
        var controls = m.Engine.FindObjectOfType<OnScreenControls>()!;
        m.StartFighting();
        Assert.True(controls.keysHint!.Owner.ActiveInHierarchy);
        Assert.Contains("J", controls.keysHint.Text);
        // H and the 2.6 seconds after it bring the match to where Replay can be clicked. The same
        // controls object is then read in the second match.
        m.Tap(Key.H);
        m.Engine.RunSeconds(2.6f);
        m.Click(HudScreens.ReplayName);
        m.Engine.RunFrame(MatchFixture.Frame);
        m.StartFromPreGame();
        Assert.False(controls.keysHint.Owner.ActiveInHierarchy);
    }
}
