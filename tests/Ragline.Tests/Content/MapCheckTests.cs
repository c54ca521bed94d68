/*
 * Tests the map check from three sides: the game's own maps must pass its rules, what it works out
 * from a design must agree with ray casts against the built map, and each of a set of broken maps
 * must fail one named rule. Designs and built engines come from MapTests, whose Build also
 * registers the colliders that the ray casts hit. Broken maps are read through MapLibrary, then
 * judged again through the command. The last test starts the desktop program as a child process
 * and compares its exit status and printed lines, so it needs dotnet to be startable by name.
 */
using System.Diagnostics;
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Tests.EndToEnd;

namespace Ragline.Tests.Content;

/// <summary>
/// The map check: every rule holds on every game map, reads the map the way the built map stands, and each of
/// the suite's broken maps is refused by exactly the rule it breaks, in process and through <c>--check-map</c>.
/// </summary>
public sealed class MapCheckTests
{
    [Theory]
    [MemberData(nameof(MapTests.MapIds), MemberType = typeof(MapTests))]
    public void EveryRuleHoldsOnEveryGameMap(int id)
    {
        var design = MapTests.Design(id);
        var verdicts = MapCheck.Run(design);
        // Compares the whole list in order, so a rule that Run left out fails here instead of
        // passing for want of a verdict.
        Assert.Equal(MapCheck.Rules, verdicts.Select(v => v.Rule));
        Assert.All(verdicts, v => Assert.True(v.Holds, $"{design.Name}: {v}"));
    }

    /// <summary>The check reads the design in arena units; the built map's colliders must stand where it thinks.</summary>
    [Theory]
    [MemberData(nameof(MapTests.MapIds), MemberType = typeof(MapTests))]
    public void TheCheckSeesUnderEverySpawnAndDropPointWhatTheBuiltMapHasThere(int id)
    {
        var design = MapTests.Design(id);
        var (engine, _) = MapTests.Build(id);
        // Spawns are first turned into standing points; drops are used as the design gives them.
        var points = design.Spawns.Select(MapCheck.StandingPoint).Concat(design.Drops);
        foreach (var p in points)
        {
            var seen = MapCheck.FirstBelow(design, p, withSaws: false);
            // A design point's X is the arena's z, and the ray runs down the plane x = 0, so X
            // goes into the third component.
            Assert.True(engine.Physics.Raycast(new Vector3(0f, p.Y, p.X), -Vector3.UnitY, 20f, out var hit), $"{design.Name}: nothing under {p}");
            var obj = hit.Collider.Owner;
            // The first component found decides the kind, and an owner with none of the four
            // counts as Solid.
            var kind = obj.GetComponent<UnstablePlatf>() != null ? MapCheck.HitKind.Plank
                : obj.GetComponent<TouchMeAndTakeDamage>() != null ? MapCheck.HitKind.Hurting
                : obj.GetComponent<BombCrate>() != null ? MapCheck.HitKind.Crate
                : obj.GetComponent<Saw>() != null ? MapCheck.HitKind.Saw : MapCheck.HitKind.Solid;
            if (kind == MapCheck.HitKind.Saw) continue;                       // the check counts a saw's whole track, the ray its start
            Assert.Equal((kind, hit.Point.Y), (seen.Kind, seen.Top), new HitComparer());
        }
    }

    /// <summary>
    /// Kinds must be equal, but heights only to within 0.01, as one comes from a ray hit and the
    /// other from the design's numbers.
    /// </summary>
    private sealed class HitComparer : IEqualityComparer<(MapCheck.HitKind, float)>
    {
        public bool Equals((MapCheck.HitKind, float) a, (MapCheck.HitKind, float) b) => a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 0.01f;
        /// <summary>
        /// Hashes the kind alone: two heights within the tolerance are equal here but would give
        /// different hashes.
        /// </summary>
        public int GetHashCode((MapCheck.HitKind, float) v) => v.Item1.GetHashCode();
    }

