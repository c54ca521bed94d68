/*
 * Measures how much a physics step costs inside the running brawl and in a plain Jitter2 world.
 * Run builds both worlds and lets Census print what each holds. It then loops: the game runs a
 * frame, Mirror copies the resulting body states across by list index, and the bare world steps
 * from them. Tick, stage and contact totals build up over the loop and are printed as averages per
 * frame.
 */
using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Ragline.Character;
using Ragline.Platform;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ragline.Bench;

/// <summary>
/// Where the brawl's game step spends more than the bare Jitter2 world: both worlds' settings and contents side by
/// side, then frame by frame the bare world is put in the game's state and stepped, and Jitter2's own stage
/// timings of both steps are summed.
/// </summary>
public static class OverheadProbe
{
    public static void Run(int frames)
    {
        var bench = new StickmanStepBenchmark();
        bench.Setup();
        var engine = bench.Engine;
        var game = engine.Physics.JitterWorld;
        var men = engine.FindObjectOfType<Brawler>()!.men;
        // Mirror pairs bodies by index, so this list must follow the order in which BareWorld
        // fills its own: man by man, then template order. Any other order would silently put one
        // limb's state on another.
        var gameBodies = new List<JRigidBody>();
        foreach (var man in men)
            foreach (var rb in man.Owner.GetComponentsInChildren<Ragline.Platform.Physics.RigidBody>())
                gameBodies.Add(rb.Body!);
        var bareBodies = new List<JRigidBody>();
        // The list of fists is thrown away, since this world is never kicked: the mirrored
        // velocities keep it moving.
        var bare = StickmanStepBenchmark.BareWorld(Content.StickmanTemplate.Create(), SolveMode.Deterministic, new List<JRigidBody>(), bareBodies);
        Census("game", game);
        Census("bare", bare);
        var fire = new FirefightBench();
        fire.Setup();
        Census("firefight game", fire.Worlds.Game);
        Census("firefight bare", fire.Worlds.Bare);

        int stages = (int)World.Timings.Last;
        var gameT = new double[stages];
        var bareT = new double[stages];
        double gameInner = 0, bareInner = 0, gameOuter = 0;
        int gameContacts = 0, bareContacts = 0;
        for (int f = 0; f < frames; f++)
        {
            // Both counters already hold ticks from Setup's warm-up frames, so only their growth
            // across this frame is added.
            long inner = engine.Physics.WorldStepTicks, outer = engine.PhysicsTicks;
            bench.StickmenFighting();
            gameInner += engine.Physics.WorldStepTicks - inner;
            gameOuter += engine.PhysicsTicks - outer;
            // The timings are those of the latest step, so they are read before the next one; a
            // frame holds one step, so none is missed.
            for (int i = 0; i < stages; i++) gameT[i] += game.DebugTimings[i];
            gameContacts += game.RawData.ActiveContacts.Length;

            // Copied after the game's frame and before the clock starts: the bare step begins
            // where the game's step ended, and the copying is not timed.
            StickmanStepBenchmark.Mirror(gameBodies, bareBodies);
            long t0 = Stopwatch.GetTimestamp();
            bare.Step(0.02f, false);
            bareInner += Stopwatch.GetTimestamp() - t0;
            for (int i = 0; i < stages; i++) bareT[i] += bare.DebugTimings[i];
            bareContacts += bare.RawData.ActiveContacts.Length;
        }
        Console.WriteLine($"per step over {frames} frames: game Physics.Step {Figures.Micro((long)gameOuter) / frames:0.0} µs, game World.Step {Figures.Micro((long)gameInner) / frames:0.0} µs, bare World.Step {Figures.Micro((long)bareInner) / frames:0.0} µs; contacts game {gameContacts / (double)frames:0.0}, bare {bareContacts / (double)frames:0.0}");
        // Stage timings are in milliseconds, so a sum of 600 over 3000 frames prints as 600 * 1000
        // / 3000 = 200.0 µs.
        for (int i = 0; i < stages; i++)
            Console.WriteLine($"  {(World.Timings)i,-18} game {gameT[i] * 1000 / frames,8:0.0} µs   bare {bareT[i] * 1000 / frames,8:0.0} µs");
        bare.Dispose();
    }

    private static void Census(string name, World w)
    {
        int bodies = 0, dynamic = 0, ccd = 0, shapes = 0, transformed = 0, gravity = 0, moved = 0;
        var kinds = new SortedDictionary<string, int>();
        foreach (var b in w.RigidBodies)
        {
            bodies++;
            if (b.MotionType == MotionType.Dynamic) dynamic++;
            if (b.EnableCcd) ccd++;
            if (b.AffectedByGravity && b.MotionType == MotionType.Dynamic) gravity++;
            foreach (var s in b.Shapes)
            {
                shapes++;
                var inner = s;
                if (s is TransformedShape t)
                {
                    transformed++;
                    // Counts wrappers that really shift or turn their shape. Two diagonal entries
                    // reveal a rotation: a turn about x lowers only M22, one about y only M11, one
                    // about z both.
                    if (t.Translation.LengthSquared() > 1e-12f || MathF.Abs(t.Transformation.M11 - 1f) > 1e-6f || MathF.Abs(t.Transformation.M22 - 1f) > 1e-6f) moved++;
                    // The key comes from the shape inside, so a capsule of radius 0.06 and length
                    // 0.23 is listed as "capsule r0.06 l0.23" whether it is wrapped or not.
                    inner = t.OriginalShape;
                }
                string k = inner switch
                {
                    CapsuleShape c => $"capsule r{c.Radius:0.###} l{c.Length:0.###}",
                    SphereShape sp => $"sphere r{sp.Radius:0.###}",
                    BoxShape bx => $"box {bx.Size.X:0.##}x{bx.Size.Y:0.##}x{bx.Size.Z:0.##}",
                    _ => inner.GetType().Name,
                };
                kinds[k] = kinds.GetValueOrDefault(k) + 1;
            }
        }
        Console.WriteLine($"{name}: substeps {w.SubstepCount}, iterations {w.SolverIterations}, mode {w.SolveMode}, sleeping {w.AllowDeactivation}, ccd iterations {w.CcdIterations}; " +
            $"bodies {bodies} ({dynamic} dynamic, {gravity} with gravity, {ccd} ccd), shapes {shapes} ({transformed} transformed, {moved} of them off the body's centre or turned), constraints {w.RawData.ActiveConstraints.Length}+{w.RawData.ActiveSmallConstraints.Length} small, contacts {w.RawData.ActiveContacts.Length}");
        Console.WriteLine("  " + string.Join(", ", kinds.Select(kv => $"{kv.Value}× {kv.Key}")));
    }
}
