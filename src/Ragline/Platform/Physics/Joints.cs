using System.Numerics;

namespace Ragline.Platform.Physics;

/// <summary>Base of the joints: a joint lives on the object of its first body and ties it to <see cref="ConnectedBody"/>.</summary>
public abstract class Joint : Component
{
    /// <summary>The second body; none ties the first body to the world.</summary>
    public RigidBody? ConnectedBody { get; set; }

    /// <summary>The joint's point in the first body's local frame.</summary>
    public Vector3 Anchor { get; set; }
}

/// <summary>Locks the three linear motions and leaves the three angular ones free: the second body hangs from the first like a ball joint.</summary>
public sealed class BallJoint : Joint
{
}

/// <summary>
/// A limb joint: a hinge about <see cref="Axis"/> (local to the first body) with angle limits relative to
/// the pose at creation, and a twist-limit spring that pulls back toward the limit beyond it.
/// </summary>
public sealed class LimbJoint : Joint
{
    public Vector3 Axis { get; set; } = Vector3.UnitX;
    public float LowerLimit { get; set; } = -45f;
    public float UpperLimit { get; set; } = 45f;

    /// <summary>Stiffness of the twist-limit spring; changes take effect at the next step.</summary>
    public float SpringStiffness { get; set; }

    /// <summary>Damper of the twist-limit spring.</summary>
    public float SpringDamper { get; set; }
}

/// <summary>Applies a fixed force to the rigid body on its object every physics step while enabled.</summary>
public sealed class ConstantForce : Component
{
    public Vector3 Force { get; set; }
    public ForceMode Mode { get; set; } = ForceMode.Force;
}
