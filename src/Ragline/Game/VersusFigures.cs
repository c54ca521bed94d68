using Ragline.Character;
using Ragline.Combat;

namespace Ragline.Game;

/// <summary>
/// One versus fighter's figures over a match, gathered from its stickman's events: health it took from the
/// others and lost, its kills, and its deaths by cause (falls and the maps' hazards among them), which the
/// results table and the headless report show.
/// </summary>
public sealed class VersusFigures
{
    public static readonly int CauseCount = Enum.GetValues<DamageCause>().Length;

    public float DamageDealt { get; private set; }
    public float DamageTaken { get; private set; }
    public int Kills { get; private set; }

    /// <summary>Deaths by cause, indexed by <see cref="DamageCause"/>.</summary>
    public int[] Deaths { get; } = new int[CauseCount];

    public int Falls => Deaths[(int)DamageCause.Fall];
    public int HazardDeaths => Deaths[(int)DamageCause.Hazard];

    /// <summary>Follows <paramref name="stickman"/> from now on (the stickman lives for one match, so nothing is unsubscribed).</summary>
    public VersusFigures(CharacterInformation stickman)
    {
        var events = stickman.Events;
        events.DamageDealt += hit =>
        {
            if (hit.Victim != stickman) DamageDealt += hit.Taken;
        };
        events.DamageTaken += hit => DamageTaken += hit.Taken;
        events.Kill += _ => Kills++;
        events.Died += death => Deaths[(int)death.Cause]++;
    }
}
