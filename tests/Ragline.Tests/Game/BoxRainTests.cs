/*
 * Tests the waves on which exploding crates rain down, and how a map's bodies are held while it
 * slides in. The first test calls AfterCount directly to repeat the roll made at the end of a
 * countdown, then steps the engine to time the boxes. The second needs no match: it clones one map
 * into a bare engine and calls PrepareToTween and DoneTween in the order a slide uses them.
 */
using System.Numerics;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Game;

/// <summary>The exploding boxes of some waves, and the map's physics around its slide-in.</summary>
public sealed class BoxRainTests
{
    [Fact]
    public void AboutOneWaveInSevenRainsFusedCratesFromFiveSecondsOnThatBlow()
    {
        using var m = new MatchFixture(seed: 5);
        m.StartFighting();
        // every countdown's end rolls for the boxes anew
        int rains = 0;
        // A roll that brings rain leaves a new coroutine in SpawnExplodingBoxCoro, so a changed
        // reference counts as one rain. One in seven of 400 is about 57, and 40 to 80 leaves room
        // for chance.
        for (int i = 0; i < 400; i++)
        {
            var before = m.Game.SpawnExplodingBoxCoro;
            m.Game.AfterCount();
            if (m.Game.SpawnExplodingBoxCoro != before) rains++;
        }
        Assert.InRange(rains, 40, 80);

        // the last wave's roll decides this one: make sure it rains
        while (m.Game.SpawnExplodingBoxCoro is not { IsRunning: true }) m.Game.AfterCount();
        // 4.9 s is still too early and 5.1 s has the first box; by 6.6 s there are two.
        m.Engine.RunSeconds(4.9f);
        Assert.Empty(m.Game.createdBox);
        m.Engine.RunSeconds(0.2f);
        var box = Assert.Single(m.Game.createdBox);
        Assert.True(box.Position.Y > 5f && box.Position.Y <= 6f, $"the box starts at {box.Position.Y}");
        Assert.InRange(box.Position.Z, -10f, 9f);
        var crate = box.GetComponent<BombCrate>()!;
        Assert.True(crate.auto);
        m.Engine.RunSeconds(1.5f);
        Assert.Equal(2, m.Game.createdBox.Count);
        // The crate is left alone here, so its fuse has to set it off within 600 frames.
        Assert.True(m.Engine.RunUntil(() => crate.Blown, 60 * 10), "the fused crate never blew");
    }

    [Fact]
    public void TheSlideInHoldsTheMapStillButLeavesCratesAloneAndPlanksHeldAfterwards()
    {
        var engine = new Ragline.Platform.Engine(1);
        GameScenes.ConfigureLayers(engine.Physics);
        var orchard = Maps.Designs.First(d => d.Name == "Orchard");
        var map = orchard.ToTemplate().Clone(engine.ActiveScene, Vector3.Zero, Quaternion.Identity);
        engine.RunFrames(1);
        var bodies = map.Owner.GetComponentsInChildren<RigidBody>(true).ToList();
        var planks = bodies.Where(b => b.GetComponent<UnstablePlatf>() != null).ToList();
        var crates = bodies.Where(b => b.GetComponent<BombCrate>() != null).ToList();
        Assert.Equal(2, planks.Count);
        Assert.Single(crates);
        // a loose body of the map's own, which the slide must carry along
        var loose = new Ragline.Platform.SceneObject("Log", map.Owner).AddComponent<RigidBody>();
        loose.Owner.AddComponent<BoxCollider>();
        engine.RunFrames(1);

        // The slide makes planks and loose bodies kinematic but passes over crates. Afterwards
        // only the loose body is released, since planks are meant to stay held.
        map.PrepareToTween();
        Assert.All(planks, p => Assert.True(p.IsKinematic));
        Assert.True(loose.IsKinematic);
        Assert.False(crates[0].IsKinematic);
        map.DoneTween();
        Assert.All(planks, p => Assert.True(p.IsKinematic));
        Assert.False(loose.IsKinematic);
        Assert.False(crates[0].IsKinematic);
    }
}
