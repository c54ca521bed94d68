using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ragline.Platform.Physics;

/// <summary>
/// A rigid body simulated by the physics world. Its pose is its object's world pose: the world pushes
/// transform changes made by game code into the body before a step and writes the body's pose back after.
/// A kinematic body is moved only by its object (forces and velocities set on it are ignored).
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool planeLocked;
    private bool continuousCollision;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 1e-4f ? value : 1e-4f;
            if (Body != null) Body.SetMassInertia(mass);
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body == null) return;
            World?.ShapesMayHaveMoved();
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            // neither state keeps the other's motion: a frozen body stops, a thawed one starts from rest
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            velocity = angularVelocity = Vector3.Zero;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag: v ← v / (1 + drag·dt) per step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag: ω ← ω / (1 + drag·dt) per step.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Largest angular speed in radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Held on the arena plane: x stays 0 and the body turns about x only.</summary>
    public bool PlaneLocked
    {
        get => planeLocked;
        set
        {
            planeLocked = value;
            if (Body == null) return;
            Body.AllowedMotion = value ? MotionAxes.PlaneYZ : MotionAxes.All;
            World!.RefreshPlaneLock(this);
        }
    }

    /// <summary>Continuous collision for fast bodies (projectiles).</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Body == null) return;
            World?.ShapesMayHaveMoved();
            Body.EnableCcd = value;
        }
    }

    public Vector3 Velocity
    {
        get => Body != null ? JitterMath.ToV(Body.Velocity) : velocity;
        set
        {
            if (isKinematic) return;
            velocity = value;
            if (Body == null) return;
            SweptBoxMoves();
            Body.Velocity = JitterMath.ToJ(value);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body != null ? JitterMath.ToV(Body.AngularVelocity) : angularVelocity;
        set
        {
            if (isKinematic) return;
            angularVelocity = value;
            if (Body == null) return;
            SweptBoxMoves();
            Body.AngularVelocity = JitterMath.ToJ(value);
        }
    }

    /// <summary>The centre the simulation turns the body about: its object's origin.</summary>
    public Vector3 WorldCenter => Body != null ? JitterMath.ToV(Body.Position) : Owner.Position;

    /// <summary>True while the body is simulated (enabled in a loaded scene).</summary>
    public bool IsInWorld => Body != null;

    // ------------------------------------------------------------ adapter state (main thread only)

    internal JRigidBody? Body { get; set; }
    internal PhysicsWorld? World { get; set; }
    internal readonly List<Collider> Colliders = new();
    internal int SyncedVersion { get; set; }
    internal int Depth { get; set; }
    internal long Serial { get; set; }
    internal Vector3 PreStepVelocity { get; set; }
    internal Vector3 PreStepAngularVelocity { get; set; }

    /// <summary>Set while a kinematic body is being carried to its object's new pose during this step.</summary>
    internal bool Following { get; set; }
    internal Vector3 FollowPosition { get; set; }
    internal Quaternion FollowRotation { get; set; }

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    protected internal override void OnEnable() => Engine.Physics.AddBody(this);

    protected internal override void OnDisable() => World?.RemoveBody(this);

    // ------------------------------------------------------------ forces

    /// <summary>Adds a force as a direct change of velocity, effective at once (no one-step delay).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var b = Body;
        if (b == null || isKinematic) return;
        float dt = Engine.Time.FixedDeltaTime;
        var dv = mode switch
        {
            ForceMode.Acceleration => force * dt,
            ForceMode.VelocityChange => force,
            ForceMode.Impulse => force / mass,
            _ => force / mass * dt,
        };
        SweptBoxMoves();
        b.Velocity += JitterMath.ToJ(dv);
    }

    // a swept body's box in the physics world stretches along its motion: a push moves the box the rays look at
    private void SweptBoxMoves()
    {
        if (continuousCollision) World?.ShapesMayHaveMoved();
    }

    /// <summary>
    /// Adds a torque as a direct change of angular velocity. Acceleration and velocity change ignore the inertia;
    /// impulse and force go through the body's world inverse inertia.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var b = Body;
        if (b == null || isKinematic) return;
        float dt = Engine.Time.FixedDeltaTime;
        JVector dw;
        switch (mode)
        {
            case ForceMode.Acceleration:
                dw = JitterMath.ToJ(torque * dt);
                break;
            case ForceMode.VelocityChange:
                dw = JitterMath.ToJ(torque);
                break;
            default:
                var t = JitterMath.ToJ(mode == ForceMode.Impulse ? torque : torque * dt);
                dw = JVector.Transform(t, b.Data.InverseInertiaWorld);
                break;
        }
        SweptBoxMoves();
        b.AngularVelocity += dw;
    }

    /// <summary>
    /// The usual explosion push: along the line from the centre, falling off linearly to zero at
    /// <paramref name="radius"/>, with the centre lowered by <paramref name="upwardsModifier"/> to lift bodies.
    /// A radius of zero or less pushes with the full force at any distance. Applied at the body's centre.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || isKinematic) return;
        var position = WorldCenter;
        float distance = Vector3.Distance(position, center);
        float scale = 1f;
        if (radius > 0f)
        {
            if (distance >= radius) return;
            scale = 1f - distance / radius;
        }
        var direction = position - (center - new Vector3(0f, upwardsModifier, 0f));
        float length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vector3.UnitY;
        AddForce(direction * (force * scale), mode);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenter);
}
