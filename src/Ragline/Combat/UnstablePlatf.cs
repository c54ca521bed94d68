using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Combat;

/// <summary>
/// A platform that gives way: held in place until a stickman or a bullet touches it, then it falls 0.8 seconds
/// later and stays down for the rest of the map's life. Maps keep such platforms kinematic after sliding in.
/// </summary>
public class UnstablePlatf : Component
{
    public const float DropDelay = 0.8f;

    /// <summary>True from the first contact that sets the platform off.</summary>
    public bool tryingToDrop;

    private RigidBody? body;

    protected internal override void Awake() => body = GetComponentInParent<RigidBody>();

    protected internal override void OnEnable()
    {
        tryingToDrop = false;
        if (body.Exists()) body.IsKinematic = true;
    }

    protected internal override void OnContactBegin(Contact contact) => TouchedBy(contact.OtherObject);

    /// <summary>
    /// The start of a touch by <paramref name="other"/>: a stickman's part or a bullet sets the platform off,
    /// once. Contacts report it, and so do shots that fly by ray cast and touch nothing themselves.
    /// </summary>
    public void TouchedBy(SceneObject? other)
    {
        if (tryingToDrop || !other.Exists()) return;
        if (HazardDamage.PartOf(other) == null && other.GetComponentInParent<Bullet>() == null) return;
        StartSequence(dropAfter(DropDelay));
    }

    /// <summary>Marks the platform as dropping at once and lets it fall after <paramref name="seconds"/> of game time.</summary>
    public IEnumerator<Wait> dropAfter(float seconds)
    {
        tryingToDrop = true;
        yield return Wait.ForSeconds(seconds);
        if (body.Exists()) body.IsKinematic = false;
    }
}
