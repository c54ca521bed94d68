using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Character;

/// <summary>
/// Faces the stickman left or right. The bodies are held on the arena plane and can turn about x only, so
/// the figure cannot yaw round as a free ragdoll would; facing is instead the sign <see cref="Facing"/>,
/// which the gait uses to mirror its forward and right axes, and the head slot's mirror, which flips the
/// head picture and the outfit on screen. The turning torque about the vertical axis is therefore not
/// applied (the plane lock would remove it anyway); the target point is still kept for readers.
/// </summary>
public sealed class CharacterRotation : Component
{
    private static readonly Vector3 FacingRightScale = Vector3.One;
    // sprites are drawn as billboards whose width follows the object's x scale (the health bar's scale of
    // (1.9, 0.3, 1) relies on the same rule), so an x mirror flips the picture on screen
    private static readonly Vector3 FacingLeftScale = new(-1f, 1f, 1f);

    public Vector3 targetPosition;
    public bool lookingRight;
    public float rotationForce;
    public RigidBody? hip { get; internal set; }
    public SceneObject? headSlot { get; internal set; }

    /// <summary>The world z direction the figure faces: -1 when looking right (screen right is world -z), else +1.</summary>
    public float Facing => lookingRight ? -1f : 1f;

    protected internal override void Update()
    {
        if (headSlot.Exists())
        {
            var scale = lookingRight ? FacingRightScale : FacingLeftScale;
            if (headSlot.LocalScale != scale) headSlot.LocalScale = scale;
        }
        if (hip.Exists())
            targetPosition = hip.Position + Vector3.UnitZ * (lookingRight ? 10f : -10f);
    }
}
