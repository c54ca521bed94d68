namespace Ragline.Character;

/// <summary>Damage dealt by one attacker, tallied by the computer opponent.</summary>
public sealed class DamageInfomation
{
    public DamageInfomation(CharacterInformation? attacker)
    {
        this.attacker = attacker;
    }

    public CharacterInformation? attacker;
    public float totalDamage;

    public void Reset() => totalDamage = 0f;
}
