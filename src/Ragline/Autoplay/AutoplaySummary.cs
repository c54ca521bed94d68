using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ragline.Autoplay;

using Ragline.Game;

/// <summary>
/// The one line after the last autoplay match: matches won, mean match time, the player's kills per minute,
/// deaths by cause (of every stickman, and of the player's own), the enemies' deaths by who was credited with them
/// (the player, another enemy, the dead one itself, nobody) and the player's share of them, the hits by each kind of hazard, the highest
/// level reached, the coins the matches added to the balance (and how many matches added some), and the continue
/// offers shown (and in how many matches), the longest quiet spell of any match, the mean length of a wave's fight and
/// the waves ended at the time limit. It is built from the match lines themselves, so lines gathered from
/// several runs add up to the same summary.
/// </summary>
public sealed class AutoplaySummary : IRunSummary
{
    private int matches;
    private int won;
    private double seconds;
    private int playerKills;
    private int highestLevel = -1;
    private long coins;
    private int matchesGainingCoins;
    private int offers;
    private int matchesWithOffer;
    private double longestQuiet;
    private double waveSeconds;
    private int waveCount;
    private int wavesAtLimit;
    private readonly int[] deaths = new int[MatchReport.CauseCount];
    private readonly int[] playerDeaths = new int[MatchReport.CauseCount];
    private readonly int[] hazardHits = new int[Combat.HazardDamage.KindCount];
    // the enemies' deaths by who was credited with each: the player's share of them is its grip on the fight
    private readonly int[] enemyKilledBy = new int[MatchReport.KillerCount];

    public int Matches => matches;
    public int Won => won;
    public int HighestLevel => highestLevel;

    /// <summary>Adds one match line (as <see cref="AutoplayDirector"/> writes it); the stickman listed first is the player's.</summary>
    public void Add(string matchLine)
    {
        using var doc = JsonDocument.Parse(matchLine);
        var r = doc.RootElement;
        matches++;
        bool w = r.GetProperty("won").GetBoolean();
        if (w) won++;
        seconds += r.GetProperty("seconds").GetDouble();
        playerKills += r.GetProperty("kills").GetInt32();
        // a won match leaves the player one level higher than it started
        highestLevel = Math.Max(highestLevel, r.GetProperty("level").GetInt32() + (w ? 1 : 0));
        if (r.TryGetProperty("hazardHits", out var hazards))
            for (int i = 0; i < hazardHits.Length; i++)
                if (hazards.TryGetProperty(MatchReport.HazardKey((Combat.HazardKind)i), out var v)) hazardHits[i] += v.GetInt32();
        if (r.TryGetProperty("coins", out var c) && c.GetInt32() is int gained)
        {
            coins += gained;
            if (gained > 0) matchesGainingCoins++;
        }
        if (r.TryGetProperty("offers", out var o) && o.GetInt32() is int shown && shown > 0)
        {
            offers += shown;
            matchesWithOffer++;
        }
        if (r.TryGetProperty("longestQuietSeconds", out var q)) longestQuiet = Math.Max(longestQuiet, q.GetDouble());
        if (r.TryGetProperty("waveSeconds", out var ws))
            foreach (var one in ws.EnumerateArray())
            {
                waveSeconds += one.GetDouble();
                waveCount++;
            }
        if (r.TryGetProperty("waveAtLimit", out var limit) && limit.GetBoolean()) wavesAtLimit++;
        if (!r.TryGetProperty("stickmen", out var stickmen)) return;
        int index = 0;
        foreach (var s in stickmen.EnumerateArray())
        {
            var d = s.GetProperty("deaths");
            for (int i = 0; i < MatchReport.CauseCount; i++)
            {
                int n = d.TryGetProperty(MatchReport.CauseKey((Combat.DamageCause)i), out var v) ? v.GetInt32() : 0;
                deaths[i] += n;
                if (index == 0) playerDeaths[i] += n;
            }
            if (index > 0 && s.TryGetProperty("killedBy", out var by))
                for (int i = 0; i < MatchReport.KillerCount; i++)
                    if (by.TryGetProperty(MatchReport.KillerKey((MatchReport.Killer)i), out var v)) enemyKilledBy[i] += v.GetInt32();
            index++;
        }
    }

    /// <summary>The summary as one JSON line; with no match added its figures are zero.</summary>
    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        double minutes = seconds / 60.0;
        var sb = new StringBuilder();
        sb.Append("{\"summary\":true,\"matches\":").Append(matches.ToString(c))
            .Append(",\"won\":").Append(won.ToString(c))
            .Append(",\"meanSeconds\":").Append(Math.Round(matches > 0 ? seconds / matches : 0, 2).ToString(c))
            .Append(",\"killsPerMinute\":").Append(Math.Round(minutes > 0 ? playerKills / minutes : 0, 3).ToString(c))
            .Append(",\"deaths\":");
        MatchReport.WriteDeaths(sb, deaths);
        sb.Append(",\"playerDeaths\":");
        MatchReport.WriteDeaths(sb, playerDeaths);
        int enemyDeaths = enemyKilledBy.Sum();
        sb.Append(",\"enemyDeaths\":").Append(enemyDeaths.ToString(c)).Append(",\"enemyKilledBy\":");
        MatchReport.WriteKillers(sb, enemyKilledBy);
        sb.Append(",\"playerKillShare\":")
            .Append(Math.Round(enemyDeaths > 0 ? (double)enemyKilledBy[(int)MatchReport.Killer.Player] / enemyDeaths : 0, 3).ToString(c));
        sb.Append(",\"hazardHits\":");
        MatchReport.WriteHazardHits(sb, hazardHits);
        sb.Append(",\"highestLevel\":").Append(Math.Max(highestLevel, 0).ToString(c))
            .Append(",\"coins\":").Append(coins.ToString(c))
            .Append(",\"matchesGainingCoins\":").Append(matchesGainingCoins.ToString(c))
            .Append(",\"offers\":").Append(offers.ToString(c))
            .Append(",\"matchesWithOffer\":").Append(matchesWithOffer.ToString(c))
            .Append(",\"longestQuietSeconds\":").Append(Math.Round(longestQuiet, 2).ToString(c))
            .Append(",\"meanWaveSeconds\":").Append(Math.Round(waveCount > 0 ? waveSeconds / waveCount : 0, 2).ToString(c))
            .Append(",\"wavesAtLimit\":").Append(wavesAtLimit.ToString(c)).Append('}');
        return sb.ToString();
    }
}
