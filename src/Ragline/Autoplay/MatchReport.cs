using System.Globalization;
using System.Text;
using Ragline.Character;
using Ragline.Combat;

namespace Ragline.Autoplay;

using Ragline.Game;

/// <summary>
/// How one match went: for every stickman the health it took from others and lost, its kills and headshots
/// and its deaths by cause, read from the stickman's own tally (the one count the result reads too); and,
/// gathered from the stickmen's events, the maps of the waves played, how often each kind of the maps'
/// hazards cost a stickman health and how long the fight went quiet. The match starts a new report with
/// every match; reports, statistics and tests read it.
/// </summary>
public sealed class MatchReport
{
    /// <summary>The figures of one stickman in one match, as its tally holds them.</summary>
    public sealed class StickmanFigures
    {
        private readonly FightTally tally;

        public StickmanFigures(CharacterInformation stickman, string name)
        {
            Stickman = stickman;
            Name = name;
            tally = stickman.Tally;
        }

        public CharacterInformation Stickman { get; }
        public string Name { get; }

        /// <summary>Health this stickman took from others (after headshots and their damage reduction).</summary>
        public float DamageDealt => tally.HealthDealt;

        /// <summary>Health this stickman lost, whoever or whatever dealt it.</summary>
        public float DamageTaken => tally.HealthLost;

        /// <summary>The deaths of others credited to it (a death by its own blast is no kill here).</summary>
        public int Kills => tally.KillsOfOthers;

        public int HeadShots => tally.HeadShots;

        /// <summary>Deaths by cause, indexed by <see cref="DamageCause"/>.</summary>
        public IReadOnlyList<int> Deaths => tally.Deaths;

        public int DeathCount => tally.DeathCount;

        /// <summary>Deaths by who was credited with them, indexed by <see cref="Killer"/>.</summary>
        public int[] KilledBy { get; } = new int[KillerCount];
    }

    /// <summary>Who a death was credited to, seen from the report: the first stickman watched is the player's.</summary>
    public enum Killer { Player, Other, Self, Nobody }

    public static readonly int KillerCount = Enum.GetValues<Killer>().Length;

    /// <summary>The JSON key of a killer: its name in lower case.</summary>
    public static string KillerKey(Killer killer) => killer.ToString().ToLowerInvariant();

    public static readonly int CauseCount = FightTally.CauseCount;

    private readonly List<StickmanFigures> figures = new();
    private readonly List<(int id, string name)> maps = new();
    private readonly int[] hazardHits = new int[HazardDamage.KindCount];
    private readonly List<float> waveSeconds = new();
    private float quiet;
    private int quietWave = -1;

    /// <summary>Seconds of fight in each wave played, in order (the last one may have been cut short by the match's end).</summary>
    public IReadOnlyList<float> WaveSeconds => waveSeconds;

    /// <summary>
    /// The longest spell of fight (countdowns, transitions, pauses and offers left out) in which no stickman lost
    /// health while two or more lived: a stalled wave shows here, a long level does not.
    /// </summary>
    public float LongestQuietSeconds { get; private set; }

    /// <summary>The quiet spell running now (0 once a stickman loses health).</summary>
    public float QuietSeconds => quiet;

    /// <summary>The match was ended because a wave ran to the autoplay's time limit.</summary>
    public bool WaveAtLimit { get; set; }

    /// <summary>
    /// One frame of the match: <paramref name="dt"/> seconds, counted as fight of wave <paramref name="wave"/> (0 for
    /// the first) when <paramref name="fighting"/>; the quiet spell grows while <paramref name="alive"/> is two or more.
    /// </summary>
    public void Tick(float dt, bool fighting, int alive, int wave)
    {
        if (!fighting || wave < 0) return;
        while (waveSeconds.Count <= wave) waveSeconds.Add(0f);
        waveSeconds[wave] += dt;
        // each wave's quiet is its own: the transition between two is no part of a spell
        if (wave != quietWave)
        {
            quietWave = wave;
            quiet = 0f;
        }
        if (alive < 2) return;
        quiet += dt;
        if (quiet > LongestQuietSeconds) LongestQuietSeconds = quiet;
    }

    public IReadOnlyList<StickmanFigures> Stickmen => figures;

    /// <summary>The maps of the waves played, in order (a map played twice appears twice).</summary>
    public IReadOnlyList<(int id, string name)> Maps => maps;

    /// <summary>Hits on the watched stickmen that cost health, by <see cref="HazardKind"/>.</summary>
    public IReadOnlyList<int> HazardHits => hazardHits;

    /// <summary>Follows <paramref name="stickman"/>'s events from now on; its figures appear in the order of watching.</summary>
    public void Watch(CharacterInformation stickman)
    {
        figures.Add(new StickmanFigures(stickman, stickman.Owner.Name));
        var events = stickman.Events;
        events.DamageTaken += hit =>
        {
            if (hit.Taken > 0f) quiet = 0f;
        };
        var f = figures[^1];
        events.Died += death =>
        {
            var by = death.Killer == null ? Killer.Nobody
                : death.Killer == stickman ? Killer.Self
                : death.Killer == figures[0].Stickman ? Killer.Player
                : Killer.Other;
            f.KilledBy[(int)by]++;
        };
        events.HazardHit += (_, kind) => hazardHits[(int)kind]++;
    }

