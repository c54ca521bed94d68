using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ragline.Platform.Physics;

/// <summary>
/// Base of the joints: a joint lives on the object of its first body and ties it to <see cref="ConnectedBody"/>.
/// It is built when enabled and both bodies are simulated, and taken down when disabled, destroyed, or when either
/// body leaves the world (it is rebuilt, from the poses of that moment, when they return).
/// </summary>
public abstract class Joint : Component
{
    private RigidBody? connectedBody;
    private Vector3 anchor;
    private JVector localAnchor1;
    private JVector localAnchor2;

    /// <summary>The second body; none ties the first body to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; World?.RebuildJoint(this); }
    }

    /// <summary>The joint's point in the first body's local frame.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; World?.RebuildJoint(this); }
    }

    /// <summary>True while the joint acts in the simulation.</summary>
    public bool IsBuilt => Body1 != null;

    /// <summary>Distance in world units between the joint's point on the first body and its point on the second: zero for a joint that holds.</summary>
    public float Stretch
    {
        get
        {
            if (Body1 == null || Body2 == null) return 0f;
            var a = Body1.Position + JVector.Transform(localAnchor1, Body1.Orientation);
            var b = Body2.Position + JVector.Transform(localAnchor2, Body2.Orientation);
            return (a - b).Length();
        }
    }

    // ------------------------------------------------------------ adapter state (main thread only)

    internal PhysicsWorld? World { get; set; }
    internal RigidBody? Owned { get; set; }
    internal JRigidBody? Body1 { get; private set; }
    internal JRigidBody? Body2 { get; private set; }

    protected internal override void OnEnable() => Engine.Physics.AddJoint(this);

    protected internal override void OnDisable() => World?.RemoveJoint(this);

    /// <summary>Creates the constraints; the anchor is in world space.</summary>
    internal void Build(World world, JRigidBody b1, JRigidBody b2, JVector worldAnchor)
    {
        Body1 = b1;
        Body2 = b2;
        localAnchor1 = JVector.ConjugatedTransform(worldAnchor - b1.Position, b1.Orientation);
        localAnchor2 = JVector.ConjugatedTransform(worldAnchor - b2.Position, b2.Orientation);
        CreateConstraints(world, b1, b2, worldAnchor);
    }

    internal void TakeDown()
    {
        if (Body1 == null) return;
        RemoveConstraints();
        Body1 = null;
        Body2 = null;
    }

    protected abstract void CreateConstraints(World world, JRigidBody b1, JRigidBody b2, JVector worldAnchor);

    protected abstract void RemoveConstraints();
}
