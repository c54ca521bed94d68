using System.Numerics;
using Ragline.Platform;

namespace Ragline.Character;

/// <summary>
/// Where the stickman stands: whether its ground sensors touch, the timers since the ground, the last jump and
/// the last wall, and the one jump rule of both controllers. It keeps its state on the hub's fields, which the
/// controllers and the tests read.
/// </summary>
internal sealed class StickmanFooting
{
    private readonly CharacterInformation hub;

    public StickmanFooting(CharacterInformation hub)
    {
        this.hub = hub;
    }

    /// <summary>Once a frame: the ground looked at again and every timer advanced by <paramref name="dt"/>.</summary>
    public void Update(float dt)
    {
        if (!hub.isAlive) hub.isFallen = -10f;
        CheckIfGrounded();
        hub.isFallen += dt;
        hub.sinceJumped += dt;
        hub.sinceWall += dt;
        hub.sinceGrounded = hub.isGrounded ? 0f : hub.sinceGrounded + dt;
    }

    public bool TryJump(JumpRule rule)
    {
        bool computer = rule == JumpRule.Computer;
        if (computer && hub.sinceJumped < CharacterInformation.ComputerJumpGuard) return false;
        // the ground was touched after the wall: that wall no longer offers a jump
        if (hub.sinceWall > hub.sinceGrounded) hub.wallNormal = Vector3.Zero;
        if (hub.isGrounded || hub.sinceGrounded < CharacterInformation.JumpGraceTime || hub.wallNormal != Vector3.Zero)
        {
            // cleared before the jump, the computer's wall jump goes straight up instead of away from the wall
            if (computer) hub.wallNormal = Vector3.Zero;
            hub.jumpTick = 1;
        }
        else if (hub.jumpTick >= 1)
        {
            hub.jumpTick -= 1;
        }
        else
        {
            return false;
        }
        hub.sinceGrounded = 1f;
        hub.sinceWall = 1f;
        hub.sinceJumped = 0f;
        if (hub.characterMovement.Exists()) hub.characterMovement.Jump();
        hub.Events.RaiseJump(hub);
        return true;
    }

    public void CheckIfGrounded()
    {
        hub.isGrounded = false;
        if (!hub.headTransform.Exists()) return;
        var head = hub.headTransform.Position;
        var groundCheckers = hub.groundCheckers;
        for (int i = 0; i < groundCheckers.Length; i++)
        {
            var sensor = groundCheckers[i];
            if (!sensor.isGrounded) continue;
            float d = Vector3.Distance(head, sensor.collisionPosition);
            if (d < hub.shortestDistanceFromHeadToGround || !hub.isGrounded)
            {
                hub.shortestDistanceFromHeadToGround = d;
                hub.landPosition = sensor.collisionPosition;
            }
            if (hub.sinceJumped > CharacterInformation.GroundAfterJumpDelay) hub.isGrounded = true;
        }
    }
}