    public void AddMap(Map map)
    {
        string name = map.Owner.Name.StartsWith("Map ", StringComparison.Ordinal) ? map.Owner.Name[4..] : map.Owner.Name;
        maps.Add((map.id, name));
    }

    public StickmanFigures? Of(CharacterInformation stickman) => figures.Find(f => f.Stickman == stickman);

    /// <summary>The JSON key of a cause: its name in lower case.</summary>
    public static string CauseKey(DamageCause cause) => cause.ToString().ToLowerInvariant();

    /// <summary>The JSON key of a hazard kind: its name with a lower-case first letter.</summary>
    public static string HazardKey(HazardKind kind)
    {
        string name = kind.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>Hazard hits by kind as a JSON object, every kind present.</summary>
    public static void WriteHazardHits(StringBuilder sb, IReadOnlyList<int> hits) =>
        WriteCounts(sb, hits, HazardDamage.KindCount, i => HazardKey((HazardKind)i));

    /// <summary>Deaths by killer as a JSON object, every kind of killer present.</summary>
    public static void WriteKillers(StringBuilder sb, IReadOnlyList<int> deaths) =>
        WriteCounts(sb, deaths, KillerCount, i => KillerKey((Killer)i));

    /// <summary>Deaths by cause as a JSON object, every cause present.</summary>
    public static void WriteDeaths(StringBuilder sb, IReadOnlyList<int> deaths) =>
        WriteCounts(sb, deaths, CauseCount, i => CauseKey((DamageCause)i));

    private static void WriteCounts(StringBuilder sb, IReadOnlyList<int> counts, int n, Func<int, string> key)
    {
        sb.Append('{');
        for (int i = 0; i < n; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(key(i)).Append("\":").Append(counts[i].ToString(CultureInfo.InvariantCulture));
        }
        sb.Append('}');
    }

    /// <summary>
    /// The maps, the stickmen's figures, the hazard hits, the longest quiet spell and the waves' lengths as the JSON
    /// members <c>"maps":[…],"stickmen":[…],"hazardHits":{…},"longestQuietSeconds":…,"waveSeconds":[…],"waveAtLimit":…</c>.
    /// </summary>
    public void WriteJsonMembers(StringBuilder sb)
    {
        var c = CultureInfo.InvariantCulture;
        sb.Append("\"maps\":[");
        for (int i = 0; i < maps.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"id\":").Append(maps[i].id.ToString(c)).Append(",\"name\":");
            AppendString(sb, maps[i].name);
            sb.Append('}');
        }
        sb.Append("],\"stickmen\":[");
        for (int i = 0; i < figures.Count; i++)
        {
            var f = figures[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"name\":");
            AppendString(sb, f.Name);
            sb.Append(",\"dealt\":").Append(Figure(f.DamageDealt))
                .Append(",\"taken\":").Append(Figure(f.DamageTaken))
                .Append(",\"kills\":").Append(f.Kills.ToString(c))
                .Append(",\"headshots\":").Append(f.HeadShots.ToString(c))
                .Append(",\"deaths\":");
            WriteDeaths(sb, f.Deaths);
            sb.Append(",\"killedBy\":");
            WriteKillers(sb, f.KilledBy);
            sb.Append('}');
        }
        sb.Append("],\"hazardHits\":");
        WriteHazardHits(sb, hazardHits);
        sb.Append(",\"longestQuietSeconds\":").Append(Math.Round(LongestQuietSeconds, 2).ToString(c)).Append(",\"waveSeconds\":[");
        for (int i = 0; i < waveSeconds.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(Math.Round(waveSeconds[i], 2).ToString(c));
        }
        sb.Append("],\"waveAtLimit\":").Append(WaveAtLimit ? "true" : "false");
    }

    /// <summary>
    /// A figure rounded to hundredths as a JSON number. JSON has no infinity: a figure that overflowed is
    /// written as the largest float (and not a number as 0) with one line in the log, so the line still reads.
    /// </summary>
    public static string Figure(float value)
    {
        if (!float.IsFinite(value))
        {
            Ragline.Platform.Log.Warning($"a match figure is {value.ToString(CultureInfo.InvariantCulture)}; it is reported as {(float.IsNaN(value) ? "0" : "the largest float")}");
            value = float.IsNaN(value) ? 0f : value > 0 ? float.MaxValue : float.MinValue;
        }
        return Math.Round((double)value, 2).ToString("R", CultureInfo.InvariantCulture);
    }

    private static void AppendString(StringBuilder sb, string s) => sb.Append(System.Text.Json.JsonSerializer.Serialize(s));
}
