using System.Numerics;
using Ragline.Character;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Content;

/// <summary>
/// A developer scene, reached only with <c>--scene Brawl</c>: four coloured stickmen under computer control on
/// one flat floor, close together, so their stance, punches, hit flashes and effects can be looked at (and
/// captured with <c>--screenshot</c>) without playing through the menu and a countdown.
/// </summary>
public static class BrawlScene
{
    public const string Name = "Brawl";

    private static readonly Vector4[] Colours =
    {
        Colors.FromBytes(34, 214, 31), Colors.FromBytes(218, 55, 53), Colors.FromBytes(60, 120, 230), Colors.FromBytes(240, 170, 30),
    };

    public static void Build(Scene scene, Template<CharacterInformation> stickman)
    {
        GameScenes.ConfigureLayers(scene.Engine.Physics);

        var backdrop = new SceneObject("Backdrop") { LocalPosition = new Vector3(5f, 0f, 0f) };
        var sky = backdrop.AddComponent<SpriteRenderer>();
        sky.SpriteName = Maps.BackgroundSprites[0];
        sky.Size = new Vector2(22f, 12.5f);
        sky.SortingLayer = "Background";
        sky.SortingOrder = -100;
        scene.Add(backdrop);

        var floor = new SceneObject("Floor") { Tag = "Ground", LocalPosition = new Vector3(0f, -3.5f, 0f) };
        floor.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 18f);
        var look = floor.AddComponent<SpriteRenderer>();
        look.SpriteName = "white";
        look.Size = new Vector2(18f, 1f);
        look.Color = Colors.FromBytes(120, 84, 60);
        scene.Add(floor);

        // below the floor's ends, as in every arena, a fall is lethal
        var bottom = new SceneObject("Bottom") { Tag = "KillOnTouch", Layer = GameScenes.BoundaryLayer, LocalPosition = new Vector3(0f, -9f, 0f) };
        bottom.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 60f);
        scene.Add(bottom);

        AddFighters(scene, stickman, i => new Vector3(0f, -3f, -2.4f + 1.6f * i));
    }

    /// <summary>
    /// Four coloured stickmen at <paramref name="place"/>(0..3), "You" first, each on its own layer, fighting
    /// one another under computer control after a short wait (so the first frames show them standing).
    /// </summary>
    internal static CharacterInformation[] AddFighters(Scene scene, Template<CharacterInformation> stickman, Func<int, Vector3> place)
    {
        var fighters = new CharacterInformation[4];
        for (int i = 0; i < fighters.Length; i++)
        {
            var root = stickman.Build();
            root.Name = i == 0 ? "You" : "Enemy " + (i + 1);
            root.LocalPosition = place(i);
            int layer = GameScenes.FirstStickmanLayer + i;
            root.Visit(o => o.Layer = layer);
            scene.Add(root);
            var info = root.GetComponent<CharacterInformation>()!;
            info.SetColor(Colours[i]);
            info.characterHealth?.SetHealthBar(i == 0 ? 1f : 0.75f, Colours[i]);
            info.characterHealth?.Respawn(100f);
            fighters[i] = info;
        }
        foreach (var f in fighters)
        {
            var ai = f.GetComponent<AIController>();
            if (ai == null) continue;
            ai.Enabled = true;
            ai.RegisterEnemies(fighters);
            ai.startDelay = 0.5f;
        }
        return fighters;
    }
}
