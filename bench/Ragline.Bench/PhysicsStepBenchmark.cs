using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Bench;

/// <summary>
/// The bare physics adapter: four eleven-body ragdolls (44 bodies, 40 hinges) in a small arena, punched now and
/// then so they keep moving and touching. One operation is one physics step of 0.02 s, with its pose sync and
/// contact calls; the ray benchmark casts 30 rays, the budget of a busy projectile frame.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private Engine engine = null!;
    private List<List<RigidBody>> fighters = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(1);
        fighters = PlaceholderRagdoll.Arena(engine);
        engine.RunFrame(0f); // the scene's start hooks
        for (int i = 0; i < 300; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        if (step % 8 == 0)
        {
            var attacker = fighters[step / 8 % 4];
            var target = fighters[(step / 8 + 1) % 4][2];
            var fist = attacker[4 + 4 * (step / 32 % 2)];
            var aim = target.Owner.Position - fist.Owner.Position;
            if (aim.LengthSquared() > 1e-4f) fist.AddForce(Vector3.Normalize(aim) * 12f, ForceMode.VelocityChange);
        }
        step++;
        engine.Physics.Step(0.02f);
    }

    [Benchmark]
    public int Raycasts()
    {
        int hits = 0;
        for (int i = 0; i < 30; i++)
        {
            var origin = new Vector3(0f, 0.2f + i * 0.1f, -5.5f);
            if (engine.Physics.Raycast(origin, Vector3.UnitZ, 11f, out _)) hits++;
        }
        return hits;
    }
}
