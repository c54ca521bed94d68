using System.Numerics;
using Ragline.Combat;

namespace Ragline.Content;

/// <summary>
/// The one check every map passes before it is played: the game's own maps in the suite, players' maps when
/// the list of maps is read (one that fails is not offered), the editor's map before it is saved, and a file
/// given to <c>--check-map</c>. It reads the design in arena units, the way the built map's colliders stand,
/// and each rule gives a verdict; a failed one says why and, where the fault has a place, where. The hazards'
/// reach is each hazard kind's own danger zone (<see cref="MapDesign.DangerZones"/>), so a new kind of
/// hazard is checked as soon as it states its zone.
/// </summary>
public static class MapCheck
{
    public const string FourSpawns = "four spawn points";
    public const string DropPoints = "weapon drop points";
    public const string InsideArena = "everything inside the arena";
    public const string SpawnsOnSafeGround = "spawn points stand low on safe ground";
    public const string NothingOverSpawns = "nothing over a spawn point";
    public const string SpawnsClearOfHazards = "spawn points clear of every hazard's reach";
    public const string DropsLandReachable = "weapon drops land on ground a stickman can reach";
    public const string SurfacesReachable = "every lasting surface can be reached";
    public const string EdgesRunUnder = "blocks at the side edges stop short of them or run on under them";

    /// <summary>The rules in the order they are checked and printed.</summary>
    public static readonly string[] Rules =
    {
        FourSpawns, DropPoints, InsideArena, SpawnsOnSafeGround, NothingOverSpawns, SpawnsClearOfHazards, DropsLandReachable,
        SurfacesReachable, EdgesRunUnder,
    };

    /// <summary>Where the side edges' inner faces stand: the view's half width at 16:9 (<see cref="CreateEdge"/> builds them there).</summary>
    public const float SideEdge = 6f * 16f / 9f;

    /// <summary>The view spans y from -6 to 6; the lethal floor is below it.</summary>
    public const float Bottom = -6f, Top = 6f;

    /// <summary>How far above its spawn point the real stickman reaches when it stands, with a margin for the head.</summary>
    public const float StandingHeight = 2.2f;

    /// <summary>How long the real stickman is, sole to crown: a gap it falls through however its body lies.</summary>
    public const float BodyLength = StickmanTuning.HeadY + StickmanTuning.HeadRadius;

    /// <summary>How far a block that meets a side edge runs on inside it, past any depth a flung body is pushed in.</summary>
    public const float RunOnUnderEdge = 1f;

    /// <summary>A spawn point keeps this far from the reach of a hazard that always hurts: a body's half width and a stumble.</summary>
    public const float HazardClearance = 1.2f;

    /// <summary>A spawn point keeps this far along the ground from a bomb crate's middle, so nobody starts on or in one.</summary>
    public const float CrateClearance = 1.5f;

    // two heights this close are one surface: the designs' numbers are written to a hundredth
    private const float Same = 0.01f;

    /// <summary>Every rule's verdict, in <see cref="Rules"/> order. A map without its four spawn points gets only the first three.</summary>
    public static IReadOnlyList<MapRule> Run(MapDesign map)
    {
        var verdicts = new List<MapRule>(Rules.Length)
        {
            map.Spawns.Count == 4
                ? Holds(FourSpawns)
                : Fails(FourSpawns, $"the map has {map.Spawns.Count} spawn points; a map needs four", map.Spawns.Count > 4 ? map.Spawns[4] : null),
            map.Drops.Count is >= 1 and <= 8
                ? Holds(DropPoints)
                : Fails(DropPoints, $"the map has {map.Drops.Count} weapon drop points; it needs one to eight"),
            Inside(map),
        };
        if (verdicts.Exists(v => !v.Holds)) return verdicts;
        var reachable = Reachable(map);
        verdicts.Add(SafeGround(map));
        verdicts.Add(NothingOver(map));
        verdicts.Add(ClearOfHazards(map));
        verdicts.Add(DropsLand(map, reachable));
        verdicts.Add(AllReachable(map, reachable));
        verdicts.Add(Edges(map));
        return verdicts;
    }

    /// <summary>The first failed rule, or none when the map passes.</summary>
    public static MapRule? FirstFailure(MapDesign map)
    {
        foreach (var v in Run(map))
            if (!v.Holds) return v;
        return null;
    }

    private static MapRule Holds(string rule) => new(rule, true);

    private static MapRule Fails(string rule, string reason, Vector2? where = null) => new(rule, false, reason, where);

    private static string At(Vector2 p) => $"({p.X:0.##}, {p.Y:0.##})";

    // ---------------------------------------------------------------- the rules

