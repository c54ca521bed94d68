using System.Numerics;
using Ragline.Platform;

namespace Ragline.Character;

/// <summary>Keeps its object on the arena plane x = 0 after every frame (stickman parts, dropped weapons).</summary>
public sealed class CharacterStayInDimension : Component
{
    public enum Type
    {
        position = 0,
        rotation = 1,
        positionAndRotation = 2,
    }

    // a body held by the plane lock already sits at x = 0; rewriting it would read as a teleport to the physics
    private const float PositionTolerance = 1e-4f;
    private const float RotationTolerance = 1e-5f;

    public Type type;

    protected internal override void LateUpdate()
    {
        if (type != Type.rotation)
        {
            var p = Owner.Position;
            if (MathF.Abs(p.X) > PositionTolerance)
            {
                p.X = 0f;
                Owner.Position = p;
            }
        }
        if (type != Type.position)
        {
            var f = Owner.Parent != null ? Owner.Parent.Forward : Vector3.UnitZ;
            var target = Rotations.LookRotation(new Vector3(0f, f.Y, f.Z), Vector3.UnitY);
            var current = Owner.Rotation;
            if (1f - MathF.Abs(Quaternion.Dot(current, target)) > RotationTolerance) Owner.Rotation = target;
        }
    }
}
