/*
 * Tests hinge joints, ball joints and the constant force on bodies that hang, swing or float
 * without a floor. Limb makes one hinge between two bodies, and Chain repeats it to hang links
 * from a kinematic pin. The tests step the engine and read Angle in degrees, Stretch as the
 * distance by which the joint has come apart, and IsBuilt to see whether the joint currently
 * exists in the physics world. Several change a joint or its bodies between steps to check that
 * the simulation follows.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Platform;

public class PhysicsJointTests
{
    /// <summary>
    /// The joint lives on the first body's object, so destroying that object takes the joint with
    /// it, while the second body is only referred to. The anchor is in the first body's space.
    /// </summary>
    private static LimbJoint Limb(RigidBody first, RigidBody? second, Vector3 anchor, float lower, float upper)
    {
        var joint = first.Owner.AddComponent<LimbJoint>();
        joint.ConnectedBody = second;
        joint.Anchor = anchor;
        joint.LowerLimit = lower;
        joint.UpperLimit = upper;
        return joint;
    }

    /// <summary>A kinematic pin and a horizontal chain of plane-locked links along +z, each hinged to the one before.</summary>
    private static (RigidBody pin, List<RigidBody> links, List<LimbJoint> joints) Chain(PhysicsFixture f, int count, float lower, float upper)
    {
        var pin = f.Box("Pin", new Vector3(0f, 3f, 0f), new Vector3(0.1f, 0.1f, 0.1f), planeLocked: true);
        // Kinematic, so gravity and the pull of the links leave the pin at y = 3.
        pin.IsKinematic = true;
        var links = new List<RigidBody>();
        var joints = new List<LimbJoint>();
        var previous = pin;
        for (int i = 0; i < count; i++)
        {
            // Links are 0.5 long and centred at z = 0.25, 0.75, 1.25 and so on, so they lie end to
            // end with hinges at z = 0, 0.5, 1.0.
            var link = f.Capsule($"Link{i}", new Vector3(0f, 3f, 0.25f + 0.5f * i), 0.08f, 0.5f, direction: 2, mass: 1f, planeLocked: true);
            // The first hinge sits at the pin's centre; later ones sit at the far end of the
            // previous link, half its length from its centre.
            var anchor = i == 0 ? Vector3.Zero : new Vector3(0f, 0f, 0.25f);
            joints.Add(Limb(previous, link, anchor, lower, upper));
            links.Add(link);
            previous = link;
        }
        return (pin, links, joints);
    }

    [Fact]
    public void LimbJointChainUnderGravityStaysWithinItsLimitsAndHoldsTogether()
    {
        var f = new PhysicsFixture(floor: false);
        var (_, _, joints) = Chain(f, 6, -30f, 20f);
        float largest = 0f, smallest = 0f, stretch = 0f;
        for (int i = 0; i < 200; i++)
        {
            // Extremes are taken after every step, because a joint that overshoots or tears
            // briefly could look fine again at the end.
            f.Steps(1);
            foreach (var j in joints)
            {
                largest = Math.Max(largest, j.Angle);
                smallest = Math.Min(smallest, j.Angle);
                stretch = Math.Max(stretch, j.Stretch);
            }
        }
        Assert.All(joints, j => Assert.True(j.IsBuilt));
        // the falling chain swings onto both limits; the solver lets a hard stop give by a few degrees
        Assert.InRange(smallest, -33.5f, -25f);
        Assert.InRange(largest, 18f, 23.5f);
        Assert.True(stretch < 0.05f, $"stretch {stretch}");
    }

    [Fact]
    public void HingeAngleIsTheConnectedBodysTurnAboutTheAxis()
    {
        var f = new PhysicsFixture(floor: false);
        var a = f.Box("A", Vector3.Zero, new Vector3(0.2f, 0.2f, 1f), planeLocked: true);
        a.IsKinematic = true;
        var b = f.Box("B", new Vector3(0f, 0f, 1f), new Vector3(0.2f, 0.2f, 1f), planeLocked: true);
        b.UseGravity = false;
        // A ends and B begins at z = 0.5, so the hinge lies exactly where the two boxes touch.
        var joint = Limb(a, b, new Vector3(0f, 0f, 0.5f), -90f, 90f);
        f.Steps(1);
        b.AngularVelocity = new Vector3(1f, 0f, 0f);
        f.Steps(10);
        // touching, the two links would stop each other: bodies tied by a joint do not collide
        Assert.True(joint.Angle > 2f, $"angle {joint.Angle}");
        Assert.True(b.Owner.Rotation.X > 0f);
    }

    [Fact]
    public void SpringMakesTheLimitSoftAndItsStiffnessCanChangeAtRunTime()
    {
        var f = new PhysicsFixture(floor: false);
        var (_, links, joints) = Chain(f, 1, -10f, 10f);
        var joint = joints[0];
        links[0].Mass = 0.5f;
        f.Steps(100);
        float hard = joint.Angle;
        // The link's weight holds it against the upper limit of 10 degrees, which gives by less
        // than one.
        Assert.InRange(hard, 9f, 11f); // sagging turns +z toward -y: a positive angle about +x

        joint.SpringStiffness = 40f;
        joint.SpringDamper = 5f;
        f.Steps(150);
        float stiff = joint.Angle;

        joint.SpringStiffness = 4f;
        joint.SpringDamper = 0f;
        f.Steps(250);
        float soft = joint.Angle;
        // Even the stiff spring lets the link rest past the 10 degree limit, which shows that the
        // limit has become soft.
        Assert.True(stiff > 10.5f, $"stiff {stiff}");
        Assert.True(soft > stiff + 5f, $"soft {soft} stiff {stiff}");

        // back to stiff: the spring pulls the link up toward the limit
        joint.SpringStiffness = 40f;
        joint.SpringDamper = 5f;
        f.Steps(150);
        // Precision 0 compares the angles rounded to whole degrees, enough to show that the link
        // returned to its earlier rest.
        Assert.Equal(stiff, joint.Angle, 0);
        Assert.True(joint.Stretch < 0.05f);
    }

    [Fact]
    public void BallJointAddedAtRunTimeHoldsAndRemovedLetsGo()
    {
        var f = new PhysicsFixture(floor: false);
        var hand = f.Sphere("Hand", new Vector3(0f, 2f, 0f), 0.1f, planeLocked: true);
        hand.IsKinematic = true;
        var weapon = f.Box("Weapon", new Vector3(0f, 2f, 0.4f), new Vector3(0.1f, 0.1f, 0.6f), planeLocked: true);
        weapon.MaxAngularVelocity = 30f;
        // The bodies are already simulated when the joint is added, so this covers building a
        // joint in a running world.
        f.Steps(2);

        var joint = hand.Owner.AddComponent<BallJoint>();
        joint.ConnectedBody = weapon; // anchored at the hand's centre, 0.4 from the weapon's
        // Setting the connected body builds the joint at once, with no step between.
        Assert.True(joint.IsBuilt);
        float worst = 0f;
        for (int i = 0; i < 100; i++)
        {
            f.Steps(1);
            worst = Math.Max(worst, joint.Stretch);
        }
        Assert.True(worst < 0.02f, $"stretch {worst}");
        // The anchor stays at the hand's centre, so the weapon can swing but its centre keeps its
        // starting distance of 0.4.
        Assert.Equal(0.4f, Vector3.Distance(hand.Owner.Position, weapon.Owner.Position), 1);
        Assert.True(weapon.Owner.Position.Y < 1.9f, "it swings down, free to turn");

        f.Engine.DestroyComponent(joint);
        // 30 steps are 0.6 s, enough for a free fall of about 1.8.
        f.Steps(30);
        Assert.True(weapon.Owner.Position.Y < 0.5f);
    }

    [Fact]
    public void JointFollowsItsBodiesOutOfAndBackIntoTheWorld()
    {
        var f = new PhysicsFixture(floor: false);
        var (pin, links, joints) = Chain(f, 2, -5f, 5f);
        f.Steps(5);
        links[1].Owner.SetActive(false);
        // Switching the object off unbuilds the joint without waiting for a step; joint 0 doesn't
        // touch link 1 and stays.
        Assert.False(joints[1].IsBuilt);
        Assert.True(joints[0].IsBuilt);
        f.Steps(5);
        links[1].Owner.SetActive(true);
        f.Steps(1);
        Assert.True(joints[1].IsBuilt);

        // a destroyed connected body leaves the joint unbuilt, and nothing throws
        f.Engine.Destroy(links[1].Owner);
        f.Steps(3);
        Assert.False(joints[1].IsBuilt);
        // The first destruction removed a joint's connected body; this one removes the object that
        // owns joint 0, the other way a joint can lose an end.
        f.Engine.Destroy(pin.Owner);
        f.Steps(3);
        Assert.False(joints[0].IsBuilt);
        Assert.True(links[0].Owner.Position.Y < 3f);
    }

    [Fact]
    public void ConstantForceActsEveryStepWhileEnabled()
    {
        var f = new PhysicsFixture(floor: false);
        var body = f.Sphere("Floater", Vector3.Zero);
        f.Steps(1); // Jitter2 starts a new body's gravity one step late
        var push = body.Owner.AddComponent<ConstantForce>();
        push.Force = new Vector3(0f, 9.81f, 0f);
        push.Mode = ForceMode.Acceleration;
        f.Steps(50);
        // The push equals gravity and points up, so the two cancel and the body hovers.
        Assert.Equal(0f, body.Velocity.Y, 3);
        Assert.InRange(body.Owner.Position.Y, -0.01f, 0.1f);
        push.Enabled = false;
        f.Steps(10);
        // 10 steps of gravity alone give about -1.96, so the bound fails if the disabled push
        // still acts.
        Assert.True(body.Velocity.Y < -1.5f);
    }
}
