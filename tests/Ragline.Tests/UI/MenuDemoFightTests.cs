using System.Numerics;
using Ragline.Content;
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
}
