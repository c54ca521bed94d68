using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Content.Art;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Tests.Character;
using Map = Ragline.Game.Map;

namespace Ragline.Tests.Content;

/// <summary>
/// Every map plays well: spawn points on safe ground, every weapon drop lands where a stickman can get to,
/// every platform reachable with the jumps the real stickman makes; and the maps between them use every
/// hazard, layout and look the game has.
/// </summary>
public sealed class MapTests
{
    public static TheoryData<int> MapIds()
    {
        var data = new TheoryData<int>();
        foreach (var d in Maps.Designs) data.Add(d.Id);
        return data;
    }

    /// <summary>How far above its root the real stickman reaches when it stands, with a margin for the head.</summary>
    private const float StandingHeight = 2.2f;

    private static MapDesign Design(int id) => Maps.Designs.First(d => d.Id == id);

    /// <summary>The map built in a bare engine with the game's layers, its colliders registered.</summary>
    private static (Engine engine, Map map) Build(int id)
    {
        var engine = new Engine(1);
        GameScenes.ConfigureLayers(engine.Physics);
        var map = Design(id).ToTemplate().Clone(engine.ActiveScene, Vector3.Zero, Quaternion.Identity);
        engine.RunFrames(1);
        return (engine, map);
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void SpawnPointsStandLowOnSafeGroundAwayFromHazards(int id)
    {
        var design = Design(id);
        var (engine, map) = Build(id);
        Assert.Equal(4, map.spawnPosition.Length);
        foreach (var point in map.spawnPosition)
        {
            var at = point.Position;
            Assert.True(at.Y <= Ragline.Game.Game.MaxSpawnHeight, $"{design.Name}: {point.Name} at height {at.Y}");
            Assert.True(engine.Physics.Raycast(at, -Vector3.UnitY, MapDesign.SpawnLift + 0.05f, out var hit), $"{design.Name}: nothing under {point.Name}");
            var ground = hit.Collider.Owner;
            Assert.True(ground.GetComponent<UnstablePlatf>() == null && ground.GetComponent<TouchMeAndTakeDamage>() == null
                && ground.GetComponent<BombCrate>() == null, $"{design.Name}: {point.Name} stands on {ground.Name}");
            // the stickman is built standing at its spawn point: nothing may cut through where its body will be
            Assert.False(engine.Physics.Raycast(at, Vector3.UnitY, StandingHeight, out var above),
                $"{design.Name}: {point.Name} has {above.Collider?.Owner.Name} over it, {above.Distance:0.00} up");
            foreach (var saw in design.Saws)
            {
                float d = DistanceToSegment(new Vector2(at.Z, at.Y), saw.From, saw.To);
                Assert.True(d >= saw.Radius + 1.5f, $"{design.Name}: {point.Name} is {d:0.00} from a saw's path");
            }
            foreach (var crate in design.Crates)
                Assert.True(MathF.Abs(crate.Z - at.Z) >= 1.5f, $"{design.Name}: {point.Name} is on a crate at {crate.Z}");
        }
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void EveryWeaponDropLandsOnGroundAStickmanCanReach(int id)
    {
        var design = Design(id);
        var (engine, _) = Build(id);
        var reachable = Reachable(design);
        foreach (var point in design.Drops)
        {
            var drop = new Vector3(0f, point.Y, point.X);
            var from = drop;
            while (true)
            {
                Assert.True(engine.Physics.Raycast(from, -Vector3.UnitY, 20f, out var hit), $"{design.Name}: a drop at z {drop.Z} falls out of the arena");
                var obj = hit.Collider.Owner;
                Assert.True(obj.GetComponent<Saw>() == null && obj.GetComponent<TouchMeAndTakeDamage>() == null,
                    $"{design.Name}: a drop at z {drop.Z} falls on {obj.Name}, a hazard");
                // a plank may give way under it: then what lies below must do
                if (obj.GetComponent<UnstablePlatf>() != null)
                {
                    from = new Vector3(0f, hit.Point.Y - 0.5f, drop.Z);
                    continue;
                }
                if (obj.GetComponent<BombCrate>() != null)
                {
                    // a crate goes off and the weapon falls on below it
                    from = new Vector3(0f, hit.Point.Y - CombatContent.CrateSize - 0.05f, drop.Z);
                    continue;
                }
                Assert.Contains(reachable, s => s.Left <= drop.Z && drop.Z <= s.Right && MathF.Abs(s.Top - hit.Point.Y) < 0.01f);
                break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void EveryLastingSurfaceCanBeReachedFromTheSpawnPoints(int id)
    {
        var design = Design(id);
        var reachable = Reachable(design);
        foreach (var s in Surfaces(design))
            Assert.True(reachable.Contains(s), $"{design.Name}: the surface at height {s.Top} over z {s.Left}..{s.Right} cannot be reached");
    }

    /// <summary>How long the real stickman is, sole to crown: a gap it falls through however its body lies.</summary>
    private const float BodyLength = StickmanTuning.HeadY + StickmanTuning.HeadRadius;

    /// <summary>How far a block that meets a side edge runs on inside it, past any depth a flung body is pushed in.</summary>
    private const float RunOnUnderEdge = 1f;

    /// <summary>
    /// A block at the side of the view either stops a body's length short of the side edge, so a stickman falls
    /// past it out of the arena, or runs on well inside the edge. A block that ends at or near the edge's face
    /// leaves a seam inside the edge beside it: a ragdoll flung into the edge there sinks down the block's side,
    /// the edge pushing it against the block and the block pushing it back, and stays wedged for the rest of the
    /// match; a narrower gap beside a tall block is a slot that wedges a body the same way. A ledge thinner than
    /// the gap beside it makes no slot: a body slipping past its end is below it at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapIds))]
    public void EveryBlockStopsABodyShortOfTheSideEdgesOrRunsOnInsideThem(int id)
    {
        var design = Design(id);
        var engine = new Engine(1);
        var edges = new SceneObject("Arena Edges").AddComponent<CreateEdge>();
        engine.ActiveScene.Add(edges.Owner);
        // the inner faces of the side edges
        float left = edges.leftCollider!.Position.Z - edges.colDepth * 0.5f;
        float right = edges.rightCollider!.Position.Z + edges.colDepth * 0.5f;
        Assert.Equal(left, -right, 3);
        foreach (var b in design.Blocks)
        {
            foreach (var (end, face, side) in new[] { (b.Right, left, "Left"), (-b.Left, -right, "Right") })
            {
                // how far the block's end lies inside the edge; negative, how far short of it
                float into = end - face;
                bool ledge = into < 0f && b.Height < -into;
                Assert.True(into <= -BodyLength || into >= RunOnUnderEdge || ledge,
                    $"{design.Name}: the {b.Kind} block at z {b.Z} (top {b.Top}) " + (into >= 0f
                        ? $"ends {into:0.000} inside the {side} edge"
                        : $"leaves a gap of {-into:0.000} to the {side} edge"));
            }
        }
    }

    /// <summary>
    /// The two stalls the fault showed in autoplay, with the real stickman and the real maps in their edges: one
    /// sunk into the screen-left edge below the roof of the building beside it on Rooftops, one inside the
    /// screen-right wall on Orchard. Where a block runs on under the edge, the spot is inside the block, which
    /// pushes the stickman out into the view instead of against the edge.
    /// </summary>
    [Theory]
    [InlineData(5, -3.5f, 10.78f)]
    [InlineData(2, -4.6f, -10.5f)]
    public void AStickmanPushedIntoTheSideEdgeBesideABlockComesBackIntoTheView(int id, float y, float z)
    {
        var design = Design(id);
        var (engine, _) = Build(id);
        var edges = GameScenes.CreateBoundary();
        engine.ActiveScene.Add(edges);
        float face = edges.GetComponent<CreateEdge>()!.screenSize.X;
        var root = StickmanTemplate.Create().Build();
        root.LocalPosition = new Vector3(0f, y, z);
        root.Visit(o => o.Layer = GameScenes.FirstStickmanLayer);
        engine.ActiveScene.Add(root);
        var man = root.GetComponent<CharacterInformation>()!;
        man.characterHealth!.Respawn(100f);
        engine.RunSeconds(3f);

        var at = man.mainRig!.Position;
        Assert.True(MathF.Abs(at.Z) < face - 0.3f, $"{design.Name}: the stickman is still at z {at.Z:0.00}, y {at.Y:0.00}");
        Assert.DoesNotContain(design.Blocks, b => b.Left < at.Z && at.Z < b.Right && b.Bottom < at.Y && at.Y < b.Top);
    }

    private readonly record struct Surface(float Left, float Right, float Top);

    // the tops a stickman can stand on for good: planks may be gone, so they never count as a way up
    private static List<Surface> Surfaces(MapDesign design)
    {
        var list = new List<Surface>();
        foreach (var b in design.Blocks)
            if (b.Kind != BlockKind.Unstable) list.Add(new Surface(b.Left, b.Right, b.Top));
        return list;
    }

    /// <summary>
    /// The surfaces reached from those under the spawn points: up by at most a double jump's rise across a gap
    /// no wider than the widest jump, down across such a gap at any drop.
    /// </summary>
    private static List<Surface> Reachable(MapDesign design)
    {
        var all = Surfaces(design);
        var reached = new List<Surface>();
        var open = new Queue<Surface>();
        foreach (var spawn in design.Spawns)
            foreach (var s in all)
                if (s.Left <= spawn.X && spawn.X <= s.Right && MathF.Abs(s.Top - spawn.Y) < 0.01f && !reached.Contains(s))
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

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // ---------------------------------------------------------------- the real stickman's reach

    /// <summary>
    /// The limits the maps are designed to hold the real stickman to: walking at a step, it gets on top with one
    /// jump up to the single rise, with the air jump up to the double rise, and across the widest gap with one jump.
    /// The reach the map tests allow is every rise up to the double one across every gap up to the widest, so the
    /// corner of both, which several maps come close to (a platform 2.5 up across a gap of 2), is tried as well.
    /// </summary>
    [Theory]
    [InlineData(Maps.SingleJumpRise, 0f, false, -1.5f)]
    [InlineData(Maps.DoubleJumpRise, 0f, true, -2.5f)]
    [InlineData(0f, Maps.MaxGap, false, -0.6f)]
    [InlineData(Maps.DoubleJumpRise, Maps.MaxGap, true, -0.6f)]
    public void TheStickmanClimbsTheHighestStepAndCrossesTheWidestGapTheMapsHave(float rise, float gap, bool airJump, float jumpAt)
    {
        var arena = new StickmanArena();
        const float start = 2f;
        // the stickman stands on a ledge 2 high whose edge is at z = 0; what it must reach begins at z = gap
        arena.Wall(new Vector3(0f, 1f, -10f), new Vector3(2f, 2f, 20f));
        arena.Wall(new Vector3(0f, (start + rise) * 0.5f, gap + 10f), new Vector3(2f, start + rise, 20f));
        var man = arena.Spawn(-3f, y: start);
        arena.Settle();
        bool jumped = false, second = false;
        arena.Drive(() =>
        {
            man.characterMovement!.Move(1f);
            float z = man.mainRig!.Position.Z;
            if (!jumped && z > jumpAt) jumped = man.TryJump(JumpRule.Player);
            else if (jumped && airJump && !second && man.mainRig.Velocity.Y <= 0f) second = man.TryJump(JumpRule.Player);
        });
        arena.Run(2.5f);

        Assert.True(jumped, "never jumped");
        Assert.True(!airJump || second, "never jumped in the air");
        var lowest = man.Owner.GetComponentsInChildren<RigidBody>(true).Min(b => b.Position.Y);
        Assert.True(man.mainRig!.Position.Z > gap + 0.3f, $"stopped at z {man.mainRig.Position.Z}");
        Assert.True(lowest > start + rise - 0.3f, $"its lowest part is at {lowest}, the top at {start + rise}");
        Assert.True(man.isAlive);
    }

    // ---------------------------------------------------------------- what the maps use between them

    [Fact]
    public void TheMapsCoverEveryGroupHazardLayoutAndSuitableWeather()
    {
        var designs = Maps.Designs;
        Assert.True(designs.Count >= 10);
        Assert.Equal(designs.Count, designs.Select(d => d.Id).Distinct().Count());
        var groups = designs.GroupBy(d => d.Group).ToList();
        Assert.True(groups.Count >= 4);
        Assert.All(groups, g => Assert.True(g.Count() >= 2, $"group {g.Key} has one map"));
        Assert.All(groups, g => Assert.NotNull(SpriteArt.Create(Maps.BackgroundSprites[g.Key])));

        Assert.Contains(designs, d => d.Saws.Any(s => s.Moves));
        Assert.Contains(designs, d => d.Saws.Any(s => !s.Moves));
        Assert.Contains(designs, d => d.Turrets.Any(t => t.Speed > 0f));
        Assert.Contains(designs, d => d.Blocks.Any(b => b.Kind == BlockKind.Unstable));
        Assert.Contains(designs, d => d.Blocks.Any(b => b.Kind == BlockKind.Hurting));
        Assert.Contains(designs, d => d.Crates.Any(c => c.Fuse > 0f));
        Assert.Contains(designs, d => d.Crates.Any(c => c.Fuse == 0f));

        // platforms at several heights on every map, some a jump above the ground and some only a double jump
        Assert.All(designs, d => Assert.True(d.Blocks.Select(b => b.Top).Distinct().Count() >= 3, $"{d.Name} is flat"));
        var rises = designs.SelectMany(d => d.Blocks.SelectMany(a => d.Blocks.Where(b => b.Top > a.Top && b.Left < a.Right + Maps.MaxGap
            && a.Left < b.Right + Maps.MaxGap).Select(b => b.Top - a.Top))).ToList();
        Assert.Contains(rises, r => r > 1f && r <= Maps.SingleJumpRise);
        Assert.Contains(rises, r => r > Maps.SingleJumpRise && r <= Maps.DoubleJumpRise);

        // walled: the lasting ground reaches both sides of the view; open: a floor ends inside it, over the drop
        float edge = 10.6f;
        bool Walled(MapDesign d) => d.Blocks.Any(b => b.Kind != BlockKind.Unstable && b.Right >= edge) && d.Blocks.Any(b => b.Kind != BlockKind.Unstable && b.Left <= -edge);
        Assert.Contains(designs, Walled);
        Assert.Contains(designs, d => !Walled(d));

        foreach (var d in designs)
        {
            Assert.NotEmpty(d.Weather);
            Assert.All(d.Weather, w => Assert.Contains(w, WeatherContent.All));
            foreach (var b in d.Blocks)
                Assert.NotNull(SpriteArt.Create(PlatformArt.SpriteName(d.Group, b.Kind, b.Width, b.Height)));
        }
        // no snow in the desert, no sand storm in the snow
        Assert.All(designs.Where(d => d.Group == 3), d => Assert.DoesNotContain(WeatherContent.Snow, d.Weather));
        Assert.All(designs.Where(d => d.Group == 4), d => Assert.DoesNotContain(WeatherContent.Sand, d.Weather));
    }

    [Fact]
    public void ABlockIsDrawnWithALitSurfaceADarkUndersideAndADarkRim()
    {
        for (int group = 0; group <= 4; group++)
        {
            var img = PlatformArt.Create(group, BlockKind.Ground, 6f, 1.5f);
            Assert.Equal(6 * PlatformArt.PixelsPerUnit, img.Width);
            float Brightness(int x, int y)
            {
                int i = (y * img.Width + x) * 4;
                return img.Pixels[i] + img.Pixels[i + 1] + img.Pixels[i + 2];
            }
            int cap = (int)(PlatformArt.CapOverhang * PlatformArt.PixelsPerUnit);
            float surface = 0f, underside = 0f, middle = 0f, rim = 0f;
            for (int x = 20; x < img.Width - 20; x++)
            {
                surface += Brightness(x, cap + 3);
                middle += Brightness(x, img.Height / 2 + 4);
                underside += Brightness(x, img.Height - 4);
            }
            for (int y = img.Height / 2; y < img.Height / 2 + 10; y++) rim += Brightness(1, y) - Brightness(12, y);
            Assert.True(surface > middle && middle > underside, $"group {group}: surface {surface}, middle {middle}, underside {underside}");
            Assert.True(rim < 0f, $"group {group}: the rim is not darker than the body");
        }
        Assert.Null(PlatformArt.TryCreate("plat_0_q_100x100"));
        Assert.Null(PlatformArt.TryCreate("plat_0_g_0x100"));
        Assert.Null(PlatformArt.TryCreate("plat_0_g_100"));
    }
}
