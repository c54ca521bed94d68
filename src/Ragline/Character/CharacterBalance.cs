using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Character;

/// <summary>Rights the legs: pushes the knee of the more upright leg the way the legs lean, so the feet step under the body.</summary>
public sealed class CharacterBalance : Component
{
    /// <summary>Gain of the push per unit of lean, before <see cref="balanceForce"/> and the frame time.</summary>
    public const float PushGain = 10000f;

    public CharacterInformation? info;
    public RigidBody? leftKnee;
    public RigidBody? rightKnee;
    public RigidBody? leftLeg;
    public RigidBody? rightLeg;
    public float balanceForce = 1f;

    protected internal override void Awake()
    {
        if (!info.Exists()) info = GetComponentInParent<CharacterInformation>();
    }

    protected internal override void Update()
    {
        if (!info.Exists() || info.isFallen <= 0f || !info.isGrounded) return;
        bool hasLeft = leftLeg.Exists(), hasRight = rightLeg.Exists();
        if (!hasLeft && !hasRight) return;

        var upL = hasLeft ? leftLeg!.Owner.Up : Vector3.Zero;
        var upR = hasRight ? rightLeg!.Owner.Up : Vector3.Zero;
        // a missing leg never counts as the more upright one
        float aL = hasLeft ? Rotations.Angle(upL, Vector3.UnitY) : float.MaxValue;
        float aR = hasRight ? Rotations.Angle(upR, Vector3.UnitY) : float.MaxValue;
        var knee = aL < aR ? leftKnee : rightKnee;
        if (!knee.Exists()) return;

        var v = upL + upR;
        v.Y = 0f;
        knee.AddForce(v * (PushGain * balanceForce * Engine.Time.DeltaTime), ForceMode.Acceleration);
    }
}
