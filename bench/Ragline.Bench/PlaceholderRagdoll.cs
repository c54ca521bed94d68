/*
 * Builds a scene of jointed ragdolls for the step and raycast benchmarks. Arena places the fixed
 * boxes, then calls Build for each fighter with its own z position and layer. Build makes the
 * parts first, because each hinge needs both of its bodies. PhysicsStepBenchmark then runs one
 * frame of zero length for the start hooks before it steps the physics.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Bench;

/// <summary>
/// An eleven-body stand-in for a fighter (hip, torso, head, two-part arms and legs on hinges about x), so the
/// physics adapter can be measured on its own, before and apart from the real stickman template.
/// </summary>
public static class PlaceholderRagdoll
{
    /// <summary>
    /// Callers rely on the order of the returned list: hip 0, torso 1, head 2, then upper arm,
    /// forearm, thigh and shin for side -1 (3 to 6) and side 1 (7 to 10). PhysicsStepBenchmark aims
    /// at index 2 and punches with the forearms, 4 and 8.
    /// </summary>
    public static List<RigidBody> Build(Scene scene, string name, float z, int layer)
    {
        var root = new SceneObject(name);
        root.LocalPosition = new Vector3(0f, 0f, z);
        scene.Add(root);
        var bodies = new List<RigidBody>();

        // Positions are relative to the root, so the same numbers serve every fighter: with z =
        // -4.5 the hip stands at (0, 1, -4.5).
        RigidBody Part(string part, Vector3 at, Collider shape, float mass)
        {
            var obj = new SceneObject(part) { Layer = layer };
            obj.LocalPosition = at;
            obj.AddComponent(shape);
            var rb = obj.AddComponent<RigidBody>();
            rb.Mass = mass;
            rb.PlaneLocked = true;
            rb.MaxAngularVelocity = 20f;
            obj.SetParent(root, false);
            bodies.Add(rb);
            return rb;
        }
        static CapsuleCollider Limb(float length) => new() { Radius = 0.06f, Height = length };
        // The anchor is an offset from a's centre, and the limits are in degrees. For hip to torso
        // it lands at 1 + 0.1 = 1.1, the bottom of the 0.6 high capsule centred at 1.4.
        static void Hinge(RigidBody a, RigidBody b, Vector3 anchor, float lo, float hi)
        {
            var j = a.Owner.AddComponent<LimbJoint>();
            j.ConnectedBody = b;
            j.Anchor = anchor;
            j.LowerLimit = lo;
            j.UpperLimit = hi;
        }

        var hip = Part("Hip", new Vector3(0f, 1f, 0f), new BoxCollider { Size = new Vector3(0.3f, 0.2f, 0.3f) }, 3f);
        var torso = Part("Torso", new Vector3(0f, 1.4f, 0f), new CapsuleCollider { Radius = 0.12f, Height = 0.6f }, 4f);
        var head = Part("Head", new Vector3(0f, 1.85f, 0f), new SphereCollider { Radius = 0.15f }, 1f);
        Hinge(hip, torso, new Vector3(0f, 0.1f, 0f), -40f, 40f);
        Hinge(torso, head, new Vector3(0f, 0.3f, 0f), -30f, 30f);
        foreach (float side in new[] { -1f, 1f })
        {
            var upper = Part($"UpperArm{side}", new Vector3(0f, 1.45f, 0.05f * side), Limb(0.35f), 1f);
            var fore = Part($"Forearm{side}", new Vector3(0f, 1.12f, 0.05f * side), Limb(0.32f), 0.8f);
            var thigh = Part($"Thigh{side}", new Vector3(0f, 0.72f, 0.08f * side), Limb(0.4f), 2f);
            var shin = Part($"Shin{side}", new Vector3(0f, 0.3f, 0.08f * side), Limb(0.42f), 1.5f);
            Hinge(torso, upper, new Vector3(0f, 0.25f, 0.05f * side), -150f, 150f);
            // Elbow and knee bend in opposite directions, and each stops at 0, the straight limb
            // it is built with.
            Hinge(upper, fore, new Vector3(0f, -0.17f, 0f), -140f, 0f);
            Hinge(hip, thigh, new Vector3(0f, -0.1f, 0.08f * side), -100f, 30f);
            Hinge(thigh, shin, new Vector3(0f, -0.2f, 0f), 0f, 140f);
        }
        return bodies;
    }

    /// <summary>A floor, two walls and a platform, with four ragdolls on layers 9 to 12 that do not hit themselves.</summary>
    public static List<List<RigidBody>> Arena(Engine engine)
    {
        var scene = engine.ActiveScene;
        StaticBox(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 40f));
        StaticBox(scene, "LeftWall", new Vector3(0f, 3f, -6f), new Vector3(4f, 8f, 0.5f));
        StaticBox(scene, "RightWall", new Vector3(0f, 3f, 6f), new Vector3(4f, 8f, 0.5f));
        StaticBox(scene, "Platform", new Vector3(0f, 2.5f, 0f), new Vector3(4f, 0.3f, 3f));
        var fighters = new List<List<RigidBody>>();
        for (int i = 0; i < 4; i++)
        {
            int layer = 9 + i;
            // Each fighter has a layer of its own, so turning off that layer against itself keeps
            // one ragdoll's overlapping parts from colliding while different fighters still touch.
            engine.Physics.SetLayerCollision(layer, layer, false);
            fighters.Add(Build(scene, $"Fighter{i}", -4.5f + 3f * i, layer));
        }
        return fighters;
    }

    /// <summary>
    /// The position is the box's centre: the floor at y = -0.5 with height 1 has its top at 0.
    /// </summary>
    private static void StaticBox(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name) { Tag = "Ground" };
        obj.LocalPosition = position;
        obj.AddComponent<BoxCollider>().Size = size;
        scene.Add(obj);
    }
}
