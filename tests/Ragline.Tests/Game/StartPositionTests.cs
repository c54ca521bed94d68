using System.Numerics;
using Ragline.Content;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Game;

/// <summary>Where the stickmen start on the real maps: on the surface under their spawn points, with room above.</summary>
public sealed class StartPositionTests
{
    // the figure from its feet to the centre of its head (a block lower than that holds it under the block;
    // one that only grazes the top of the head lets it stand), and a slice of its width
    private const float FigureTop = StickmanTuning.HeadY;
    private const float HalfWidth = 0.3f;

    public static TheoryData<int> MapIds()
    {
        var data = new TheoryData<int>();
        foreach (var d in Maps.Designs) data.Add(d.Id);
        return data;
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void EveryStickmanStartsStandingOnTheSurfaceWithNoBlockInItsFigure(int mapId)
    {
        var engine = new Engine(1);
        var map = Maps.CreateAll().Single(t => t.Prototype.id == mapId).Clone(engine.ActiveScene, Vector3.Zero, Quaternion.Identity);
        var stickman = StickmanTemplate.Create().Clone(engine.ActiveScene, new Vector3(0f, 20f, 0f), Quaternion.Identity);
        var blocks = map.Owner.GetComponentsInChildren<BoxCollider>(true).Where(b => b.Owner.Tag == "Ground").ToArray();

        foreach (var point in map.spawnPosition)
        {
            var feet = ArenaSetup.StartPosition(map, point, stickman, Vector3.Zero);
            Assert.Equal(point.Position.Z, feet.Z);
            bool onSurface = false;
            foreach (var b in blocks)
            {
                var c = b.Owner.TransformPoint(b.Center);
                var half = b.Size * 0.5f;
                bool spansZ = MathF.Abs(feet.Z - c.Z) < half.Z + HalfWidth;
                if (!spansZ) continue;
                float top = c.Y + half.Y, bottom = c.Y - half.Y;
                if (MathF.Abs(feet.Z - c.Z) <= half.Z && MathF.Abs(feet.Y - ArenaSetup.FootClearance - top) < 1e-4f) onSurface = true;
                // nothing solid between the feet and the top of the head
                Assert.False(bottom < feet.Y + FigureTop && top > feet.Y,
                    $"{map.Owner.Name}: a stickman starting at {feet} overlaps {b.Owner.Name} ({bottom:0.00} to {top:0.00})");
            }
            Assert.True(onSurface, $"{map.Owner.Name}: the start {feet} of {point.Name} stands on no surface");
        }
    }

    [Fact]
    public void OverAPitTheMainBodyGoesOnThePointAndAMovedMapShiftsTheStart()
    {
        var engine = new Engine(1);
        var design = new MapDesign(98, 0, "Gap").Ground(-5f, -4f, 4f).Spawn(-5f, -4f).Spawn(5f, -4f).Spawn(-6f, -4f).Spawn(6f, -4f);
        var map = design.ToTemplate().Clone(engine.ActiveScene, new Vector3(0f, 0f, -100f), Quaternion.Identity);
        var stickman = StickmanTemplate.Create().Clone(engine.ActiveScene, Vector3.Zero, Quaternion.Identity);
        var shift = new Vector3(0f, 0f, 100f);

        var onGround = ArenaSetup.StartPosition(map, map.spawnPosition[0], stickman, shift);
        Assert.Equal(new Vector3(0f, -4f + ArenaSetup.FootClearance, -5f), onGround);
        var overPit = ArenaSetup.StartPosition(map, map.spawnPosition[1], stickman, shift);
        Assert.Equal(map.spawnPosition[1].Position + shift - stickman.mainRig!.Owner.LocalPosition, overPit);
    }
}
