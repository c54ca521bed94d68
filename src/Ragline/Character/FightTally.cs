using Ragline.Combat;

namespace Ragline.Character;

/// <summary>
/// The one count of a stickman's fight, kept by its health as each hit and death happens: what it dealt and
/// took, its kills and headshots and its deaths by cause. The stickman's own figures, the match's result and the
/// reports all read these, so no two counts of one fight can disagree. A stickman lives for one match, so
/// its tally is that match's.
/// </summary>
public sealed class FightTally
{
    public static readonly int CauseCount = Enum.GetValues<DamageCause>().Length;

    private readonly int[] deaths = new int[CauseCount];

    /// <summary>Damage dealt to others as the blows and shots carried it, before the headshot factor: what the result pays for.</summary>
    public float Damage { get; internal set; }

    /// <summary>Health taken from others (after the headshot factor and their damage reduction, no more than they had).</summary>
    public float HealthDealt { get; internal set; }

    /// <summary>Health lost, whoever or whatever dealt it.</summary>
    public float HealthLost { get; internal set; }

    public int HeadShots { get; internal set; }

    /// <summary>Deaths credited to this stickman, its own by its own blast included.</summary>
    public int Kills { get; internal set; }

    /// <summary>Of <see cref="Kills"/>, the times it was its own killer.</summary>
    public int OwnKills { get; internal set; }

    /// <summary>The deaths of others credited to it.</summary>
    public int KillsOfOthers => Kills - OwnKills;

    /// <summary>Deaths by cause, indexed by <see cref="DamageCause"/>.</summary>
    public IReadOnlyList<int> Deaths => deaths;

    public int DeathCount => deaths.Sum();

    internal void CountDeath(DamageCause cause) => deaths[(int)cause]++;
}
