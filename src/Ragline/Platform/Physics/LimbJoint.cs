using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JHingeJoint = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Ragline.Platform.Physics;

/// <summary>
/// A limb joint: a hinge about <see cref="Axis"/> (local to the first body; about world x when the first body is
/// plane-locked) with angle limits relative to the pose at creation. The angle is the turn of the connected body
/// relative to the first body about the axis, in degrees. With a spring stiffness of zero the limits are hard; with
/// a stiffness above zero they are soft: beyond a limit a spring τ = −k·(θ − θlimit) − c·ω pulls the joint back.
/// </summary>
public sealed class LimbJoint : Joint
{
    private Vector3 axis = Vector3.UnitX;
    private float lowerLimit = -45f;
    private float upperLimit = 45f;
    private float springStiffness;
    private JHingeJoint? hinge;
    private JVector localAxis;
    private bool soft;

    public Vector3 Axis
    {
        get => axis;
        set { axis = value; World?.RebuildJoint(this); }
    }

    public float LowerLimit
    {
        get => lowerLimit;
        set { lowerLimit = value; ApplyLimit(); }
    }

    public float UpperLimit
    {
        get => upperLimit;
        set { upperLimit = value; ApplyLimit(); }
    }

    /// <summary>Stiffness of the twist-limit spring; changes take effect at the next step.</summary>
    public float SpringStiffness
    {
        get => springStiffness;
        set { springStiffness = Math.Max(0f, value); ApplyLimit(); }
    }

    /// <summary>Damper of the twist-limit spring.</summary>
    public float SpringDamper { get; set; }

    /// <summary>The current hinge angle in degrees relative to the pose at creation; zero while not built.</summary>
    public float Angle => hinge != null ? hinge.HingeAngle.Angle.Degree : 0f;

    protected override void CreateConstraints(World world, JRigidBody b1, JRigidBody b2, JVector worldAnchor)
    {
        var worldAxis = Vector3.Transform(axis, JitterMath.ToQ(b1.Orientation));
        if (b1.AllowedMotion == MotionAxes.PlaneYZ)
            worldAxis = new Vector3(worldAxis.X < 0f ? -1f : 1f, 0f, 0f);
        if (worldAxis.LengthSquared() < 1e-10f) worldAxis = Vector3.UnitX;
        worldAxis = Vector3.Normalize(worldAxis);
        localAxis = JVector.ConjugatedTransform(JitterMath.ToJ(worldAxis), b1.Orientation);
        hinge = new JHingeJoint(world, b1, b2, worldAnchor, JitterMath.ToJ(worldAxis), CurrentLimit());
        // stiffer stops than Jitter2's defaults: a falling chain of six links overshot a hard limit by 7 degrees
        // with them and by under 3 with these, at about a centimetre of extra stretch
        hinge.HingeAngle.LimitSoftness = 0.0001f;
        hinge.HingeAngle.LimitBias = 0.3f;
    }

    protected override void RemoveConstraints()
    {
        if (hinge is { HingeAngle.IsValid: true }) hinge.Remove();
        hinge = null;
    }

    private AngularLimit CurrentLimit()
    {
        soft = springStiffness > 0f;
        if (soft) return AngularLimit.Full;
        float lo = Math.Min(lowerLimit, upperLimit), hi = Math.Max(lowerLimit, upperLimit);
        return AngularLimit.FromDegree(lo, hi);
    }

    private void ApplyLimit()
    {
        if (hinge != null) hinge.HingeAngle.Limit = CurrentLimit();
    }

    /// <summary>Applies the soft-limit spring for one substep as a change of the two bodies' angular velocities.</summary>
    internal void ApplySpring(float dt)
    {
        if (!soft || hinge == null || Body1 == null || Body2 == null) return;
        float theta = hinge.HingeAngle.Angle.Radian;
        float lo = MathF.Min(lowerLimit, upperLimit) * (MathF.PI / 180f);
        float hi = MathF.Max(lowerLimit, upperLimit) * (MathF.PI / 180f);
        float limit;
        if (theta > hi) limit = hi;
        else if (theta < lo) limit = lo;
        else return;

        ref var d1 = ref Body1.Data;
        ref var d2 = ref Body2.Data;
        var worldAxis = JVector.Transform(localAxis, d1.Orientation);
        float omega = JVector.Dot(d2.AngularVelocity - d1.AngularVelocity, worldAxis);
        float torque = -springStiffness * (theta - limit) - SpringDamper * omega;
        var impulse = worldAxis * (torque * dt);
        if (d2.MotionType == MotionType.Dynamic) d2.AngularVelocity += Allowed(Body2, JVector.Transform(impulse, d2.InverseInertiaWorld));
        if (d1.MotionType == MotionType.Dynamic) d1.AngularVelocity -= Allowed(Body1, JVector.Transform(impulse, d1.InverseInertiaWorld));
    }

    // the spring writes velocities directly, past the body's own clearing of locked axes
    private static JVector Allowed(JRigidBody body, JVector angular)
    {
        if (body.AllowedMotion == MotionAxes.PlaneYZ) angular = new JVector(angular.X, 0f, 0f);
        return angular;
    }
}
