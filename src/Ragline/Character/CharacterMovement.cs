using Ragline.Platform;

namespace Ragline.Character;

/// <summary>Walking, jumping and sitting, called by the controllers.</summary>
public sealed class CharacterMovement : Component
{
    public void Move(float direction) { }

    public void Jump() { }

    public void Sit() { }
}
