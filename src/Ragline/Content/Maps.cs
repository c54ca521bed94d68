using System.Numerics;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Content;

/// <summary>
/// The arena maps. Maps sharing a backdrop form a group, and a match cycles through the groups, so every
/// group holds maps of one look. The view spans z from about -10.7 to 10.7 and y from -6 to 6; the player
/// moves along z, and screen right is world -z.
/// </summary>
public static class Maps
{
    /// <summary>Backdrop sprite names by backgroundID; the last one is the menu's.</summary>
    public static readonly string[] BackgroundSprites = { "bg_0", "bg_1", "bg_2", "bg_3", "bg_4", "bg_5" };

    /// <summary>Depth of every floor and platform along x; stickmen live on x = 0, well inside it.</summary>
    private const float Depth = 2f;

    /// <summary>Stickmen start this far above the floor they stand on.</summary>
    private const float SpawnLift = 1f;

    /// <summary>Seconds of the slide-in between waves; the wave transition waits 0.8 s for it.</summary>
    private const float SlideDuration = 0.7f;

    /// <summary>A floor or platform: centre (z, y) and size (width along z, height).</summary>
    private readonly record struct Block(float Z, float Y, float Width, float Height);

    private sealed record MapLayout(int Id, int Group, string Name, Vector4 Color, Block[] Blocks, int[] SpawnOn, float[] SpawnZ);

    private static readonly MapLayout[] Layouts =
    {
        // group 0: open fields
        new(0, 0, "Field", Colors.FromBytes(92, 148, 80),
            new[] { new Block(0f, -4.5f, 18f, 1f), new Block(-6f, -0.5f, 5f, 0.5f), new Block(6f, -0.5f, 5f, 0.5f) },
            new[] { 0, 0, 1, 2 }, new[] { -3f, 3f, -6f, 6f }),
        new(1, 0, "Terraces", Colors.FromBytes(104, 156, 84),
            new[] { new Block(-5f, -4.5f, 8f, 1f), new Block(5f, -4.5f, 8f, 1f), new Block(0f, -1f, 6f, 0.5f), new Block(0f, 2f, 3f, 0.5f) },
            new[] { 0, 1, 2, 3 }, new[] { -5f, 5f, -2f, 0f }),

        // group 1: stone towers
        new(2, 1, "Towers", Colors.FromBytes(130, 128, 140),
            new[] { new Block(0f, -4.5f, 16f, 1f), new Block(-6.5f, -2f, 2f, 4f), new Block(6.5f, -2f, 2f, 4f), new Block(0f, 0.5f, 4f, 0.5f) },
            new[] { 1, 2, 0, 3 }, new[] { -6.5f, 6.5f, -3f, 0f }),
        new(3, 1, "Islands", Colors.FromBytes(120, 118, 132),
            new[] { new Block(-7f, -3.5f, 5f, 1f), new Block(0f, -4.5f, 5f, 1f), new Block(7f, -3.5f, 5f, 1f), new Block(0f, 0f, 3f, 0.5f) },
            new[] { 0, 2, 1, 3 }, new[] { -7f, 7f, 0f, 0f }),

        // group 2: the bridge and the pit
        new(4, 2, "Bridge", Colors.FromBytes(150, 106, 70),
            new[] { new Block(0f, -2.5f, 20f, 0.5f), new Block(-5f, 1f, 4f, 0.5f), new Block(5f, 1f, 4f, 0.5f) },
            new[] { 0, 0, 1, 2 }, new[] { -2f, 2f, -5f, 5f }),
        new(5, 2, "Pit", Colors.FromBytes(140, 98, 64),
            new[] { new Block(-6.5f, -3.5f, 7f, 1f), new Block(6.5f, -3.5f, 7f, 1f), new Block(0f, -0.5f, 4f, 0.5f) },
            new[] { 0, 1, 0, 1 }, new[] { -8f, 8f, -5f, 5f }),

        // group 3: the rooftops
        new(6, 3, "Rooftops", Colors.FromBytes(84, 96, 130),
            new[] { new Block(-7f, -3f, 6f, 1f), new Block(0f, -4f, 6f, 1f), new Block(7f, -2.5f, 6f, 1f), new Block(-2f, 0.5f, 3f, 0.5f) },
            new[] { 0, 1, 2, 3 }, new[] { -7f, 0f, 7f, -2f }),

        // group 4: the frozen lake
        new(7, 4, "Lake", Colors.FromBytes(170, 200, 220),
            new[] { new Block(0f, -4.5f, 20f, 1f), new Block(-4f, -1.5f, 3f, 0.5f), new Block(4f, -1.5f, 3f, 0.5f), new Block(0f, 1.5f, 4f, 0.5f) },
            new[] { 0, 0, 1, 2 }, new[] { -7f, 7f, -4f, 4f }),
    };

    /// <summary>Every map template, in id order.</summary>
    public static Template<Map>[] CreateAll()
    {
        var result = new Template<Map>[Layouts.Length];
        for (int i = 0; i < Layouts.Length; i++)
        {
            var layout = Layouts[i];
            result[i] = new Template<Map>("Map " + layout.Name, () => Build(layout));
        }
        return result;
    }

    private static SceneObject Build(MapLayout layout)
    {
        var root = new SceneObject("Map " + layout.Name);
        var map = root.AddComponent<Map>();
        map.id = layout.Id;
        map.backgroundID = layout.Group;
        var tween = root.AddComponent<PositionTween>();
        tween.Duration = SlideDuration;
        map.tweener = tween;

        for (int b = 0; b < layout.Blocks.Length; b++)
        {
            var block = layout.Blocks[b];
            AddSolid(root, b == 0 ? "Floor" : "Platform " + b, block, layout.Color, "Ground", 0, true);
        }

        // the lethal bottom edge and the side walls: boundary colliders on their own layer
        AddSolid(root, "Bottom", new Block(0f, -8f, 40f, 1f), Colors.Clear, "KillOnTouch", 13, false);
        AddSolid(root, "Left", new Block(11.2f, 0f, 1f, 24f), Colors.Clear, "Untagged", 13, false);
        AddSolid(root, "Right", new Block(-11.2f, 0f, 1f, 24f), Colors.Clear, "Untagged", 13, false);

        map.spawnPosition = new SceneObject[4];
        for (int s = 0; s < 4; s++)
        {
            var floor = layout.Blocks[layout.SpawnOn[s]];
            var point = new SceneObject("Spawn " + s, root);
            point.LocalPosition = new Vector3(0f, floor.Y + floor.Height * 0.5f + SpawnLift, layout.SpawnZ[s]);
            map.spawnPosition[s] = point;
        }
        return root;
    }

    private static void AddSolid(SceneObject parent, string name, Block block, Vector4 color, string tag, int layer, bool visible)
    {
        var obj = new SceneObject(name, parent) { Tag = tag, Layer = layer };
        obj.LocalPosition = new Vector3(0f, block.Y, block.Z);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(Depth, block.Height, block.Width);
        if (!visible) return;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.SpriteName = "white";
        sprite.Size = new Vector2(block.Width, block.Height);
        sprite.Color = color;
    }
}
