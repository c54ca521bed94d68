namespace Ragline.Combat;

/// <summary>How a weapon fires; the values are catalog data, so they never change.</summary>
public enum Weapon_Attack_Type
{
    Single = 0,
    Multiple = 1,
    Burst = 2,
    Grenade = 3,
    Bounce = 4,
}
