using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ragline.Character;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Physics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Ragline.Platform.Physics.RigidBody;

namespace Ragline.Bench;

/// <summary>
/// Four real stickmen fighting on a floor between two walls: one operation is one 0.02 s frame holding exactly one
/// physics step, with every stickman component's step and frame hooks, the punch sequences, the contact calls and
/// the adapter's pose sync. Beside it, the bare Jitter2 world with the same 44 bodies, 40 hinges and floor, stepped
/// with the same substeps, solver and settings. As micro-benchmarks the bare world runs on its own, kicked now and
/// then so it keeps moving; for the figures (<see cref="BareJitterWorldMirrored"/>) it is put in the game's state
/// before each of its steps, since a heap of muscle-less ragdolls costs a step differently from a fight: the
/// difference is then what the game costs on top of the physics engine.
/// </summary>
[MemoryDiagnoser]
public class StickmanStepBenchmark
{
    private const float Step = 0.02f;

    private Engine engine = null!;

    /// <summary>The game's engine of the fight, for the figures run.</summary>
    public Engine Engine => engine;
    private World bare = null!;
    private World bareRegular = null!;
    private readonly List<JRigidBody> bareFists = new();
    private readonly List<JRigidBody> regularFists = new();
    private int bareStep;
    private int regularStep;
    // the bodies of the game's world and of the two bare ones, in the same order (stickman by stickman, template order)
    private readonly List<JRigidBody> gameBodies = new();
    private readonly List<JRigidBody> bareBodies = new();
    private readonly List<JRigidBody> regularBodies = new();

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(1);
        engine.Time.FixedDeltaTime = Step;
        for (int layer = 9; layer <= 12; layer++) engine.Physics.SetLayerCollision(layer, layer, false);
        Box(engine, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 40f));
        Box(engine, "Wall", new Vector3(0f, 3f, 9f), new Vector3(4f, 8f, 1f));
        Box(engine, "Wall", new Vector3(0f, 3f, -9f), new Vector3(4f, 8f, 1f));
        var template = StickmanTemplate.Create();
        var men = new CharacterInformation[4];
        for (int i = 0; i < men.Length; i++)
        {
            var root = template.Build();
            root.LocalPosition = new Vector3(0f, 0f, -3f + 2f * i);
            int layer = 9 + i;
            root.Visit(o => o.Layer = layer);
            engine.ActiveScene.Add(root);
            men[i] = root.GetComponent<CharacterInformation>()!;
            // enough health that the fight never ends
            men[i].characterHealth!.Respawn(1e9f);
        }
        var driver = new SceneObject("Brawl").AddComponent<Brawler>();
        driver.men = men;
        engine.ActiveScene.Add(driver.Owner);
        // into the thick of it, past the start-up work
        for (int i = 0; i < 500; i++) StickmenFighting();

        foreach (var man in men)
            foreach (var rb in man.Owner.GetComponentsInChildren<RigidBody>())
                gameBodies.Add(rb.Body!);
        bare = BareWorld(template, SolveMode.Deterministic, bareFists, bareBodies);
        for (int i = 0; i < 500; i++) BareJitterWorld();
        bareRegular = BareWorld(template, SolveMode.Regular, regularFists, regularBodies);
        for (int i = 0; i < 500; i++) BareJitterWorldRegularSolver();
    }

    /// <summary>The game's Jitter2 world and the bare one, for comparing their settings and contents.</summary>
    internal (World Game, World Bare) Worlds => (engine.Physics.JitterWorld, bare);

    /// <summary>
    /// Puts the bare world in the game's state (every stickman body's pose and velocities as the game's last step
    /// left them) and steps it once; returns the Stopwatch ticks of the step alone.
    /// </summary>
    public long BareJitterWorldMirrored() => MirrorAndStep(bare, bareBodies);

    /// <summary>The same with Jitter2's default solver.</summary>
    public long BareJitterWorldRegularSolverMirrored() => MirrorAndStep(bareRegular, regularBodies);

    private long MirrorAndStep(World world, List<JRigidBody> bodies)
    {
        Mirror(gameBodies, bodies);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(Step, false);
        return System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>
    /// Copies pose, velocities and world inertia body by body; the lists hold the same bodies in the same order. The
    /// state is written as the solver writes it, not through the property setters, which also move the body's
    /// proxies in the tree and wake it: work the game's own steps never do between two steps.
    /// </summary>
    internal static void Mirror(List<JRigidBody> from, List<JRigidBody> to)
    {
        for (int i = 0; i < from.Count && i < to.Count; i++)
        {
            ref var a = ref from[i].Data;
            ref var b = ref to[i].Data;
            b.Position = a.Position;
            b.Orientation = a.Orientation;
            b.Velocity = a.Velocity;
            b.AngularVelocity = a.AngularVelocity;
            b.InverseInertiaWorld = a.InverseInertiaWorld;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        bareRegular.Dispose();
    }

    [Benchmark]
    public void StickmenFighting() => engine.RunFrame(Step);

    /// <summary>The bare world with the game's solver settings (repeatable order, one CCD pass).</summary>
    [Benchmark]
    public void BareJitterWorld() => StepBare(bare, bareFists, ref bareStep);

    /// <summary>The same with Jitter2's default solver, whose order follows hash codes: what repeatability costs.</summary>
    [Benchmark]
    public void BareJitterWorldRegularSolver() => StepBare(bareRegular, regularFists, ref regularStep);

    internal static void StepBare(World world, List<JRigidBody> fists, ref int step)
    {
        if (step % 8 == 0)
        {
            var fist = fists[step / 8 % fists.Count];
            fist.Velocity += new JVector(0f, 3f, step / 8 % 2 == 0 ? 10f : -10f);
        }
        step++;
        world.Step(Step, false);
    }

    private static void Box(Engine engine, string name, Vector3 center, Vector3 size)
    {
        var box = new SceneObject(name) { Tag = "Ground", LocalPosition = center };
        box.AddComponent<BoxCollider>().Size = size;
        engine.ActiveScene.Add(box);
    }

    /// <summary>The same stickmen as bodies and hinges of a plain Jitter2 world, with the two filters a plane-locked fight needs.</summary>
    internal static World BareWorld(Template<CharacterInformation> template, SolveMode mode, List<JRigidBody> fists,
        List<JRigidBody>? bodies = null)
    {
        var world = new World { SubstepCount = PhysicsWorld.SubstepCount, AllowDeactivation = false, SolveMode = mode, CcdIterations = 1 };
        var filter = new PlaneFilter();
        world.BroadPhaseFilter = filter;
        world.NarrowPhaseFilter = filter;
        StaticBox(world, new JVector(0f, -0.5f, 0f), new JVector(4f, 1f, 40f));
        StaticBox(world, new JVector(0f, 3f, 9f), new JVector(4f, 8f, 1f));
        StaticBox(world, new JVector(0f, 3f, -9f), new JVector(4f, 8f, 1f));

        for (int man = 0; man < 4; man++)
        {
            var root = template.Build();
            var offset = new Vector3(0f, 0f, -3f + 2f * man);
            var made = new Dictionary<RigidBody, JRigidBody>();
            foreach (var rb in root.GetComponentsInChildren<RigidBody>())
            {
                var body = world.CreateRigidBody();
                RigidBodyShape shape = rb.GetComponent<Collider>() switch
                {
                    CapsuleCollider c => new CapsuleShape(c.Radius, c.Height - 2f * c.Radius),
                    SphereCollider s => new SphereShape(s.Radius),
                    _ => new SphereShape(0.1f),
                };
                body.AddShape(shape);
                body.SetMassInertia(rb.Mass);
                body.Position = ToJ(rb.Owner.Position + offset);
                body.Tag = man;
                body.Damping = (0f, 0f);
                body.AllowedMotion = MotionAxes.PlaneYZ;
                made[rb] = body;
                bodies?.Add(body);
                if (rb.GetComponent<CharacterPunch>() != null) fists.Add(body);
            }
            foreach (var joint in root.GetComponentsInChildren<LimbJoint>())
            {
                var b1 = made[joint.Owner.GetComponent<RigidBody>()!];
                var b2 = made[joint.ConnectedBody!];
                var anchor = ToJ(joint.Owner.Position + offset + joint.Anchor);
                _ = new Jitter2.Dynamics.Constraints.HingeJoint(world, b1, b2, anchor, JVector.UnitX,
                    AngularLimit.FromDegree(joint.LowerLimit, joint.UpperLimit));
            }
        }
        return world;
    }

    internal static void StaticBox(World world, JVector center, JVector size)
    {
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(size));
        body.Position = center;
        body.MotionType = MotionType.Static;
        body.Tag = -1;
    }

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>No contacts inside one stickman; contacts between plane-locked bodies are flattened onto the plane.</summary>
    private sealed class PlaneFilter : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            int ma = (int)a.RigidBody.Tag!, mb = (int)b.RigidBody.Tag!;
            return ma < 0 || ma != mb;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            normal.X = 0f;
            float length = normal.Length();
            if (length < 1e-6f)
            {
                var d = shapeB.RigidBody.Position - shapeA.RigidBody.Position;
                d.X = 0f;
                length = d.Length();
                normal = length > 1e-6f ? d : JVector.UnitY;
                if (length > 1e-6f) length = normal.Length();
                else length = 1f;
            }
            normal *= 1f / length;
            pointA.X = 0f;
            pointB.X = 0f;
            return true;
        }
    }
}
