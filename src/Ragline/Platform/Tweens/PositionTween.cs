using System.Numerics;

namespace Ragline.Platform;

/// <summary>Moves its object's local position (or world position) from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class PositionTween : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    public bool WorldSpace { get; set; }

    protected override void Apply(float f)
    {
        var p = Vector3.Lerp(From, To, f);
        if (WorldSpace) Owner.Position = p;
        else Owner.LocalPosition = p;
    }
}
