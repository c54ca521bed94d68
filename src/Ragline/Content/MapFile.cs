using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Ragline.Content;

/// <summary>
/// What one map file holds, in the arena units of <see cref="MapDesign"/>: its id, group (the backdrop and the
/// look of its blocks), name and weather, its blocks, its hazards (each by its kind), its four spawn points and
/// its weapon drop points. The game's twelve maps ship as such files, and the map editor reads and writes them.
/// This is the editable form; <see cref="ToDesign"/> turns it into the design the game builds and checks.
/// </summary>
public sealed partial class MapFile
{
    /// <summary>The format this build writes; a file of a later format is refused rather than half read.</summary>
    public const int CurrentFormat = 1;

    public int Format { get; set; } = CurrentFormat;
    public int Id { get; set; }
    public int Group { get; set; }
    public string Name { get; set; } = "";
    public List<string> Weather { get; set; } = new();
    public List<BlockEntry> Blocks { get; set; } = new();
    public List<HazardEntry> Hazards { get; set; } = new();
    public List<PointEntry> Spawns { get; set; } = new();
    public List<PointEntry> Drops { get; set; } = new();

    /// <summary>A block: what it is made of, its centre along z, its top, width and thickness; a hurting one its damage.</summary>
    public sealed class BlockEntry
    {
        public BlockKind Kind { get; set; }
        public float Z { get; set; }
        public float Top { get; set; }
        public float Width { get; set; }
        public float Height { get; set; }

        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
        public float Damage { get; set; }
    }

