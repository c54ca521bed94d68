using System.Numerics;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Combat;

/// <summary>
/// A spinning saw blade: it hurts every body part it touches and throws touching bodies along its spin. It may
/// travel back and forth between the two end points of its position tween. The arena is the plane x = 0, so
/// the blade spins about x and its throw lies in the y-z plane; a body dropped on top is flung sideways.
/// </summary>
public sealed class Saw : Component, IDangerSource
{
    public const float SliceDamage = 15f;
    public const float AudioVolume = 0.1f;
    public const float MinTravelTime = 1f;
    public const float MaxTravelTime = 2f;

    /// <summary>The part that spins (the blade's picture).</summary>
    public SceneObject? rotator { get; internal set; }

    /// <summary>Spin direction, +1 or -1; 0 chooses one at random when created.</summary>
    public int rotateSide;

    /// <summary>Spin speed in degrees per second.</summary>
    public float rotateSpeed = 360f;

    /// <summary>Strength of the throw applied to whatever touches the saw.</summary>
    public float torqueHit = 100f;

    /// <summary>Made as the saw wakes; its contacts come only after that.</summary>
    public AudioSource sawAudio { get; private set; } = null!;
    public SoundClip? sawHitClip { get; internal set; }

    private PositionTween? tween;
    private float angle;
    private bool moving;

    /// <summary>The spin angle about x, in degrees, that the rotator shows.</summary>
    public float Angle => angle;

    /// <summary>A saw's zone: its blade's reach along the whole of its track (the track is one point for a still saw).</summary>
    public static DangerZone Zone(Vector2 from, Vector2 to, float radius) =>
        DangerZone.Capsule(from == to ? HazardKind.Saw : HazardKind.MovingSaw, from, to, radius);

    public DangerZone Danger
    {
        get
        {
            var parent = Owner.Parent;
            Vector3 from = Owner.Position, to = from;
            var track = tween ?? GetComponent<PositionTween>();
            if (track.Exists())
            {
                from = parent != null ? parent.TransformPoint(track.From) : track.From;
                to = parent != null ? parent.TransformPoint(track.To) : track.To;
            }
            var blade = GetComponent<SphereCollider>();
            float radius = blade.Exists() ? blade.Radius * MathF.Abs(Owner.LossyScale.Y) : 0.5f;
            return Zone(DangerZone.InPlane(from), DangerZone.InPlane(to), radius);
        }
    }

    // a travelling blade turns back within a second or two: the whole track counts as now
    public bool DangerNow(float soon, out DangerZone now)
    {
        now = Danger;
        return true;
    }

    protected internal override void Awake()
    {
        if (rotateSide == 0) rotateSide = Engine.Random.Range(-1f, 1f) > 0f ? 1 : -1;
        sawAudio = Owner.AddComponent<AudioSource>();
        sawAudio.PlayOnEnable = false;
        sawAudio.Volume = AudioVolume;

        tween = GetComponent<PositionTween>();
        if (tween.Exists())
        {
            tween.Duration = Engine.Random.Range(MinTravelTime, MaxTravelTime);
            tween.Style = TweenStyle.PingPong;
            // a saw whose end points coincide stands still, and needs no tween running
            moving = tween.From != tween.To;
            if (moving)
            {
                tween.ResetToBeginning();
                tween.PlayForward();
            }
        }
    }

    protected internal override void Update()
    {
        if (!rotator.Exists()) return;
        angle += Math.Sign(rotateSide) * rotateSpeed * Engine.Time.DeltaTime;
        angle %= 360f;
        rotator.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * (MathF.PI / 180f));
    }

    protected internal override void OnContactBegin(Contact contact)
    {
        slice(contact);
        if (PersistenData.Sound && sawHitClip != null) sawAudio.PlayOneShot(sawHitClip);
    }

    protected internal override void OnContactStay(Contact contact) => slice(contact);

    /// <summary>The saw's step of a contact: the throw along the blade's surface and 15 damage to a touched part.</summary>
    public void slice(Contact contact)
    {
        var body = contact.OtherBody;
        if (body == null || contact.PointCount == 0) return;
        var f = SurfaceDirection(contact.Normal(0), rotateSide) * (torqueHit * 0.25f);
        body.AddForce(f, ForceMode.Force);
        body.AddTorque(new Vector3(Math.Sign(rotateSide) * torqueHit, 0f, 0f), ForceMode.Force);
        HazardDamage.TryDeal(contact.OtherObject, SliceDamage, f, moving ? HazardKind.MovingSaw : HazardKind.Saw);
    }

    /// <summary>
    /// The direction the blade's rim moves at a contact, given the contact normal as the saw sees it (from the
    /// touching body toward the saw). The blade turns about +x by <paramref name="side"/>; the rim moves as
    /// x × r with r = -normal, which in the arena plane is (0, n.z, -n.y) times the side. Zero when the normal
    /// lies along the depth axis.
    /// </summary>
    public static Vector3 SurfaceDirection(Vector3 normal, int side)
    {
        var t = new Vector3(0f, normal.Z, -normal.Y) * Math.Sign(side);
        float length = t.Length();
        return length > 1e-6f ? t / length : Vector3.Zero;
    }
}
