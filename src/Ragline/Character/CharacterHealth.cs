using Ragline.Platform;

namespace Ragline.Character;

/// <summary>Health, the damage pipeline, death, kill credit and respawn.</summary>
public sealed class CharacterHealth : Component
{
    public float currentHealth;
    public float maxHealth = 100f;

    public void TakeDamage(float damage, CharacterInformation? attacker, bool isHeadShot) { }
}
