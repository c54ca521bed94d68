/*
 * Totals match lines into one closing JSON line. Add parses a line in the shape
 * VersusAutoplay.FormatMatch writes and adds its figures to the running fields, and Format only
 * reads those fields, so it can be called at any point without changing them. Sums and a maximum
 * make up the state, so the order of the lines does not matter. The property names read here must
 * stay in step with FormatMatch.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ragline.Data;

namespace Ragline.Autoplay;

/// <summary>
/// The one line after the last versus autoplay match: matches, match wins and round wins by slot (and each
/// slot's share of the matches), round wins by spawn point, drawn rounds, rounds the time limit decided, the mean round time and every
/// fighter's deaths by cause. Built from the match lines themselves, so lines of several workers add up to the
/// same summary.
/// </summary>
public sealed class VersusSummary : IRunSummary
{
    private int matches;
    private int rounds;
    private int draws;
    private int timeLimitRounds;
    private int unfinished;
    private double roundSeconds;
    private int fighters;
    private readonly int[] wins = new int[VersusSettings.SlotCount];
    private readonly int[] roundWins = new int[VersusSettings.SlotCount];
    private readonly int[] spawnWins = new int[VersusSettings.SlotCount];
    private readonly int[] deaths = new int[MatchReport.CauseCount];

    public int Matches => matches;
    public IReadOnlyList<int> WinsBySlot => wins;

    public void Add(string matchLine)
    {
        using var doc = JsonDocument.Parse(matchLine);
        var r = doc.RootElement;
        matches++;
        // Keeps the largest match size seen, which sets how many slots Format prints: lines with 2
        // and 4 fighters give 4.
        fighters = Math.Max(fighters, r.GetProperty("fighters").GetInt32());
        rounds += r.GetProperty("rounds").GetInt32();
        draws += r.GetProperty("draws").GetInt32();
        timeLimitRounds += r.GetProperty("timeLimitRounds").GetInt32();
        // Slots count from 1 in the line and 0 means no winner, so 3 lands in wins[2] and 0 counts
        // as unfinished.
        int winner = r.GetProperty("winner").GetInt32();
        if (winner >= 1 && winner <= wins.Length) wins[winner - 1]++;
        else unfinished++;
        foreach (var t in r.GetProperty("roundSeconds").EnumerateArray()) roundSeconds += t.GetDouble();
        // Optional, unlike the other properties: a line without it still adds up, leaving the
        // spawn wins as they were.
        if (r.TryGetProperty("roundWinsBySpawn", out var bySpawn))
        {
            int i = 0;
            foreach (var w in bySpawn.EnumerateArray())
                if (i < spawnWins.Length) spawnWins[i++] += w.GetInt32();
        }
        foreach (var slot in r.GetProperty("slots").EnumerateArray())
        {
            int s = slot.GetProperty("slot").GetInt32() - 1;
            // The unsigned cast tests both ends at once: slot 0 gives -1, which becomes a huge
            // number and is passed over.
            if ((uint)s < (uint)roundWins.Length) roundWins[s] += slot.GetProperty("rounds").GetInt32();
            var d = slot.GetProperty("deaths");
            for (int i = 0; i < deaths.Length; i++)
                if (d.TryGetProperty(MatchReport.CauseKey((Combat.DamageCause)i), out var v)) deaths[i] += v.GetInt32();
        }
    }

    public string Format()
    {
        // Keeps the decimal separator a point on any machine; a comma would break the JSON.
        var c = CultureInfo.InvariantCulture;
        int n = Math.Max(fighters, 2);
        var sb = new StringBuilder();
        sb.Append("{\"summary\":true,\"versus\":true,\"matches\":").Append(matches.ToString(c))
            .Append(",\"fighters\":").Append(n.ToString(c))
            .Append(",\"winsBySlot\":");
        Array(sb, wins, n);
        sb.Append(",\"winShareBySlot\":[");
        for (int s = 0; s < n; s++)
        {
            if (s > 0) sb.Append(',');
            // Unfinished matches stay in the divisor, so shares can sum below 1: wins of 2 and 1
            // in 4 matches give 0.5 and 0.25.
            sb.Append(Math.Round(matches > 0 ? (double)wins[s] / matches : 0, 3).ToString(c));
        }
        sb.Append("],\"roundWinsBySlot\":");
        Array(sb, roundWins, n);
        sb.Append(",\"roundWinsBySpawn\":");
        Array(sb, spawnWins, n);
        sb.Append(",\"rounds\":").Append(rounds.ToString(c))
            .Append(",\"draws\":").Append(draws.ToString(c))
            .Append(",\"timeLimitRounds\":").Append(timeLimitRounds.ToString(c))
            .Append(",\"unfinished\":").Append(unfinished.ToString(c))
            .Append(",\"meanRoundSeconds\":").Append(Math.Round(rounds > 0 ? roundSeconds / rounds : 0, 2).ToString(c))
            .Append(",\"deaths\":");
        MatchReport.WriteDeaths(sb, deaths);
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// Writes the first n values as a JSON array; n must not exceed the array's length.
    /// </summary>
    private static void Array(StringBuilder sb, int[] values, int n)
    {
        var c = CultureInfo.InvariantCulture;
        sb.Append('[');
        for (int s = 0; s < n; s++)
        {
            if (s > 0) sb.Append(',');
            sb.Append(values[s].ToString(c));
        }
        sb.Append(']');
    }
}
