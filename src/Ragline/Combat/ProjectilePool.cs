using System.Numerics;
using Ragline.Platform;

namespace Ragline.Combat;

/// <summary>
/// Keeps spent projectiles of every template for reuse, so steady firing builds no new object trees. A projectile
/// is cloned from its template the first time one is needed and parked (hidden, hooks off, its body if it has one
/// moved far away on a layer that meets nothing) when it ends; the next shot of that template takes it back.
/// One pool lives in the active scene and goes with it. A parked projectile that someone destroyed (the match
/// clears every projectile between waves) is simply forgotten.
/// </summary>
public sealed class ProjectilePool : Component
{
    /// <summary>The layer of parked projectiles: it collides with nothing.</summary>
    public const int ParkedLayer = 31;

    /// <summary>Where parked bodies wait, far outside every arena.</summary>
    public static readonly Vector3 ParkingSpot = new(0f, -1000f, 0f);

    private readonly Dictionary<Template, Stack<Bullet>> parked = new();


    /// <summary>Projectiles handed out by <see cref="Spawn"/> since the pool was made (new and reused).</summary>
    public int SpawnCount { get; private set; }

    /// <summary>Projectiles cloned from templates, because none of theirs was parked.</summary>
    public int CloneCount { get; private set; }

    /// <summary>The pool of the engine's active scene, made on first use.</summary>
    public static ProjectilePool For(Engine engine)
    {
        // the engine's own pool of its active scene, remembered so a shot does not search the scene
        var slot = engine.State.Get<EngineState.Single<ProjectilePool>>();
        var last = slot.Value;
        if (last.Exists() && last.Owner.Scene == engine.ActiveScene) return last;
        var found = engine.FindObjectOfType<ProjectilePool>(true);
        if (!found.Exists() || found.Owner.Scene != engine.ActiveScene)
        {
            var obj = new SceneObject("Projectiles");
            found = obj.AddComponent<ProjectilePool>();
            engine.ActiveScene.Add(obj);
        }
        slot.Value = found;
        return found;
    }

    protected internal override void Awake() => ConfigureParkedLayer(Engine.Physics);

    /// <summary>
    /// Makes the parked layer collide with nothing. Scenes do it when they are built: changing a layer rule drops
    /// every body's contacts for a step, which a pool made at the first shot would do in the middle of a fight.
    /// </summary>
    public static void ConfigureParkedLayer(Ragline.Platform.Physics.PhysicsWorld physics)
    {
        for (int b = 0; b < 32; b++)
            if (physics.GetLayerCollision(ParkedLayer, b)) physics.SetLayerCollision(ParkedLayer, b, false);
    }

    /// <summary>A projectile of <paramref name="template"/> at a pose, ready for its launch.</summary>
    public Bullet Spawn(Template<Bullet> template, Vector3 position, Quaternion rotation)
    {
        SpawnCount++;
        if (parked.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var b = stack.Pop();
                if (!b.Exists() || b.Owner.DestroyPending) continue;
                b.Revive(position, rotation);
                return b;
            }
        }
        CloneCount++;
        var shot = template.Clone(Engine.ActiveScene, position, rotation);
        shot.pool = this;
        shot.template = template;
        return shot;
    }

    /// <summary>Parks an ended projectile for its template's next shot.</summary>
    internal void Release(Bullet shot)
    {
        if (!shot.Exists()) return;
        shot.Park(ParkingSpot);
        if (shot.template == null)
        {
            Engine.Destroy(shot.Owner);
            return;
        }
        if (!parked.TryGetValue(shot.template, out var stack))
        {
            stack = new Stack<Bullet>();
            parked[shot.template] = stack;
        }
        stack.Push(shot);
    }

    /// <summary>
    /// Removes every projectile of the pool, parked or in flight: a match (or the menu) starts with none kept from
    /// the last, and the pool fills again with as many as the new fight has in flight at once.
    /// </summary>
    public void Clear()
    {
        foreach (var stack in parked.Values)
        {
            foreach (var b in stack)
                if (b.Exists()) Engine.Destroy(b.Owner);
            stack.Clear();
        }
        var live = Engine.FindObjectsOfType<Bullet>(true);
        foreach (var b in live)
            if (b.pool == this) Engine.Destroy(b.Owner);
    }

    /// <summary>Clears the pool of the engine's active scene, when it has one.</summary>
    public static void ClearIn(Engine engine)
    {
        var pool = engine.FindObjectOfType<ProjectilePool>(true);
        if (pool.Exists()) pool.Clear();
    }

    /// <summary>Ends every projectile in flight; they wait parked for the next shots.</summary>
    public void ReleaseAll()
    {
        var live = Engine.FindObjectsOfType<Bullet>();
        foreach (var b in live)
            if (b.InFlight) b.Despawn();
    }

    protected internal override void OnDestroy()
    {
        var slot = Owner.Engine?.State.Get<EngineState.Single<ProjectilePool>>();
        if (slot != null && slot.Value == this) slot.Value = null;
    }
}
