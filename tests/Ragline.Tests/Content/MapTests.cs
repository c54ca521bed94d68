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
/// What the map check (<see cref="MapCheckTests"/>) assumes of the real stickman and the edges holds, and the
/// maps between them use every hazard, layout and look the game has.
/// </summary>
public sealed class MapTests
{
    public static TheoryData<int> MapIds()
    {
        var data = new TheoryData<int>();
        foreach (var d in Maps.Designs) data.Add(d.Id);
        return data;
    }

    internal static MapDesign Design(int id) => Maps.Designs.First(d => d.Id == id);

    /// <summary>The map built in a bare engine with the game's layers, its colliders registered.</summary>
    internal static (Engine engine, Map map) Build(int id)
    {
        var engine = new Engine(1);
        GameScenes.ConfigureLayers(engine.Physics);
        var map = Design(id).ToTemplate().Clone(engine.ActiveScene, Vector3.Zero, Quaternion.Identity);
        engine.RunFrames(1);
        return (engine, map);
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
