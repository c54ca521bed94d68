namespace Ragline.Combat;

/// <summary>
/// What a hit came from. Every source of damage tags its hits, so the per-stickman reports can say how
/// each stickman died; a source that does not tag counts as a hit.
/// </summary>
public enum DamageCause
{
    /// <summary>A fist or a body blow.</summary>
    Hit = 0,

    /// <summary>Out of the arena past one of its edges.</summary>
    Fall = 1,

    /// <summary>A weapon's shot or blade.</summary>
    Weapon = 2,

    /// <summary>A blast: a grenade, a bomb, an exploding box.</summary>
    Explosion = 3,

    /// <summary>A hazard of the map: a saw, spikes, a kill zone that is not an edge.</summary>
    Hazard = 4,
}
