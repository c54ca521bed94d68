using System.Numerics;
using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Character;

/// <summary>
/// The stickman's attacks: punches and knee strikes driven along the aim by a timed sequence of forces, or,
/// with a weapon in hand, firing it; and the weapon's pickup, hold and drop.
/// </summary>
public sealed class CharacterFighting : Component
{
    /// <summary>Shortest time between two punch starts.</summary>
    public const float PunchCooldown = 0.5f;

    /// <summary>In the air for longer than this (or this soon after a jump, see <see cref="KneeAfterJump"/>) the knee strikes instead of a fist.</summary>
    public const float KneeWhenAirborne = 0.3f;
    public const float KneeAfterJump = 0.4f;

    public const float HandPunchMultiplier = 1.5f;
    public const float KneePunchMultiplier = 3f;

    /// <summary>Share of every punch force that also pulls the torso along.</summary>
    public const float TorsoShare = 0.03f;

    /// <summary>The driven body keeps this share of its velocity each step, so the fist follows the force, not its momentum.</summary>
    public const float PunchVelocityKeep = 0.9f;

    /// <summary>A held weapon floats this far to the aim's side of the aim position.</summary>
    public const float HoldOffset = 0.5f;

    /// <summary>A dropped weapon touches its former holder again only after this long.</summary>
    public const float ReCollideDelay = 3f;

    public const float HeldAngularDrag = 20f;

    // ------------------------------------------------------------ punch fields
    public AimHelper? aimHelper { get; internal set; }
    public RigidBody? leftHand { get; internal set; }
    public RigidBody? rightHand { get; internal set; }
    public RigidBody? leftKnee { get; internal set; }
    public RigidBody? torso { get; internal set; }
    public CharacterPunch? leftHandPunch { get; internal set; }
    public CharacterPunch? rightHandPunch { get; internal set; }
    public CharacterPunch? leftKneePunch { get; internal set; }
    [Wiring] public CharacterInformation info { get; internal set; } = null!;
    public float sincePunch;
    public bool stopHit;
    public bool isSwinging;
    public float punchForce;
    public float punchTime;
    public Curve? punchCurve { get; internal set; }
    public bool hitLeft;

    // ------------------------------------------------------------ weapon fields
    /// <summary>The weapon in hand, or none.</summary>
    public Weapon? weapon;
    public Joint? holdWeaponJoint;
    public float rotationHoldForce = 500f;
    public float positionHoldForce = 100f;
    public SceneObject? holdPosition { get; internal set; }

    private CharacterParticles? particles;
    // the held weapon's body, looked up once at the pickup
    private RigidBody? weaponBody;

    public bool hasWeapon => weapon != null;

    protected internal override void Awake()
    {
        if (!info.Exists()) info = GetComponent<CharacterInformation>()!;
        if (!aimHelper.Exists()) aimHelper = Owner.GetComponentInChildren<AimHelper>(true);
        particles = GetComponent<CharacterParticles>();
        if (leftHand.Exists()) leftHandPunch = leftHand.GetComponent<CharacterPunch>();
        if (rightHand.Exists()) rightHandPunch = rightHand.GetComponent<CharacterPunch>();
        if (leftKnee.Exists()) leftKneePunch = leftKnee.GetComponent<CharacterPunch>();
    }

    protected internal override void Update()
    {
        sincePunch += Engine.Time.DeltaTime;
        if (weapon != null) Hold(weapon);
    }

    // ================================================================ attacking

    /// <summary>The attack command: fires the held weapon, or punches.</summary>
    public void Attack()
    {
        if (weapon != null)
        {
            info.Events.RaiseShot(info, weapon);
            var target = aimHelper.Exists() ? aimHelper.aimTarget.Position : weapon.Owner.Position;
            weapon.Shoot(target);
            return;
        }
        DoPunch();
    }

    /// <summary>Starts a punch when the last one started long enough ago; true when one started.</summary>
    public bool DoPunch()
    {
        if (sincePunch < PunchCooldown) return false;
        bool airborne = (info.sinceGrounded > KneeWhenAirborne || info.sinceJumped < KneeAfterJump);
        if (airborne)
        {
            StartPunch(leftKnee, leftKneePunch, KneePunchMultiplier);
        }
        else
        {
            if (hitLeft) StartPunch(leftHand, leftHandPunch, HandPunchMultiplier);
            else StartPunch(rightHand, rightHandPunch, HandPunchMultiplier);
            hitLeft = !hitLeft;
        }
        return true;
    }

