using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Character;

/// <summary>
/// A ground and wall sensor on a body part: the map's "Ground" counts as ground and wall, a dead stickman's body
/// as ground. It stays grounded until one physics step passes without a
/// qualifying ground contact, so a single missed contact report does not drop the figure out of its stance.
/// </summary>
public sealed class PartCheckCollision : Component
{
    /// <summary>Contacts whose normal leans at most this far from up count as ground.</summary>
    public const float GroundAngle = 75f;

    /// <summary>Steeper than <see cref="GroundAngle"/> up to this angle is a wall; beyond it an overhang, ignored.</summary>
    public const float WallAngle = 95f;

    public bool isGrounded;
    public Vector3 collisionPosition;
    public bool JustSwitched;
    [Wiring] public CharacterInformation info { get; internal set; } = null!;

    protected internal override void Awake()
    {
        if (!info.Exists()) info = Owner.GetComponentInParent<CharacterInformation>()!;
    }

    protected internal override void FixedUpdate()
    {
        if (JustSwitched) JustSwitched = false;
        else isGrounded = false;
    }

    protected internal override void OnContactBegin(Contact contact) => Sense(contact);

    protected internal override void OnContactStay(Contact contact) => Sense(contact);

    // A dead stickman's ragdoll stays where it fell. A living one knocked down across it stands up from it as
    // from the floor; counting only the map's ground left it lying there for good, and with it the match. It
    // serves as ground only, never as a wall to jump from.
    private static bool IsDeadStickman(SceneObject other)
    {
        var part = other.GetComponent<CharacterPart>();
        var stickman = part?.Stickman;
        return stickman.Exists() && !stickman.isAlive;
    }

    private void Sense(Contact contact)
    {
        if (contact.PointCount < 1) return;
        bool ground = contact.OtherObject.Tag == "Ground";
        if (!ground && !IsDeadStickman(contact.OtherObject)) return;
        var normal = contact.Normal(0);
        float len = normal.Length();
        if (len < 1e-6f) return;
        float cos = Math.Clamp(normal.Y / len, -1f, 1f);
        float angle = MathF.Acos(cos) * (180f / MathF.PI);
        if (angle > WallAngle) return;
        if (angle <= GroundAngle)
        {
            JustSwitched = true;
            isGrounded = true;
            collisionPosition = contact.Point(0);
            return;
        }
        if (!ground) return;
        info.sinceWall = 0f;
        info.wallNormal = normal;
    }
}
