using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Combat;

/// <summary>
/// A surface that hurts: a touch costs <see cref="damage"/>, and a lasting contact costs twice that per second,
/// sent every physics step (amounts under one point are dropped by the health, so at the default only the touch
/// itself hurts).
/// </summary>
public sealed class TouchMeAndTakeDamage : Component
{
    public float damage = 10f;

    protected internal override void OnContactBegin(Contact contact) =>
        HazardDamage.TryDeal(contact.OtherObject, damage, Vector3.Zero, HazardKind.Surface);

    protected internal override void OnContactStay(Contact contact) =>
        HazardDamage.TryDeal(contact.OtherObject, damage * 2f * Engine.Time.FixedDeltaTime, Vector3.Zero, HazardKind.Surface);
}
