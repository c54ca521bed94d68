namespace Ragline.Data;

/// <summary>The kinds of daily mission; the values are stored, so they never change.</summary>
public enum MissionType
{
    Kill = 0,
    Shoot = 1,
    Win = 2,
    DealDamage = 3,
    Run = 4,
    PickUpWeapon = 5,
    Headshot = 6,
}
