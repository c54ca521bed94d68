using System.Numerics;
using Ragline.Platform;

namespace Ragline.Content;

/// <summary>
/// Every number the stickman template uses, in one place. Heights are above the template's root, which sits
/// at the floor height: the soles rest at <see cref="FootY"/> and the top of the head is about 2 units up.
/// Forces given "per step" are the gains the components multiply by the step length (and, for the walking
/// and gravity gains, by it twice, as the components apply them in acceleration mode).
/// </summary>
public static class StickmanTuning
{
    // ---------------------------------------------------------------- body layout (y above the root, z sideways)

    /// <summary>Gap between the soles and the floor at spawn, so the first step starts without penetration.</summary>
    public const float FootY = 0.02f;
    /// <summary>Height of the knee joint.</summary>
    public const float KneeY = 0.52f;
    /// <summary>Height of the hip joints at the top of the thighs.</summary>
    public const float HipJointY = 1.0f;
    /// <summary>Centre of the pelvis body.</summary>
    public const float PelvisY = 1.06f;
    /// <summary>Height of the waist joint between pelvis and chest.</summary>
    public const float WaistY = 1.16f;
    /// <summary>Centre of the chest body.</summary>
    public const float ChestY = 1.41f;
    /// <summary>Height of the shoulder joints.</summary>
    public const float ShoulderY = 1.6f;
    /// <summary>Height of the elbow joints (arms hang at spawn).</summary>
    public const float ElbowY = 1.2f;
    /// <summary>Height of the fists at spawn.</summary>
    public const float FistY = 0.8f;
    /// <summary>Height of the neck joint.</summary>
    public const float NeckY = 1.68f;
    /// <summary>Centre of the head.</summary>
    public const float HeadY = 1.86f;
    /// <summary>Sideways offset of each leg from the body's centre line (left +z, right -z): a narrow stance.</summary>
    public const float LegSpread = 0.08f;

    /// <summary>Radius of the head sphere.</summary>
    public const float HeadRadius = 0.17f;
    /// <summary>Radius of the chest capsule.</summary>
    public const float ChestRadius = 0.14f;
    /// <summary>Radius of the pelvis capsule.</summary>
    public const float PelvisRadius = 0.12f;
    /// <summary>Radius of the arm capsules.</summary>
    public const float ArmRadius = 0.06f;
    /// <summary>Radius of the thigh capsules.</summary>
    public const float ThighRadius = 0.08f;
    /// <summary>Radius of the shin capsules.</summary>
    public const float ShinRadius = 0.07f;

    // ---------------------------------------------------------------- masses (about 12 in all)

    /// <summary>Mass of the head.</summary>
    public const float HeadMass = 0.8f;
    /// <summary>Mass of the chest, the heaviest part, which the lift holds up.</summary>
    public const float ChestMass = 3f;
    /// <summary>Mass of the pelvis.</summary>
    public const float PelvisMass = 2f;
    /// <summary>Mass of each upper arm.</summary>
    public const float UpperArmMass = 0.5f;
    /// <summary>Mass of each forearm with its fist.</summary>
    public const float ForearmMass = 0.5f;
    /// <summary>Mass of each thigh.</summary>
    public const float ThighMass = 1.2f;
    /// <summary>Mass of each shin with its foot.</summary>
    public const float ShinMass = 1f;
    /// <summary>Angular drag of every body part: enough that limbs stop swinging after a hit and the figure does not wobble.</summary>
    public const float PartAngularDrag = 3f;
    /// <summary>Angular drag of the arm parts: low, so a punch swings the arm out at full speed.</summary>
    public const float ArmAngularDrag = 0.5f;
    /// <summary>Friction of every body part's collider.</summary>
    public const float PartFriction = 0.6f;

    // ---------------------------------------------------------------- joint limits (degrees about x, relative to the spawn pose)

    /// <summary>Neck swing either way.</summary>
    public const float NeckLimit = 35f;
    /// <summary>Waist bend either way.</summary>
    public const float WaistLimit = 45f;
    /// <summary>Shoulder swing either way: nearly a full turn, so a punch can reach in both facings.</summary>
    public const float ShoulderLimit = 170f;
    /// <summary>Elbow bend either way.</summary>
    public const float ElbowLimit = 140f;
    /// <summary>Hip swing either way.</summary>
    public const float HipLimit = 100f;
    /// <summary>Knee bend either way; symmetric because the plane-locked figure never turns round.</summary>
    public const float KneeLimit = 90f;

    // ---------------------------------------------------------------- standing, balance, gait

