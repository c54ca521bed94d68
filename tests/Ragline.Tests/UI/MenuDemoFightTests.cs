using System.Numerics;
using Ragline.Content;
using Ragline.Platform.Physics;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>The menu's demo stickmen, the real ones, stand on the menu's floor: never inside it, never hanging over it.</summary>
public sealed class MenuDemoFightTests
{
    [Fact]
    public void TheDemoStickmenStandOnTheFloorUnderTheirSpawnPoints()
    {
        using var m = new MatchFixture(stickman: StickmanTemplate.Create());
        var visual = m.Engine.FindObjectOfType<MenuVisualEffectController>()!;
        // still waiting to start their fight: each stands where it was put
        m.Engine.RunSeconds(1f);
        for (int i = 0; i < visual.DemoCount; i++)
        {
            var p = visual.demoPlayers[i]!;
            var head = p.headTransform!.Position;
            Assert.True(m.Engine.Physics.Raycast(head, -Vector3.UnitY, 10f, out var floor, 1), $"{p.Owner.Name}: no floor under it");
            float standing = head.Y - floor.Point.Y;
            Assert.True(standing > 1.5f && standing < 2.1f, $"{p.Owner.Name}: head {standing:0.00} over the floor");
            Assert.True(p.isGrounded, $"{p.Owner.Name} is not on the floor");
        }
    }

    [Fact]
    public void AFighterWithItsLegsSunkIntoTheFloorIsPutBackOnItsSpawnPoint()
    {
        using var m = new MatchFixture(stickman: StickmanTemplate.Create());
        var visual = m.Engine.FindObjectOfType<MenuVisualEffectController>()!;
        m.Engine.RunSeconds(1f);
        var p = visual.demoPlayers[2]!;
        var shins = p.Owner.GetComponentsInChildren<RigidBody>().Where(b => b.Owner.Name.StartsWith("Shin", StringComparison.Ordinal)).ToArray();
        Assert.True(m.Engine.Physics.Raycast(p.headTransform!.Position, -Vector3.UnitY, 10f, out var floor, 1));
        // held in the floor frame after frame, as a wedged ragdoll is, until the menu takes it out
        float held = 0f;
        while (visual.sunkReturns == 0 && held < 3f)
        {
            foreach (var shin in shins) shin.Owner.Position = new Vector3(shin.Owner.Position.X, floor.Point.Y - 0.8f, shin.Owner.Position.Z);
            m.Engine.RunFrame(MatchFixture.Frame);
            held += MatchFixture.Frame;
        }
        Assert.Equal(1, visual.sunkReturns);
        Assert.InRange(held, MenuVisualEffectController.SinkSeconds, MenuVisualEffectController.SinkSeconds + 0.1f);
        Assert.Equal(0, visual.returns);
        m.Engine.RunSeconds(0.5f);
        Assert.All(shins, s => Assert.True(s.Owner.Position.Y > floor.Point.Y - MenuVisualEffectController.SinkDepth, $"{s.Owner.Name} at {s.Owner.Position.Y:0.00}"));
        // the others, standing as they should, were left alone
        Assert.Equal(1, visual.sunkReturns);
    }
    // the fighters move about behind the menu before the match; when the menu comes back they are put on their
    // spawn points and let go in the frame their arena is shown again, and must stand there on their own feet
    [Fact]
    public void BackFromAMatchLeftFromThePauseScreenTheDemoStickmenStandOnTheFloor()
    {
        using var m = new MatchFixture(stickman: StickmanTemplate.Create());
        var visual = m.Engine.FindObjectOfType<MenuVisualEffectController>()!;
        m.Engine.RunSeconds(8f);
        m.StartFighting();
        m.Engine.RunSeconds(3f);
        m.Game.PauseGame();
        m.Engine.RunFrame(MatchFixture.Frame);
        m.Click(HudScreens.PauseMenuName);
        m.Engine.RunSeconds(3f);
        Assert.Equal(0, visual.sunkReturns);
        for (int i = 0; i < visual.DemoCount; i++)
        {
            var p = visual.demoPlayers[i]!;
            foreach (var shin in p.Owner.GetComponentsInChildren<RigidBody>().Where(b => b.Owner.Name.StartsWith("Shin", StringComparison.Ordinal)))
            {
                // the shin's collider is where the shin is drawn, not where the figure was when the menu was left
                var collider = shin.GetComponent<Collider>()!;
                var box = collider.Shape!.WorldBoundingBox;
                var middle = (JitterMath.ToV(box.Min) + JitterMath.ToV(box.Max)) / 2f;
                var drawn = shin.Owner.TransformPoint(collider.Center);
                Assert.True(Vector2.Distance(new Vector2(middle.Y, middle.Z), new Vector2(drawn.Y, drawn.Z)) < 0.1f,
                    $"{p.Owner.Name} {shin.Owner.Name}: collider at ({middle.Y:0.00}, {middle.Z:0.00}), drawn at ({drawn.Y:0.00}, {drawn.Z:0.00})");
            }
        }
    }
}
