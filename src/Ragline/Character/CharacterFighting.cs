using Ragline.Platform;

namespace Ragline.Character;

/// <summary>Punches and weapon handling of a stickman.</summary>
public sealed class CharacterFighting : Component
{
    public float sincePunch;

    public bool hasWeapon => false;

    public void Attack() { }

    public bool DoPunch() => false;

    public void DropWeapon() { }
}
