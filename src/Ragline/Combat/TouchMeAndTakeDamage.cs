using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Combat;

/// <summary>
/// A surface that hurts: a touch costs <see cref="damage"/>, and a lasting contact costs twice that per second,
/// sent every physics step (amounts under one point are dropped by the health, so at the default only the touch
/// itself hurts).
/// </summary>
public sealed class TouchMeAndTakeDamage : Component, IDangerSource
{
    public float damage = 10f;

    /// <summary>A hurting surface's zone: the block itself, from its lower corner to its upper one, always live.</summary>
    public static DangerZone Zone(Vector2 min, Vector2 max) => DangerZone.Box(HazardKind.Surface, min, max);

    public DangerZone Danger
    {
        get
        {
            var box = GetComponent<BoxCollider>();
            if (!box.Exists()) return Zone(DangerZone.InPlane(Owner.Position), DangerZone.InPlane(Owner.Position));
            var center = DangerZone.InPlane(Owner.TransformPoint(box.Center));
            var half = Vector3.Abs(box.Size * Owner.LossyScale) * 0.5f;
            var h = new Vector2(half.Z, half.Y);
            return Zone(center - h, center + h);
        }
    }

    public bool DangerNow(float soon, out DangerZone now)
    {
        now = Danger;
        return true;
    }

    protected internal override void OnContactBegin(Contact contact) =>
        HazardDamage.TryDeal(contact.OtherObject, damage, Vector3.Zero, HazardKind.Surface);

    protected internal override void OnContactStay(Contact contact) =>
        HazardDamage.TryDeal(contact.OtherObject, damage * 2f * Engine.Time.FixedDeltaTime, Vector3.Zero, HazardKind.Surface);
}
