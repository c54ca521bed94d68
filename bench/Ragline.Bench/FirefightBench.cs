using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Physics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ragline.Bench;

/// <summary>
/// Four real stickmen in a room, each holding a gun and firing at its nearest opponent whenever the gun is ready,
/// with about 30 projectiles in flight: two fire bouncing shots that ricochet round the room, two fire straight
/// bullets. One frame of 0.02 s holds one physics step: every stickman and weapon hook, the projectiles' ray casts,
/// the hits, the pool, the contact calls. Beside it in the same run, the bare Jitter2 world of the same bodies (the
/// stickmen's 44, the four guns, the floor and walls), with and without 30 ray casts of a projectile's step length;
/// before each of its steps the bare world's bodies are put where the game's last step left them, so that both
/// worlds step the same fight.
/// </summary>
public sealed class FirefightBench
{
    private const float Step = 0.02f;
    private const int Frames = 200;
    private const int WarmUpFrames = 3000;
    private static readonly string[] Guns = { "Bouncer", "Rotary Gun", "Ricochet Rifle", "Bouncer" };

    /// <summary>
    /// Seconds between shots of each gun: the first fires in every 0.02 s frame, the others in every second one,
    /// so that about 30 projectiles are in flight.
    /// </summary>
    private static readonly float[] Cooldowns = { 0.015f, 0.025f, 0.025f, 0.025f };

    public Engine Engine { get; private set; } = null!;
    private readonly List<JRigidBody> bareFists = new();
    // the bare world's bodies in the order of the game's (each stickman's template order, then the four guns)
    private readonly List<JRigidBody> bareBodies = new();
    private readonly List<JRigidBody> gameBodies = new();
    private World bare = null!;
    private int bareStep;
    private readonly Ragline.Bench.RayFilter rays = new();

    public void Setup()
    {
        var engine = Engine = new Engine(1);
        engine.Time.FixedDeltaTime = Step;
        GameScenes.ConfigureLayers(engine.Physics);
        Box(engine, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 40f));
        Box(engine, "Wall", new Vector3(0f, 3f, 9f), new Vector3(4f, 8f, 1f));
        Box(engine, "Wall", new Vector3(0f, 3f, -9f), new Vector3(4f, 8f, 1f));
        Box(engine, "Ceiling", new Vector3(0f, 7.5f, 0f), new Vector3(4f, 1f, 20f));
        var template = StickmanTemplate.Create();
        var catalog = CatalogContent.CreateWeaponTemplates();
        var men = new CharacterInformation[4];
        for (int i = 0; i < men.Length; i++)
        {
            var root = template.Build();
            root.LocalPosition = new Vector3(0f, 0f, -4.5f + 3f * i);
            int layer = 9 + i;
            root.Visit(o => o.Layer = layer);
            engine.ActiveScene.Add(root);
            men[i] = root.GetComponent<CharacterInformation>()!;
            men[i].characterHealth!.Respawn(1e9f);
            var gun = catalog.First(t => t.Prototype.itemName == Guns[i]).Clone(engine.ActiveScene,
                men[i].mainRig!.Position + Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
            gun.baseAmmo = 1_000_000;
            gun.shootCooldown = Cooldowns[i];
            gun.SetLevel(0);
            men[i].GetComponent<CharacterFighting>()!.PickupWeapon(gun, true);
        }
        var driver = new SceneObject("Firefight").AddComponent<Shooters>();
        driver.men = men;
        engine.ActiveScene.Add(driver.Owner);
        // into the thick of it: the pool warm, the projectiles in steady flow. Measured frame by frame, the fight
        // still allocates now and then for its first 2000 frames or so (the pool and Jitter2's contact table grow
        // to the fight's peaks), and only once in thousands of frames after that
        for (int i = 0; i < WarmUpFrames; i++) Frame();

        bare = StickmanStepBenchmark.BareWorld(template, SolveMode.Deterministic, bareFists, bareBodies);
        StickmanStepBenchmark.StaticBox(bare, new JVector(0f, 7.5f, 0f), new JVector(4f, 1f, 20f));
        foreach (var man in men)
            foreach (var rb in man.Owner.GetComponentsInChildren<Ragline.Platform.Physics.RigidBody>())
                gameBodies.Add(rb.Body!);
        var hands = men.Select(m => gameBodies.IndexOf(m.GetComponent<CharacterFighting>()!.rightHand!.Body!)).ToArray();
        // the guns as the game has them: its boxes, on their holder's side of the layer matrix, held in the hand
        // by a ball socket
        for (int i = 0; i < 4; i++)
        {
            var held = men[i].GetComponent<CharacterFighting>()!.weapon!.Body!.Body!;
            gameBodies.Add(held);
            var gun = bare.CreateRigidBody();
            foreach (var shape in held.Shapes)
            {
                var inner = shape is TransformedShape t ? t.OriginalShape : shape;
                gun.AddShape(inner is BoxShape box ? new BoxShape(box.Size) : new BoxShape(new JVector(0.2f, 0.4f, 1f)), MassInertiaUpdateMode.Preserve);
            }
            gun.SetMassInertia(CatalogContent.WeaponMass);
            gun.Tag = i;
            gun.Damping = (0f, 0f);
            gun.AllowedMotion = MotionAxes.PlaneYZ;
            bareBodies.Add(gun);
        }
        MirrorGameState();
        for (int i = 0; i < 4; i++)
        {
            var socket = bare.CreateConstraint<BallSocket>(bareBodies[hands[i]], bareBodies[bareBodies.Count - 4 + i]);
            socket.Initialize(bareBodies[bareBodies.Count - 4 + i].Position);
        }
        for (int i = 0; i < 500; i++) BareStep(false);
    }

