using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Combat;

/// <summary>
/// An exploding box: a shot, a grenade or another blast sets it off (crediting whoever caused it), and a crate
/// with a fuse also goes off by itself when the fuse runs out. It blows once.
/// </summary>
public sealed class BombCrate : Component, IDangerSource
{
    public const float CrateDamage = 75f;
    public const float CrateRadius = 6f;

    /// <summary>The blast lingers this long after the crate is gone, for its effect and sound.</summary>
    public const float BlastLinger = 4f;

    [Wiring] public Explosion explode { get; internal set; } = null!;
    public float damage = CrateDamage;

    /// <summary>Whether the crate has a fuse.</summary>
    public bool auto;

    /// <summary>Seconds left on the fuse.</summary>
    public float explodeAfter = 5f;

    [Wiring] private Collider col = null!;

    /// <summary>True once the crate has blown.</summary>
    public bool Blown { get; private set; }

    /// <summary>
    /// A crate's zone: its blast's reach round its centre, live once it is set off, or at the end of its fuse
    /// (<paramref name="fuse"/> seconds; 0 for a crate without one).
    /// </summary>
    public static DangerZone Zone(Vector2 center, float fuse) =>
        DangerZone.Capsule(fuse > 0f ? HazardKind.FusedCrate : HazardKind.Crate, center, center, CrateRadius,
            fuse > 0f ? DangerLive.AtFuse : DangerLive.OnceSetOff, fuse);

    public DangerZone Danger => Zone(DangerZone.InPlane(Owner.Position), auto ? MathF.Max(explodeAfter, 1e-3f) : 0f);

    /// <summary>The blast's reach while the fuse has less than <paramref name="soon"/> seconds to run.</summary>
    public bool DangerNow(float soon, out DangerZone now)
    {
        now = Danger;
        return auto && !Blown && explodeAfter <= soon;
    }

    protected internal override void Awake()
    {
        col = Owner.GetComponentInChildren<Collider>(true)!;
    }

    protected internal override void Start()
    {
        damage = CrateDamage;
        explode.radius = CrateRadius;
        explode.damage = CrateDamage;
    }

    protected internal override void Update()
    {
        if (!auto || Blown) return;
        explodeAfter -= Engine.Time.DeltaTime;
        if (explodeAfter <= 0f) Blow(null);
    }

    /// <summary>Explodes the crate, crediting <paramref name="shooter"/> (or nobody); later calls do nothing.</summary>
    public void Blow(IFighter? shooter)
    {
        if (Blown) return;
        Blown = true;
        // off first, so the chain its own blast starts cannot find it again
        col.Enabled = false;
        explode.damage = damage;
        explode.damager = shooter;
        explode.Owner.SetParent(null);
        explode.Explode();
        Engine.Destroy(explode.Owner, BlastLinger);
        Engine.Destroy(Owner);
    }
}
