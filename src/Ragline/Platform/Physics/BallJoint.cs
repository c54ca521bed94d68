using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ragline.Platform.Physics;

/// <summary>Locks the three linear motions and leaves the three angular ones free: the second body hangs from the first like a ball joint.</summary>
public sealed class BallJoint : Joint
{
    private BallSocket? socket;

    protected override void CreateConstraints(World world, JRigidBody b1, JRigidBody b2, JVector worldAnchor)
    {
        socket = world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(worldAnchor);
    }

    protected override void RemoveConstraints()
    {
        if (socket is { IsValid: true }) socket.Body1.World.Remove(socket);
        socket = null;
    }
}
