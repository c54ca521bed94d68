using System.Numerics;
using Ragline.Platform;

namespace Ragline.Character;

/// <summary>A ground and wall sensor on a body part.</summary>
public sealed class PartCheckCollision : Component
{
    public bool isGrounded;
    public Vector3 collisionPosition;
    public bool JustSwitched;
    public CharacterInformation? info;
}
