using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Character;

/// <summary>Rights the legs: pushes the knee of the more upright leg the way the legs lean, so the feet step under the body.</summary>
public sealed class CharacterBalance : Component
{
    /// <summary>Gain of the push per unit of lean, before <see cref="balanceForce"/> and the frame time.</summary>
    public const float PushGain = 10000f;

    [Wiring] public CharacterInformation info { get; internal set; } = null!;
    [Wiring] public RigidBody leftKnee { get; internal set; } = null!;
    [Wiring] public RigidBody rightKnee { get; internal set; } = null!;
    [Wiring] public RigidBody leftLeg { get; internal set; } = null!;
    [Wiring] public RigidBody rightLeg { get; internal set; } = null!;
    public float balanceForce = 1f;

    protected internal override void Awake()
    {
        if (!info.Exists()) info = GetComponentInParent<CharacterInformation>()!;
    }

    protected internal override void Update()
    {
        if (info.isFallen <= 0f || !info.isGrounded) return;
        var upL = leftLeg.Owner.Up;
        var upR = rightLeg.Owner.Up;
        var knee = Rotations.Angle(upL, Vector3.UnitY) < Rotations.Angle(upR, Vector3.UnitY) ? leftKnee : rightKnee;

        var v = upL + upR;
        v.Y = 0f;
        knee.AddForce(v * (PushGain * balanceForce * Engine.Time.DeltaTime), ForceMode.Acceleration);
    }
}
