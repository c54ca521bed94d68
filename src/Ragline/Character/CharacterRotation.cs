using Ragline.Platform;

namespace Ragline.Character;

/// <summary>Faces the stickman left or right.</summary>
public sealed class CharacterRotation : Component
{
    public bool lookingRight;
}