    private void StartPunch(RigidBody? body, CharacterPunch? fist, float multiplier)
    {
        if (!body.Exists() || !fist.Exists()) return;
        // a motion whose punch has ended runs the new one; one still swinging (a knee struck again within its
        // swing) keeps going beside a new motion
        PunchMotion? motion = null;
        for (int i = 0; i < punchMotions.Count; i++)
            if (!punchMotions[i].Running) { motion = punchMotions[i]; break; }
        if (motion == null)
        {
            motion = new PunchMotion(this);
            punchMotions.Add(motion);
        }
        motion.Begin(body, fist, multiplier);
        if (motion.Handle == null) motion.Handle = StartSequence(motion);
        else Engine.Sequences.Restart(motion.Handle);
    }

    // the punch motions made so far, each run again once its punch has ended: a punch allocates nothing
    private readonly List<PunchMotion> punchMotions = new();

    /// <summary>
    /// One punch as a timed sequence: the start (the cooldown, the effect, the swing's sound), then each physics
    /// step the force along the aim by the punch curve until the curve's end, the puncher's death or a stopped hit.
    /// A reusable routine in place of an iterator, so that punching allocates nothing in play; its handle is its own.
    /// </summary>
    private sealed class PunchMotion : IEnumerator<Wait>
    {
        private readonly CharacterFighting f;
        private RigidBody body = null!;
        private CharacterPunch fist = null!;
        private float multiplier;
        private float t;
        private bool swung;
        // 0: not begun, 1: waiting for a physics step, -1: ended
        private int state = -1;

        public PunchMotion(CharacterFighting fighting) => f = fighting;

        public SequenceHandle? Handle;

        public bool Running => Handle is { IsRunning: true };

        public Wait Current => Wait.PhysicsStep;
        object System.Collections.IEnumerator.Current => Current;

        public void Begin(RigidBody punchBody, CharacterPunch punchFist, float punchMultiplier)
        {
            body = punchBody;
            fist = punchFist;
            multiplier = punchMultiplier;
            t = 0f;
            swung = false;
            state = 0;
        }

        public bool MoveNext()
        {
            if (state == 0)
            {
                f.sincePunch = 0f;
                fist.isSetPunch = true;
                if (f.particles.Exists())
                {
                    var target = f.aimHelper.Exists() ? f.aimHelper.aimTarget.Position : body.Position + Vector3.UnitZ;
                    f.particles.PlayPunchEffect(body.Position, target);
                }
                f.info.PlaySwing();
            }
            else if (state == 1)
            {
                float curveNow = f.punchCurve != null ? f.punchCurve.Evaluate(t) : 0f;
                if (!swung && curveNow > 0f)
                {
                    swung = true;
                    f.isSwinging = true;
                }
                float dt = f.Engine.Time.DeltaTime;
                t += dt / f.punchTime;
                var d = f.aimHelper.Exists() ? f.aimHelper.Value : Vector3.UnitZ;
                float c = f.punchCurve != null ? f.punchCurve.Evaluate(t) : 0f;
                float gain = dt * multiplier * f.punchForce * c;
                if (body.Exists())
                {
                    body.AddForce(d * gain, ForceMode.Acceleration);
                    body.Velocity *= PunchVelocityKeep;
                }
                if (f.torso.Exists()) f.torso.AddForce(d * (gain * TorsoShare), ForceMode.Acceleration);
            }
            else return false;

            if (t < 1f && f.info.isAlive && !f.stopHit)
            {
                state = 1;
                return true;
            }
            state = -1;
            f.stopHit = false;
            f.isSwinging = false;
            fist.isSetPunch = false;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        // stopped (the owner destroyed): the end of the punch does not run, as for a stopped iterator
        public void Dispose() => state = -1;
    }

    // ================================================================ weapons