    private static MapRule Inside(MapDesign map)
    {
        const float reach = SideEdge + 4f;
        bool Out(Vector2 p) => !(MathF.Abs(p.X) <= reach && p.Y >= Bottom - 2f && p.Y <= Top + 2f);
        bool OutOfView(Vector2 p) => !(MathF.Abs(p.X) <= SideEdge && p.Y >= Bottom && p.Y <= Top);
        foreach (var b in map.Blocks)
        {
            var c = new Vector2(b.Z, b.Top);
            if (Out(c) || b.Width > 2f * reach || b.Height > Top - Bottom + 4f)
                return Fails(InsideArena, $"the {Name(b.Kind)} at {At(c)} lies outside the arena", c);
        }
        foreach (var s in map.Saws)
            if (Out(s.From) || Out(s.To)) return Fails(InsideArena, $"the saw at {At(s.From)} runs outside the arena", s.From);
        foreach (var t in map.Turrets)
            if (Out(t.Pivot)) return Fails(InsideArena, $"the laser turret at {At(t.Pivot)} stands outside the arena", t.Pivot);
        foreach (var c in map.Crates)
        {
            var p = new Vector2(c.Z, c.Top);
            if (Out(p)) return Fails(InsideArena, $"the crate at {At(p)} stands outside the arena", p);
        }
        foreach (var p in map.Spawns)
            if (OutOfView(p)) return Fails(InsideArena, $"the spawn point at {At(p)} is outside the view", p);
        foreach (var p in map.Drops)
            if (OutOfView(p)) return Fails(InsideArena, $"the drop point at {At(p)} is outside the view", p);
        return Holds(InsideArena);
    }

    /// <summary>Where a stickman of a spawn point stands: its spawn height above the surface.</summary>
    public static Vector2 StandingPoint(Vector2 spawn) => new(spawn.X, spawn.Y + MapDesign.SpawnLift);

    private static MapRule SafeGround(MapDesign map)
    {
        foreach (var spawn in map.Spawns)
        {
            var at = StandingPoint(spawn);
            if (at.Y > Game.Game.MaxSpawnHeight)
                return Fails(SpawnsOnSafeGround, $"the spawn point at {At(spawn)} is higher than {Game.Game.MaxSpawnHeight - MapDesign.SpawnLift:0.##}", spawn);
            var hit = FirstBelow(map, at, withSaws: true);
            if (hit.Kind == HitKind.None || at.Y - hit.Top > MapDesign.SpawnLift + 0.05f)
                return Fails(SpawnsOnSafeGround, $"nothing stands under the spawn point at {At(spawn)}", spawn);
            if (hit.Kind != HitKind.Solid)
                return Fails(SpawnsOnSafeGround, $"the spawn point at {At(spawn)} stands on {Describe(hit)}", spawn);
            if (MathF.Abs(hit.Top - spawn.Y) > Same)
                return Fails(SpawnsOnSafeGround, $"the spawn point at {At(spawn)} is not on the surface under it (at height {hit.Top:0.##})", spawn);
        }
        return Holds(SpawnsOnSafeGround);
    }

    private static MapRule NothingOver(MapDesign map)
    {
        foreach (var spawn in map.Spawns)
        {
            var at = StandingPoint(spawn);
            // the stickman is built standing at its spawn point: nothing may cut through where its body will be
            foreach (var b in map.Blocks)
                if (b.Left < at.X && at.X < b.Right && b.Top > at.Y && b.Bottom <= at.Y + StandingHeight)
                    return Fails(NothingOverSpawns, $"the {Name(b.Kind)} at ({b.Z:0.##}, {b.Top:0.##}) is over the spawn point at {At(spawn)}", spawn);
            foreach (var c in map.Crates)
            {
                float half = CombatContent.CrateSize * 0.5f;
                if (MathF.Abs(c.Z - at.X) < half && c.Top + CombatContent.CrateSize > at.Y && c.Top <= at.Y + StandingHeight)
                    return Fails(NothingOverSpawns, $"a crate is over the spawn point at {At(spawn)}", spawn);
            }
        }
        return Holds(NothingOverSpawns);
    }

