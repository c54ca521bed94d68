/*
 * Runs the physics adapter end to end: each test builds a world of its own with PhysicsFixture,
 * puts bodies and colliders in it, advances it by a set number of steps and reads the result from
 * the scene objects and rigid bodies. No state passes between tests. A step is 0.02 s, and the
 * expected numbers follow from that, from the masses and sizes given and from a floor whose top is
 * at y = 0. Ranges are wide where the contact solver settles the outcome and tight where a formula
 * does. ContactLog components record the contact calls that their object receives.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Platform;

public class PhysicsTests
{
    [Fact]
    public void DroppedBoxComesToRestOnTheFloor()
    {
        var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(0f, 2f, 0f));
        // 150 steps are 3 s, enough for the fall of 1.5 and for the box to settle. Its edges are 1
        // long, so at rest the centre is half an edge above the floor, at 0.5.
        f.Steps(150);
        Assert.InRange(box.Owner.Position.Y, 0.48f, 0.51f); // Jitter2 allows about 1 cm of penetration
        Assert.True(box.Velocity.Length() < 0.05f);
        // The dot product is the cosine of half the angle between the two orientations, so 0.999
        // allows a tilt of about 5 degrees.
        Assert.True(Quaternion.Dot(box.Owner.Rotation, Quaternion.Identity) > 0.999f);
    }

    [Fact]
    public void PlaneLockedBodiesStayOnThePlaneAndTurnAboutXOnly()
    {
        var f = new PhysicsFixture();
        // a slope tilted about two axes gives contacts with off-plane normals
        var slope = f.StaticBox("Slope", new Vector3(0f, 1f, 0f), new Vector3(4f, 0.2f, 4f));
        slope.Owner.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0.5f);
        var a = f.Capsule("A", new Vector3(0f, 3f, 0.2f), 0.2f, 1f, direction: 2, planeLocked: true);
        // B starts 0.4 off the plane, yet its X must be 0 after the first step: the lock has to
        // bring a body onto the plane as well as hold it there.
        var b = f.Box("B", new Vector3(0.4f, 4f, -0.2f), new Vector3(0.5f, 0.5f, 0.5f), planeLocked: true);
        // The two velocities mix parts the lock must remove (X here, Y and Z in the spin) with
        // parts it allows (Z here, X in the spin).
        b.Velocity = new Vector3(3f, 0f, 1f);
        b.AngularVelocity = new Vector3(1f, 2f, 3f);
        for (int i = 0; i < 200; i++)
        {
            f.Steps(1);
            // Checked after each step, because a drift that a later step corrects would not show
            // in the final pose.
            foreach (var rb in new[] { a, b })
            {
                Assert.Equal(0f, rb.Owner.Position.X, 5);
                Assert.Equal(0f, rb.AngularVelocity.Y, 5);
                Assert.Equal(0f, rb.AngularVelocity.Z, 5);
            }
        }
        // Bodies frozen in place could pass the checks above, so the capsule must also have moved.
        Assert.True(a.Owner.Position.Y < 3f, "the capsule fell");
    }

    /// <summary>
    /// Force and Acceleration are multiplied by the step; Force and Impulse are divided by the
    /// mass. For 10 on a mass of 2 that gives 10 / 2 · 0.02 = 0.1, 10 · 0.02 = 0.2, 10 / 2 = 5 and
    /// plain 10.
    /// </summary>
    public static IEnumerable<object[]> ForceCases() => new[]
    {
        // mode, mass, applied vector, expected velocity change (dt = 0.02)
        new object[] { ForceMode.Force, 2f, 10f, 0.1f },
        new object[] { ForceMode.Acceleration, 2f, 10f, 0.2f },
        new object[] { ForceMode.Impulse, 2f, 10f, 5f },
        new object[] { ForceMode.VelocityChange, 2f, 10f, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void ForceModesChangeTheVelocityAtOnceAndOnlyOnce(ForceMode mode, float mass, float amount, float expected)
    {
        var f = new PhysicsFixture(floor: false);
        var body = f.Box("Box", Vector3.Zero, mass: mass);
        body.UseGravity = false;
        f.Steps(1);
        body.AddForce(new Vector3(0f, 0f, amount), mode);
        // Read before another step runs: AddForce has to change the velocity itself, not queue the
        // force for the next step.
        Assert.Equal(expected, body.Velocity.Z, 5);
        f.Steps(1);
        // A force that was also kept for the step would count twice here, giving 10 instead of 5
        // in the impulse case.
        Assert.Equal(expected, body.Velocity.Z, 4);
        // The step moves the body with its new velocity, so the impulse case travels 5 · 0.02 =
        // 0.1.
        Assert.Equal(expected * 0.02f, body.Owner.Position.Z, 4);
    }

    [Theory]
    [InlineData(ForceMode.Acceleration, 2f)] // τ·dt, the inertia ignored
    [InlineData(ForceMode.VelocityChange, 100f)]
    [InlineData(ForceMode.Impulse, 100f / 0.1f)] // τ / I with I = 2/5·m·r² = 0.1
    [InlineData(ForceMode.Force, 100f / 0.1f * 0.02f)]
    public void TorqueModesChangeTheAngularVelocityAtOnce(ForceMode mode, float expected)
    {
        var f = new PhysicsFixture(floor: false);
        var ball = f.Sphere("Ball", Vector3.Zero, radius: 0.5f, mass: 1f);
        ball.UseGravity = false;
        // The largest case expects 1000 rad/s. The limit has to lie above that, or the clamp would
        // hide what the torque did.
        ball.MaxAngularVelocity = 10000f;
        f.Steps(1);
        ball.AddTorque(new Vector3(100f, 0f, 0f), mode);
        // The tolerance is a thousandth of the expected value, since the cases run from 2 to 1000
        // and a fixed one would be too strict for the large values or too loose for the small.
        Assert.Equal(expected, ball.AngularVelocity.X, expected * 1e-3f);
    }

    [Fact]
    public void DragAndTheAngularSpeedLimitActEveryStep()
    {
        var f = new PhysicsFixture(floor: false);
        var body = f.Sphere("Ball", Vector3.Zero);
        body.UseGravity = false;
        body.Drag = 5f;
        body.MaxAngularVelocity = 7f;
        f.Steps(1);
        body.Velocity = new Vector3(0f, 0f, 11f);
        body.AngularVelocity = new Vector3(100f, 0f, 0f);
        f.Steps(1);
        // Drag divides the speed by 1 + drag · dt: 11 / 1.1 = 10. Multiplying by 1 - drag · dt
        // would give 9.9 and fail.
        Assert.Equal(11f / (1f + 5f * 0.02f), body.Velocity.Z, 4);
        Assert.Equal(7f, body.AngularVelocity.Length(), 3);
        // even a torque far beyond the limit never turns the body faster than the limit within the step
        var before = body.Owner.Rotation;
        body.AddTorque(new Vector3(1e6f, 0f, 0f), ForceMode.Acceleration);
        f.Steps(1);
        // The angle between two orientations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and Min because rounding can lift the
        // product above 1, where Acos returns NaN.
        float turned = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(before, body.Owner.Rotation))));
        // At 7 rad/s one step turns the body by 0.14 rad at most; the extra 0.001 is for rounding.
        Assert.True(turned <= 7f * 0.02f + 1e-3f, $"turned {turned} rad in one step");
    }

    [Fact]
    public void ExplosionPushesAwayFromTheLoweredCentreAndFadesWithDistance()
    {
        var f = new PhysicsFixture(floor: false);
        var near = f.Sphere("Near", new Vector3(0f, 0f, 1f));
        var far = f.Sphere("Far", new Vector3(0f, 0f, 3f));
        var outside = f.Sphere("Outside", new Vector3(0f, 0f, 5f));
        foreach (var b in new[] { near, far, outside }) b.UseGravity = false;
        f.Steps(1);
        // The push fades as 1 - distance / radius, with the distance taken from the real centre: 1
        // / 4 away leaves 7.5 and 3 / 4 leaves 2.5. Only the direction uses the centre lowered by
        // 1. Measuring from there would put the near body at a distance of 1.41 and give about
        // 6.5.
        foreach (var b in new[] { near, far, outside }) b.AddExplosionForce(10f, Vector3.Zero, 4f, 1f, ForceMode.VelocityChange);
        Assert.Equal(10f * 0.75f, near.Velocity.Length(), 4);
        Assert.Equal(10f * 0.25f, far.Velocity.Length(), 4);
        Assert.Equal(Vector3.Zero, outside.Velocity);
        // the centre lowered by 1 sends the near body up at 45 degrees
        Assert.Equal(near.Velocity.Y, near.Velocity.Z, 4);
    }

    [Fact]
    public void LayerMatrixStopsCollisionAndContactCalls()
    {
        var f = new PhysicsFixture();
        // The floor gets its layer after it was built. The pair is set as (9, 13) and read back
        // below as (13, 9), so the matrix has to be symmetric.
        f.Floor!.Owner.Layer = 13;
        f.Physics.SetLayerCollision(9, 13, false);
        var passing = f.Box("Passing", new Vector3(0f, 1f, -3f), layer: 9);
        var log = passing.Owner.AddComponent<ContactLog>();
        // The control: the same drop on a layer that still collides, which shows that the floor
        // works while the other box passes through it.
        var landing = f.Box("Landing", new Vector3(0f, 1f, 3f), layer: 10);
        f.Steps(100);
        Assert.True(passing.Owner.Position.Y < -2f);
        Assert.Empty(log.Entries);
        Assert.InRange(landing.Owner.Position.Y, 0.45f, 0.55f);
        Assert.False(f.Physics.GetLayerCollision(13, 9));

        // a layer change ends a contact that is already resting
        landing.Owner.Layer = 9;
        f.Steps(50);
        Assert.True(landing.Owner.Position.Y < -1f);
    }

    [Fact]
    public void SwitchingAColliderOffLetsTheBodyFallThroughAndOnAgainCatchesIt()
    {
        var f = new PhysicsFixture();
        // The top face is at -5.5 + 0.5 = -5, so a box caught here rests with its centre at -4.5.
        f.StaticBox("Lower", new Vector3(0f, -5.5f, 0f), new Vector3(4f, 1f, 40f));
        var box = f.Box("Box", new Vector3(0f, 1f, 0f));
        f.Steps(60);
        Assert.InRange(box.Owner.Position.Y, 0.45f, 0.55f);
        f.Floor!.Enabled = false;
        f.Steps(30);
        Assert.True(box.Owner.Position.Y < 0f);
        f.Floor.Enabled = true; // already below: the floor does not grab it back
        f.Steps(120);
        Assert.InRange(box.Owner.Position.Y, -4.55f, -4.45f);
    }

    // a held figure put somewhere new and let go in one frame, before any step: the collider switched on again
    // belongs where its object now is, not where the body was left (which put the menu's fighters' legs in the floor)
    [Theory]
    [InlineData(true, false, false)]   // held kinematic, moved, collider and motion back in one frame
    [InlineData(true, false, true)]    // the same, turned a quarter too
    [InlineData(true, true, false)]    // taken out of the world and back (a screen hidden and shown) before the move
    [InlineData(false, false, false)]  // a free body moved by game code while its collider is off
    public void AColliderSwitchedOnInTheFrameItsBodyIsMovedSitsOnItsObject(bool held, bool reAdded, bool turned)
    {
        var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(0f, 4f, -3f));
        var collider = box.GetComponent<BoxCollider>()!;
        box.IsKinematic = held;
        collider.Enabled = false;
        // While held, the body waits at y = 4; otherwise it falls for 5 steps with no collider to
        // stop it.
        f.Steps(5);
        if (reAdded)
        {
            box.Owner.SetActive(false);
            box.Owner.SetActive(true);
        }
        box.Owner.Position = new Vector3(0f, 1.5f, 2f);
        if (turned) box.Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // No step has run since the object was moved, so switching the collider on and releasing
        // the body must both work from the object's new pose.
        collider.Enabled = true;
        box.IsKinematic = false;
        f.Steps(120);
        // A quarter turn maps the cube onto itself, so the turned case also rests at 0.5.
        Assert.InRange(box.Owner.Position.Y, 0.48f, 0.52f);
        Assert.InRange(box.Owner.Position.Z, 1.9f, 2.1f);
        // The ray finds the collider itself, not just its object: going down from y = 3 it must
        // meet the top face at 0.5 + 0.5 = 1.
        Assert.True(f.Physics.Raycast(new Vector3(0f, 3f, 2f), -Vector3.UnitY, 5f, out var top));
        Assert.Same(collider, top.Collider);
        Assert.InRange(top.Point.Y, 0.97f, 1.03f);
    }

    [Fact]
    public void ContactCallsReachBothObjectsWithNormalsTowardEach()
    {
        var f = new PhysicsFixture();
        var floorLog = f.Floor!.Owner.AddComponent<ContactLog>();
        // The underside starts 0.1 above the floor, so the contact begins during the steps, with a
        // downward velocity to report.
        var box = f.Box("Box", new Vector3(0f, 0.6f, 0f));
        var boxLog = box.Owner.AddComponent<ContactLog>();
        f.Steps(30);

        var begin = Assert.Single(boxLog.Entries, e => e.Phase == "begin");
        Assert.Equal("Floor", begin.Other);
        Assert.Null(begin.OtherBody); // the floor has no rigid body of its own
        Assert.True(Vector3.Dot(begin.Normal, Vector3.UnitY) > 0.99f, $"box normal {begin.Normal}");
        Assert.True(begin.RelativeVelocity.Y < 0f, "the box was falling onto the floor");
        Assert.InRange(begin.Point.Y, -0.05f, 0.05f);

        var floorBegin = Assert.Single(floorLog.Entries, e => e.Phase == "begin");
        Assert.Same(box, floorBegin.OtherBody);
        Assert.True(Vector3.Dot(floorBegin.Normal, -Vector3.UnitY) > 0.99f, $"floor normal {floorBegin.Normal}");
        // The short fall uses up only some of the 30 steps and the rest report a resting contact.
        // Both sides are called for the same contact, hence the equal counts.
        Assert.True(boxLog.Count("stay") > 15);
        Assert.Equal(boxLog.Count("stay"), floorLog.Count("stay"));
        Assert.Equal(0, boxLog.Count("end"));

        // stepping off: one end each
        box.Owner.Position = new Vector3(0f, 5f, 0f);
        f.Steps(2);
        Assert.Equal(1, boxLog.Count("end"));
        Assert.Equal(1, floorLog.Count("end"));

        // a destroyed body raises nothing further on either side
        f.Steps(80);
        // The box has dropped back from y = 5 and landed, which is a new contact with a begin of
        // its own.
        Assert.Equal(2, boxLog.Count("begin"));
        f.Engine.Destroy(box.Owner); // takes effect at the end of the frame
        f.Steps(1);
        // Counted after the step in which the destruction takes effect. The end count stays at 1
        // below, so the floor gets no end call for a partner that was destroyed.
        int before = floorLog.Entries.Count;
        f.Steps(5);
        Assert.Equal(before, floorLog.Entries.Count);
        Assert.Equal(1, floorLog.Count("end"));
    }

    [Fact]
    public void ContactCallsSkipDisabledComponents()
    {
        var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(0f, 0.6f, 0f));
        var log = box.Owner.AddComponent<ContactLog>();
        log.Enabled = false;
        f.Steps(10);
        Assert.Empty(log.Entries);
        log.Enabled = true;
        f.Steps(1);
        // The contact began while the log was off. Switching it on does not replay the begin, so
        // the first call it receives is a stay.
        Assert.Equal("stay", Assert.Single(log.Entries).Phase);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(250f)]
    public void FastContinuousSphereDoesNotTunnelAThinWall(float speed)
    {
        var f = new PhysicsFixture(floor: false);
        f.StaticBox("Wall", new Vector3(0f, 0f, 5f), new Vector3(2f, 4f, 0.5f));
        for (int i = 0; i < 10; i++)
        {
            // At a speed of 100 a ball covers 2 per step, at 250 it covers 5, and the wall is only
            // 0.5 thick. Without a sweep the first ball would go from z = 4 to z = 6 and miss it.
            // The staggered starts vary the distance to the wall, so one lucky position cannot
            // decide the result.
            var ball = f.Sphere($"Bullet{i}", new Vector3(0f, -1.5f + i * 0.3f, 0.17f * i), radius: 0.1f, planeLocked: true);
            ball.ContinuousCollision = true;
            ball.UseGravity = false;
            ball.Velocity = new Vector3(0f, 0f, speed);
        }
        f.Steps(30);
        // Counted first, because a body missing from the scene would drop out of the check below
        // unnoticed.
        var bodies = f.Engine.FindObjectsOfType<RigidBody>();
        Assert.Equal(10, bodies.Count);
        Assert.All(bodies, b => Assert.True(b.Owner.Position.Z < 5f, $"{b.Name} at {b.Owner.Position.Z}"));
    }

    [Fact]
    public void KinematicBodyFollowsItsObjectAndCarriesWhatRestsOnIt()
    {
        var f = new PhysicsFixture(floor: false);
        var lift = f.Box("Lift", Vector3.Zero, new Vector3(2f, 0.5f, 2f));
        lift.IsKinematic = true;
        lift.AddForce(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange); // ignored
        lift.Velocity = Vector3.One; // ignored
        // Two half heights of 0.25 put the crate's resting centre at 0.5, so it falls about a
        // quarter first and has settled when its height is read.
        var crate = f.Box("Crate", new Vector3(0f, 0.76f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        f.Steps(30);
        Assert.Equal(Vector3.Zero, lift.Owner.Position);
        float rest = crate.Owner.Position.Y;
        for (int i = 1; i <= 50; i++)
        {
            // 0.02 per step is 1 m/s, and 50 steps raise the lift by 1 in all.
            lift.Owner.Position = new Vector3(0f, i * 0.02f, 0f);
            f.Steps(1);
            Assert.Equal(i * 0.02f, lift.Owner.Position.Y, 5);
        }
        Assert.Equal(rest + 1f, crate.Owner.Position.Y, 1);
        // Only the lift's position is ever set, yet the crate has to take on its speed of about 1
        // m/s.
        Assert.InRange(crate.Velocity.Y, 0.5f, 1.5f);

        // thawed, it falls from rest
        lift.IsKinematic = false;
        Assert.Equal(Vector3.Zero, lift.Velocity);
        f.Steps(10);
        Assert.True(lift.Owner.Position.Y < 0.9f);
    }

    [Fact]
    public void MovingARootTeleportsTheBodiesUnderIt()
    {
        var f = new PhysicsFixture(floor: false);
        var root = new SceneObject("Root");
        f.Engine.ActiveScene.Add(root);
        var a = f.Box("A", new Vector3(0f, 0f, 0f), planeLocked: true, parent: root);
        var b = f.Box("B", new Vector3(0f, 0f, 2f), planeLocked: true, parent: root);
        // Without gravity only the root's move can change the positions, so the checks after it
        // can be exact.
        a.UseGravity = b.UseGravity = false;
        f.Steps(1);
        root.LocalPosition = new Vector3(0f, 3f, -10f);
        f.Steps(1);
        Assert.Equal(new Vector3(0f, 3f, -10f), a.Owner.Position);
        Assert.Equal(new Vector3(0f, 3f, -8f), b.Owner.Position);
        // The move belongs to the root alone. If it were also written into the child's local
        // position, it would be applied twice.
        Assert.Equal(Vector3.Zero, a.Owner.LocalPosition);
        // a tween moving the root every frame keeps the bodies with it
        for (int i = 1; i <= 10; i++)
        {
            root.LocalPosition = new Vector3(0f, 3f, -10f + i * 0.1f);
            f.Steps(1);
        }
        Assert.Equal(-9f, a.Owner.Position.Z, 4);
        Assert.Equal(-7f, b.Owner.Position.Z, 4);
    }

    [Fact]
    public void BodiesUnderATurnedRootAndUnderEachOtherLandWhereTheyWereSimulated()
    {
        var f = new PhysicsFixture();
        var root = new SceneObject("Root") { LocalPosition = new Vector3(0f, 2f, 1f), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f) };
        f.Engine.ActiveScene.Add(root);
        var a = f.Box("A", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 0.4f, 0.4f), planeLocked: true, parent: root);
        // under A's object, so written after A with A's new frame; C shares A's parent again after B
        var b = f.Box("B", new Vector3(0f, 1.5f, 0.6f), new Vector3(0.3f, 0.3f, 0.3f), planeLocked: true, parent: a.Owner);
        var c = f.Box("C", new Vector3(0f, 3f, -1.5f), new Vector3(0.4f, 0.4f, 0.4f), planeLocked: true, parent: root);
        var d = f.Box("D", new Vector3(0f, 0.5f, 0.6f), new Vector3(0.3f, 0.3f, 0.3f), planeLocked: true, parent: c.Owner);
        b.AngularVelocity = new Vector3(3f, 0f, 0f);
        for (int i = 0; i < 60; i++)
        {
            f.Steps(1);
            // An object's world pose is built on its parent's, so a child written before its
            // parent would be carried off by the parent's write. Comparing each world pose with
            // the simulated body's shows such a slip at once.
            foreach (var rb in new[] { a, b, c, d })
            {
                var body = rb.Body!;
                Assert.True(Vector3.Distance(new Vector3(body.Position.X, body.Position.Y, body.Position.Z), rb.Owner.Position) < 1e-4f, $"{rb.Owner.Name} at step {i}");
                var q = new Quaternion(body.Orientation.X, body.Orientation.Y, body.Orientation.Z, body.Orientation.W);
                Assert.True(MathF.Abs(Quaternion.Dot(q, rb.Owner.Rotation)) > 1f - 1e-5f, $"{rb.Owner.Name} turned at step {i}");
            }
        }
        // they fell: the poses moved, not only stayed put
        Assert.True(a.Owner.Position.Y < 2.5f);
    }

    // within one process: Jitter2 seeds the hash that orders new contacts per process (see the ragdoll soak test)
    [Fact]
    public void SameSeedAndInputsGiveTheSameSimulation()
    {
        // Each call builds its own world. The spacing of 0.7 keeps the boxes of 0.5 apart at the
        // start, and locked and free bodies alternate so that both kinds take part in the pile.
        static Vector3[] Run()
        {
            var f = new PhysicsFixture();
            var list = new List<RigidBody>();
            for (int i = 0; i < 12; i++)
                list.Add(f.Box($"B{i}", new Vector3(0f, 1f + i * 0.7f, (i % 3) * 0.4f), new Vector3(0.5f, 0.5f, 0.5f), planeLocked: i % 2 == 0));
            f.Steps(120);
            return list.Select(b => b.Owner.Position).ToArray();
        }
        // Compared without a tolerance: a single differing bit in the order or the arithmetic can
        // grow through the contacts.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void ScalingABodysObjectRebuildsItsShape()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        f.Engine.RunSeconds(1f);
        Assert.InRange(box.Owner.Position.Y, 0.45f, 0.55f);

        // only the scale changes: the pose stays, but the shape must grow and lift the box off the floor
        box.Owner.LocalScale = new Vector3(2f, 2f, 2f);
        // Scaling about the centre sinks the underside to about -0.5. The contact has to push the
        // box out until its centre is at half the new edge, 1.
        f.Engine.RunSeconds(1f);
        Assert.InRange(box.Owner.Position.Y, 0.95f, 1.05f);
    }
}
