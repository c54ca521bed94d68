using System.Numerics;

namespace Ragline.Character;

/// <summary>
/// Shows the health a stickman lost where it was hit. The stickman owns the contract and calls the first
/// display of its engine; the screen that draws the numbers implements it, so the stickman names no screen.
/// </summary>
public interface IDamageDisplay
{
    /// <summary>A hit that cost <paramref name="damage"/> health, at the head's <paramref name="worldPosition"/>.</summary>
    void OnTakeDamage(float damage, bool isHeadshot, Vector3 worldPosition);
}