    [Fact]
    public void TheSideEdgeTheCheckUsesIsWhereTheArenaBuildsIt()
    {
        var engine = new Engine(1);
        var edges = new SceneObject("Arena Edges").AddComponent<CreateEdge>();
        engine.ActiveScene.Add(edges.Owner);
        // Half the depth leads from a collider's centre to its face on the arena side. The left
        // one lies at +z, so the half is subtracted; the right one mirrors it, with both signs
        // turned.
        Assert.Equal(MapCheck.SideEdge, edges.leftCollider!.Position.Z - edges.colDepth * 0.5f, 3);
        Assert.Equal(-MapCheck.SideEdge, edges.rightCollider!.Position.Z + edges.colDepth * 0.5f, 3);
        Assert.Equal(StickmanTuning.HeadY + StickmanTuning.HeadRadius, MapCheck.BodyLength);
    }

    /// <summary>
    /// Pairs each file with the rule it must break. A map added here may break that rule only,
    /// since the test also counts the failing verdicts.
    /// </summary>
    public static TheoryData<string, string> BrokenMaps() => new()
    {
        { "spawn-on-a-plank.json", MapCheck.SpawnsOnSafeGround },
        { "platform-over-a-spawn-point.json", MapCheck.NothingOverSpawns },
        { "spawn-point-beside-a-saw.json", MapCheck.SpawnsClearOfHazards },
        { "drop-over-the-spikes.json", MapCheck.DropsLandReachable },
        { "ledge-out-of-reach.json", MapCheck.SurfacesReachable },
        { "floor-ending-at-the-edges.json", MapCheck.EdgesRunUnder },
        { "three-spawn-points.json", MapCheck.FourSpawns },
    };

    private static string Broken(string file) => Path.Combine(AppContext.BaseDirectory, "Content", "BrokenMaps", file);

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void EachBrokenMapIsRefusedByTheOneRuleItBreaks(string file, string rule)
    {
        var entry = MapLibrary.Read(Broken(file), MapLibrary.FirstPlayerMapId);
        // Asked first because a damaged file is turned away before any rule can judge it, which
        // would prove nothing about the rule.
        Assert.False(entry.Damaged, entry.Damage);
        Assert.Equal(rule, entry.Failure?.Rule);
        // The entry names a single failure, so the full check is run again to show that no second
        // rule fails as well.
        Assert.Single(MapCheck.Run(entry.Design!), v => !v.Holds);
        var output = new StringWriter();
        Assert.Equal(1, MapCheckCommand.Run(Broken(file), output));
        Assert.Contains($"  {rule}: FAILS: ", output.ToString());
    }

    [Fact]
    public void TheCheckMapOptionPrintsEveryRuleAndExitsOneOnlyWhenARuleFails()
    {
        string good = Path.Combine(Directory.CreateTempSubdirectory("ragline-check-").FullName, "orchard.json");
        MapLibrary.Save(Path.GetDirectoryName(good)!, MapFile.From(Maps.Designs[2]), good);
        string garbage = Path.ChangeExtension(good, ".txt");
        File.WriteAllText(garbage, "[1, 2");
        // Each row holds a path, the expected exit status and a line the output must contain. A
        // file that is unreadable or missing ends with 1, just as a broken rule does.
        foreach (var (path, status, line) in new[]
        {
            (good, 0, "  every rule holds"),
            (Broken("ledge-out-of-reach.json"), 1, $"  {MapCheck.SurfacesReachable}: FAILS: the surface at height 5.5"),
            (garbage, 1, "  reads as a map: FAILS: not a map file"),
            (good + ".missing", 1, "  reads as a map: FAILS: missing"),
        })
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // ArgumentList passes each item as one argument, so a path with spaces needs no
            // quoting.
            foreach (var a in new[] { WindowRun.DesktopDll(), "--check-map", path }) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            // Output is read to its end before the wait: a child that filled the pipe would
            // otherwise block while this process waited for it to exit.
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Assert.True(status == p.ExitCode, $"{path}: exit {p.ExitCode}\n{output}{p.StandardError.ReadToEnd()}");
            Assert.Contains(line, output);
            if (status == 0) Assert.All(MapCheck.Rules, r => Assert.Contains($"  {r}: holds", output));
        }
    }
}
