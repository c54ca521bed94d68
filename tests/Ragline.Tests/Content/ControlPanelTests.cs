/*
 * Three touches with their own ids work the on-screen walk, attack and jump controls in
 * overlapping frames. Touches are queued first and take effect in the next Frame, so state is read
 * after it. A finger that stays down is reported again in each frame as moved or stationary.
 */
using System.Numerics;
using Ragline.Content;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Tests.Control;

namespace Ragline.Tests.Content;

public class ControlPanelTests
{
    [Fact]
    public void SeveralFingersWorkTheControlsAtOnce()
    {
        var f = new ControllerFixture();
        var me = f.Match(inGame: true, 0f, 30f)[0];
        var c = f.Controller;
        var s = f.Engine.Screen;
        var right = s.LayoutToPixel(ControlPanel.RightPosition);
        var attack = s.LayoutToPixel(ControlPanel.AttackPosition);
        var jump = s.LayoutToPixel(ControlPanel.JumpPosition);
        // Standing on the ground with no jump counted, one press must take jumpTick from 0 to 1.
        me.isGrounded = true;
        me.jumpTick = 0;

        f.Engine.Touch(1, TouchPhase.Began, right.X, right.Y);
        f.Engine.Touch(2, TouchPhase.Began, attack.X, attack.Y);
        f.Engine.Frame();
        // The ten-pixel slide is what gives the pad its positive X, and it must not release the
        // walking button.
        f.Engine.Touch(1, TouchPhase.Moved, right.X + 10f, right.Y);
        f.Engine.Touch(2, TouchPhase.Stationary, attack.X, attack.Y);
        f.Engine.Touch(3, TouchPhase.Began, jump.X, jump.Y);
        f.Engine.Frame();
        Assert.True(c.rightDown);
        Assert.True(c.holdAttack);
        Assert.Equal(1, me.jumpTick);

        // the stick over the walking buttons follows the walking finger
        var pad = c.Owner.FindChild(ControlPanel.PadName)!.GetComponent<UIGamePad>()!;
        Assert.True(pad.RawValue.X > 0f);

        // Two fingers lift while the first stays, so each release must affect its own control and
        // leave walking on.
        f.Engine.Touch(1, TouchPhase.Stationary, right.X + 10f, right.Y);
        f.Engine.Touch(2, TouchPhase.Ended, attack.X, attack.Y);
        f.Engine.Touch(3, TouchPhase.Ended, jump.X, jump.Y);
        f.Engine.Frame();
        Assert.False(c.holdAttack);
        Assert.Equal(Vector3.One, c.attackButton!.LocalScale);
        Assert.True(c.rightDown);

        f.Engine.Touch(1, TouchPhase.Ended, right.X + 10f, right.Y);
        f.Engine.Frame();
        Assert.False(c.rightDown);
        Assert.Equal(Vector2.Zero, pad.RawValue);
    }
}
