using System.Numerics;
using Ragline.Character;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Character;

/// <summary>
/// The smallest arena a stickman needs: a flat "Ground" floor with its top at y = 0, a "KillOnTouch" object
/// named "Bottom" far below, and the match's layer rule (each stickman on its own layer, 9 to 12, colliding
/// with the default layer, the boundaries and the other stickmen, never with itself).
/// </summary>
public sealed class StickmanArena
{
    public const float FloorHalfLength = 40f;

    private static readonly Template<CharacterInformation> Template = StickmanTemplate.Create();

    public StickmanArena(int seed = 1)
    {
        // punch damage reads the match; these fights run without one
        Engine = new Engine(seed);
        for (int a = 9; a <= 12; a++)
            Engine.Physics.SetLayerCollision(a, a, false);

        Floor = new SceneObject("Floor") { Tag = "Ground", LocalPosition = new Vector3(0f, -0.5f, 0f) };
        Floor.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 2f * FloorHalfLength);
        Scene.Add(Floor);

        Bottom = new SceneObject("Bottom") { Tag = "KillOnTouch", LocalPosition = new Vector3(0f, -40f, 0f) };
        Bottom.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 400f);
        Scene.Add(Bottom);
    }

    public Engine Engine { get; }
    public Scene Scene => Engine.ActiveScene;
    public SceneObject Floor { get; }
    public SceneObject Bottom { get; }
    public List<CharacterInformation> Stickmen { get; } = new();

    /// <summary>Adds a living stickman with its root at height <paramref name="y"/> (the floor by default) and <paramref name="z"/>, on layer 9 + its index.</summary>
    public CharacterInformation Spawn(float z, float health = 100f, float y = 0f)
    {
        var root = Template.Build();
        root.LocalPosition = new Vector3(0f, y, z);
        int layer = 9 + Stickmen.Count % 4;
        root.Visit(o => o.Layer = layer);
        Scene.Add(root);
        var info = root.GetComponent<CharacterInformation>()!;
        info.characterHealth!.Respawn(health);
        Stickmen.Add(info);
        return info;
    }

    /// <summary>Adds a static wall collider (no rigid body) tagged "Ground", centred at <paramref name="center"/>.</summary>
    public SceneObject Wall(Vector3 center, Vector3 size, string tag = "Ground", string name = "Wall")
    {
        var wall = new SceneObject(name) { Tag = tag, LocalPosition = center };
        wall.AddComponent<BoxCollider>().Size = size;
        Scene.Add(wall);
        return wall;
    }

    public void Run(float seconds) => Engine.RunSeconds(seconds);

    /// <summary>Runs until the stickmen have settled on their feet after the spawn.</summary>
    public void Settle() => Engine.RunSeconds(1f);

    public static RigidBody Body(CharacterInformation info, string name) =>
        info.Owner.FindChild(name)?.GetComponent<RigidBody>() ?? throw new ArgumentException($"no body named {name}");

    /// <summary>Calls <paramref name="action"/> in every physics step, as the player's controller drives a stickman.</summary>
    public StepDriver Drive(Action action)
    {
        var obj = new SceneObject("Driver");
        var driver = obj.AddComponent<StepDriver>();
        driver.Action = action;
        Scene.Add(obj);
        return driver;
    }

    public static Vector3 MainBody(CharacterInformation info) => info.mainRig!.Position;

    public static float HeadHeight(CharacterInformation info) => info.headTransform!.Position.Y;

    public sealed class StepDriver : Component
    {
        public Action? Action;

        protected internal override void FixedUpdate() => Action?.Invoke();
    }
}
