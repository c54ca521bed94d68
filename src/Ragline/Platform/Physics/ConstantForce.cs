using System.Numerics;

namespace Ragline.Platform.Physics;

/// <summary>Applies a fixed force (and torque) to the rigid body on its object every physics step while enabled.</summary>
public sealed class ConstantForce : Component
{
    private RigidBody? body;

    public Vector3 Force { get; set; }
    public Vector3 Torque { get; set; }
    public ForceMode Mode { get; set; } = ForceMode.Force;

    protected internal override void Start() => body = GetComponent<RigidBody>();

    protected internal override void FixedUpdate()
    {
        if (!body.Exists()) return;
        if (Force != Vector3.Zero) body.AddForce(Force, Mode);
        if (Torque != Vector3.Zero) body.AddTorque(Torque, Mode);
    }
}
