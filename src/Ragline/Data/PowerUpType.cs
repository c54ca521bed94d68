namespace Ragline.Data;

/// <summary>The power-ups; a value is also the index of its entry in <c>Storage.powerUps</c>.</summary>
public enum PowerUpType
{
    Heal = 0,
    Immortal = 1,
    Freeze = 2,
}
