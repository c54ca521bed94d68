using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Combat;

/// <summary>
/// An empty engine for shots and blasts: static walls, loose bodies, projectiles launched by hand, and a target
/// dummy — a health pipeline with one damage receiver held still in the air, so blast distances are exact.
/// </summary>
internal sealed class CombatRange
{
    public readonly Engine Engine = new(3);

    public CombatRange()
    {
    }

    public Scene Scene => Engine.ActiveScene;

    public SceneObject Wall(Vector3 center, Vector3 size, string tag = "Ground", string name = "Wall")
    {
        var wall = new SceneObject(name) { Tag = tag, LocalPosition = center };
        wall.AddComponent<BoxCollider>().Size = size;
        Scene.Add(wall);
        return wall;
    }

    /// <summary>A projectile of <paramref name="template"/> launched from <paramref name="at"/> along <paramref name="direction"/>.</summary>
    public T Fire<T>(Template<Bullet> template, Vector3 at, Vector3 direction, float damage = 10f, CharacterInformation? shooter = null) where T : Bullet
    {
        var shot = ProjectilePool.For(Engine).Spawn(template, at, Rotations.LookRotation(direction, Vector3.UnitY));
        shot.SetBullet(damage, shooter);
        return (T)shot;
    }

    public Bullet Fire(Vector3 at, Vector3 direction, float damage = 10f, CharacterInformation? shooter = null) =>
        Fire<Bullet>(CombatContent.Bullet, at, direction, damage, shooter);

    /// <summary>A one-part target at <paramref name="at"/> with <paramref name="health"/>, past its spawn protection after <see cref="Settle"/>.</summary>
    public Dummy AddDummy(Vector3 at, float health = 100f, int layer = 10) => AddDummy(Engine, at, health, layer);

    /// <summary>The same target in any engine's active scene (a stickman arena's, say).</summary>
    public static Dummy AddDummy(Engine engine, Vector3 at, float health = 100f, int layer = 10)
    {
        var root = new SceneObject("Dummy") { Layer = layer };
        var info = root.AddComponent<CharacterInformation>();
        var hp = root.AddComponent<CharacterHealth>();
        root.AddComponent<CharacterFighting>();
        var part = new SceneObject("Part", root) { LocalPosition = at, Layer = layer };
        var body = part.AddComponent<RigidBody>();
        body.IsKinematic = true;
        part.AddComponent<SphereCollider>().Radius = 0.3f;
        var receiver = part.AddComponent<CharacterPart>();
        info.mainRig = body;
        info.characterHealth = hp;
        info.headTransform = part;
        engine.ActiveScene.Add(root);
        hp.Respawn(health);
        return new Dummy(info, hp, receiver);
    }

    public void Settle() => Engine.RunSeconds(0.6f);

    public void Run(float seconds) => Engine.RunSeconds(seconds);

    public static SceneObject Crate(Scene scene, Vector3 at, bool fuse = false, float fuseSeconds = 5f)
    {
        var crate = CombatContent.CreateBombCrate(fuse, fuseSeconds).Build();
        crate.LocalPosition = at;
        scene.Add(crate);
        return crate;
    }

    public readonly record struct Dummy(CharacterInformation Info, CharacterHealth Health, CharacterPart Part);
}
