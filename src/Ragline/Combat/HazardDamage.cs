using System.Numerics;
using Ragline.Platform;

namespace Ragline.Combat;

/// <summary>The harms a map deals by itself, as the match reports count them.</summary>
public enum HazardKind
{
    /// <summary>A saw that stands still.</summary>
    Saw,

    /// <summary>A saw that travels along its track.</summary>
    MovingSaw,

    /// <summary>A laser turret's beam.</summary>
    Laser,

    /// <summary>A hurting surface: spikes, embers, a live rail.</summary>
    Surface,

    /// <summary>The blast of a map's bomb crate that waits to be set off.</summary>
    Crate,

    /// <summary>The blast of a map's bomb crate with a fuse.</summary>
    FusedCrate,
}

/// <summary>
/// The one way the arena's hazards hurt a stickman: through the body part they touch, with no attacker, so a
/// hazard never takes a kill for itself (the victim's last attacker may still be credited). Every hazard goes
/// through here, so what the damage pipeline records about hazard damage is decided in one place.
/// </summary>
public static class HazardDamage
{
    public static readonly int KindCount = Enum.GetValues<HazardKind>().Length;

    /// <summary>The damage receiver of a touched object, or none when it is not a stickman's body part.</summary>
    public static IHittable? PartOf(SceneObject? obj) => obj.Exists() ? obj.GetComponent<IHittable>() : null;

    /// <summary>Hurts <paramref name="part"/> by <paramref name="damage"/>; a force longer than 1 also knocks it back.</summary>
    public static void Deal(IHittable part, float damage, Vector3 force, HazardKind kind)
    {
        float before = HealthOf(part);
        part.TakeDamage(damage, null, force, DamageCause.Hazard, null);
        Report(part, kind, before);
    }

    /// <summary>Hurts the touched object when it is a body part; true when it was one.</summary>
    public static bool TryDeal(SceneObject? obj, float damage, Vector3 force, HazardKind kind)
    {
        var part = PartOf(obj);
        if (!part.Alive()) return false;
        Deal(part, damage, force, kind);
        return true;
    }

    /// <summary>The health of the part's stickman now, to hand to <see cref="Report"/> after a hit.</summary>
    internal static float HealthOf(IHittable part) => part.Health;

    /// <summary>
    /// Tells the stickman's listeners that a hazard of <paramref name="kind"/> cost it health since it had
    /// <paramref name="healthBefore"/>; a hit the health ignored (spawn protection, hit spacing) is not told.
    /// </summary>
    internal static void Report(IHittable part, HazardKind kind, float healthBefore) => part.HazardHit(kind, healthBefore);
}
