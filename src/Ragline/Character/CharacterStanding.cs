using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Character;

/// <summary>
/// Holds the ragdoll up: lifts one body toward the standing height while grounded, pulls every body down
/// harder the longer the figure is airborne, and switches the knee support forces.
/// </summary>
public sealed class CharacterStanding : Component
{
    /// <summary>Below this time scale the game is paused or in deep slow motion and the standing pauses too.</summary>
    public const float MinTimeScale = 0.1f;

    /// <summary>The knee support holds for this long after the feet leave the ground.</summary>
    public const float KneeSupportGrace = 0.3f;

    /// <summary>A parent with this tag exempts a body from the extra airborne gravity.</summary>
    public const string IgnoreTag = "IgnoreRigidbody";

    [Wiring] public RigidBody rigToLift { get; internal set; } = null!;
    [Wiring] public Curve standForceCurve { get; internal set; } = null!;
    public float standForceMultiplier = 1f;
    public float gravityForceMultiplayer = 1f;
    public float gravity;
    public RigidBody[] rigs { get; private set; } = Array.Empty<RigidBody>();
    public bool useGravity = true;
    [Wiring] public ConstantForce leftKneeForce { get; internal set; } = null!;
    [Wiring] public ConstantForce rightKneeForce { get; internal set; } = null!;
    [Wiring] public CharacterInformation info { get; internal set; } = null!;

    protected internal override void Awake()
    {
        if (!info.Exists()) info = GetComponent<CharacterInformation>()!;
    }

    protected internal override void Start()
    {
        rigs = Owner.GetComponentsInChildren<RigidBody>(true).ToArray();
    }

    protected internal override void FixedUpdate()
    {
        if (info.freeze)
        {
            gravity = 0f;
            return;
        }
        if (Engine.Time.TimeScale < MinTimeScale) return;

        bool support = info.sinceGrounded < KneeSupportGrace && info.isFallen > 0f;
        leftKneeForce.Enabled = support;
        rightKneeForce.Enabled = support;

        float dt = Engine.Time.DeltaTime;
        if (!info.isGrounded && useGravity) gravity += dt;
        else gravity = 0f;

        if (info.isFallen <= 0f) return;

        var pull = -Vector3.UnitY * (dt * gravity * gravityForceMultiplayer);
        for (int i = 0; i < rigs.Length; i++)
        {
            var rb = rigs[i];
            var parent = rb.Owner.Parent;
            if (parent != null && parent.Tag == IgnoreTag) continue;
            rb.AddForce(pull, ForceMode.Acceleration);
        }

        if (info.isGrounded)
        {
            float lift = standForceCurve.Evaluate(info.shortestDistanceFromHeadToGround) * standForceMultiplier
                + rigToLift.Velocity.Length() * 100f;
            rigToLift.AddForce(Vector3.UnitY * (lift * dt), ForceMode.Acceleration);
        }
    }
}
