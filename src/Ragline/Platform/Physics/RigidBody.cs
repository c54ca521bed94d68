using System.Numerics;

namespace Ragline.Platform.Physics;

/// <summary>
/// A rigid body simulated by the physics world. Its pose is its object's world pose: the world pushes
/// transform changes made by game code into the body before a step and writes the body's pose back after.
/// </summary>
public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;

    /// <summary>Linear drag: v ← v / (1 + drag·dt) per step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag: ω ← ω / (1 + drag·dt) per step.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Largest angular speed in radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Held on the arena plane: x stays 0 and the body turns about x only.</summary>
    public bool PlaneLocked { get; set; }

    /// <summary>Continuous collision for fast bodies (projectiles).</summary>
    public bool ContinuousCollision { get; set; }

    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();

    /// <summary>
    /// The usual explosion push: an impulse along the line from the centre, falling off linearly to zero at
    /// <paramref name="radius"/>, with the centre lowered by <paramref name="upwardsModifier"/> to lift bodies.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force) =>
        throw new NotImplementedException();

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Owner.Position);
}
