using System.Numerics;

namespace Ragline.Platform.Physics;

/// <summary>
/// A contact reported to the components of one of its two objects. Normals point from the other collider
/// toward this object (a body resting on the floor sees a normal of +y). The instance is reused by the
/// physics world: read it inside the callback, do not keep it. An end call carries the points of the last step
/// the two were in contact.
/// </summary>
public sealed class Contact
{
    private readonly Vector3[] points = new Vector3[4];
    private readonly Vector3[] normals = new Vector3[4];

    public Collider ThisCollider { get; internal set; } = null!;
    public Collider OtherCollider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body, or none when it has no rigid body of its own (walls, floors).</summary>
    public RigidBody? OtherBody { get; internal set; }

    public SceneObject OtherObject => OtherCollider.Owner;

    public int PointCount { get; internal set; }

    /// <summary>
    /// Velocity of this object relative to the other at the first contact point, from the velocities the bodies had
    /// going into the step: the speed of the impact, not what is left after the solver has stopped it.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public Vector3 Point(int i) => points[i];
    public Vector3 Normal(int i) => normals[i];

    internal void Set(int i, Vector3 point, Vector3 normal)
    {
        points[i] = point;
        normals[i] = normal;
    }
}
