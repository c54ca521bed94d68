using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Tests.Character;
using Ragline.Tests.Game;

namespace Ragline.Tests.Control;

/// <summary>
/// The computer opponent's sense of danger, with the real stickman: walking at an opponent that stands beyond a
/// hazard, it never walks into the hazard (it jumps it or stops short), never walks off an edge into the lethal
/// bottom, and leaves a crate whose fuse is about to run out; knocked down, it jumps only to get out of harm.
/// </summary>
public sealed class AIDangerTests
{
    public enum Hazard { Saw, Strip, Laser, Edge }

    // the walker starts at z 5 and its still opponent stands at z -5; the hazard lies between, at z 0
    private static (StickmanArena arena, CharacterInformation walker, List<HazardKind> hits) Walk(Hazard hazard)
    {
        var arena = new StickmanArena();
        var map = new SceneObject("Map");
        arena.Scene.Add(map);
        switch (hazard)
        {
            case Hazard.Saw:
                ArenaProps.AddSaw(map, new MapDesign.SawSpot(new Vector2(0f, 0.3f), new Vector2(0f, 0.3f), 0.9f, 1, 540f), 0, 0);
                break;
            case Hazard.Strip:
                var strip = arena.Wall(new Vector3(0f, 0.2f, 0f), new Vector3(2f, 0.4f, 2.5f), name: "Spikes");
                strip.AddComponent<TouchMeAndTakeDamage>().damage = 10f;
                break;
            case Hazard.Laser:
                ArenaProps.AddTurret(map, new MapDesign.TurretSpot(new Vector2(0f, 5f), -90f, 0f, 0f, false, 30f), 0);
                break;
            case Hazard.Edge:
                // the floor stops at z 1: beyond it, 8 units down as in the arena, the lethal bottom; the opponent stands on a far ledge
                arena.Bottom.LocalPosition = new Vector3(0f, -8f, 0f);
                arena.Floor.LocalPosition = new Vector3(0f, -0.5f, 20.5f);
                arena.Floor.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 1f, 39f);
                arena.Wall(new Vector3(0f, -0.5f, -9f), new Vector3(4f, 1f, 6f), name: "Ledge");
                break;
        }
        var walker = arena.Spawn(5f);
        var target = arena.Spawn(hazard == Hazard.Edge ? -8f : -5f);
        var hits = new List<HazardKind>();
        walker.Events.HazardHit += (_, kind) => hits.Add(kind);
        var ai = walker.GetComponent<AIController>()!;
        ai.Enabled = true;
        ai.RegisterEnemies(new[] { walker, target });
        ai.startDelay = 0f;
        arena.Engine.RunFrames(1);
        ai.targetEnemy = target;
        return (arena, walker, hits);
    }

    [Theory]
    [InlineData(Hazard.Saw)]
    [InlineData(Hazard.Strip)]
    [InlineData(Hazard.Laser)]
    [InlineData(Hazard.Edge)]
    public void AComputerStickmanNeverWalksIntoAHazardOrOffAnEdge(Hazard hazard)
    {
        var (arena, walker, hits) = Walk(hazard);
        float nearest = float.MaxValue;
        for (int i = 0; i < 8 * 60; i++)
        {
            arena.Engine.RunFrames(1);
            nearest = MathF.Min(nearest, MathF.Abs(walker.mainRig!.Position.Z));
        }
        Assert.True(walker.isAlive, $"{hazard}: the walker died");
        Assert.Empty(hits);
        // it did walk up to the hazard (or over it), not hang back at its start
        Assert.True(nearest < 3.5f, $"{hazard}: it came no nearer than z {nearest:0.00}");
        Assert.True(walker.mainRig!.Position.Y > -1f, $"{hazard}: it fell to {walker.mainRig.Position.Y:0.00}");
    }

    [Fact]
    public void AComputerStickmanLeavesACrateAboutToBlow()
    {
        var arena = new StickmanArena();
        var crate = CombatContent.CreateBombCrate(true, 4f).Build();
        crate.LocalPosition = new Vector3(0f, CombatContent.CrateSize * 0.5f, 0f);
        arena.Scene.Add(crate);
        var walker = arena.Spawn(1.5f);
        var target = arena.Spawn(0.5f);
        var ai = walker.GetComponent<AIController>()!;
        ai.Enabled = true;
        ai.RegisterEnemies(new[] { walker, target });
        ai.startDelay = 0f;
        arena.Engine.RunFrames(1);
        ai.targetEnemy = target;

        arena.Run(3.9f);
        Assert.True(MathF.Abs(walker.mainRig!.Position.Z) > BombCrate.CrateRadius * 0.6f,
            $"it waits at z {walker.mainRig.Position.Z:0.00} beside the crate");
    }

    [Fact]
    public void ATargetOutOfReachForTenSecondsIsGivenUpForAnother()
    {
        var (arena, walker, _) = Walk(Hazard.Edge);
        var ai = walker.GetComponent<AIController>()!;
        var across = ai.targetEnemy!;
        // a third one on the walker's own side of the drop
        var near = arena.Spawn(9f);
        ai.RegisterEnemies(new[] { walker, across, near });
        ai.targetEnemy = across;
        // it walks up to the drop for a few seconds, then gets no nearer
        arena.Run(AIController.UnreachableAfter - 1f);
        Assert.Same(across, ai.targetEnemy);
        arena.Run(10f);
        Assert.Same(near, ai.targetEnemy);
    }

    // the Dunes pit: spikes 5 wide round z 0, their top at -5.45, its floors at -3.8 on both sides
    private static (MatchFixture m, CharacterInformation lying, int jumpsLying) LieOnDunes(Vector3 soles, float seconds)
    {
        var dunes = Maps.Designs.First(d => d.Name == "Dunes");
        var m = new MatchFixture(level: 4, stickman: StickmanTemplate.Create(), maps: new[] { dunes.ToTemplate() });
        m.StartFighting();
        var player = m.Player;
        var enemy = m.DownToOneEnemyUnarmed();
        player.GetComponent<AIController>()!.Enabled = false;
        player.Owner.Position = new Vector3(0f, -3.8f, 7f);
        player.ResetPose();
        // on its back, its head toward the opponent
        StallGuardTests.Lay(enemy, soles, 1f);
        var ai = enemy.GetComponent<AIController>()!;
        ai.startDelay = 0f;
        ai.targetEnemy = player;
        int jumpsLying = 0;
        enemy.Events.Jump += who => { if (who.IsLying) jumpsLying++; };
        m.Engine.RunSeconds(seconds);
        return (m, enemy, jumpsLying);
    }

    [Fact]
    public void AStickmanKnockedDownOnSpikesJumpsOutOfThePit()
    {
        // each fresh touch of a spike costs 10: lying there until it is stood up costs it most of its health
        var (m, lying, jumps) = LieOnDunes(new Vector3(0f, -5.3f, -0.6f), 3f);
        using (m)
        {
            var at = lying.mainRig!.Position;
            float lost = lying.characterHealth!.maxHealth - lying.characterHealth.currentHealth;
            Assert.True(lost <= 25f, $"it lost {lost:0} health on the spikes");
            Assert.True(MathF.Abs(at.Z) > 2.5f || at.Y > -3.5f, $"still in the pit at {at}");
            Assert.True(jumps > 0, "it got out without a jump from lying: the fixture shows nothing");
        }
    }

    [Fact]
    public void AStickmanKnockedDownOutOfHarmDoesNotJumpFromLying()
    {
        // on the floor at the side wall, its head against the wall: nothing hurts there, and the wall it touches
        // would offer a jump that only throws it about; it gets up first
        var (m, _, jumps) = LieOnDunes(new Vector3(0f, -3.75f, 9.5f), 3f);
        using (m) Assert.Equal(0, jumps);
    }
}