    /// <summary>One hazard; its kind is written as the "kind" of the entry.</summary>
    [JsonPolymorphic(TypeDiscriminatorPropertyName = "kind", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
    [JsonDerivedType(typeof(SawEntry), "saw")]
    [JsonDerivedType(typeof(MovingSawEntry), "movingSaw")]
    [JsonDerivedType(typeof(LaserEntry), "laser")]
    [JsonDerivedType(typeof(CrateEntry), "crate")]
    [JsonDerivedType(typeof(FusedCrateEntry), "fusedCrate")]
    public abstract class HazardEntry
    {
        /// <summary>Where the hazard stands (a saw's centre, a turret's pivot, the middle of a crate's foot).</summary>
        [JsonPropertyOrder(-1)]
        public float Z { get; set; }

        [JsonPropertyOrder(-1)]
        public float Y { get; set; }
    }

    /// <summary>A saw turning in place.</summary>
    public class SawEntry : HazardEntry
    {
        public float Radius { get; set; } = 1f;

        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
        public int Side { get; set; }

        public float Speed { get; set; } = 540f;
    }

    /// <summary>A saw travelling back and forth to (toZ, toY).</summary>
    public sealed class MovingSawEntry : SawEntry
    {
        public float ToZ { get; set; }
        public float ToY { get; set; }
    }

    /// <summary>A laser turret: the beam's placed direction in degrees (0 along +z, 90 up), its sweep either side and speed.</summary>
    public sealed class LaserEntry : HazardEntry
    {
        public float Aim { get; set; } = -90f;
        public float Sweep { get; set; } = 45f;
        public float Speed { get; set; } = 30f;

        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
        public bool FullCircle { get; set; }

        public float Reach { get; set; } = 30f;
    }

    /// <summary>A bomb crate standing on the surface at height y; it waits to be shot or blasted.</summary>
    public class CrateEntry : HazardEntry
    {
    }

    /// <summary>A bomb crate that blows by itself <see cref="Fuse"/> seconds into the wave.</summary>
    public sealed class FusedCrateEntry : CrateEntry
    {
        public float Fuse { get; set; } = 8f;
    }

    /// <summary>A point: z, and y (for a spawn point the height of the surface it stands on).</summary>
    public sealed class PointEntry
    {
        public float Z { get; set; }
        public float Y { get; set; }

        public PointEntry() { }

        public PointEntry(float z, float y)
        {
            Z = z;
            Y = y;
        }
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter<BlockKind>(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        // the reading code is generated at build time, so a trimmed package reads maps as the build does
        TypeInfoResolver = MapFileJson.Default,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        AllowOutOfOrderMetadataProperties = true,
        NumberHandling = JsonNumberHandling.Strict,
        WriteIndented = true,
        IndentSize = 2,
    };

    /// <summary>Reads a map file; throws <see cref="MapFileException"/> naming what is wrong.</summary>
    public static MapFile Parse(string json)
    {
        MapFile? file;
        try
        {
            file = JsonSerializer.Deserialize<MapFile>(json, Options);
        }
        catch (JsonException e)
        {
            // the reader's own message, without the path and byte figures a player has no use for
            string why = e.Message;
            int cut = why.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut > 0) why = why[..cut];
            throw new MapFileException(e.LineNumber is long line ? $"not a map file (line {line + 1}): {why}" : "not a map file: " + why);
        }
        catch (NotSupportedException e)
        {
            throw new MapFileException("not a map file: " + e.Message);
        }
        if (file == null) throw new MapFileException("the file is empty");
        if (file.Format > CurrentFormat) throw new MapFileException($"made by a later version of the game (format {file.Format})");
        if (file.Blocks.Contains(null!) || file.Hazards.Contains(null!) || file.Spawns.Contains(null!) || file.Drops.Contains(null!))
            throw new MapFileException("an entry is null");
        return file;
    }

    /// <summary>The file's text: one line per entry, so a map reads (and compares in a diff) as a list of its parts.</summary>
    public string ToJson()
    {
        string json = JsonSerializer.Serialize(this, Options);
        json = FlatObject().Replace(json, m => "{ " + Spaces().Replace(m.Groups[1].Value.Trim(), " ") + " }");
        json = FlatArray().Replace(json, m => "[" + Spaces().Replace(m.Groups[1].Value.Trim(), " ") + "]");
        return json + "\n";
    }

    // an object or an array that holds no object or array of its own
    [GeneratedRegex(@"\{\s*\n([^{}\[\]]*?)\n\s*\}")]
    private static partial Regex FlatObject();

    [GeneratedRegex(@"\[\s*\n([^{}\[\]]*?)\n\s*\]")]
    private static partial Regex FlatArray();

    [GeneratedRegex(@"\s*\n\s*")]
    private static partial Regex Spaces();

    /// <summary>The design to build and check. Throws <see cref="MapFileException"/> for an entry no map can hold.</summary>
    public MapDesign ToDesign()
    {
        var d = new MapDesign(Id, Group, string.IsNullOrWhiteSpace(Name) ? "Unnamed" : Name.Trim()).WithWeather(Weather.ToArray());
        try
        {
            foreach (var b in Blocks)
            {
                if (!Enum.IsDefined(b.Kind)) throw new MapFileException($"a block of unknown kind {(int)b.Kind}");
                d.AddBlock(b.Kind, b.Z, b.Top, b.Width, b.Height, b.Damage);
            }
            foreach (var h in Hazards)
            {
                switch (h)
                {
                    case MovingSawEntry m: d.MovingSaw(m.Z, m.Y, m.ToZ, m.ToY, m.Radius, m.Side, m.Speed); break;
                    case SawEntry s: d.Saw(s.Z, s.Y, s.Radius, s.Side, s.Speed); break;
                    case LaserEntry l: d.Laser(l.Z, l.Y, l.Aim, l.Sweep, l.Speed, l.FullCircle, l.Reach); break;
                    case FusedCrateEntry f: d.Crate(f.Z, f.Y, f.Fuse); break;
                    case CrateEntry c: d.Crate(c.Z, c.Y); break;
                }
            }
        }
        catch (ArgumentException e)
        {
            throw new MapFileException(e.Message);
        }
        foreach (var s in Spawns) d.Spawn(s.Z, s.Y);
        foreach (var p in Drops) d.Drop(p.Z, p.Y);
        return d;
    }

    /// <summary>The file of a design, entry for entry, so a design read back builds the very same map.</summary>
    public static MapFile From(MapDesign d)
    {
        var f = new MapFile { Id = d.Id, Group = d.Group, Name = d.Name, Weather = d.Weather.ToList() };
        foreach (var b in d.Blocks)
            f.Blocks.Add(new BlockEntry { Kind = b.Kind, Z = b.Z, Top = b.Top, Width = b.Width, Height = b.Height, Damage = b.Damage });
        foreach (var s in d.Saws)
        {
            f.Hazards.Add(s.Moves
                ? new MovingSawEntry { Z = s.From.X, Y = s.From.Y, ToZ = s.To.X, ToY = s.To.Y, Radius = s.Radius, Side = s.Side, Speed = s.Speed }
                : new SawEntry { Z = s.From.X, Y = s.From.Y, Radius = s.Radius, Side = s.Side, Speed = s.Speed });
        }
        foreach (var t in d.Turrets)
            f.Hazards.Add(new LaserEntry { Z = t.Pivot.X, Y = t.Pivot.Y, Aim = t.Aim, Sweep = t.Sweep, Speed = t.Speed, FullCircle = t.FullCircle, Reach = t.Reach });
        foreach (var c in d.Crates)
            f.Hazards.Add(c.Fuse > 0f ? new FusedCrateEntry { Z = c.Z, Y = c.Top, Fuse = c.Fuse } : new CrateEntry { Z = c.Z, Y = c.Top });
        foreach (var s in d.Spawns) f.Spawns.Add(new PointEntry(s.X, s.Y));
        foreach (var p in d.Drops) f.Drops.Add(new PointEntry(p.X, p.Y));
        return f;
    }
}

/// <summary>A map file that cannot be read, or holds an entry no map can have; the message says which.</summary>
public sealed class MapFileException(string message) : Exception(message);

[JsonSerializable(typeof(MapFile))]
internal sealed partial class MapFileJson : JsonSerializerContext;
