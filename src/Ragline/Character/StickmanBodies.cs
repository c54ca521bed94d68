using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Character;

/// <summary>
/// The stickman's bodies as one: found once when the stickman wakes, with the collider of each and the pose it
/// was built in, so the match can hold them all still, let them go and put the figure back in its pose.
/// </summary>
internal sealed class StickmanBodies
{
    // the collider on each body's own object, parallel to the bodies (none where a body has no collider)
    private Collider?[] colliders = Array.Empty<Collider?>();
    private Vector3[] restPositions = Array.Empty<Vector3>();
    private Quaternion[] restRotations = Array.Empty<Quaternion>();
    private RigidBody[] bodies = Array.Empty<RigidBody>();

    /// <summary>Takes <paramref name="all"/> as the stickman's bodies and their places now as its rest pose.</summary>
    public void Capture(RigidBody[] all)
    {
        bodies = all;
        colliders = new Collider?[all.Length];
        for (int i = 0; i < all.Length; i++) colliders[i] = all[i].GetComponent<Collider>();
        // the figure as built, relative to its root: where a new wave puts it back
        restPositions = new Vector3[all.Length];
        restRotations = new Quaternion[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            restPositions[i] = all[i].Owner.LocalPosition;
            restRotations[i] = all[i].Owner.LocalRotation;
        }
    }

    /// <summary>Every body kinematic, or moved by physics again; the colliders on only when <paramref name="collide"/>.</summary>
    public void Hold(bool held, bool collide)
    {
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            rb.IsKinematic = held;
            var col = colliders[i];
            if (col.Exists()) col.Enabled = collide;
        }
    }

    /// <summary>Every part back where the figure was built, relative to its root, and still.</summary>
    public void ResetPose()
    {
        for (int i = 0; i < bodies.Length && i < restPositions.Length; i++)
        {
            var rb = bodies[i];
            rb.Owner.LocalPosition = restPositions[i];
            rb.Owner.LocalRotation = restRotations[i];
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }
}