    public void Frame() => Engine.RunFrame(Step);

    /// <summary>
    /// Puts every body of the bare world where the game's is, moving as it moves: the fight's state (stickmen piled
    /// against a wall, guns in hands) decides much of a step's cost, so the bare world steps from the state the
    /// game's last step left.
    /// </summary>
    public void MirrorGameState() => StickmanStepBenchmark.Mirror(gameBodies, bareBodies);

    /// <summary>The game's Jitter2 world and the bare one, for comparing their settings and contents.</summary>
    internal (World Game, World Bare) Worlds => (Engine.Physics.JitterWorld, bare);

    public int InFlight
    {
        get
        {
            int n = 0;
            foreach (var b in Engine.FindObjectsOfType<Bullet>())
                if (b.InFlight) n++;
            return n;
        }
    }

    /// <summary>
    /// The bare world's step, kicked now and then when it runs on its own (<paramref name="kick"/>); with
    /// <paramref name="castRays"/> also 30 rays of 2 units, as 30 bullets cast.
    /// </summary>
    public void BareStep(bool castRays, bool kick = true)
    {
        if (kick) StickmanStepBenchmark.StepBare(bare, bareFists, ref bareStep);
        else
        {
            bareStep++;
            bare.Step(Step, false);
        }
        if (!castRays) return;
        for (int i = 0; i < 30; i++)
        {
            var origin = new JVector(0f, 0.3f + i * 0.2f, -8f + (bareStep * 0.7f + i) % 16f);
            bare.DynamicTree.RayCast(origin, i % 2 == 0 ? JVector.UnitZ : -JVector.UnitZ, 2f, rays.Pre, null, out _, out _, out _);
        }
    }

