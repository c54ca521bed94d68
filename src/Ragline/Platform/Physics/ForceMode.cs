namespace Ragline.Platform.Physics;

/// <summary>How a force or torque vector is applied to a rigid body.</summary>
public enum ForceMode
{
    /// <summary>Continuous force: mass-dependent, over one physics step (v += F/m·dt).</summary>
    Force,
    /// <summary>Acceleration: mass-independent, over one physics step (v += a·dt).</summary>
    Acceleration,
    /// <summary>Impulse: mass-dependent, instantaneous (v += J/m).</summary>
    Impulse,
    /// <summary>Velocity change: mass-independent, instantaneous (v += dv).</summary>
    VelocityChange,
}
