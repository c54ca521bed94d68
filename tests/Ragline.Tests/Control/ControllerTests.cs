/*
 * Checks the controller by calling its button operations directly and reading back the direction
 * and attack flags, button looks, stickman state and mission tally. Each test builds its own
 * fixture, and Match places the stickmen, hands index 0 to the controller and shows the panel.
 * Flags, jumps and looks are checked right after the call, while walking, aim tracking, the
 * ammunition label and attack counting need the engine to run frames first. Several tests write
 * stickman timers by hand, so they set exactly the state that the next call will judge.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform.Rendering;

namespace Ragline.Tests.Control;

public class ControllerTests
{
    /// <summary>
    /// Colour of a held direction button; a button that is not held is white, so the two together
    /// show which press is in force.
    /// </summary>
    private static readonly Vector4 Yellow = Colors.FromBytes(255, 234, 0, 255);

    [Fact]
    public void TheLastPressedDirectionWalksAndReleasingTheOtherDoesNotStopIt()
    {
        var f = new ControllerFixture();
        var me = f.Match(inGame: true, 0f, 30f)[0];
        var c = f.Controller;
        me.GetComponent<CharacterFighting>()!.sincePunch = 10f;
        var rotation = me.GetComponent<CharacterRotation>()!;
        // Starting out facing right means the false checked below can only come from walking left.
        rotation.lookingRight = true;

        c.LeftPress();
        f.Engine.RunFrames(3);
        Assert.True(c.leftDown);
        Assert.Equal(Yellow, c.LeftButton!.Color);
        Assert.Equal(Colors.White, c.RightButton!.Color);
        Assert.False(rotation.lookingRight); // the left button walks toward +z

        c.RightPress();
        f.Engine.RunFrames(3);
        Assert.False(c.leftDown);
        Assert.True(c.rightDown);
        Assert.Equal(Colors.White, c.LeftButton.Color);
        Assert.Equal(Yellow, c.RightButton.Color);
        Assert.True(rotation.lookingRight);

        // The right press has already taken over, so this late release must clear neither the
        // right flag nor its colour.
        c.LeftRelease();
        Assert.True(c.rightDown);
        Assert.Equal(Yellow, c.RightButton.Color);

        c.RightRelease();
        Assert.False(c.leftDown || c.rightDown);
        Assert.Equal(Colors.White, c.RightButton.Color);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void WithTheControlsOffOrTheStickmanDeadPressesAreIgnoredButReleasesStillUndo(bool alive, bool controlsOn)
    {
        var f = new ControllerFixture();
        var me = f.Match(inGame: true, 0f, 30f)[0];
        var c = f.Controller;
        // Both holds start while the controls still work, so the releases further down have
        // something to undo.
        c.LeftPress();
        c.OnHoldButtonAttack();

        // Each case switches off one condition only: alive with the controls off, then dead with
        // the controls on. Either one alone has to block a press.
        me.isAlive = alive;
        c.canControl = controlsOn;
        // An accepted jump sets sinceJumped to 0, so a 5 that survives shows the jump was refused.
        me.sinceJumped = 5f;
        c.RightPress();
        c.Jump();
        Assert.False(c.rightDown);
        Assert.Equal(5f, me.sinceJumped);

        c.LeftRelease();
        c.OnReleaseButtonAttack();
        Assert.False(c.leftDown);
        Assert.False(c.holdAttack);
        Assert.Equal(Colors.White, c.LeftButton!.Color);
        // Holding attack shrinks the button to 0.8, and the release has to restore full size even
        // though new presses are refused.
        Assert.Equal(Vector3.One, c.attackButton!.LocalScale);

        // dropping the weapon works whatever the state
        ControllerFixture.Arm(me, 4);
        c.ThrowWeapon();
        Assert.False(me.GetComponent<CharacterFighting>()!.hasWeapon);
    }

    [Fact]
    public void DirectionsSurviveHidingAndShowingClearsThem()
    {
        var f = new ControllerFixture();
        f.Match(inGame: true, 0f, 30f);
        var c = f.Controller;
        c.RightPress();
        c.OnHoldButtonAttack();

        // With false the panel object stays active; only control and the attack hold are dropped.
        // The right flag outlives the hiding and is cleared by ShowController, not here.
        c.HideController(false);
        Assert.True(c.rightDown);
        Assert.False(c.holdAttack);
        Assert.False(c.canControl);
        Assert.True(c.Owner.ActiveSelf);

        c.HideController(true);
        Assert.False(c.Owner.ActiveSelf);

        c.ShowController();
        Assert.True(c.canControl);
        Assert.True(c.Owner.ActiveSelf);
        Assert.False(c.leftDown || c.rightDown);
        Assert.Equal(Colors.White, c.RightButton!.Color);
    }

    // grounded, time since ground, time since wall, wall normal z, air jumps left
    //   → jumped, air jumps left after, wall normal z after
    [Theory]
    [InlineData(true, 0f, 1f, 0f, 0, true, 1, 0f)]
    [InlineData(false, 0.15f, 1f, 0f, 0, true, 1, 0f)]     // inside the grace time: a ground jump
    [InlineData(false, 0.25f, 1f, 0f, 1, true, 0, 0f)]     // past it: the air jump
    [InlineData(false, 0.25f, 1f, 0f, 0, false, 0, 0f)]    // past it, air jump spent
    [InlineData(false, 0.5f, 0.1f, 1f, 0, true, 1, 0f)]    // touching a wall: a wall jump (which uses up the normal)
    [InlineData(false, 0.5f, 0.8f, 1f, 0, false, 0, 0f)]   // the ground came after that wall: it no longer counts
    [InlineData(false, 0.5f, 0.8f, 1f, 1, true, 0, 0f)]
    public void JumpAdmission(bool grounded, float sinceGrounded, float sinceWall, float wallZ, int tick,
        bool jumped, int tickAfter, float wallZAfter)
    {
        var f = new ControllerFixture();
        var me = f.Match(inGame: true, 0f, 30f)[0];
        me.isGrounded = grounded;
        me.sinceGrounded = sinceGrounded;
        me.sinceWall = sinceWall;
        // The wall contact is described by its normal and its age together. With ground 0.5 ago, a
        // wall touched 0.1 ago is newer and allows a jump, while one touched 0.8 ago is older than
        // the ground and is ignored.
        me.wallNormal = new Vector3(0f, 0f, wallZ);
        me.jumpTick = tick;
        // A marker value: it turns to 0 on an accepted jump and stays 5 on a refused one.
        me.sinceJumped = 5f;

        f.Controller.Jump();

        Assert.Equal(tickAfter, me.jumpTick);
        Assert.Equal(wallZAfter, me.wallNormal.Z);
        if (jumped)
        {
            Assert.Equal(0f, me.sinceJumped);
            // An accepted jump ages both contacts to 1, well past the grace time, which ends
            // somewhere between 0.15 and 0.25. The same contact therefore cannot serve a second
            // jump.
            Assert.Equal(1f, me.sinceGrounded);
            Assert.Equal(1f, me.sinceWall);
        }
        else
        {
            Assert.Equal(5f, me.sinceJumped);
            Assert.Equal(sinceGrounded, me.sinceGrounded);
        }
    }

    [Fact]
    public void AGroundJumpGivesExactlyOneAirJumpAndLandingDoesNotRefillIt()
    {
        var f = new ControllerFixture();
        var me = f.Match(inGame: true, 0f, 30f)[0];
        me.isGrounded = true;
        me.jumpTick = 0;

        // This ground jump raises jumpTick from 0 to 1 and sets sinceGrounded to 1. No frame runs
        // in this test, so isGrounded has to be cleared by hand before the next call, which then
        // spends the air jump.
        f.Controller.Jump();
        me.isGrounded = false;
        f.Controller.Jump();
        Assert.Equal(0, me.jumpTick);
        me.sinceJumped = 5f;
        f.Controller.Jump();
        Assert.Equal(5f, me.sinceJumped);

        // walking off a ledge after landing: no jump was made, so no air jump is waiting
        me.sinceGrounded = 0.6f;
        // 0.6 is past the grace time and jumpTick is still 0, so neither a ground jump nor an air
        // jump is available.
        f.Controller.Jump();
        Assert.Equal(5f, me.sinceJumped);
    }

    [Fact]
    public void TheAimFollowsTheNearestLivingOpponentAndTheEarlierOneOnATie()
    {
        var f = new ControllerFixture();
        // self, 5 away, 3 away (+z), 3 away (-z), dead 1 away
        var p = f.Match(inGame: true, 0f, 5f, 3f, -3f, 1f);
        // The dead stickman is the closest of all, so the aim would land on it if life were not
        // checked.
        p[4].isAlive = false;
        var aim = p[0].aimHelper!;

        // Indexes 2 and 3 are both 3 away, and the lower index wins. Once index 2 is dead, index 3
        // still beats index 1, which is 5 away.
        f.Controller.AimAtNearestTarget();
        Assert.Equal(p[2].mainRig!.Position, aim.aimTarget!.Position);

        p[2].isAlive = false;
        f.Controller.AimAtNearestTarget();
        Assert.Equal(p[3].mainRig!.Position, aim.aimTarget.Position);

        // the step keeps it current as the opponent moves
        p[3].Owner.Position = new Vector3(0f, 2f, -2f);
        // AimAtNearestTarget is not called by hand here, so the match below shows that the
        // engine's own stepping updates the target. At about 2.8 away the moved opponent is still
        // the nearest.
        f.Engine.RunFrames(2);
        Assert.Equal(p[3].mainRig!.Position, aim.aimTarget.Position);
    }

    [Theory]
    [InlineData(true, -10f)]
    [InlineData(false, 10f)]
    public void WithNoOpponentWithinReachTheArmsPointTenUnitsAhead(bool lookingRight, float dz)
    {
        var f = new ControllerFixture();
        // the tutorial owns this one; the only opponent is dead, the other one 1000 away
        var p = f.Match(inGame: false, 0f, 2f, 1000f);
        p[1].isAlive = false;
        p[0].GetComponent<CharacterRotation>()!.lookingRight = lookingRight;
        var aim = p[0].aimHelper!;

        f.Controller.AimAtNearestTarget();
        // Right is toward -z, so looking right gives -10 and looking left +10. The offset is taken
        // from the aim anchor, not from the stickman's root.
        Assert.Equal(aim.aimPosition!.Position + new Vector3(0f, 0f, dz), aim.aimTarget!.Position);

        // as soon as an opponent is alive again the aim snaps to it
        p[1].isAlive = true;
        f.Controller.AimAtNearestTarget();
        Assert.Equal(p[1].mainRig!.Position, aim.aimTarget.Position);
    }

    [Fact]
    public void TheAmmunitionLabelShowsInfinityForFistsAndCountsTheWeaponsShots()
    {
        var f = new ControllerFixture();
        var me = f.Match(inGame: true, 0f, 30f)[0];
        var label = f.Controller.lbAmountAmmo!;
        // Emptied first, so the infinity sign must have been written by the frames that follow.
        label.Text = "";
        f.Engine.RunFrames(2);
        Assert.Equal("\u221E", label.Text);

        var gun = ControllerFixture.Arm(me, 12);
        f.Engine.RunFrames(2);
        Assert.Equal("12", label.Text);
        gun.currentAmmo = 11;
        f.Engine.RunFrames(2);
        Assert.Equal("11", label.Text);

        // the label stays current with the controls off and the stickman dead
        f.Controller.HideController(false);
        me.isAlive = false;
        gun.currentAmmo = 0;
        f.Engine.RunFrames(2);
        Assert.Equal("0", label.Text);

        // a hidden label is left alone
        label.Owner.SetActive(false);
        gun.currentAmmo = 7;
        f.Engine.RunFrames(2);
        Assert.Equal("0", label.Text);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]   // punching is no shooting
    [InlineData(false, true, false)]   // the tutorial records no missions
    public void HoldingAttackCountsOneShootUnitPerPhysicsStep(bool inGame, bool armed, bool counts)
    {
        var f = new ControllerFixture();
        var me = f.Match(inGame, 0f, 30f)[0];
        if (armed) ControllerFixture.Arm(me, 3);

        f.Controller.OnHoldButtonAttack();
        Assert.Equal(new Vector3(0.8f), f.Controller.attackButton!.LocalScale);
        long before = f.Engine.Time.FixedStepCount;
        f.Engine.RunSeconds(1f);
        // Steps are counted from the clock rather than assumed; one second gives 50, which is a
        // step of 0.02 seconds.
        long steps = f.Engine.Time.FixedStepCount - before;
        f.Controller.OnReleaseButtonAttack();
        // Half a second more after the release would add 25 units if the hold were still counting.
        f.Engine.RunSeconds(0.5f);

        Assert.Equal(50, steps);
        // The weapon has only 3 shots yet the tally reaches 50, so the mission counts steps with
        // attack held and a weapon in hand, not shots fired.
        Assert.Equal(counts ? steps : 0f, f.Missions.GetProgress(MissionType.Shoot));
    }

    [Fact]
    public void SimpleCallAttackCountsOnce()
    {
        var f = new ControllerFixture();
        var me = f.Match(inGame: true, 0f, 30f)[0];
        ControllerFixture.Arm(me, 3);
        f.Controller.SimpleCallAttack();
        // One unit has to stay one unit over several frames, as this call leaves no hold behind.
        f.Engine.RunFrames(5);
        Assert.Equal(1f, f.Missions.GetProgress(MissionType.Shoot));
    }

    [Fact]
    public void ReviveRefillsHealthGivesFiveSecondsOfImmortalityAndControlsWithNoDirection()
    {
        var f = new ControllerFixture();
        var me = f.Match(inGame: true, 0f, 30f)[0];
        var health = me.characterHealth!;
        // Differs from the 100 the fixture spawns with, so the refill is shown to follow
        // maxHealth.
        health.maxHealth = 150f;
        f.Controller.LeftPress();
        me.isAlive = false;
        health.currentHealth = 0f;
        // Controls go off and the left flag stays set, which leaves Revive both to restore control
        // and to clear the direction.
        f.Controller.HideController(false);

        f.Controller.Revive();
        Assert.True(me.isAlive);
        Assert.Equal(150f, health.currentHealth);
        Assert.True(f.Controller.canControl);
        Assert.False(f.Controller.leftDown);

        // The two runs bracket the five seconds: still immortal at 4.9, open to damage again at
        // 5.1.
        f.Engine.RunSeconds(4.9f);
        Assert.False(health.CanTakeDamage);
        f.Engine.RunSeconds(0.2f);
        Assert.True(health.CanTakeDamage);
    }
}
