using System.Numerics;

namespace Ragline.Platform.Physics;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public RigidBody? Body;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}
