using Ragline.Bench;
using System.Numerics;
using Ragline.Character;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Character;

/// <summary>
/// Four stickmen brawl for two minutes between two walls: the check that the ragdolls hold together under
/// everything the fight throws at them (plane-locked contacts between fighters, punches, knees, jumps, piles).
/// </summary>
public class StickmanSoakTests
{
    /// <summary>
    /// A joint whose limbs are driven through another fighter's can open by a few tenths for a handful of
    /// frames before the solver closes it again (the worst seen in long runs: 0.54 for 6 frames); a ragdoll
    /// that is coming apart opens by metres or stays open. Limits in world units and frames.
    /// </summary>
    private const float MomentaryStretch = 1f;
    private const float SustainedStretch = 0.25f;
    private const int SustainedFrames = 15;

    [Fact]
    public void FourStickmenBrawlingForTwoMinutesStayOnThePlaneAndInOnePiece()
    {
        var arena = new StickmanArena(seed: 5);
        arena.Wall(new Vector3(0f, 3f, 9f), new Vector3(4f, 8f, 1f));
        arena.Wall(new Vector3(0f, 3f, -9f), new Vector3(4f, 8f, 1f));
        // health enough that nobody dies: the dead collapse, and the test is about the living fight
        var men = new[] { arena.Spawn(-3f, 1e6f), arena.Spawn(-1f, 1e6f), arena.Spawn(1f, 1e6f), arena.Spawn(3f, 1e6f) };
        var joints = new List<Joint>();
        var bodies = new List<RigidBody>();
        foreach (var man in men)
        {
            joints.AddRange(man.Owner.GetComponentsInChildren<Joint>());
            bodies.AddRange(man.rigidbodies);
        }
        var brawl = new SceneObject("Brawl").AddComponent<Brawler>();
        brawl.men = men;
        brawl.Jumps = new GameRandom(9);
        arena.Engine.ActiveScene.Add(brawl.Owner);

        int openFrames = 0, longestOpen = 0;
        float worst = 0f;
        float punched = 0f;
        for (int frame = 0; frame < 120 * 60; frame++)
        {
            arena.Engine.RunFrames(1);
            float stretch = 0f;
            foreach (var joint in joints) stretch = MathF.Max(stretch, joint.Stretch);
            worst = MathF.Max(worst, stretch);
            openFrames = stretch > SustainedStretch ? openFrames + 1 : 0;
            longestOpen = Math.Max(longestOpen, openFrames);
            foreach (var body in bodies)
            {
                var p = body.Position;
                Assert.True(p.X == 0f && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{body.Name} at {p} in frame {frame}");
            }
        }
        foreach (var man in men) punched += man.damage;

        Assert.True(worst < MomentaryStretch, $"a joint opened by {worst}");
        Assert.True(longestOpen <= SustainedFrames, $"a joint stayed open beyond {SustainedStretch} for {longestOpen} frames");
        // the fight was a fight: punches landed
        Assert.True(punched >= 1000f, $"only {punched} damage dealt");
    }
}