    private static MapRule ClearOfHazards(MapDesign map)
    {
        var zones = map.DangerZones();
        foreach (var spawn in map.Spawns)
        {
            var at = StandingPoint(spawn);
            foreach (var zone in zones)
            {
                switch (zone.Live)
                {
                    case DangerLive.Always:
                        if (zone.DistanceTo(at) < HazardClearance)
                            return Fails(SpawnsClearOfHazards, $"the spawn point at {At(spawn)} is {zone.DistanceTo(at):0.00} from the reach of a {Name(zone.Kind)}; it needs {HazardClearance}", spawn);
                        break;
                    case DangerLive.WhileSwept:
                        // a sweeping beam crosses every spot it reaches now and then, which the spawn shield covers;
                        // what must be clear is the beam as the wave starts, along the turret's placed aim
                        foreach (var t in map.Turrets)
                        {
                            if (t.Pivot != zone.From) continue;
                            var start = LaserTurret.Zone(t.Pivot, t.Aim, 0f, false, t.Reach);
                            if (start.DistanceTo(at) < HazardClearance && !Blocked(map, t.Pivot, at))
                                return Fails(SpawnsClearOfHazards, $"the spawn point at {At(spawn)} is in the laser's beam as the wave starts", spawn);
                        }
                        break;
                    default:
                        // a crate's blast reaches far but waits for a shot or its fuse; no one may start on or in one
                        if (MathF.Abs(zone.From.X - at.X) < CrateClearance && MathF.Abs(zone.From.Y - at.Y) < StandingHeight)
                            return Fails(SpawnsClearOfHazards, $"the spawn point at {At(spawn)} is on a {Name(zone.Kind)}", spawn);
                        break;
                }
            }
        }
        return Holds(SpawnsClearOfHazards);
    }

    private static MapRule DropsLand(MapDesign map, List<Surface> reachable)
    {
        foreach (var drop in map.Drops)
        {
            var from = drop;
            while (true)
            {
                var hit = FirstBelow(map, from, withSaws: true);
                if (hit.Kind == HitKind.None)
                    return Fails(DropsLandReachable, $"a weapon dropped at {At(drop)} falls out of the arena", drop);
                if (hit.Kind is HitKind.Saw or HitKind.Hurting)
                    return Fails(DropsLandReachable, $"a weapon dropped at {At(drop)} falls on {Describe(hit)}", new Vector2(drop.X, hit.Top));
                // a plank may give way and a crate may go off under it: then what lies below must do
                if (hit.Kind is HitKind.Plank or HitKind.Crate)
                {
                    from = new Vector2(drop.X, hit.Bottom - 0.01f);
                    continue;
                }
                bool ok = false;
                foreach (var s in reachable)
                    if (s.Left <= drop.X && drop.X <= s.Right && MathF.Abs(s.Top - hit.Top) < Same) ok = true;
                if (!ok)
                    return Fails(DropsLandReachable, $"a weapon dropped at {At(drop)} lands at height {hit.Top:0.##}, where no stickman can get", new Vector2(drop.X, hit.Top));
                break;
            }
        }
        return Holds(DropsLandReachable);
    }

    private static MapRule AllReachable(MapDesign map, List<Surface> reachable)
    {
        foreach (var s in Surfaces(map))
            if (!reachable.Contains(s))
                return Fails(SurfacesReachable, $"the surface at height {s.Top:0.##} over z {s.Left:0.##}..{s.Right:0.##} cannot be reached from the spawn points",
                    new Vector2((s.Left + s.Right) * 0.5f, s.Top));
        return Holds(SurfacesReachable);
    }

    /// <summary>
    /// A block at the side of the view either stops a body's length short of the side edge, so a stickman falls
    /// past it out of the arena, or runs on well inside the edge. A block that ends at or near the edge's face
    /// leaves a seam inside the edge beside it: a ragdoll flung into the edge there sinks down the block's side,
    /// the edge pushing it against the block and the block pushing it back, and stays wedged for the rest of the
    /// match; a narrower gap beside a tall block is a slot that wedges a body the same way. A ledge thinner than
    /// the gap beside it makes no slot: a body slipping past its end is below it at once.
    /// </summary>
    private static MapRule Edges(MapDesign map)
    {
        foreach (var b in map.Blocks)
        {
            foreach (var (end, side) in new[] { (b.Right, "left"), (-b.Left, "right") })
            {
                // how far the block's end lies inside the edge; negative, how far short of it
                float into = end - SideEdge;
                bool ledge = into < 0f && b.Height < -into;
                if (into <= -BodyLength || into >= RunOnUnderEdge || ledge) continue;
                var where = new Vector2(side == "left" ? b.Right : b.Left, b.Top);
                return Fails(EdgesRunUnder, into >= 0f
                    ? $"the {Name(b.Kind)} at ({b.Z:0.##}, {b.Top:0.##}) ends {into:0.00} inside the screen-{side} edge; run it on {RunOnUnderEdge} under it"
                    : $"the {Name(b.Kind)} at ({b.Z:0.##}, {b.Top:0.##}) leaves a gap of {-into:0.00} to the screen-{side} edge, where a body wedges", where);
            }
        }
        return Holds(EdgesRunUnder);
    }

    // ---------------------------------------------------------------- the map's shape

    internal enum HitKind { None, Solid, Plank, Hurting, Crate, Saw }

    internal readonly record struct Hit(HitKind Kind, float Top, float Bottom);

    private static string Describe(Hit hit) => hit.Kind switch
    {
        HitKind.Plank => "a plank that gives way",
        HitKind.Hurting => "a hurting surface",
        HitKind.Crate => "a bomb crate",
        HitKind.Saw => "a saw",
        _ => "ground",
    };

