using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Character;

/// <summary>Walking, jumping and sitting: the operations the controllers call.</summary>
public sealed class CharacterMovement : Component
{
    /// <summary>Walking is refused this long after a punch starts, so the punch is not pulled off line.</summary>
    public const float MoveBlockAfterPunch = 0.25f;

    /// <summary>Extra walking gain on <see cref="rigsToMove"/>; outfits do not change it.</summary>
    public const float ExtraMoveForce = 700f;

    public RigidBody? rigsToMove { get; internal set; }
    public RigidBody[] rigidbodies { get; internal set; } = Array.Empty<RigidBody>();
    public RigidBody[] rigsToDown { get; internal set; } = Array.Empty<RigidBody>();
    public float forceMultiplier;
    public float jumpForceMultiplier;
    public float jumpTime = 0.5f;
    public CharacterStanding? standing { get; internal set; }
    [Wiring] public CharacterInformation info { get; internal set; } = null!;
    public CharacterRotation? rotation { get; private set; }

    [Wiring] private CharacterFighting fighting = null!;
    private CharacterParticles? particles;

    protected internal override void Awake()
    {
        if (!info.Exists()) info = GetComponent<CharacterInformation>()!;
        if (!standing.Exists()) standing = GetComponent<CharacterStanding>();
        fighting = GetComponent<CharacterFighting>()!;
        particles = GetComponent<CharacterParticles>();
    }

    protected internal override void Start()
    {
        rigidbodies = Owner.GetComponentsInChildren<RigidBody>(true).ToArray();
        rotation = GetComponent<CharacterRotation>();
    }

    /// <summary>One push toward the sign of <paramref name="direction"/> (0 counts as positive).</summary>
    public void Move(float direction)
    {
        if (fighting.sincePunch < MoveBlockAfterPunch) return;
        bool negative = direction < 0f;
        if (rotation.Exists()) rotation.lookingRight = negative;
        float s = negative ? -1f : 1f;
        float dt = Engine.Time.DeltaTime;
        int speedModifier = info.activeOutfit != null ? info.activeOutfit.speedModifier : 0;
        var push = Vector3.UnitZ * (s * forceMultiplier * dt * (1f + speedModifier / 100f));
        for (int i = 0; i < rigidbodies.Length; i++)
            rigidbodies[i].AddForce(push, ForceMode.Acceleration);
        if (rigsToMove.Exists()) rigsToMove.AddForce(Vector3.UnitZ * (s * ExtraMoveForce * dt), ForceMode.Acceleration);
        StepUp(s);
    }

    /// <summary>The highest obstacle a walk steps up onto without a jump: a shin's height (a body, a fallen plank).</summary>
    public const float StepHeight = 0.52f;

    /// <summary>How far ahead of the main body the feet look for something to step onto.</summary>
    public const float StepReach = 0.6f;

    // where the feet are, behind the leaning chest
    private const float StepBehind = 0.45f;

    /// <summary>The upward and the onward pull, per frame of 1/60 s, on every body while the feet are blocked: enough to climb a shin's height, not a wall.</summary>
    public const float StepLift = 30f;
    public const float StepCarry = 20f;

    // Walking into something low on the ground (a body, a fallen plank) lifts the figure over it, as a foot
    // steps up: blocked at the ankle and free at the knee's height and above. Taller things are walls to jump.
    private void StepUp(float way)
    {
        // the lift itself takes the feet off the ground for a moment: a figure just off it still climbs on
        if (info.sinceGrounded > 0.3f) return;
        var main = info.mainRig.Position;
        // the map's blocks (the default layer) and the stickmen (layers 9 to 12, one each); never this one's own parts
        int mask = (1 | (0xF << 9)) & ~(1 << Owner.Layer);
        var forward = new Vector3(0f, 0f, way);
        // looked for from a little behind the chest: a walking figure leans, its feet trail its main body
        float from = main.Z - way * StepBehind;
        // the ground the trailing foot stands on
        if (!Engine.Physics.Raycast(new Vector3(0f, main.Y, from), -Vector3.UnitY, 2.5f, out var under, mask)) return;
        float sole = under.Point.Y;
        if (main.Y - sole < 0.8f) return;
        var ankle = new Vector3(0f, sole + 0.12f, from);
        var over = new Vector3(0f, sole + StepHeight + 0.1f, from);
        if (!Engine.Physics.Raycast(ankle, forward, StepBehind + StepReach, out _, mask)) return;
        if (Engine.Physics.Raycast(over, forward, StepBehind + StepReach + 0.3f, out _, mask)) return;
        // held while the feet stay blocked, the lift climbs the figure onto it rather than bouncing it off
        var lift = Vector3.UnitY * (StepLift * Engine.Time.DeltaTime * 60f) + forward * (StepCarry * Engine.Time.DeltaTime * 60f);
        for (int i = 0; i < rigidbodies.Length; i++)
            rigidbodies[i].AddForce(lift, ForceMode.Acceleration);
    }

    /// <summary>One jump; the controllers decide whether it is allowed.</summary>
    public void Jump()
    {
        info.PlayJump();
        if (standing.Exists()) standing.gravity = jumpTime * 0.5f;
        if (particles.Exists()) particles.PlayJumpEffect(info.mainRig.Position);
        var wall = info.wallNormal;
        bool wallJump = wall != Vector3.Zero;
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            var rb = rigidbodies[i];
            var v = rb.Velocity;
            v.Y = 0f;
            rb.Velocity = v;
            if (wallJump)
            {
                rb.AddForce(wall * (jumpForceMultiplier * 0.35f), ForceMode.VelocityChange);
                rb.AddForce(Vector3.UnitY * (jumpForceMultiplier * 0.85f), ForceMode.VelocityChange);
            }
            else
            {
                rb.AddForce(Vector3.UnitY * jumpForceMultiplier, ForceMode.VelocityChange);
            }
        }
        info.wallNormal = Vector3.Zero;
    }

    /// <summary>Pushes <see cref="rigsToDown"/> down.</summary>
    public void Sit()
    {
        // Shares the jump strength, so tuning jumps also changes sitting. It is not scaled by
        // frame time: each call adds the full push.
        var push = -Vector3.UnitY * (jumpForceMultiplier * 0.85f);
        for (int i = 0; i < rigsToDown.Length; i++)
            if (rigsToDown[i].Exists()) rigsToDown[i].AddForce(push, ForceMode.VelocityChange);
    }
}
