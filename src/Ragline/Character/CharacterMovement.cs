/*
 * Turns walk, jump and sit requests into forces on the stickman's bodies. Awake and Start look up
 * the sibling components and collect the bodies under the owner, and the three operations then
 * loop over those arrays, skipping missing entries. Jump is reached through
 * CharacterInformation.TryJump, which may clear the shared wallNormal before Jump reads and resets
 * it.
 */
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

    public RigidBody? rigsToMove;
    public RigidBody[] rigidbodies = Array.Empty<RigidBody>();
    public RigidBody[] rigsToDown = Array.Empty<RigidBody>();
    public float forceMultiplier;
    public float jumpForceMultiplier;
    public float jumpTime = 0.5f;
    public CharacterStanding? standing;
    public CharacterInformation? info;
    public CharacterRotation? rotation;

    private CharacterFighting? fighting;
    private CharacterParticles? particles;

    protected internal override void Awake()
    {
        if (!info.Exists()) info = GetComponent<CharacterInformation>();
        if (!standing.Exists()) standing = GetComponent<CharacterStanding>();
        fighting = GetComponent<CharacterFighting>();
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
        // Returns before the facing is touched, so a blocked call neither pushes nor turns the
        // figure.
        if (fighting.Exists() && fighting.sincePunch < MoveBlockAfterPunch) return;
        bool negative = direction < 0f;
        // Here lookingRight is true for a push toward -Z and false toward +Z.
        if (rotation.Exists()) rotation.lookingRight = negative;
        float s = negative ? -1f : 1f;
        float dt = Engine.Time.DeltaTime;
        int speedModifier = info.Exists() && info.activeOutfit != null ? info.activeOutfit.speedModifier : 0;
        // The modifier is a percentage: 20 gives a factor of 1.2, and no outfit gives 1. Dividing
        // by 100f keeps the fraction that integer division would drop.
        var push = Vector3.UnitZ * (s * forceMultiplier * dt * (1f + speedModifier / 100f));
        for (int i = 0; i < rigidbodies.Length; i++)
            if (rigidbodies[i].Exists()) rigidbodies[i].AddForce(push, ForceMode.Acceleration);
        if (rigsToMove.Exists()) rigsToMove.AddForce(Vector3.UnitZ * (s * ExtraMoveForce * dt), ForceMode.Acceleration);
    }

    /// <summary>One jump; the controllers decide whether it is allowed.</summary>
    public void Jump()
    {
        if (info.Exists()) info.PlayJump();
        if (standing.Exists()) standing.gravity = jumpTime * 0.5f;
        if (particles.Exists() && info.Exists() && info.mainRig.Exists()) particles.PlayJumpEffect(info.mainRig.Position);
        // Read once before the loop, so every body takes the same kind of jump.
        var wall = info.Exists() ? info.wallNormal : Vector3.Zero;
        bool wallJump = wall != Vector3.Zero;
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            var rb = rigidbodies[i];
            if (!rb.Exists()) continue;
            var v = rb.Velocity;
            // Dropping the vertical speed first makes a jump equally strong whether the body was
            // rising or falling; sideways speed is kept.
            v.Y = 0f;
            rb.Velocity = v;
            if (wallJump)
            {
                // With a jumpForceMultiplier of 10, a unit wall normal gives 3.5 away from the
                // wall and 8.5 up, against 10 straight up otherwise.
                rb.AddForce(wall * (jumpForceMultiplier * 0.35f), ForceMode.VelocityChange);
                rb.AddForce(Vector3.UnitY * (jumpForceMultiplier * 0.85f), ForceMode.VelocityChange);
            }
            else
            {
                rb.AddForce(Vector3.UnitY * jumpForceMultiplier, ForceMode.VelocityChange);
            }
        }
        // Uses up the wall contact; left set, TryJump would keep granting wall jumps from it.
        if (info.Exists()) info.wallNormal = Vector3.Zero;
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
