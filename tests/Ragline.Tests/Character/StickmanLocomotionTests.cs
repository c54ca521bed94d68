/*
 * Holds the ragdoll's motion on a flat floor to numeric limits. Some tests simulate seconds of
 * play and bound the head's height, the distance covered or the time needed to stand up again; the
 * others read the exact velocity change that one `Move`, `Jump` or balance update gives.
 * `arena.Drive` registers work to be done inside physics steps, and `MovePush` builds on it to
 * measure a single push. Each test makes its own arena and normally settles the figure first,
 * except where it has to start in the air.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Content;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Character;

/// <summary>The ragdoll on a flat floor: standing, walking, jumping and the rules of the forces behind them.</summary>
public class StickmanLocomotionTests
{
    /// <summary>
    /// The head limits in these tests are fractions of this height, so they follow when the
    /// figure's proportions are retuned.
    /// </summary>
    private const float StandingHead = StickmanTuning.HeadY;

    [Fact]
    public void LeftAloneItKeepsItsHeadUpForAMinute()
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();

        // The lowest height over all frames is kept, so a figure that falls and gets up again
        // fails as well. 59 x 60 frames are 59 s at 60 frames a second.
        float lowest = float.MaxValue;
        for (int frame = 0; frame < 59 * 60; frame++)
        {
            arena.Engine.RunFrames(1);
            lowest = MathF.Min(lowest, StickmanArena.HeadHeight(man));
        }
        Assert.True(lowest > 0.8f * StandingHead, $"head sank to {lowest}");
    }

    /// <summary>
    /// Positive z is the direction the code calls left: walking with 1 gives `lookingRight` false,
    /// and -1 gives true.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, true)]
    public void WalkingCarriesTheBodyFourUnitsInThreeSecondsAndFacesTheWay(float direction, bool lookingRight)
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();
        float start = StickmanArena.MainBody(man).Z;

        arena.Drive(() => man.characterMovement!.Move(direction));
        arena.Run(3f);

        // Multiplying by the direction makes the distance positive for both rows, so one limit
        // serves both: -4.5 x -1 = 4.5. Walking the wrong way gives a negative number and fails.
        Assert.True((StickmanArena.MainBody(man).Z - start) * direction >= 4f, $"moved {StickmanArena.MainBody(man).Z - start}");
        Assert.Equal(lookingRight, man.GetComponent<CharacterRotation>()!.lookingRight);
        // the head picture mirrors with the facing
        Assert.Equal(lookingRight ? 1f : -1f, man.GetComponent<CharacterRotation>()!.headSlot!.LocalScale.X);
    }

    [Fact]
    public void RunningAsTheControllerDoesKeepsTheFigureUpright()
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        var step = man.GetComponent<CharacterStep>()!;
        arena.Settle();

        float lowest = float.MaxValue;
        // Both calls are made in the same step, so the leg motion of the run works against the
        // push of the walk, and the head may sink a little lower here than when standing still.
        arena.Drive(() =>
        {
            man.characterMovement!.Move(1f);
            step.PlayRunAnimation();
        });
        for (int frame = 0; frame < 3 * 60; frame++)
        {
            arena.Engine.RunFrames(1);
            lowest = MathF.Min(lowest, StickmanArena.HeadHeight(man));
        }
        Assert.True(lowest > 0.7f * StandingHead, $"head dropped to {lowest} while running");
    }

    [Fact]
    public void AJumpLiftsTheBodyAUnitAndItStandsAgainSoonAfterLanding()
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();
        float standing = StickmanArena.MainBody(man).Y;

        // what the controllers do when they order a jump
        man.sinceGrounded = 1f;
        man.sinceJumped = 0f;
        man.characterMovement!.Jump();

        float highest = standing;
        // -1 means that the moment has not come yet; each time is written once and then kept.
        float landedAt = -1f, upAgainAt = -1f;
        for (int frame = 1; frame <= 5 * 60; frame++)
        {
            arena.Engine.RunFrames(1);
            float t = frame / 60f;
            highest = MathF.Max(highest, StickmanArena.MainBody(man).Y);
            // The ground sensors can still report contact just after take-off, so the first 0.3 s
            // can't count as a landing.
            if (landedAt < 0f && t > 0.3f && man.isGrounded) landedAt = t;
            // The head may still be high at the instant of landing, before the knees give way, so
            // the check waits 0.2 s. A figure that lands at 1 s can count as up from just after
            // 1.2 s and must be up by 3 s.
            if (landedAt >= 0f && upAgainAt < 0f && t > landedAt + 0.2f && StickmanArena.HeadHeight(man) > 0.8f * StandingHead) upAgainAt = t;
        }
        Assert.True(highest - standing >= 1f, $"rose {highest - standing}");
        Assert.True(landedAt > 0f, "never landed");
        Assert.True(upAgainAt > 0f && upAgainAt - landedAt <= 2f, $"landed at {landedAt}, up again at {upAgainAt}");
    }

    /// <summary>The velocity change one <c>Move</c> gives the head (which takes the extra push) and a thigh, measured inside a physics step.</summary>
    private static (Vector3 head, Vector3 thigh) MovePush(StickmanArena arena, CharacterInformation man, float direction)
    {
        var head = StickmanArena.Body(man, "Head");
        var thigh = StickmanArena.Body(man, "ThighL");
        Vector3 dHead = default, dThigh = default;
        bool done = false;
        arena.Drive(() =>
        {
            // The driven action can run in more than one step, but only the first push is
            // measured; a second would overwrite the result.
            if (done) return;
            done = true;
            var h0 = head.Velocity;
            var t0 = thigh.Velocity;
            man.characterMovement!.Move(direction);
            dHead = head.Velocity - h0;
            dThigh = thigh.Velocity - t0;
        });
        arena.Engine.RunFrames(2);
        return (dHead, dThigh);
    }

    /// <summary>
    /// Only the sign of the direction matters, and 0 counts as positive: -0.01 pushes as hard as
    /// -1, and 3 no harder than 1. A speed modifier of 50 makes the body push 1.5 times as strong.
    /// </summary>
    [Theory]
    [InlineData(-0.01f, -1f, true, 0)]
    [InlineData(0f, 1f, false, 0)]
    [InlineData(3f, 1f, false, 0)]
    [InlineData(1f, 1f, false, 50)]
    public void MovePushesByTheSignOnlyAndTheOutfitSpeedsUpOnlyTheBodyPush(float direction, float sign, bool lookingRight, int speedModifier)
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        man.activeOutfit = new OutfitData { speedModifier = speedModifier };
        arena.Settle();
        var movement = man.characterMovement!;
        // The expected change in velocity contains the step length squared. No mass appears in it,
        // so a heavy and a light part gain the same speed.
        float dt2 = GameTime.DefaultFixedDeltaTime * GameTime.DefaultFixedDeltaTime;

        var (head, thigh) = MovePush(arena, man, direction);

        float bodyPush = sign * movement.forceMultiplier * dt2 * (1f + speedModifier / 100f);
        Assert.Equal(bodyPush, thigh.Z, 4);
        // The head's extra push is added after the outfit's factor and is not scaled by it.
        Assert.Equal(bodyPush + sign * CharacterMovement.ExtraMoveForce * dt2, head.Z, 4);
        Assert.Equal(0f, thigh.Y, 4);
        Assert.Equal(lookingRight, man.GetComponent<CharacterRotation>()!.lookingRight);
    }

    [Fact]
    public void MoveRightAfterAPunchChangesNeitherFacingNorVelocity()
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();
        var rotation = man.GetComponent<CharacterRotation>()!;
        var fighting = man.GetComponent<CharacterFighting>()!;

        // `Move(-1)` would normally turn this to true, so finding it still false shows that the
        // call was ignored as a whole.
        rotation.lookingRight = false;
        // The timer is put back to 0.2 in the driven steps, so it can't tick past the limit before
        // the push is measured.
        arena.Drive(() => fighting.sincePunch = 0.2f);
        var (head, thigh) = MovePush(arena, man, -1f);
        Assert.Equal(Vector3.Zero, head);
        Assert.Equal(Vector3.Zero, thigh);
        Assert.False(rotation.lookingRight);

        // A second arena is needed because the action registered in the first keeps holding its
        // timer at 0.2. At 0.3 the same call pushes and turns the figure, so the limit lies
        // between the two values.
        var arena2 = new StickmanArena();
        var man2 = arena2.Spawn(0f);
        arena2.Settle();
        arena2.Drive(() => man2.GetComponent<CharacterFighting>()!.sincePunch = 0.3f);
        var (head2, _) = MovePush(arena2, man2, -1f);
        Assert.True(head2.Z < 0f);
        Assert.True(man2.GetComponent<CharacterRotation>()!.lookingRight);
    }

    /// <summary>
    /// With a jump force of 10, a wall normal along z splits the jump into 0.85 x 10 = 8.5 up and
    /// 0.35 x 10 = 3.5 away from the wall. Without a wall all 10 goes up.
    /// </summary>
    [Theory]
    [InlineData(1f, 8.5f, 3.5f)]
    [InlineData(0f, 10f, 0f)]
    public void AJumpZeroesTheFallThenAddsTheJumpOrTheWallJump(float wallZ, float up, float side)
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f, y: 3f); // in the air and falling
        arena.Run(0.3f);
        var movement = man.characterMovement!;
        movement.jumpForceMultiplier = 10f;
        man.wallNormal = new Vector3(0f, 0f, wallZ);
        var before = new Dictionary<RigidBody, Vector3>();
        foreach (var rb in man.rigidbodies) before[rb] = rb.Velocity;

        movement.Jump();

        foreach (var rb in man.rigidbodies)
        {
            // The bodies were falling, so an upward speed of exactly `up` means the old vertical
            // speed was cleared first. The sideways speed is kept and only added to.
            Assert.Equal(up, rb.Velocity.Y, 3);
            Assert.Equal(before[rb].Z + side, rb.Velocity.Z, 3);
        }
        // The jump uses up the wall normal, so the next one is not a wall jump unless a wall is
        // touched again.
        Assert.Equal(Vector3.Zero, man.wallNormal);
        Assert.Equal(movement.jumpTime * 0.5f, man.GetComponent<CharacterStanding>()!.gravity, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutGravityTheAirborneTimerStaysZeroButTheLiftStillHoldsTheFigureUp(bool useGravity)
    {
        var arena = new StickmanArena();
        // One figure starts high enough to be still in the air after 0.4 s; the other stands ten
        // units away, out of its reach.
        var falling = arena.Spawn(0f, y: 6f);
        var standing = arena.Spawn(10f);
        foreach (var man in new[] { falling, standing }) man.GetComponent<CharacterStanding>()!.useGravity = useGravity;

        arena.Run(0.4f);
        float timer = falling.GetComponent<CharacterStanding>()!.gravity;
        if (useGravity) Assert.True(timer > 0.3f, $"airborne timer {timer}");
        else Assert.Equal(0f, timer);

        arena.Run(3f);
        Assert.True(StickmanArena.HeadHeight(standing) > 0.8f * StandingHead);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.05f)]
    public void InDeepSlowMotionTheStandingComponentDoesNothing(float timeScale)
    {
        var arena = new StickmanArena();
        // From this height the figure stays in the air for the whole second of game time, so no
        // landing resets the timer.
        var man = arena.Spawn(0f, y: 30f);
        var standing = man.GetComponent<CharacterStanding>()!;
        arena.Engine.RunFrames(1);
        standing.leftKneeForce!.Enabled = true;
        // An arbitrary value that serves as a marker: if the component ran even once, it would not
        // be exactly this afterwards.
        standing.gravity = 0.123f;

        arena.Engine.Time.TimeScale = timeScale;
        // one second of game time: the hub's airborne time passes the knee support's grace
        arena.Engine.RunFrames((int)(60 / timeScale));

        if (timeScale < CharacterStanding.MinTimeScale)
        {
            Assert.Equal(0.123f, standing.gravity);
            Assert.True(standing.leftKneeForce.Enabled);
        }
        else
        {
            Assert.True(standing.gravity > 0.5f);
            Assert.False(standing.leftKneeForce.Enabled);
        }
    }

    /// <summary>
    /// The leg with the smaller tilt gets the push, and a tie goes to the right: 5 against 20
    /// degrees pushes the left shin, 20 against 5 the right one, and 10 against 10 the right one
    /// too.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, "ShinR")]
    [InlineData(5f, 20f, "ShinL")]
    [InlineData(20f, 5f, "ShinR")]
    public void BalancePushesTheKneeOfTheMoreUprightLegTheWayTheLegsLean(float leftTilt, float rightTilt, string pushed)
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();
        var balance = man.Owner.GetComponentInChildren<CharacterBalance>()!;
        var shinL = StickmanArena.Body(man, "ShinL");
        var shinR = StickmanArena.Body(man, "ShinR");
        StickmanArena.Body(man, "ThighL").Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, leftTilt * MathF.PI / 180f);
        StickmanArena.Body(man, "ThighR").Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, rightTilt * MathF.PI / 180f);
        // The ground state is set by hand and `Update` is called directly, so no physics step
        // comes between the tilts and the push, and the velocity differences hold nothing but the
        // push.
        man.isGrounded = true;
        var l0 = shinL.Velocity;
        var r0 = shinR.Velocity;

        balance.Update();

        var moved = pushed == "ShinL" ? shinL.Velocity - l0 : shinR.Velocity - r0;
        var still = pushed == "ShinL" ? shinR.Velocity - r0 : shinL.Velocity - l0;
        Assert.Equal(Vector3.Zero, still);
        // tilting about +x leans the legs' up axes toward +z
        Assert.True(moved.Z > 0f && MathF.Abs(moved.Y) < 1e-4f, $"push {moved}");
    }
}
