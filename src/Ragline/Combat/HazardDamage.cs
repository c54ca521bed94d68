using System.Numerics;
using Ragline.Character;
using Ragline.Platform;

namespace Ragline.Combat;

/// <summary>
/// The one way the arena's hazards hurt a stickman: through the body part they touch, with no attacker, so a
/// hazard never takes a kill for itself (the victim's last attacker may still be credited). Every hazard goes
/// through here, so what the damage pipeline records about hazard damage is decided in one place.
/// </summary>
public static class HazardDamage
{
    /// <summary>The damage receiver of a touched object, or none when it is not a stickman's body part.</summary>
    public static CharacterPart? PartOf(SceneObject? obj) => obj.Exists() ? obj.GetComponent<CharacterPart>() : null;

    /// <summary>Hurts <paramref name="part"/> by <paramref name="damage"/>; a force longer than 1 also knocks it back.</summary>
    public static void Deal(CharacterPart part, float damage, Vector3 force) => part.TakeDamage(damage, null, force, DamageCause.Hazard);

    /// <summary>Hurts the touched object when it is a body part; true when it was one.</summary>
    public static bool TryDeal(SceneObject? obj, float damage, Vector3 force)
    {
        var part = PartOf(obj);
        if (!part.Exists()) return false;
        Deal(part, damage, force);
        return true;
    }
}