    private static string Name(BlockKind kind) => kind switch
    {
        BlockKind.Unstable => "plank",
        BlockKind.Hurting => "hurting surface",
        BlockKind.Wall => "wall",
        _ => "ground block",
    };

    private static string Name(HazardKind kind) => kind switch
    {
        HazardKind.MovingSaw => "moving saw",
        HazardKind.FusedCrate => "fused crate",
        HazardKind.Surface => "hurting surface",
        HazardKind.Crate => "crate",
        _ => kind.ToString().ToLowerInvariant(),
    };

    /// <summary>What a thing falling straight down from <paramref name="p"/> meets first: the highest top at or below it.</summary>
    internal static Hit FirstBelow(MapDesign map, Vector2 p, bool withSaws)
    {
        var best = new Hit(HitKind.None, float.NegativeInfinity, 0f);
        void Offer(HitKind kind, float top, float bottom)
        {
            if (top <= p.Y + 1e-4f && top > best.Top) best = new Hit(kind, top, bottom);
        }
        foreach (var b in map.Blocks)
        {
            if (!(b.Left <= p.X && p.X <= b.Right)) continue;
            var kind = b.Kind switch { BlockKind.Unstable => HitKind.Plank, BlockKind.Hurting => HitKind.Hurting, _ => HitKind.Solid };
            Offer(kind, b.Top, b.Bottom);
        }
        foreach (var c in map.Crates)
            if (MathF.Abs(c.Z - p.X) <= CombatContent.CrateSize * 0.5f) Offer(HitKind.Crate, c.Top + CombatContent.CrateSize, c.Top);
        if (withSaws)
        {
            foreach (var zone in map.DangerZones())
            {
                if (zone.Kind is not (HazardKind.Saw or HazardKind.MovingSaw)) continue;
                // the blade anywhere on its track: the highest point of the track's reach under this z
                float top = CapsuleTopAt(zone, p.X);
                if (!float.IsNaN(top)) Offer(HitKind.Saw, top, top - 2f * zone.Radius);
            }
        }
        return best;
    }

    private static float CapsuleTopAt(DangerZone zone, float z)
    {
        float best = float.NaN;
        // the capsule's outline sampled along its track; the maps' saws run straight up or across
        for (int i = 0; i <= 16; i++)
        {
            var c = Vector2.Lerp(zone.From, zone.To, i / 16f);
            float dz = z - c.X;
            if (MathF.Abs(dz) > zone.Radius) continue;
            float top = c.Y + MathF.Sqrt(zone.Radius * zone.Radius - dz * dz);
            if (float.IsNaN(best) || top > best) best = top;
        }
        return best;
    }

    /// <summary>True when a lasting block stands between a turret and a point, so its beam cannot get there.</summary>
    private static bool Blocked(MapDesign map, Vector2 from, Vector2 to)
    {
        foreach (var b in map.Blocks)
        {
            if (b.Kind == BlockKind.Unstable) continue;
            for (int i = 1; i < 32; i++)
            {
                var p = Vector2.Lerp(from, to, i / 32f);
                if (b.Left < p.X && p.X < b.Right && b.Bottom < p.Y && p.Y < b.Top) return true;
            }
        }
        return false;
    }

    /// <summary>A top a stickman can stand on for good: planks may be gone, so they never count as a way up.</summary>
    public readonly record struct Surface(float Left, float Right, float Top);

    public static List<Surface> Surfaces(MapDesign map)
    {
        var list = new List<Surface>();
        foreach (var b in map.Blocks)
            if (b.Kind != BlockKind.Unstable) list.Add(new Surface(b.Left, b.Right, b.Top));
        return list;
    }

    /// <summary>
    /// The surfaces reached from those under the spawn points: up by at most a double jump's rise across a gap
    /// no wider than the widest jump, down across such a gap at any drop.
    /// </summary>
    public static List<Surface> Reachable(MapDesign map)
    {
        var all = Surfaces(map);
        var reached = new List<Surface>();
        var open = new Queue<Surface>();
        foreach (var spawn in map.Spawns)
            foreach (var s in all)
                if (s.Left <= spawn.X && spawn.X <= s.Right && MathF.Abs(s.Top - spawn.Y) < Same && !reached.Contains(s))
                {
                    reached.Add(s);
                    open.Enqueue(s);
                }
        while (open.Count > 0)
        {
            var a = open.Dequeue();
            foreach (var b in all)
            {
                if (reached.Contains(b)) continue;
                float gap = MathF.Max(0f, MathF.Max(a.Left, b.Left) - MathF.Min(a.Right, b.Right));
                if (gap > Maps.MaxGap || b.Top - a.Top > Maps.DoubleJumpRise) continue;
                reached.Add(b);
                open.Enqueue(b);
            }
        }
        return reached;
    }
}
