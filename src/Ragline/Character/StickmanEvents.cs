using Ragline.Combat;

namespace Ragline.Character;

/// <summary>
/// What one stickman does, as events: the match, the missions, the reports and the statistics listen to the
/// stickmen they care about, and the stickman knows none of them. Each stickman owns one
/// (<see cref="CharacterInformation.Events"/>); the stickman's own parts raise them.
/// </summary>
public sealed class StickmanEvents
{
    /// <summary>A hit by this stickman went through its victim's health (raised on the attacker).</summary>
    public event Action<DamageReport>? DamageDealt;

    /// <summary>A hit went through this stickman's health (raised on the victim, whoever hit it).</summary>
    public event Action<DamageReport>? DamageTaken;

    /// <summary>This stickman was credited with another one's death (raised on the killer).</summary>
    public event Action<KillReport>? Kill;

    /// <summary>This stickman died (raised on the victim, with or without a killer).</summary>
    public event Action<KillReport>? Died;

    /// <summary>This stickman took a weapon into its hand.</summary>
    public event Action<CharacterInformation, Weapon>? PickUp;

    /// <summary>This stickman was ordered to attack while holding a weapon: one per order, also while the weapon cools down.</summary>
    public event Action<CharacterInformation, Weapon>? Shot;

    /// <summary>This stickman jumped (a ground, wall or air jump).</summary>
    public event Action<CharacterInformation>? Jump;

    /// <summary>A hazard of the map cost this stickman health (raised on the victim, with the hazard's kind).</summary>
    public event Action<CharacterInformation, HazardKind>? HazardHit;

    internal void RaiseDamageDealt(in DamageReport hit) => DamageDealt?.Invoke(hit);
    internal void RaiseDamageTaken(in DamageReport hit) => DamageTaken?.Invoke(hit);
    internal void RaiseKill(in KillReport kill) => Kill?.Invoke(kill);
    internal void RaiseDied(in KillReport kill) => Died?.Invoke(kill);
    internal void RaisePickUp(CharacterInformation who, Weapon weapon) => PickUp?.Invoke(who, weapon);
    internal void RaiseShot(CharacterInformation who, Weapon weapon) => Shot?.Invoke(who, weapon);
    internal void RaiseJump(CharacterInformation who) => Jump?.Invoke(who);
    internal void RaiseHazardHit(CharacterInformation who, HazardKind kind) => HazardHit?.Invoke(who, kind);
}