    /// <summary>
    /// Lift on the chest by head-to-ground distance (standing, the head is about 1.82 above the contact).
    /// The component multiplies it by the step twice, so the chest's acceleration is the value times the
    /// step: 200 at the standing distance and a 0.02 s step, 167 at 1/60 s. The figure then hangs taut
    /// between this lift and the knee pull: the thighs pull each shin up by more than half of the shin's
    /// weight plus the knee pull (or the shins fold over their feet) and by less than all of it (or the feet
    /// leave the ground), at both steps.
    /// </summary>
    public static Curve StandForceCurve() => Curve.Linear((0f, 16000f), (1.0f, 14000f), (1.6f, 11500f), (1.8f, 10000f),
        (1.95f, 5000f), (2.1f, 0f), (2.6f, -10000f));
    /// <summary>Factor on the lift curve.</summary>
    public const float StandForceMultiplier = 1f;
    /// <summary>Extra airborne gravity gain: times the step and the airborne time, in acceleration mode (about 4 units/s² after half a second in the air at a 0.02 s step). Kept low because the airborne time keeps growing while a figure lies on top of another.</summary>
    public const float GravityForceMultiplier = 400f;
    /// <summary>Downward acceleration of each shin while standing: the lower anchor of the taut figure, which keeps the feet under the lifted chest.</summary>
    public static readonly Vector3 KneeForce = new(0f, -300f, 0f);
    /// <summary>Factor on the balance push that moves the lower knee under the leaning legs.</summary>
    public const float BalanceForce = 0.3f;
    /// <summary>Leg scissor torque of the gait.</summary>
    public const float StepTorque = 500f;
    /// <summary>Forward pull on the arm bodies while running.</summary>
    public const float StepArmForce = 100f;
    /// <summary>Leg spread, in degrees, that ends a stride.</summary>
    public const float LegAngle = 70f;
    /// <summary>Shortest stride, in seconds.</summary>
    public const float SwitchTime = 0.3f;
    /// <summary>Turning gain of the facing component (kept for the data; a plane-locked hip cannot turn about y).</summary>
    public const float RotationForce = 200f;

    // ---------------------------------------------------------------- walking and jumping

    /// <summary>Walking gain per body, in acceleration mode times the step: about 3 units/s² at a 0.02 s step. The fixed extra push goes to the head, which leads the walk.</summary>
    public const float MoveForceMultiplier = 150f;
    /// <summary>Upward speed given to every body by a jump.</summary>
    public const float JumpForceMultiplier = 7.5f;
    /// <summary>Twice the airborne time the extra gravity starts from at a jump.</summary>
    public const float JumpTime = 0.5f;

    // ---------------------------------------------------------------- punching

    /// <summary>Punch acceleration scale: in its first 0.2 s the fist reaches about 0.75 from the chest at about 7 units/s. Harder punches reach further but drive thin limbs through each other, and the solver then stretches joints apart.</summary>
    public const float PunchForce = 3000f;
    /// <summary>Length of one punch sequence in seconds (below 1, so a fist deals damage only in its first 0.2 s).</summary>
    public const float PunchTime = 0.25f;
    /// <summary>Punch profile over normalised time: a fast thrust, then a short pull back.</summary>
    public static Curve PunchCurve() => Curve.Linear((0f, 0.6f), (0.2f, 1f), (0.55f, 0.6f), (0.8f, 0f), (1f, -0.3f));
    /// <summary>Knock-back scale of each fist and the knee; the contact multiplies it by 1125 into a force, halved as an impulse.</summary>
    public const float FistForceMultiplier = 0.003f;

    // ---------------------------------------------------------------- looks

    /// <summary>Width of the limb lines.</summary>
    public const float LineWidth = 0.12f;
    /// <summary>Size of the head picture (a little larger than the head body, so the outline covers it).</summary>
    public const float HeadSpriteSize = 0.42f;
    /// <summary>Height of the health bar above the head's centre.</summary>
    public const float HealthBarHeight = 0.45f;
    /// <summary>Colour the figure flashes on a hit.</summary>
    public static readonly Vector4 HitColor = new(1f, 1f, 1f, 1f);
    /// <summary>Length of the hit flash in seconds.</summary>
    public const float HitTime = 0.5f;
    /// <summary>Colour of a fresh figure before the match colours it.</summary>
    public static readonly Vector4 DefaultColor = new(0.1f, 0.1f, 0.1f, 1f);

    // ---------------------------------------------------------------- aiming and weapons

    /// <summary>Distance at which a stick-driven aim target is placed.</summary>
    public const float AimAccuracy = 3f;
    /// <summary>Where the aim target sits before a controller moves it: ahead of the chest toward +z.</summary>
    public static readonly Vector3 DefaultAimTarget = new(0f, 0f, 3f);
    /// <summary>Anchor of a held weapon relative to the aim helper (at the chest).</summary>
    public static readonly Vector3 AimPosition = new(0f, 0.1f, 0f);

    // ---------------------------------------------------------------- computer opponent

    /// <summary>
    /// The opponent's punching reach between main bodies. A fist gets about 0.75 from the chest in its damage
    /// window, so opponents that stand much farther off punch the air: 0.9 dealt about 40 % more damage per
    /// fight than 1.5 in seeded flat-arena fights of four.
    /// </summary>
    public const float PunchRange = 0.9f;

    /// <summary>The distance an armed opponent keeps from its target: out of punch reach, inside the arena.</summary>
    public const float GunRange = 6f;
}
