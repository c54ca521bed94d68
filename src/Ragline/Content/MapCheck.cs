using System.Numerics;

namespace Ragline.Content;

/// <summary>
/// The one check every map passes before it is played: the game's own maps in the suite, players' maps when
/// the list of maps is read, the editor's map before it is saved, and a file given to <c>--check-map</c>. Each
/// rule gives a verdict; a failed one says why and where.
/// </summary>
public static class MapCheck
{
    public const string FourSpawns = "four spawn points";
    public const string DropPoints = "weapon drop points";
    public const string InsideArena = "everything inside the arena";

    /// <summary>The rules in the order they are checked and printed.</summary>
    public static readonly string[] Rules = { FourSpawns, DropPoints, InsideArena };

    /// <summary>How far from the middle the arena's side edges stand (the view's half width at 16:9).</summary>
    public const float SideEdge = 6f * 16f / 9f;

    /// <summary>The arena's floor and ceiling as the maps use them: the view spans y from -6 to 6.</summary>
    public const float Bottom = -6f, Top = 6f;

    /// <summary>Every rule's verdict, in <see cref="Rules"/> order.</summary>
    public static IReadOnlyList<MapRule> Run(MapDesign map)
    {
        var verdicts = new List<MapRule>(Rules.Length)
        {
            map.Spawns.Count == 4
                ? new MapRule(FourSpawns, true)
                : new MapRule(FourSpawns, false, $"the map has {map.Spawns.Count} spawn points; a map needs four", map.Spawns.Count > 4 ? map.Spawns[4] : null),
            map.Drops.Count is >= 1 and <= 8
                ? new MapRule(DropPoints, true)
                : new MapRule(DropPoints, false, $"the map has {map.Drops.Count} weapon drop points; it needs one to eight"),
            Inside(map),
        };
        return verdicts;
    }

    /// <summary>The first failed rule, or none when the map passes.</summary>
    public static MapRule? FirstFailure(MapDesign map)
    {
        foreach (var v in Run(map))
            if (!v.Holds) return v;
        return null;
    }

    private static MapRule Inside(MapDesign map)
    {
        const float z = SideEdge + 4f;
        bool Out(Vector2 p) => !(MathF.Abs(p.X) <= z && p.Y >= Bottom - 2f && p.Y <= Top + 2f);
        foreach (var b in map.Blocks)
        {
            var c = new Vector2(b.Z, b.Top);
            if (Out(c) || b.Width > 2f * z || b.Height > Top - Bottom + 4f)
                return new MapRule(InsideArena, false, $"the {b.Kind} block at z {b.Z:0.##}, top {b.Top:0.##} lies outside the arena", c);
        }
        foreach (var s in map.Saws)
            if (Out(s.From) || Out(s.To)) return new MapRule(InsideArena, false, "a saw runs outside the arena", s.From);
        foreach (var t in map.Turrets)
            if (Out(t.Pivot)) return new MapRule(InsideArena, false, "a laser turret stands outside the arena", t.Pivot);
        foreach (var c in map.Crates)
            if (Out(new Vector2(c.Z, c.Top))) return new MapRule(InsideArena, false, "a crate stands outside the arena", new Vector2(c.Z, c.Top));
        foreach (var p in map.Spawns)
            if (MathF.Abs(p.X) > SideEdge || p.Y < Bottom || p.Y > Top) return new MapRule(InsideArena, false, "a spawn point is outside the view", p);
        foreach (var p in map.Drops)
            if (MathF.Abs(p.X) > SideEdge || p.Y < Bottom || p.Y > Top) return new MapRule(InsideArena, false, "a drop point is outside the view", p);
        return new MapRule(InsideArena, true);
    }
}
