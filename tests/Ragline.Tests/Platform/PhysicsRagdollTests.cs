using System.Numerics;
using Ragline.Platform;
using Ragline.Bench;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Platform;

/// <summary>
/// Several plane-locked ragdolls fighting: the case that blew ragdolls apart before contacts were flattened
/// onto the arena plane. Kept as a soak test of the whole adapter.
/// </summary>
public class PhysicsRagdollTests
{
    internal static PhysicsFixture Arena(out List<List<RigidBody>> fighters)
    {
        var f = new PhysicsFixture();
        f.StaticBox("LeftWall", new Vector3(0f, 3f, -6f), new Vector3(4f, 8f, 0.5f));
        f.StaticBox("RightWall", new Vector3(0f, 3f, 6f), new Vector3(4f, 8f, 0.5f));
        f.StaticBox("Platform", new Vector3(0f, 2.5f, 0f), new Vector3(4f, 0.3f, 3f));
        fighters = new List<List<RigidBody>>();
        for (int i = 0; i < 4; i++)
        {
            int layer = 9 + i;
            f.Physics.SetLayerCollision(layer, layer, false); // a fighter's parts never hit each other
            fighters.Add(PlaceholderRagdoll.Build(f.Engine.ActiveScene, $"Fighter{i}", -4.5f + 3f * i, layer));
        }
        return f;
    }

    [Fact]
    public void FightingRagdollsStayWholeOnThePlaneAndInTheArena()
    {
        var f = Arena(out var fighters);
        var joints = f.Engine.FindObjectsOfType<LimbJoint>();
        Assert.Equal(40, joints.Count);
        var random = new GameRandom(3);
        var stepStretch = new List<float>();
        for (int step = 0; step < 1500; step++)
        {
            if (step % 8 == 0)
            {
                // a punch: a forearm driven hard at another fighter's head
                var attacker = fighters[random.Range(0, 4)];
                var target = fighters[random.Range(0, 4)][2];
                var fist = attacker[4 + 4 * random.Range(0, 2)];
                var aim = target.Owner.Position - fist.Owner.Position;
                if (aim.LengthSquared() > 1e-4f) fist.AddForce(Vector3.Normalize(aim) * 15f, ForceMode.VelocityChange);
            }
            if (step % 120 == 60)
            {
                // and now and then a whole fighter thrown across the arena
                foreach (var rb in fighters[random.Range(0, 4)])
                    rb.AddForce(new Vector3(0f, 6f, random.Range(-8f, 8f)), ForceMode.VelocityChange);
            }
            f.Steps(1);
            float worst = 0f;
            foreach (var j in joints) worst = Math.Max(worst, j.Stretch);
            stepStretch.Add(worst);
            foreach (var fighter in fighters)
                foreach (var rb in fighter)
                {
                    var p = rb.Owner.Position;
                    Assert.True(p.X == 0f && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{rb.Name} at {p} in step {step}");
                    Assert.True(p.Y > -1f && p.Y < 20f && MathF.Abs(p.Z) < 6.5f, $"{rb.Name} thrown to {p} in step {step}");
                }
        }
        // Jitter2 orders new contacts by a hash seeded per process, so runs differ in detail from one test run to
        // the next: the bounds are wide. A ragdoll coming apart stretches its joints by metres, not centimetres.
        stepStretch.Sort();
        Assert.True(stepStretch[^1] < 0.5f, $"worst joint stretch {stepStretch[^1]}");
        Assert.True(stepStretch[stepStretch.Count / 2] < 0.05f, $"median of the worst stretch per step {stepStretch[stepStretch.Count / 2]}");
    }

    [Fact]
    public void SteppingAndQueryingAllocateNothingOnceWarm()
    {
        var f = Arena(out var fighters);
        var found = new List<Collider>(64);
        void Step(int i)
        {
            fighters[i % 4][4].AddForce(new Vector3(0f, 0f, 5f), ForceMode.VelocityChange);
            f.Physics.Step(0.02f);
            f.Physics.Raycast(new Vector3(0f, 1f, -5.5f), Vector3.UnitZ, 12f, out _);
            f.Physics.OverlapSphere(fighters[i % 4][1].Owner.Position, 1f, found);
        }
        for (int i = 0; i < 200; i++) Step(i);
        // a cost of each step or query shows in every window; the physics' own lists still grow now and then, once,
        // when the ragdolls happen to touch in more places than before (how they fall differs from run to run)
        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Step(i);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(windows.Min() < 1024, $"{string.Join(", ", windows)} bytes in three windows of 200 steps");
    }
}
