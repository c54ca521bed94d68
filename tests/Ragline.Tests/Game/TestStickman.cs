using System.Numerics;
using Ragline.Character;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Tests.Game;

/// <summary>
/// The smallest stickman the match flow and the health pipeline need: the hub and its siblings on a root,
/// one body with a collider, a head, a health bar and sound clips whose plays can be counted.
/// </summary>
public static class TestStickman
{
    public const string GetHitClip = "gethit";
    public const string DieClip = "die";

    public static Template<CharacterInformation> Template() => new("TestStickman", Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("Stickman");
        var info = root.AddComponent<CharacterInformation>();
        var health = root.AddComponent<CharacterHealth>();
        var fighting = root.AddComponent<CharacterFighting>();
        root.AddComponent<CharacterStep>();
        root.AddComponent<CharacterParticles>();
        var renderer = root.AddComponent<CharacterRenderer>();
        info.tweener = root.AddComponent<PositionTween>();
        info.tweener.Duration = 0.5f;

        var body = new SceneObject("Body", root) { LocalPosition = new Vector3(0f, 1f, 0f) };
        var rb = body.AddComponent<RigidBody>();
        rb.PlaneLocked = true;
        body.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1.6f, 0.4f);
        var head = new SceneObject("Head", root) { LocalPosition = new Vector3(0f, 2f, 0f) };

        var hp = new SceneObject("HP", root) { LocalPosition = new Vector3(0f, 2.6f, 0f) };
        var bar = new SceneObject("Bar", hp).AddComponent<SpriteRenderer>();

        info.headTransform = head;
        info.mainRig = rb;
        info.holderRig = rb;
        info.characterHealth = health;
        info.characterRenderer = renderer;
        info.gethit = Clip(GetHitClip);
        info.die = Clip(DieClip);
        info.jump = Clip("jump");
        info.pickup = Clip("pickup");
        info.swing = Clip("swing");
        health.info = info;
        health.fighting = fighting;
        health.hpGroup = hp;
        health.hpBar = bar;
        return root;
    }

    private static SoundClip Clip(string name) => new(name, new short[8]);

    /// <summary>How often a clip was played on the engine's (null) audio output.</summary>
    public static int Plays(Engine engine, string clip)
    {
        int n = 0;
        foreach (var name in ((NullAudioOutput)engine.Audio).Played)
            if (name == clip) n++;
        return n;
    }
}