    /// <summary>Takes a weapon into the right hand; with <paramref name="forcePick"/> a held one is dropped first, without it nothing happens.</summary>
    public void PickupWeapon(Weapon newWeapon, bool forcePick)
    {
        // an emptied weapon is on its way out: whoever took it would hold nothing a second later and never punch again
        if (!newWeapon.Exists() || newWeapon.IsSpent) return;
        if (weapon != null)
        {
            if (!forcePick) return;
            DropWeapon();
        }

        var body = newWeapon.GetComponent<RigidBody>();
        newWeapon.Owner.LocalScale = Vector3.One;
        if (body.Exists()) body.AngularDrag = HeldAngularDrag;
        info.PlayPickup();

        weapon = newWeapon;
        weaponBody = body;
        newWeapon.owner = info;
        // a drop by someone else may still mean to put the weapon back on the default layer; the new holder's
        // weapon must stay on its own layer, or it collides with its own body
        if (newWeapon.reCollideCoro != null && newWeapon.Owner.Engine != null) newWeapon.StopSequence(newWeapon.reCollideCoro);
        newWeapon.reCollideCoro = null;
        if (holdPosition.Exists()) newWeapon.Owner.Position = holdPosition.Position;
        info.Events.RaisePickUp(info, newWeapon);

        int layer = torso.Exists() ? torso.Owner.Layer : Owner.Layer;
        foreach (var col in newWeapon.cols)
            if (col.Exists()) col.Owner.Layer = layer;

        if (rightHand.Exists() && body.Exists())
        {
            var joint = rightHand.Owner.AddComponent<BallJoint>();
            joint.ConnectedBody = body;
            joint.Anchor = rightHand.Owner.InverseTransformPoint(newWeapon.Owner.Position);
            holdWeaponJoint = joint;
        }

        var stay = newWeapon.GetComponent<CharacterStayInDimension>();
        if (stay.Exists()) stay.Enabled = false;
    }

    /// <summary>Lets go of the held weapon with a flip; nothing happens when none is held.</summary>
    public void DropWeapon()
    {
        var dropped = weapon;
        if (dropped == null) return;
        dropped.owner = null;
        if (!dropped.Exists())
        {
            RemoveHoldJoint();
            weapon = null;
            weaponBody = null;
            return;
        }

        var body = weaponBody;
        if (body.Exists())
        {
            body.AddForce(Vector3.UnitY * 10f, ForceMode.Force);
            body.AddTorque(Vector3.UnitY * 1000f, ForceMode.Force);
        }
        var stay = dropped.GetComponent<CharacterStayInDimension>();
        if (stay.Exists()) stay.Enabled = true;
        // run by the weapon, so a new holder can call it off and the former holder's removal does not
        if (dropped.Owner.Engine != null)
        {
            dropped.StopSequence(dropped.reCollideCoro);
            dropped.reCollideCoro = dropped.StartSequence(coroReCollide(dropped));
        }
        RemoveHoldJoint();
        if (body.Exists())
        {
            body.AddForce(Vector3.UnitY * 50f, ForceMode.Impulse);
            body.AddTorque(Vector3.UnitX * 1000000f, ForceMode.Acceleration);
            body.AngularDrag = 0f;
        }
        dropped.Owner.LocalScale = new Vector3(1.25f, 1.25f, 1.25f);
        weapon = null;
        weaponBody = null;
    }

    private void RemoveHoldJoint()
    {
        if (holdWeaponJoint.Exists()) Engine.DestroyComponent(holdWeaponJoint);
        holdWeaponJoint = null;
    }

    // until the delay ends the weapon stays on its former holder's layer, so the holder cannot grab it straight back
    private static IEnumerator<Wait> coroReCollide(Weapon dropped)
    {
        yield return Wait.ForSeconds(ReCollideDelay);
        if (!dropped.Exists()) yield break;
        dropped.reCollideCoro = null;
        foreach (var col in dropped.cols)
            if (col.Exists()) col.Owner.Layer = 0;
    }

    /// <summary>Steers the held weapon toward the hold point beside the aim position and turns its right axis toward the aim.</summary>
    private void Hold(Weapon held)
    {
        var body = weaponBody;
        if (!held.Exists() || !body.Exists() || !aimHelper.Exists() || !aimHelper.aimPosition.Exists()) return;
        float dt = Engine.Time.DeltaTime;
        float s = aimHelper.aimTarget.LocalPosition.Z < 0f ? -1f : 1f;
        var holdPoint = aimHelper.aimPosition.Position + Owner.Forward * (s * HoldOffset);
        body.AddForce((holdPoint - body.Position) * (positionHoldForce * dt), ForceMode.Acceleration);

        var r = held.Owner.Right;
        var d = aimHelper.Value;
        body.AddTorque(Vector3.Cross(r, d) * (Rotations.Angle(r, d) * rotationHoldForce * dt), ForceMode.Acceleration);
    }
}
