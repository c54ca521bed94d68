using System.Numerics;
using Ragline.Character;
using Ragline.Content;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Control;

/// <summary>Whole ragdolls driven only by their opponents: the rules have to add up to fights that end.</summary>
public class AIControllerFightTests
{
    private static readonly Template<CharacterInformation> Stickman = StickmanTemplate.Create();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void FourComputerStickmenOnAFlatArenaKillWithinAMinute(int seed)
    {
        var engine = new Engine(seed);
        // each stickman on its own layer, none colliding with itself, as in a match
        for (int layer = 9; layer <= 12; layer++) engine.Physics.SetLayerCollision(layer, layer, false);
        Box(engine, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 24f));
        Box(engine, "Wall left", new Vector3(0f, 5f, -12.5f), new Vector3(4f, 10f, 1f));
        Box(engine, "Wall right", new Vector3(0f, 5f, 12.5f), new Vector3(4f, 10f, 1f));

        var fighters = new CharacterInformation[4];
        for (int i = 0; i < fighters.Length; i++)
        {
            var root = Stickman.Build();
            root.LocalPosition = new Vector3(0f, 0f, -6f + 4f * i);
            int layer = 9 + i;
            root.Visit(o => o.Layer = layer);
            if (root.GetComponent<AIController>() == null)
            {
                var added = root.AddComponent<AIController>();
                added.punchRange = 1.5f;
                added.gunRange = 6f;
            }
            engine.ActiveScene.Add(root);
            fighters[i] = root.GetComponent<CharacterInformation>()!;
            fighters[i].characterHealth!.Respawn(100f);
        }
        foreach (var f in fighters)
        {
            // the template carries the opponent switched off, as the match expects
            var ai = f.GetComponent<AIController>()!;
            ai.Enabled = true;
            ai.RegisterEnemies(fighters);
        }

        int Kills()
        {
            int k = 0;
            foreach (var f in fighters) k += f.kills;
            return k;
        }

        Assert.True(engine.RunUntil(() => Kills() > 0, 60 * 60), "no kill in 60 s of game time");

        int dead = 0;
        float dealt = 0f;
        foreach (var f in fighters)
        {
            if (!f.isAlive) dead++;
            dealt += f.damage;
            // nobody left the arena plane or flew apart on the way
            Assert.InRange(f.mainRig!.Position.Z, -12f, 12f);
            Assert.Equal(0f, f.mainRig.Position.X, 3);
        }
        Assert.True(dead >= 1);
        // raw damage: head hits count 1.8 times against health, so a kill may take as little as 100 / 1.8
        Assert.True(dealt * fighters[0].characterHealth!.headshotMultiplier >= 100f, $"a kill with only {dealt} damage dealt");
    }

    private static void Box(Engine engine, string name, Vector3 center, Vector3 size)
    {
        var box = new SceneObject(name) { Tag = "Ground", LocalPosition = center };
        box.AddComponent<BoxCollider>().Size = size;
        engine.ActiveScene.Add(box);
    }
}
