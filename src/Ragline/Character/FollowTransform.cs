using System.Numerics;
using Ragline.Platform;

namespace Ragline.Character;

/// <summary>
/// Moves its object to another object's world position every frame; the rotation is left alone. With
/// <see cref="keepInView"/> the object stops at the camera's edges instead of following past them, by the
/// margins given, so what it carries (a health bar over the head) never leaves the view.
/// </summary>
public sealed class FollowTransform : Component
{
    [Wiring] public SceneObject transformToFollow { get; internal set; } = null!;

    public bool keepInView;

    /// <summary>World units kept clear of the view's left and right edges, its top and its bottom.</summary>
    public float sideMargin, topMargin, bottomMargin;

    protected internal override void Update()
    {
        var p = transformToFollow.Position;
        if (keepInView)
        {
            var camera = Engine.Camera;
            var c = camera.Position;
            float halfW = camera.HalfWidth, halfH = camera.HalfHeight;
            p = new Vector3(p.X,
                Math.Clamp(p.Y, c.Y - halfH + bottomMargin, MathF.Max(c.Y - halfH + bottomMargin, c.Y + halfH - topMargin)),
                Math.Clamp(p.Z, c.Z - halfW + sideMargin, MathF.Max(c.Z - halfW + sideMargin, c.Z + halfW - sideMargin)));
        }
        Owner.Position = p;
    }
}
