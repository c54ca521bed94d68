using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Character;

/// <summary>Procedural gait: scissoring legs and arms swung forward while running.</summary>
public sealed class CharacterStep : Component
{
    /// <summary>Knee spring while running: stiff, so the legs stay straight enough to carry the stride.</summary>
    public const float RunningKneeStiffness = 40f;
    public const float RunningKneeDamper = 5f;

    /// <summary>Knee spring while standing: soft, so the knees give under the figure's weight.</summary>
    public const float StandingKneeStiffness = 4f;
    public const float StandingKneeDamper = 0f;

    /// <summary>The legs push only while a foot touched the ground this recently.</summary>
    public const float PushGrace = 0.5f;

    /// <summary>A stride may end only while a foot touched the ground this recently.</summary>
    public const float SwitchGrace = 0.1f;

    public RigidBody? leftLeg { get; internal set; }
    public RigidBody? rightLeg { get; internal set; }
    public RigidBody? leftElbow { get; internal set; }
    public RigidBody? leftHand { get; internal set; }
    public RigidBody? rightElbow { get; internal set; }
    public RigidBody? rightHand { get; internal set; }
    public LimbJoint? leftKnee { get; internal set; }
    public LimbJoint? rightKnee { get; internal set; }
    public float torque;
    public float force;
    [Wiring] public CharacterInformation info { get; internal set; } = null!;
    public SceneObject? hip { get; internal set; }
    public float legAngle = 70f;
    public float switchTime = 0.3f;
    public float counter;
    public float side = 1f;
    public bool running;

    private CharacterRotation? rotation;

    protected internal override void Awake()
    {
        if (!info.Exists()) info = GetComponent<CharacterInformation>()!;
        rotation = GetComponent<CharacterRotation>();
    }

    public void PlayRunAnimation()
    {
        running = true;
        SetKneeSpring(RunningKneeStiffness, RunningKneeDamper);
    }

    public void StopRunAnimation()
    {
        running = false;
        SetKneeSpring(StandingKneeStiffness, StandingKneeDamper);
    }

    private void SetKneeSpring(float stiffness, float damper)
    {
        if (leftKnee.Exists())
        {
            leftKnee.SpringStiffness = stiffness;
            leftKnee.SpringDamper = damper;
        }
        if (rightKnee.Exists())
        {
            rightKnee.SpringStiffness = stiffness;
            rightKnee.SpringDamper = damper;
        }
    }

    protected internal override void Update()
    {
        if (!info.isAlive)
        {
            running = false;
            return;
        }
        float dt = Engine.Time.DeltaTime;
        counter += dt;

        if (running && info.sinceGrounded < PushGrace && hip.Exists())
        {
            // a free ragdoll's hip turns round to face the walk; a plane-locked one cannot, so its axes are mirrored instead
            float facing = rotation.Exists() ? rotation.Facing : 1f;
            var right = hip.Right * facing;
            var forward = hip.Forward * facing;
            var legTorque = right * (dt * side * torque);
            if (leftLeg.Exists()) leftLeg.AddTorque(legTorque, ForceMode.Acceleration);
            if (rightLeg.Exists()) rightLeg.AddTorque(-legTorque, ForceMode.Acceleration);
            var armPush = forward * (dt * force);
            if (leftElbow.Exists()) leftElbow.AddForce(armPush, ForceMode.Acceleration);
            if (leftHand.Exists()) leftHand.AddForce(armPush, ForceMode.Acceleration);
            if (rightElbow.Exists()) rightElbow.AddForce(armPush, ForceMode.Acceleration);
            if (rightHand.Exists()) rightHand.AddForce(armPush, ForceMode.Acceleration);
        }

        if (running && counter > switchTime && info.sinceGrounded < SwitchGrace
            && leftLeg.Exists() && rightLeg.Exists()
            && Rotations.Angle(rightLeg.Owner.Up, leftLeg.Owner.Up) > legAngle)
        {
            counter = 0f;
            side = -side;
        }
    }
}