    public static void Figures(int rounds, Dictionary<string, object> result)
    {
        var bench = new FirefightBench();
        bench.Setup();
        var engine = bench.Engine;
        var gameStep = new List<double>();
        var frame = new List<double>();
        var bareStep = new List<double>();
        var bareRays = new List<double>();
        var stepBytes = new List<double>();
        var frameBytes = new List<double>();
        var inFlight = new List<double>();
        var jitterShare = new List<double>();
        var pool = ProjectilePool.For(engine);
        int clonesBefore = pool.CloneCount, spawnsBefore = pool.SpawnCount;
        for (int r = 0; r < rounds; r++)
        {
            // frame by frame: the game's frame, then the bare world put in the state the game's step left and
            // stepped once without rays and once more, from the same state, with them; the two bare steps take
            // turns at going first, so neither always meets the caches the other warmed
            long ticks = engine.PhysicsTicks, inner = engine.Physics.WorldStepTicks;
            long frameTicks = 0, bareTicks = 0, raysTicks = 0, bytes = 0;
            for (int i = 0; i < Frames; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                bench.Frame();
                frameTicks += Stopwatch.GetTimestamp() - t0;
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                for (int k = 0; k < 2; k++)
                {
                    bool rays = (k == 0) == ((i & 1) == 1);
                    bench.MirrorGameState();
                    t0 = Stopwatch.GetTimestamp();
                    bench.BareStep(rays, false);
                    if (rays) raysTicks += Stopwatch.GetTimestamp() - t0;
                    else bareTicks += Stopwatch.GetTimestamp() - t0;
                }
            }
            frame.Add(Ragline.Bench.Figures.Micro(frameTicks) / Frames);
            frameBytes.Add(bytes / (double)Frames);
            gameStep.Add(Ragline.Bench.Figures.Micro(engine.PhysicsTicks - ticks) / Frames);
            inFlight.Add(bench.InFlight);
            jitterShare.Add((engine.Physics.WorldStepTicks - inner) / (double)Math.Max(1, engine.PhysicsTicks - ticks));
            bareStep.Add(Ragline.Bench.Figures.Micro(bareTicks) / Frames);
            bareRays.Add(Ragline.Bench.Figures.Micro(raysTicks) / Frames);

            // the physics step alone (the bullets fly in the step hooks, so this is the world's share)
            bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Frames; i++) engine.Physics.Step(Step);
            stepBytes.Add((GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Frames);
        }
        var ratio = gameStep.Zip(bareStep, (g, b) => g / b).ToList();
        var frameRatio = frame.Zip(bareRays, (f, b) => f / b).ToList();
        result["firefight"] = new Dictionary<string, object>
        {
            ["what"] = "four armed stickmen firing in a room, about 30 projectiles in flight; one 0.02 s frame = one physics step; the bare world put in the game's state before each of its steps",
            ["projectiles_in_flight"] = Ragline.Bench.Figures.Stats(inFlight),
            ["shots"] = pool.SpawnCount - spawnsBefore,
            ["projectiles_built_after_warm_up"] = pool.CloneCount - clonesBefore,
            ["frame_us"] = Ragline.Bench.Figures.Stats(frame),
            ["game_step_us"] = Ragline.Bench.Figures.Stats(gameStep),
            ["bare_jitter2_step_us"] = Ragline.Bench.Figures.Stats(bareStep),
            ["bare_jitter2_step_with_30_rays_us"] = Ragline.Bench.Figures.Stats(bareRays),
            ["game_step_to_bare_ratio"] = Ragline.Bench.Figures.Stats(ratio),
            ["jitter2_share_of_game_step"] = Ragline.Bench.Figures.Stats(jitterShare),
            ["frame_to_bare_with_rays_ratio"] = Ragline.Bench.Figures.Stats(frameRatio),
            ["bytes_per_frame"] = Ragline.Bench.Figures.Stats(frameBytes),
            ["bytes_per_step"] = Ragline.Bench.Figures.Stats(stepBytes),
        };
        Ragline.Bench.Figures.Print("firefight projectiles in flight", inFlight);
        Ragline.Bench.Figures.Print("firefight frame (µs)", frame);
        Ragline.Bench.Figures.Print("firefight game physics step (µs)", gameStep);
        Ragline.Bench.Figures.Print("firefight bare Jitter2 step (µs)", bareStep);
        Ragline.Bench.Figures.Print("firefight bare step + 30 rays (µs)", bareRays);
        Ragline.Bench.Figures.Print("firefight step ratio game / bare", ratio);
        Ragline.Bench.Figures.Print("firefight Jitter2 share of game step", jitterShare);
        Ragline.Bench.Figures.Print("firefight frame / bare with rays", frameRatio);
        Ragline.Bench.Figures.Print("firefight bytes per frame", frameBytes);
        Ragline.Bench.Figures.Print("firefight bytes per step", stepBytes);
        Console.WriteLine($"firefight shots {pool.SpawnCount - spawnsBefore}, projectiles built after warm-up {pool.CloneCount - clonesBefore}");
    }

    private static void Box(Engine engine, string name, Vector3 center, Vector3 size)
    {
        var box = new SceneObject(name) { Tag = "Ground", LocalPosition = center };
        box.AddComponent<BoxCollider>().Size = size;
        engine.ActiveScene.Add(box);
    }

    /// <summary>Aims each stickman at its nearest opponent and pulls the trigger every step; the guns' cooldowns decide.</summary>
    private sealed class Shooters : Component
    {
        public CharacterInformation[] men = Array.Empty<CharacterInformation>();
        private CharacterFighting[] fighting = Array.Empty<CharacterFighting>();

        protected internal override void Start()
        {
            fighting = new CharacterFighting[men.Length];
            for (int i = 0; i < men.Length; i++) fighting[i] = men[i].GetComponent<CharacterFighting>()!;
        }

        protected internal override void FixedUpdate()
        {
            for (int i = 0; i < men.Length; i++)
            {
                var me = men[i];
                CharacterInformation? nearest = null;
                float best = float.MaxValue;
                for (int j = 0; j < men.Length; j++)
                {
                    if (j == i) continue;
                    float d = MathF.Abs(men[j].mainRig!.Position.Z - me.mainRig!.Position.Z);
                    if (d < best) { best = d; nearest = men[j]; }
                }
                me.aimHelper!.TargetAim(nearest!.mainRig!.Position + new Vector3(0f, 0.4f, 0f));
                fighting[i].Attack();
            }
        }
    }
}

/// <summary>The bare world's rays see every shape, as a bullet's ray sees every layer it collides with.</summary>
internal sealed class RayFilter
{
    public readonly DynamicTree.RayCastFilterPre Pre = _ => true;
}
