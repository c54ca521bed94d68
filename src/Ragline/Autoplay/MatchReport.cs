using System.Globalization;
using System.Text;
using Ragline.Character;
using Ragline.Combat;

namespace Ragline.Autoplay;

using Ragline.Game;

/// <summary>
/// How one match went, gathered from the stickmen's events: for every stickman the health it took from
/// others and lost, its kills and headshots and its deaths by cause, the maps of the waves played, and how
/// often each kind of the maps' hazards cost a stickman health. The
/// match starts a new report with every match; reports, statistics and tests read it.
/// </summary>
public sealed class MatchReport
{
    /// <summary>The figures of one stickman in one match.</summary>
    public sealed class StickmanFigures
    {
        public StickmanFigures(CharacterInformation stickman, string name)
        {
            Stickman = stickman;
            Name = name;
        }

        public CharacterInformation Stickman { get; }
        public string Name { get; }

        /// <summary>Health this stickman took from others (after headshots and their damage reduction).</summary>
        public float DamageDealt { get; internal set; }

        /// <summary>Health this stickman lost, whoever or whatever dealt it.</summary>
        public float DamageTaken { get; internal set; }

        public int Kills { get; internal set; }
        public int HeadShots { get; internal set; }

        /// <summary>Deaths by cause, indexed by <see cref="DamageCause"/>.</summary>
        public int[] Deaths { get; } = new int[CauseCount];

        public int DeathCount => Deaths.Sum();
    }

    public static readonly int CauseCount = Enum.GetValues<DamageCause>().Length;

    private readonly List<StickmanFigures> figures = new();
    private readonly List<(int id, string name)> maps = new();
    private readonly int[] hazardHits = new int[HazardDamage.KindCount];

    public IReadOnlyList<StickmanFigures> Stickmen => figures;

    /// <summary>The maps of the waves played, in order (a map played twice appears twice).</summary>
    public IReadOnlyList<(int id, string name)> Maps => maps;

    /// <summary>Hits on the watched stickmen that cost health, by <see cref="HazardKind"/>.</summary>
    public IReadOnlyList<int> HazardHits => hazardHits;

    /// <summary>Follows <paramref name="stickman"/>'s events from now on; its figures appear in the order of watching.</summary>
    public void Watch(CharacterInformation stickman)
    {
        var f = new StickmanFigures(stickman, stickman.Owner.Name);
        figures.Add(f);
        var events = stickman.Events;
        events.DamageDealt += hit =>
        {
            if (hit.Victim == stickman) return;
            f.DamageDealt += hit.Taken;
            if (hit.IsHeadShot) f.HeadShots++;
        };
        events.DamageTaken += hit => f.DamageTaken += hit.Taken;
        events.Kill += _ => f.Kills++;
        events.Died += death => f.Deaths[(int)death.Cause]++;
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
    public static void WriteHazardHits(StringBuilder sb, IReadOnlyList<int> hits)
    {
        sb.Append('{');
        for (int i = 0; i < HazardDamage.KindCount; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(HazardKey((HazardKind)i)).Append("\":").Append(hits[i].ToString(CultureInfo.InvariantCulture));
        }
        sb.Append('}');
    }

    /// <summary>Deaths by cause as a JSON object, every cause present.</summary>
    public static void WriteDeaths(StringBuilder sb, IReadOnlyList<int> deaths)
    {
        sb.Append('{');
        for (int i = 0; i < CauseCount; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(CauseKey((DamageCause)i)).Append("\":").Append(deaths[i].ToString(CultureInfo.InvariantCulture));
        }
        sb.Append('}');
    }

    /// <summary>The maps, the stickmen's figures and the hazard hits as the JSON members <c>"maps":[…],"stickmen":[…],"hazardHits":{…}</c>.</summary>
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
            sb.Append(",\"dealt\":").Append(Math.Round(f.DamageDealt, 2).ToString(c))
                .Append(",\"taken\":").Append(Math.Round(f.DamageTaken, 2).ToString(c))
                .Append(",\"kills\":").Append(f.Kills.ToString(c))
                .Append(",\"headshots\":").Append(f.HeadShots.ToString(c))
                .Append(",\"deaths\":");
            WriteDeaths(sb, f.Deaths);
            sb.Append('}');
        }
        sb.Append("],\"hazardHits\":");
        WriteHazardHits(sb, hazardHits);
    }

    private static void AppendString(StringBuilder sb, string s) => sb.Append(System.Text.Json.JsonSerializer.Serialize(s));
}
