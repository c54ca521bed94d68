using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Platform;

public class PhysicsQueryTests
{
    /// <summary>The floor (layer 0), a box on layer 10 at z = 3 and a sphere on layer 11 at z = 6, all resting on the floor.</summary>
    private static (PhysicsFixture f, RigidBody box, RigidBody ball) Scene()
    {
        var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(0f, 0.5f, 3f), layer: 10);
        var ball = f.Sphere("Ball", new Vector3(0f, 0.5f, 6f), layer: 11);
        // Kinematic bodies stay exactly where they were placed, which the distances in the tests
        // rely on.
        box.IsKinematic = ball.IsKinematic = true;
        f.Steps(1);
        return (f, box, ball);
    }

    [Fact]
    public void RaycastFindsTheNearestColliderOnTheMaskWithinReach()
    {
        var (f, box, ball) = Scene();
        var origin = new Vector3(0f, 0.5f, -5f);

        // The direction has length 2, yet the distance comes back in world units: from z = -5 to
        // the box face at z = 2.5 is 7.5.
        Assert.True(f.Physics.Raycast(origin, new Vector3(0f, 0f, 2f), 100f, out var hit));
        Assert.Same(box.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(box, hit.Body);
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.Equal(2.5f, hit.Point.Z, 3);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.99f);

        // The mask leaves out layer 10, so the ray passes the box and meets the sphere's near side
        // at z = 5.5, 10.5 away.
        Assert.True(f.Physics.Raycast(origin, Vector3.UnitZ, 100f, out hit, ~(1 << 10)));
        Assert.Same(ball, hit.Body);
        Assert.Equal(10.5f, hit.Distance, 2);

        // The box is 7.5 away, just out of reach.
        Assert.False(f.Physics.Raycast(origin, Vector3.UnitZ, 7f, out _));
        Assert.False(f.Physics.Raycast(origin, Vector3.UnitZ, 100f, out _, 1 << 12));

        // straight down onto the floor, which has no rigid body
        Assert.True(f.Physics.Raycast(new Vector3(0f, 5f, -3f), -Vector3.UnitY, 10f, out hit));
        Assert.Same(f.Floor, hit.Collider);
        Assert.Null(hit.Body);
        Assert.Equal(0f, hit.Point.Y, 3);
    }

    // a cluttered arena: turned boxes, spheres and capsules side by side and stacked, each on a layer of its own,
    // so that a ray cast at one layer alone has one candidate and no other to be weighed against. Whatever the
    // tree hands over first, a ray cast at all of them stops at the nearest of those single answers, to the bit.
    [Fact]
    public void RaycastAmongManyCollidersStopsAtTheNearestOfTheirSingleAnswers()
    {
        var f = new PhysicsFixture(floor: false);
        var random = f.Engine.Random;
        var layers = new List<int>();
        for (int i = 0; i < 24; i++)
        {
            int layer = i + 1;
            var at = new Vector3(random.Range(-1f, 1f), random.Range(-3f, 6f), random.Range(-8f, 8f));
            if (i % 3 == 0)
            {
                var box = f.StaticBox("Block " + i, at, new Vector3(random.Range(0.2f, 3f), random.Range(0.1f, 2f), random.Range(0.2f, 4f)), layer);
                box.Owner.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            }
            else if (i % 3 == 1) f.Sphere("Ball " + i, at, random.Range(0.1f, 1f), layer: layer).IsKinematic = true;
            else
            {
                var capsule = f.Capsule("Limb " + i, at, random.Range(0.05f, 0.4f), random.Range(0.8f, 2.5f), direction: i % 2);
                capsule.Owner.Layer = layer;
                capsule.IsKinematic = true;
            }
            layers.Add(layer);
        }
        f.Steps(2);

        int hits = 0;
        for (int r = 0; r < 3000; r++)
        {
            var origin = new Vector3(random.Range(-0.5f, 0.5f), random.Range(-4f, 7f), random.Range(-10f, 10f));
            // along the plane's axes (as the game's ground and step probes look), and any way
            var direction = (r % 4) switch
            {
                0 => -Vector3.UnitY,
                1 => random.Range(0f, 1f) < 0.5f ? Vector3.UnitZ : -Vector3.UnitZ,
                _ => new Vector3(random.Range(-0.3f, 0.3f), random.Range(-1f, 1f), random.Range(-1f, 1f)),
            };
            if (direction.LengthSquared() < 1e-4f) continue;
            float reach = random.Range(0.5f, 20f);
            float nearest = float.PositiveInfinity;
            Collider? nearestCollider = null;
            foreach (int layer in layers)
                if (f.Physics.Raycast(origin, direction, reach, out var single, 1 << layer) && single.Distance < nearest)
                {
                    nearest = single.Distance;
                    nearestCollider = single.Collider;
                }
            bool found = f.Physics.Raycast(origin, direction, reach, out var hit);
            Assert.Equal(nearestCollider != null, found);
            if (!found) continue;
            hits++;
            // two colliders met at the very same distance may come in either order; the distance may not differ
            Assert.Equal(nearest, hit.Distance);
        }
        Assert.True(hits > 600, $"only {hits} of the rays hit anything; the arena should be cluttered");
    }

    // the same ray asked again before the next step, after a change that takes the box out of its way at once
    [Theory]
    [InlineData("collider switched off")]
    [InlineData("body switched off")]
    [InlineData("layer left the mask")]
    [InlineData("object destroyed")]
    public void ARayAskedAgainSeesAChangeMadeSinceWithoutAStep(string change)
    {
        var (f, box, ball) = Scene();
        var origin = new Vector3(0f, 0.5f, -5f);
        int mask = ~(1 << 12);
        Assert.True(f.Physics.Raycast(origin, Vector3.UnitZ, 100f, out var hit, mask));
        Assert.Same(box, hit.Body);
        switch (change)
        {
            case "collider switched off": box.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "body switched off": box.Enabled = false; break;
            case "layer left the mask": box.Owner.Layer = 12; break;
            case "object destroyed": f.Engine.DestroyImmediate(box.Owner); break;
        }
        Assert.True(f.Physics.Raycast(origin, Vector3.UnitZ, 100f, out hit, mask));
        Assert.Same(ball, hit.Body);
    }

    [Fact]
    public void RaycastSkipsSwitchedOffCollidersAndTheOneItStartsIn()
    {
        var (f, box, ball) = Scene();
        // The ray starts at the box's centre and must report the ball behind it.
        Assert.True(f.Physics.Raycast(new Vector3(0f, 0.5f, 3f), Vector3.UnitZ, 100f, out var hit));
        Assert.Same(ball, hit.Body);

        box.GetComponent<BoxCollider>()!.Enabled = false;
        // No step is run after switching the box off, so the query itself has to respect Enabled.
        Assert.True(f.Physics.Raycast(new Vector3(0f, 0.5f, -5f), Vector3.UnitZ, 100f, out hit));
        Assert.Same(ball, hit.Body);
    }

    [Theory]
    [InlineData(0, 0f, 1f, 0f, 0f)] // along x
    [InlineData(1, 0f, 0f, 1f, 0f)] // along y
    [InlineData(2, 0f, 0f, 0f, 1f)] // along z
    [InlineData(1, 90f, 0f, 0f, 1f)] // along y, turned onto z by the object
    public void CapsuleLiesAlongItsDirection(int direction, float turnAboutX, float ax, float ay, float az)
    {
        var f = new PhysicsFixture(floor: false);
        var obj = new SceneObject("Capsule");
        // The theory data is in degrees, the quaternion call takes radians.
        obj.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, turnAboutX * MathF.PI / 180f);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        capsule.Direction = direction;
        f.Engine.ActiveScene.Add(obj);

        var axis = new Vector3(ax, ay, az);
        // along the axis the tip is 1 from the centre; across it the side is 0.25 away
        Assert.True(f.Physics.Raycast(axis * 5f, -axis, 10f, out var hit));
        // The height of 2 includes the round caps, so the tip is at 1 and a ray from 5 travels 4.
        Assert.Equal(4f, hit.Distance, 2);
        // Picks a direction at right angles to the capsule: y if it lies along z, otherwise z.
        var across = MathF.Abs(az) > 0.5f ? Vector3.UnitY : Vector3.UnitZ;
        // 0.5 along the axis is still on the straight part, which ends at 0.75, so the full radius
        // counts: 5 - 0.25 = 4.75.
        Assert.True(f.Physics.Raycast(across * 5f + axis * 0.5f, -across, 10f, out hit));
        Assert.Equal(4.75f, hit.Distance, 2);
        // At 1.1 the ray passes beyond the tip at 1.
        Assert.False(f.Physics.Raycast(across * 5f + axis * 1.1f, -across, 10f, out _));
    }

    [Fact]
    public void ShapesFollowCentreOffsetsAndScale()
    {
        var f = new PhysicsFixture(floor: false);
        var obj = new SceneObject("Scaled") { LocalScale = new Vector3(2f, 2f, 2f) };
        obj.LocalPosition = new Vector3(0f, 0f, 10f);
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, 0f); // scaled to 2 above the origin
        f.Engine.ActiveScene.Add(obj);
        Assert.True(f.Physics.Raycast(new Vector3(0f, 10f, 10f), -Vector3.UnitY, 20f, out var hit));
        // The centre is at y = 2 and the scaled box is 2 high, so its top is at 3.
        Assert.Equal(3f, hit.Point.Y, 3);

        // a size changed at run time is rebuilt before the next step
        box.Size = new Vector3(1f, 2f, 1f);
        f.Steps(1);
        Assert.True(f.Physics.Raycast(new Vector3(0f, 10f, 10f), -Vector3.UnitY, 20f, out hit));
        // Height 2 scaled by 2 is 4; half of it above the centre at 2 gives 4.
        Assert.Equal(4f, hit.Point.Y, 3);
    }

    [Fact]
    public void OverlapSphereFindsWhatItTouchesOnTheMask()
    {
        var (f, box, ball) = Scene();
        var results = new List<Collider> { ball.GetComponent<Collider>()! }; // stale contents are replaced
        // A radius of 1 around z = 1.8 reaches 2.8, past the box face at 2.5, and reaches below
        // the floor's top at 0, but stays far from the ball.
        Assert.Equal(2, f.Physics.OverlapSphere(new Vector3(0f, 0.5f, 1.8f), 1f, results));
        Assert.Contains(box.GetComponent<Collider>()!, results);
        Assert.Contains(f.Floor!, results);

        Assert.Equal(1, f.Physics.OverlapSphere(new Vector3(0f, 0.5f, 1.8f), 1f, results, 1 << 10));
        Assert.Same(box.GetComponent<Collider>(), results[0]);
        // The sphere's lowest point is y = 1.5, above the box's top at 1.
        Assert.Equal(0, f.Physics.OverlapSphere(new Vector3(0f, 2f, 1.8f), 0.5f, results));

        box.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal(0, f.Physics.OverlapSphere(new Vector3(0f, 0.5f, 1.8f), 1f, results, 1 << 10));
    }

    [Fact]
    public void OverlapSphereTestsTheShapeNotItsBounds()
    {
        var f = new PhysicsFixture(floor: false);
        var diamond = f.StaticBox("Diamond", Vector3.Zero, Vector3.One);
        // Turned by 45 degrees, the unit box reaches 0.707 along y and z, and its cross-section is
        // |y| + |z| <= 0.707.
        diamond.Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        f.Steps(1); // queries see colliders where the last step left them
        var results = new List<Collider>();
        // inside the turned box's bounding box, outside the box itself
        Assert.Equal(0, f.Physics.OverlapSphere(new Vector3(0f, 0.6f, 0.6f), 0.1f, results));
        // On the y axis 0.6 is inside the corner at 0.707, while the point before, with |y| + |z|
        // = 1.2, is about 0.35 from the nearest face.
        Assert.Equal(1, f.Physics.OverlapSphere(new Vector3(0f, 0.6f, 0f), 0.1f, results));
    }
}
