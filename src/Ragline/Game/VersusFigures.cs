using Ragline.Character;
using Ragline.Combat;

namespace Ragline.Game;

/// <summary>
/// One versus fighter's figures over a match, read from its stickman's tally: health it took from the others
/// and lost, its kills, and its deaths by cause (falls and the maps' hazards among them), which the results
/// table and the headless report show.
/// </summary>
public sealed class VersusFigures
{
    public static readonly int CauseCount = FightTally.CauseCount;

    private readonly FightTally tally;

    /// <summary>The figures of <paramref name="stickman"/>, which lives for one match.</summary>
    public VersusFigures(CharacterInformation stickman)
    {
        tally = stickman.Tally;
    }

    public float DamageDealt => tally.HealthDealt;
    public float DamageTaken => tally.HealthLost;

    /// <summary>The other fighters' deaths credited to this one.</summary>
    public int Kills => tally.KillsOfOthers;

    /// <summary>Deaths by cause, indexed by <see cref="DamageCause"/>.</summary>
    public IReadOnlyList<int> Deaths => tally.Deaths;

    public int Falls => Deaths[(int)DamageCause.Fall];
    public int HazardDeaths => Deaths[(int)DamageCause.Hazard];
}
