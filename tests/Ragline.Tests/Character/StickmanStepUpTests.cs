/*
 * Steers a stickman toward negative Z with something in its way, and judges by the final Z of its
 * main rig whether it got past. Each fighter settles before it is steered or killed, so the walk
 * starts from standing and not from the spawn.
 */
using System.Numerics;
using Ragline.Character;

namespace Ragline.Tests.Character;

/// <summary>Walking, the real stickman steps up over something as high as a shin without a jump, and no higher.</summary>
public sealed class StickmanStepUpTests
{
    [Theory]
    [InlineData(0.4f, true)]   // a fallen plank
    [InlineData(0.5f, true)]
    [InlineData(1.2f, false)]  // a wall: that takes a jump
    public void AWalkStepsOverALowObstacle(float height, bool over)
    {
        var arena = new StickmanArena();
        // Centred at half its height, the box stands on y 0 with its top at the given height, and
        // it covers z -1 to -2. Ending beyond -2.5 therefore means its far face is cleared.
        arena.Wall(new Vector3(0f, height * 0.5f, -1.5f), new Vector3(2f, height, 1f), name: "Plank");
        var man = arena.Spawn(0f);
        arena.Settle();
        var movement = man.GetComponent<CharacterMovement>()!;
        arena.Drive(() => movement.Move(-1f));
        arena.Run(4f);
        float z = man.mainRig!.Position.Z;
        if (over) Assert.True(z < -2.5f, $"stopped at z {z:0.00} before a {height} step");
        else Assert.True(z > -1.2f, $"walked through a {height} wall to z {z:0.00}");
    }

    [Fact]
    public void AWalkStepsOverADeadBody()
    {
        var arena = new StickmanArena();
        var dead = arena.Spawn(-1.8f);
        arena.Settle();
        dead.characterHealth!.TakeDamage(1000f, null, false);
        arena.Run(2.5f);
        var man = arena.Spawn(0f);
        arena.Settle();
        var movement = man.GetComponent<CharacterMovement>()!;
        arena.Drive(() => movement.Move(-1f));
        arena.Run(5f);
        float z = man.mainRig!.Position.Z;
        float body = dead.mainRig!.Position.Z;
        // Measured from where the body lies now, since falling or being walked on can move it from
        // -1.8.
        Assert.True(z < body - 0.8f, $"stopped at z {z:0.00}, the body lies at {body:0.00}");
    }
}
