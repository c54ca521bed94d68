using System.Numerics;
using Ragline.Character;

namespace Ragline.Tests.Character;

/// <summary>A living stickman knocked down onto a dead one gets up again (a dead ragdoll stays in the arena).</summary>
public sealed class StickmanOnACorpseTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void AStickmanLyingWithItsLegsOnADeadOneStandsUp(float way)
    {
        var arena = new StickmanArena();
        var dead = arena.Spawn(0f);
        arena.Settle();
        dead.characterHealth!.TakeDamage(1000f, null, false);
        arena.Run(2f);
        Assert.False(dead.isAlive);

        // dropped flat across the body: its shins come to rest on the dead one, its head on the floor beyond
        var live = arena.Spawn(0f, y: 0.6f);
        live.Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, way * MathF.PI / 2f);
        arena.Run(6f);

        // counting only the map's ground, it lay there with its head at 0.16 for good
        float head = StickmanArena.HeadHeight(live);
        Assert.True(head > 1.2f, $"the head stays at {head}");
        Assert.True(live.isAlive);
    }
}
