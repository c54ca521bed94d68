/*
 * Assembles the ragdoll fighter that is cloned for a match. Create wraps Build in a template, and
 * Build works in stages: bodies in their rest pose, joints between them, behaviours on the bodies,
 * then pictures, health bar and effects, and last the references from component to component. The
 * stages depend on that order, since each uses objects made by the ones before. Measurements and
 * forces come from the tuning class, and heights are relative to the root. Joint and Marker turn
 * such root-relative points into body-relative ones by plain subtraction, which holds as long as
 * the bodies are unrotated, unscaled direct children of the root.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;
using T = Ragline.Content.StickmanTuning;

namespace Ragline.Content;

/// <summary>
/// The stickman: eleven plane-locked bodies (head, chest, pelvis, two upper arms, two forearms, two thighs,
/// two shins) joined by limb joints about x, about two units tall. The root sits at the floor height with
/// the soles just above it; clone it with the identity rotation (the figure faces by mirroring, never by
/// turning). Every body and every helper object is a direct or indirect child of the root. The template
/// leaves every object on layer 0: the match puts each stickman on its own layer.
/// </summary>
public static class StickmanTemplate
{
    /// <summary>
    /// Names both the template and the root object it builds.
    /// </summary>
    public const string TemplateName = "Stickman";
    public const string HeadSpriteName = "stick_head";
    public const string BarBackSpriteName = "bar_back";
    public const string BarFillSpriteName = "bar_fill";

    /// <summary>Name of the sprite worn by outfit <paramref name="id"/>; outfit 0 is the bare figure.</summary>
    public static string OutfitSpriteName(int id) => "outfit_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Building is left to the factory, so nothing is assembled in this call. The count is raised
    /// to at least 1 because outfit 0, the bare figure, must exist: Create(0) and Create(-3) both
    /// give one outfit, and the default gives ids 0 to 7.
    /// </summary>
    public static Template<CharacterInformation> Create(int outfitCount = 8) =>
        new(TemplateName, () => Build(Math.Max(1, outfitCount)));

    /// <summary>
    /// Returns a root with no parent. Components refer to each other through the fields set at the
    /// end, so a new component that needs another one has to be wired there as well.
    /// </summary>
    private static SceneObject Build(int outfitCount)
    {
        var root = new SceneObject(TemplateName);

        // the hub and its siblings, in the order the hub's table lists them
        var info = root.AddComponent<CharacterInformation>();
        var health = root.AddComponent<CharacterHealth>();
        var fighting = root.AddComponent<CharacterFighting>();
        var movement = root.AddComponent<CharacterMovement>();
        var rotation = root.AddComponent<CharacterRotation>();
        var standing = root.AddComponent<CharacterStanding>();
        var step = root.AddComponent<CharacterStep>();
        var particles = root.AddComponent<CharacterParticles>();
        var renderer = root.AddComponent<CharacterRenderer>();
        var tweener = root.AddComponent<PositionTween>();
        // the computer opponent rides on every stickman, switched off: the match switches it on for the enemies
        // (and the autoplay for the player), so a stickman built elsewhere stays under its caller's control
        var ai = root.AddComponent<AIController>();
        ai.Enabled = false;
        ai.punchRange = T.PunchRange;
        ai.gunRange = T.GunRange;

        // ------------------------------------------------------------ bodies
        var head = Body(root, "Head", new Vector3(0f, T.HeadY, 0f), T.HeadMass, new SphereCollider { Radius = T.HeadRadius });
        // The body centres come from the tuning heights, and the joints are placed later from
        // other heights in the same class. Changing one without the other shifts the anchor within
        // the body.
        var chest = Body(root, "Chest", new Vector3(0f, T.ChestY, 0f), T.ChestMass,
            Capsule(T.ChestRadius, T.NeckY - T.WaistY + 0.04f));
        var pelvis = Body(root, "Pelvis", new Vector3(0f, T.PelvisY, 0f), T.PelvisMass,
            Capsule(T.PelvisRadius, 0.3f));
        // The centre lies midway between shoulder and elbow, and the capsule is 0.04 longer than
        // that distance. It reaches 0.02 past each joint, so neighbouring limbs overlap slightly
        // instead of leaving a gap when bent.
        var upperArmL = Body(root, "UpperArmL", new Vector3(0f, (T.ShoulderY + T.ElbowY) / 2f, 0f), T.UpperArmMass,
            Capsule(T.ArmRadius, T.ShoulderY - T.ElbowY + 0.04f));
        // Both arms rest at z = 0, in the same place as each other and in line with the chest;
        // only the legs are spread apart.
        var upperArmR = Body(root, "UpperArmR", new Vector3(0f, (T.ShoulderY + T.ElbowY) / 2f, 0f), T.UpperArmMass,
            Capsule(T.ArmRadius, T.ShoulderY - T.ElbowY + 0.04f));
        var forearmL = Body(root, "ForearmL", new Vector3(0f, (T.ElbowY + T.FistY) / 2f, 0f), T.ForearmMass,
            Capsule(T.ArmRadius, T.ElbowY - T.FistY + 0.04f));
        var forearmR = Body(root, "ForearmR", new Vector3(0f, (T.ElbowY + T.FistY) / 2f, 0f), T.ForearmMass,
            Capsule(T.ArmRadius, T.ElbowY - T.FistY + 0.04f));
        // Left limbs are at +z and right limbs at -z. The joints and markers of the legs use the
        // same offset, so the sign has to match in all of them.
        var thighL = Body(root, "ThighL", new Vector3(0f, (T.HipJointY + T.KneeY) / 2f, T.LegSpread), T.ThighMass,
            Capsule(T.ThighRadius, T.HipJointY - T.KneeY + 0.04f));
        var thighR = Body(root, "ThighR", new Vector3(0f, (T.HipJointY + T.KneeY) / 2f, -T.LegSpread), T.ThighMass,
            Capsule(T.ThighRadius, T.HipJointY - T.KneeY + 0.04f));
        // No extra length here, unlike the other limbs: the capsule ends exactly at FootY, which
        // keeps the soles at the height the tuning gives.
        var shinL = Body(root, "ShinL", new Vector3(0f, (T.KneeY + T.FootY) / 2f, T.LegSpread), T.ShinMass,
            Capsule(T.ShinRadius, T.KneeY - T.FootY));
        var shinR = Body(root, "ShinR", new Vector3(0f, (T.KneeY + T.FootY) / 2f, -T.LegSpread), T.ShinMass,
            Capsule(T.ShinRadius, T.KneeY - T.FootY));

        // Overrides the drag that Body gave to all parts, so it must come after the arms are
        // created.
        foreach (var arm in new[] { upperArmL, upperArmR, forearmL, forearmR }) arm.AngularDrag = T.ArmAngularDrag;

        // ------------------------------------------------------------ joints (each on the outer body, tied to the inner one)
        Joint(head, chest, new Vector3(0f, T.NeckY, 0f), T.NeckLimit);
        // The pelvis is the one body without a joint of its own. Chest and thighs hang on it, head
        // and upper arms on the chest, forearms and shins on the limb above, which makes ten
        // joints for eleven bodies.
        Joint(chest, pelvis, new Vector3(0f, T.WaistY, 0f), T.WaistLimit);
        Joint(upperArmL, chest, new Vector3(0f, T.ShoulderY, 0f), T.ShoulderLimit);
        Joint(upperArmR, chest, new Vector3(0f, T.ShoulderY, 0f), T.ShoulderLimit);
        Joint(forearmL, upperArmL, new Vector3(0f, T.ElbowY, 0f), T.ElbowLimit);
        Joint(forearmR, upperArmR, new Vector3(0f, T.ElbowY, 0f), T.ElbowLimit);
        Joint(thighL, pelvis, new Vector3(0f, T.HipJointY, T.LegSpread), T.HipLimit);
        Joint(thighR, pelvis, new Vector3(0f, T.HipJointY, -T.LegSpread), T.HipLimit);
        // Just the knee joints are kept in variables, because they get a spring below and are
        // handed to the step component.
        var kneeL = Joint(shinL, thighL, new Vector3(0f, T.KneeY, T.LegSpread), T.KneeLimit);
        var kneeR = Joint(shinR, thighR, new Vector3(0f, T.KneeY, -T.LegSpread), T.KneeLimit);
        // Starts the knees with the standing values that CharacterStep defines, so the figure is
        // built in the same state that component calls standing.
        kneeL.SpringStiffness = kneeR.SpringStiffness = CharacterStep.StandingKneeStiffness;
        kneeL.SpringDamper = kneeR.SpringDamper = CharacterStep.StandingKneeDamper;

        // ------------------------------------------------------------ damage receivers, fists, ground sensors
        foreach (var rb in new[] { head, chest, pelvis, upperArmL, upperArmR, forearmL, forearmR, thighL, thighR, shinL, shinR })
        {
            var part = rb.Owner.AddComponent<CharacterPart>();
            // True for the head body alone, so a hit on the head can be told from a hit elsewhere.
            part.isHead = rb == head;
            // the plane lock already holds every body on x = 0; this only catches a body pushed off it by a teleport
            rb.Owner.AddComponent<CharacterStayInDimension>().type = CharacterStayInDimension.Type.position;
        }
        // The shins are the lowest bodies, there being no separate feet, so they carry the ground
        // sensors and report to the hub.
        foreach (var shin in new[] { shinL, shinR })
            shin.Owner.AddComponent<PartCheckCollision>().info = info;

        // ------------------------------------------------------------ aim helper (follows the chest without turning with it)
        var aimObj = new SceneObject("Aim", root) { LocalPosition = chest.Owner.LocalPosition };
        var aim = aimObj.AddComponent<AimHelper>();
        aimObj.AddComponent<FollowTransform>().transformToFollow = chest.Owner;
        // Target and position are children of the aim object, so their tuning values are offsets
        // from the chest that do not swing round when the chest turns.
        aim.aimTarget = new SceneObject("AimTarget", aimObj) { LocalPosition = T.DefaultAimTarget };
        aim.aimPosition = new SceneObject("AimPosition", aimObj) { LocalPosition = T.AimPosition };
        aim.aimAccuracy = T.AimAccuracy;

        // Both forearms and the left shin can punch. The fighting component gets the same three
        // bodies further down, so a new striking limb has to be added in both places.
        var punchL = forearmL.Owner.AddComponent<CharacterPunch>();
        var punchR = forearmR.Owner.AddComponent<CharacterPunch>();
        var punchKnee = shinL.Owner.AddComponent<CharacterPunch>();
        foreach (var p in new[] { punchL, punchR, punchKnee })
        {
            p.aimHelper = aim;
            p.forceMultiplier = T.FistForceMultiplier;
        }

        // Sits on the pelvis but works with the legs. Its knee fields take the shin bodies and its
        // leg fields the thighs, whereas the step component's knee fields take the joints.
        var balance = pelvis.Owner.AddComponent<CharacterBalance>();
        balance.info = info;
        balance.leftKnee = shinL;
        balance.rightKnee = shinR;
        balance.leftLeg = thighL;
        balance.rightLeg = thighR;
        balance.balanceForce = T.BalanceForce;

        // ------------------------------------------------------------ knee support forces (switched by the standing component)
        var kneeForceL = shinL.Owner.AddComponent<ConstantForce>();
        var kneeForceR = shinR.Owner.AddComponent<ConstantForce>();
        // Both forces start disabled, so a fresh figure gets no knee support until they are
        // switched on. Acceleration mode makes the effect independent of the shin's mass.
        foreach (var f in new[] { kneeForceL, kneeForceR })
        {
            f.Force = T.KneeForce;
            f.Mode = ForceMode.Acceleration;
            f.Enabled = false;
        }

        // ------------------------------------------------------------ looks: head picture and outfits under a mirrored slot
        var headSlot = new SceneObject("HeadSlot", head.Owner);
        // The picture sits on the slot and not on the head body, so mirroring the slot flips head
        // and outfit together and leaves the collider alone.
        var headRend = headSlot.AddComponent<SpriteRenderer>();
        headRend.SpriteName = HeadSpriteName;
        headRend.Size = new Vector2(T.HeadSpriteSize, T.HeadSpriteSize);
        // The index in this array is the outfit id, which also picks the sprite name.
        var outfits = new SceneObject[outfitCount];
        for (int i = 0; i < outfitCount; i++)
        {
            var o = new SceneObject("Outfit" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), headSlot);
            // Outfit 0 gets an object but no sprite. Every id therefore has an object to switch,
            // and wearing the bare figure needs no special case.
            if (i > 0)
            {
                var sr = o.AddComponent<SpriteRenderer>();
                sr.SpriteName = OutfitSpriteName(i);
                sr.Size = new Vector2(T.HeadSpriteSize * 1.3f, T.HeadSpriteSize * 1.3f);
                // Above the limb lines, which use order 1.
                sr.SortingOrder = 2;
            }
            // Exactly one outfit, the bare one, is active at the start.
            o.SetActive(i == 0);
            outfits[i] = o;
        }

        // limb lines through marker points at the joints and the ends of the limbs
        var lines = new[]
        {
            Line(root, "SpineLine", Marker(chest, "NeckPoint", new Vector3(0f, T.NeckY, 0f)),
                Marker(pelvis, "WaistPoint", new Vector3(0f, T.WaistY, 0f)), Marker(pelvis, "PelvisPoint", new Vector3(0f, T.HipJointY, 0f))),
            Line(root, "ArmLineL", Marker(chest, "ShoulderPointL", new Vector3(0f, T.ShoulderY, 0f)),
                Marker(upperArmL, "ElbowPointL", new Vector3(0f, T.ElbowY, 0f)), Marker(forearmL, "FistPointL", new Vector3(0f, T.FistY, 0f))),
            Line(root, "ArmLineR", Marker(chest, "ShoulderPointR", new Vector3(0f, T.ShoulderY, 0f)),
                Marker(upperArmR, "ElbowPointR", new Vector3(0f, T.ElbowY, 0f)), Marker(forearmR, "FistPointR", new Vector3(0f, T.FistY, 0f))),
            Line(root, "LegLineL", Marker(pelvis, "HipPointL", new Vector3(0f, T.HipJointY, T.LegSpread)),
                Marker(thighL, "KneePointL", new Vector3(0f, T.KneeY, T.LegSpread)), Marker(shinL, "FootPointL", new Vector3(0f, T.FootY, T.LegSpread))),
            Line(root, "LegLineR", Marker(pelvis, "HipPointR", new Vector3(0f, T.HipJointY, -T.LegSpread)),
                Marker(thighR, "KneePointR", new Vector3(0f, T.KneeY, -T.LegSpread)), Marker(shinR, "FootPointR", new Vector3(0f, T.FootY, -T.LegSpread))),
        };
        // The order is spine, left arm, right arm, left leg, right leg. Each line runs through
        // three markers that sit on different bodies, so it bends at the joints as the limbs move.
        renderer.lines = lines;
        renderer.headRend = headRend;
        renderer.hitColor = T.HitColor;
        renderer.hitTime = T.HitTime;
        renderer.baseColor = T.DefaultColor;

        // ------------------------------------------------------------ health bar above the head
        var hpGroup = new SceneObject("HpGroup", root) { LocalPosition = head.Owner.LocalPosition };
        // The group hangs on the root and follows the head, so the bar keeps its distance above
        // the head without tilting when the head tumbles.
        var hpFollow = hpGroup.AddComponent<FollowTransform>();
        hpFollow.transformToFollow = head.Owner;
        // a stickman at the view's edge keeps its whole bar in sight
        hpFollow.keepInView = true;
        // Half the bar plus 0.1. The dark back is 0.1 wider than the fill in total, 0.05 on each
        // side, so 0.05 still remains between it and the edge of the view.
        hpFollow.sideMargin = CharacterHealth.BarWidth * 0.5f + 0.1f;
        // The margin is measured from the head, so it includes the bar's height above the head as
        // well as the bar itself.
        hpFollow.topMargin = T.HealthBarHeight + CharacterHealth.BarHeight + 0.1f;
        hpFollow.bottomMargin = 0.2f;
        var barBack = new SceneObject("HpBack", hpGroup)
        {
            LocalPosition = new Vector3(0f, T.HealthBarHeight, 0f),
            LocalScale = new Vector3(CharacterHealth.BarWidth + 0.1f, CharacterHealth.BarHeight + 0.1f, 1f),
        };
        var back = barBack.AddComponent<SpriteRenderer>();
        back.SpriteName = BarBackSpriteName;
        back.Color = new Vector4(0f, 0f, 0f, 0.6f);
        back.SortingLayer = "Top";
        // the fill grows from its left end: screen left is world +z
        var barFill = new SceneObject("HpBar", hpGroup)
        {
            LocalPosition = new Vector3(0f, T.HealthBarHeight, CharacterHealth.BarWidth / 2f),
            LocalScale = new Vector3(CharacterHealth.BarWidth, CharacterHealth.BarHeight, 1f),
        };
        var fill = barFill.AddComponent<SpriteRenderer>();
        fill.SpriteName = BarFillSpriteName;
        // The pivot on the left edge goes with the offset of half a bar width. At full scale the
        // fill runs from +BarWidth / 2 to -BarWidth / 2, and at half scale from +BarWidth / 2 to
        // 0, so it empties towards the left. Changing just one of the two would push the fill off
        // its back.
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.SortingLayer = "Top";
        // Back and fill share the "Top" layer, so this order is what puts the fill in front.
        fill.SortingOrder = 1;

        // ------------------------------------------------------------ particle effects
        particles.punchEffect = Effect(root, "PunchEffect", burst: 6, speed: (2f, 4f), cone: 25f, life: (0.12f, 0.25f), size: 0.1f,
            color: new Vector4(1f, 1f, 1f, 0.9f), gravity: Vector3.Zero);
        particles.jumpEffect = Effect(root, "JumpEffect", burst: 10, speed: (1f, 2.5f), cone: 70f, life: (0.2f, 0.4f), size: 0.14f,
            color: new Vector4(0.85f, 0.85f, 0.85f, 0.8f), gravity: Vector3.Zero);
        // A positive quarter turn about x carries the z axis onto -y.
        particles.jumpEffect.Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // puffs downward
        // Uses the same default colour as the limb lines, so the splash matches a figure that has
        // not been recoloured.
        particles.takeDamageEffect = Effect(root, "DamageEffect", burst: 14, speed: (3f, 6f), cone: 35f, life: (0.25f, 0.5f), size: 0.12f,
            color: T.DefaultColor, gravity: new Vector3(0f, -9f, 0f));
        particles.fallOutEffect = Effect(root, "FallOutEffect", burst: 40, speed: (5f, 10f), cone: 30f, life: (0.6f, 1.0f), size: 0.25f,
            color: T.DefaultColor, gravity: Vector3.Zero);
        particles.healEffect = Effect(root, "HealEffect", burst: 24, speed: (0.5f, 2f), cone: 180f, life: (0.5f, 0.9f), size: 0.14f,
            color: new Vector4(0.3f, 1f, 0.35f, 1f), gravity: new Vector3(0f, 2f, 0f));
        particles.freezeEffect = Effect(root, "FreezeEffect", burst: 30, speed: (1f, 3f), cone: 180f, life: (0.4f, 0.8f), size: 0.16f,
            color: new Vector4(0.6f, 0.9f, 1f, 1f), gravity: new Vector3(0f, -2f, 0f));
        // the immortality glow rides on the chest for as long as it lasts
        particles.immoEffect = Effect(chest.Owner, "ImmoEffect", burst: 4, speed: (0.4f, 1.2f), cone: 180f, life: (0.4f, 0.8f), size: 0.15f,
            color: new Vector4(1f, 0.85f, 0.2f, 0.9f), gravity: new Vector3(0f, 1f, 0f));
        particles.immoEffect.Owner.LocalPosition = Vector3.Zero;
        particles.immoEffect.Looping = true;
        // With at most 0.8 seconds of life, 30 particles a second keep about 24 alive, well within
        // the 64 that Effect reserves.
        particles.immoEffect.Rate = 30f;

        // ------------------------------------------------------------ hub references and sounds
        info.headTransform = head.Owner;
        // The chest serves as both main and holder body, and it is also the one that the standing
        // component lifts and the fighting component takes as torso.
        info.mainRig = chest;
        info.holderRig = chest;
        info.characterRenderer = renderer;
        info.characterHealth = health;
        info.characterMovement = movement;
        info.tweener = tweener;
        // Ids index this array directly, so its order must stay that of the loop above.
        info.OutfitSet = outfits;
        // The sound bank makes each clip on first use and then returns the same one, so the first
        // build pays for the synthesis and later builds share the clips.
        info.gethit = SoundBank.GetHit;
        info.jump = SoundBank.Jump;
        info.pickup = SoundBank.Pickup;
        info.swing = SoundBank.Swing;
        info.die = SoundBank.Die;

        health.info = info;
        health.fighting = fighting;
        health.hpGroup = hpGroup;
        // The fill's renderer, not the back, is handed over, so a change to the bar leaves the
        // dark plate at full width.
        health.hpBar = fill;

        fighting.aimHelper = aim;
        fighting.info = info;
        // There are no hand bodies: the fists are the ends of the forearms, and the knee below is
        // the shin.
        fighting.leftHand = forearmL;
        fighting.rightHand = forearmR;
        fighting.leftKnee = shinL;
        fighting.torso = chest;
        fighting.punchForce = T.PunchForce;
        fighting.punchTime = T.PunchTime;
        fighting.punchCurve = T.PunchCurve();
        // A marker at the right fist that is a child of the forearm, so whatever is placed there
        // moves and turns with the arm.
        fighting.holdPosition = Marker(forearmR, "HoldPosition", new Vector3(0f, T.FistY, 0f));

        movement.info = info;
        movement.standing = standing;
        // One body, the head, despite the plural name, while the field below takes an array.
        movement.rigsToMove = head;
        movement.rigsToDown = new[] { chest, pelvis };
        movement.forceMultiplier = T.MoveForceMultiplier;
        movement.jumpForceMultiplier = T.JumpForceMultiplier;
        movement.jumpTime = T.JumpTime;

        standing.info = info;
        standing.rigToLift = chest;
        standing.standForceCurve = T.StandForceCurve();
        standing.standForceMultiplier = T.StandForceMultiplier;
        standing.gravityForceMultiplayer = T.GravityForceMultiplier;
        // The same two forces that were created disabled on the shins.
        standing.leftKneeForce = kneeForceL;
        standing.rightKneeForce = kneeForceR;

        rotation.hip = pelvis;
        // Takes the slot with the pictures, while the turning force is meant for the pelvis body
        // in the field above.
        rotation.headSlot = headSlot;
        rotation.rotationForce = T.RotationForce;

        step.info = info;
        // This field takes the pelvis object, whereas the rotation component's hip takes its rigid
        // body.
        step.hip = pelvis.Owner;
        step.leftLeg = thighL;
        step.rightLeg = thighR;
        // The elbow fields hold the upper arm bodies and the hand fields the forearms. The knee
        // fields below are different again: they hold the joints, whose springs were set above.
        step.leftElbow = upperArmL;
        step.leftHand = forearmL;
        step.rightElbow = upperArmR;
        step.rightHand = forearmR;
        step.leftKnee = kneeL;
        step.rightKnee = kneeR;
        step.torque = T.StepTorque;
        step.force = T.StepArmForce;
        step.legAngle = T.LegAngle;
        step.switchTime = T.SwitchTime;

        return root;
    }

    /// <summary>
    /// A capsule cannot be shorter than its two round ends, so the height is raised to the diameter
    /// if needed: radius 0.1 with height 0.15 gives 0.2, which is a plain sphere.
    /// </summary>
    private static CapsuleCollider Capsule(float radius, float height) =>
        new() { Radius = radius, Height = Math.Max(height, 2f * radius), Direction = 1 };

    /// <summary>
    /// Makes one part at its rest position and attaches the collider it is given after setting its
    /// friction. The collider is changed and taken over, so each call needs a new one, as the left
    /// and right limbs do.
    /// </summary>
    private static RigidBody Body(SceneObject root, string name, Vector3 localPosition, float mass, Collider collider)
    {
        var obj = new SceneObject(name, root) { LocalPosition = localPosition };
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = mass;
        // Keeps the part in the plane of play, so the figure can fall forward and back but not
        // sideways out of it.
        rb.PlaneLocked = true;
        rb.AngularDrag = T.PartAngularDrag;
        collider.Friction = T.PartFriction;
        obj.AddComponent(collider);
        return rb;
    }

    /// <summary>A limb joint on <paramref name="outer"/> tied to <paramref name="inner"/> at a point given relative to the root.</summary>
    private static LimbJoint Joint(RigidBody outer, RigidBody inner, Vector3 point, float limit)
    {
        var j = outer.Owner.AddComponent<LimbJoint>();
        j.ConnectedBody = inner;
        // The anchor is relative to the outer body's centre. For a forearm centred midway between
        // elbow and fist, the elbow lies half that distance above the centre.
        j.Anchor = point - outer.Owner.LocalPosition;
        j.Axis = Vector3.UnitX;
        // The range is symmetrical, so a limit of 30 allows -30 to 30 from the rest pose, in
        // whatever unit the tuning uses.
        j.LowerLimit = -limit;
        j.UpperLimit = limit;
        return j;
    }

    /// <summary>An empty child of a body at a point given relative to the root; it moves and turns with the body.</summary>
    private static SceneObject Marker(RigidBody body, string name, Vector3 point) =>
        new(name, body.Owner) { LocalPosition = point - body.Owner.LocalPosition };

    /// <summary>
    /// Adds a renderer for the line and a PartRenderer that is given the points to follow, in
    /// drawing order. The line hangs on the root and not on a body, because its points belong to
    /// several bodies.
    /// </summary>
    private static LineRenderer Line(SceneObject root, string name, params SceneObject[] points)
    {
        var obj = new SceneObject(name, root);
        var line = obj.AddComponent<LineRenderer>();
        line.Width = T.LineWidth;
        line.StartColor = line.EndColor = T.DefaultColor;
        line.SortingOrder = 1;
        obj.AddComponent<PartRenderer>().transforms = points;
        return line;
    }

    /// <summary>
    /// Creates an effect and copies the settings into it; the ranges become separate minimum and
    /// maximum fields. Position is not set here, so callers that need a particular place or
    /// direction change the returned effect's object.
    /// </summary>
    private static ParticleEffect Effect(SceneObject parent, string name, int burst, (float min, float max) speed, float cone,
        (float min, float max) life, float size, Vector4 color, Vector3 gravity)
    {
        var obj = new SceneObject(name, parent);
        var e = obj.AddComponent<ParticleEffect>();
        e.Burst = burst;
        e.MinSpeed = speed.min;
        e.MaxSpeed = speed.max;
        e.ConeAngle = cone;
        e.MinLife = life.min;
        e.MaxLife = life.max;
        e.StartSize = size;
        e.StartColor = color;
        e.Gravity = gravity;
        // Room for two full bursts, so a second one can start before the first has died out, but
        // at least 64. A burst of 14 needs 28 and gets 64, a burst of 40 gets 80.
        e.Capacity = Math.Max(64, burst * 2);
        return e;
    }
}
