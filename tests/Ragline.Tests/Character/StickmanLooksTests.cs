/*
 * Checks how a stickman is assembled, drawn and heard. The template tests read the prototype or a
 * fresh clone without simulating it, so they see the figure exactly as built. The flash tests use
 * `Figure`, a small object with a renderer and no physics, and move the engine's clock through the
 * flash. The limb line test moves two plain objects and reads the points drawn between them, and
 * the sound test works on the raw samples of the clips.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Tests.Character;

/// <summary>The template's wiring, the hit flash, the limb lines and the synthesized sounds.</summary>
public class StickmanLooksTests
{
    /// <summary>
    /// Any colour clearly unlike the white of the hit would do; the tests need to tell the flash
    /// from its end.
    /// </summary>
    private static readonly Vector4 Red = Colors.FromBytes(218, 55, 53);

    [Fact]
    public void TheTemplateWiresEveryReferenceTheComponentsExpect()
    {
        var info = StickmanTemplate.Create(outfitCount: 5).Prototype;
        var root = info.Owner;
        var bodies = root.GetComponentsInChildren<RigidBody>(true);
        var fighting = root.GetComponent<CharacterFighting>()!;
        var health = root.GetComponent<CharacterHealth>()!;

        Assert.InRange(bodies.Count, 10, 14);
        Assert.All(bodies, b => Assert.True(b.PlaneLocked));
        // every body is a damage receiver, and only the head counts as a head
        Assert.All(bodies, b => Assert.NotNull(b.GetComponent<CharacterPart>()));
        // Comparing with a list of one proves two things together: exactly one body is marked as
        // the head, and it is the one `headTransform` points to.
        Assert.Equal(new[] { info.headTransform }, bodies.Where(b => b.GetComponent<CharacterPart>()!.isHead).Select(b => b.Owner));
        Assert.All(root.GetComponentsInChildren<PartCheckCollision>(true), s => Assert.Same(info, s.info));
        // `Assert.All` passes on an empty collection, so the check above means something only
        // because sensors are shown to exist.
        Assert.NotEmpty(root.GetComponentsInChildren<PartCheckCollision>(true));

        Assert.NotNull(info.mainRig);
        Assert.NotNull(info.holderRig);
        Assert.Same(health, info.characterHealth);
        Assert.Same(root.GetComponent<CharacterMovement>(), info.characterMovement);
        Assert.Same(root.GetComponent<CharacterRenderer>(), info.characterRenderer);
        Assert.NotNull(info.tweener);
        Assert.All(new[] { info.gethit, info.jump, info.pickup, info.swing, info.die }, Assert.NotNull);
        // Matches the `outfitCount` of 5 passed to the template above.
        Assert.Equal(5, info.OutfitSet.Length);

        Assert.NotNull(health.hpGroup);
        Assert.NotNull(health.hpBar);
        Assert.Same(info, health.info);
        Assert.Same(fighting, health.fighting);

        // fists on both hands and the left knee, found by the fighting component when it wakes
        foreach (var body in new[] { fighting.leftHand, fighting.rightHand, fighting.leftKnee })
            Assert.NotNull(body!.GetComponent<CharacterPunch>());
        var aim = root.GetComponentInChildren<AimHelper>(true)!;
        Assert.NotNull(aim.aimTarget);
        Assert.NotNull(aim.aimPosition);
        Assert.NotNull(fighting.holdPosition);
        Assert.NotNull(root.GetComponentInChildren<CharacterBalance>(true));

        var renderer = root.GetComponent<CharacterRenderer>()!;
        Assert.Equal(StickmanTemplate.HeadSpriteName, renderer.headRend!.SpriteName);
        Assert.True(renderer.lines.Length >= 5);
        var particles = root.GetComponent<CharacterParticles>()!;
        Assert.All(new[] { particles.punchEffect, particles.jumpEffect, particles.takeDamageEffect, particles.fallOutEffect,
            particles.healEffect, particles.immoEffect, particles.freezeEffect }, Assert.NotNull);
        Assert.All(root.SelfAndDescendants(), o => Assert.Equal(0, o.Layer));
    }

    [Fact]
    public void TheFigureIsAboutTwoUnitsTallWithItsSolesJustAboveItsRoot()
    {
        var engine = new Engine(1);
        var info = StickmanTemplate.Create().Clone(engine.ActiveScene, new Vector3(0f, 3f, 2f), Quaternion.Identity);
        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (var body in info.rigidbodies)
        {
            // Half of each body's extent along y, taking capsules as upright. A body with another
            // collider counts as a point at its centre.
            float half = body.GetComponent<Collider>() switch
            {
                CapsuleCollider c => c.Height / 2f,
                SphereCollider s => s.Radius,
                _ => 0f,
            };
            lowest = MathF.Min(lowest, body.Position.Y - half);
            highest = MathF.Max(highest, body.Position.Y + half);
        }
        // The clone's root was placed at y = 3, so 3 is subtracted to get the gap between soles
        // and root, which may be 0.05 at most. No frame has run, so the figure has not dropped or
        // bent yet.
        Assert.InRange(lowest - 3f, 0f, 0.05f);
        Assert.InRange(highest - lowest, 1.8f, 2.2f);
    }

    /// <summary>A stickman-like figure without physics: two lines, a head picture and the renderer.</summary>
    private static (Engine engine, CharacterRenderer renderer, LineRenderer line) Figure()
    {
        var engine = new Engine(1);
        var root = new SceneObject("Figure");
        var renderer = root.AddComponent<CharacterRenderer>();
        var lineObj = new SceneObject("Line", root);
        var line = lineObj.AddComponent<LineRenderer>();
        var head = new SceneObject("Head", root).AddComponent<SpriteRenderer>();
        renderer.lines = new[] { line };
        renderer.headRend = head;
        renderer.hitColor = Colors.White;
        // The times in the flash tests depend on this length: half strength at 0.25 s and over
        // after 0.5 s.
        renderer.hitTime = 0.5f;
        // The figure joins the scene last, so its renderer already has its lines, head and colours
        // when it first runs there.
        engine.ActiveScene.Add(root);
        return (engine, renderer, line);
    }

    [Fact]
    public void AHitFlashesWhiteAndFadesBackToTheStickmansOwnColour()
    {
        var (engine, renderer, line) = Figure();
        renderer.SetColor(Red, true);
        Assert.Equal(Red, line.StartColor);
        Assert.Equal(Red, renderer.headRend!.Color);
        Assert.Equal(1, line.SortingOrder);

        renderer.FlashColorOnHit();
        Assert.Equal(Colors.White, line.StartColor);
        engine.RunSeconds(0.25f);
        var halfway = Vector4.Lerp(Red, Colors.White, 0.5f);
        // 0.25 s is half of the flash, so the colour should be midway between red and white. The
        // small tolerance allows for time advancing in whole frames.
        Assert.True(Vector4.Distance(halfway, line.EndColor) < 0.02f, $"colour at half time {line.EndColor}");

        // This brings the total to 0.55 s, just past the end, and the colour must then be exactly
        // red again, not merely close to it.
        engine.RunSeconds(0.3f);
        Assert.Equal(Red, line.StartColor);
        Assert.Equal(Red, renderer.headRend.Color);
        // The flash changes only what is drawn. If it wrote to `baseColor`, a second hit during
        // the fade would return to a pinkish tone instead of red.
        Assert.Equal(Red, renderer.baseColor);
    }

    [Fact]
    public void ASecondHitRestartsTheFlashAtFullStrength()
    {
        var (engine, renderer, line) = Figure();
        renderer.SetColor(Red, true);
        renderer.FlashColorOnHit();
        engine.RunSeconds(0.2f);
        renderer.FlashColorOnHit();
        Assert.Equal(Colors.White, line.StartColor);

        // 0.6 s after the first hit its own flash would be over, but the second began at 0.2 s and
        // lasts until 0.7 s, so the line is not red yet. The next check comes at 0.75 s.
        engine.RunSeconds(0.4f);
        Assert.NotEqual(Red, line.StartColor);
        engine.RunSeconds(0.15f);
        Assert.Equal(Red, line.StartColor);
    }

    [Fact]
    public void ALimbLineIsDrawnOnThePlaneEvenWhenItsPartsDriftOffIt()
    {
        var engine = new Engine(1);
        // The parts lie on opposite sides of the plane, at x = 0.7 and -0.3. The line must set
        // both to 0 and keep y and z.
        var a = new SceneObject("A") { LocalPosition = new Vector3(0.7f, 1f, 2f) };
        var b = new SceneObject("B") { LocalPosition = new Vector3(-0.3f, 0.5f, 2.5f) };
        var lineObj = new SceneObject("Line");
        var line = lineObj.AddComponent<LineRenderer>();
        lineObj.AddComponent<PartRenderer>().transforms = new[] { a, b };
        foreach (var o in new[] { a, b, lineObj }) engine.ActiveScene.Add(o);

        engine.RunFrames(1);
        Assert.Equal(new[] { new Vector3(0f, 1f, 2f), new Vector3(0f, 0.5f, 2.5f) }, line.Points.ToArray());

        // Moving a part after the first frame shows that the points are read anew as frames run,
        // and not just once at the start.
        b.Position = new Vector3(2f, 3f, 4f);
        engine.RunFrames(1);
        Assert.Equal(new Vector3(0f, 3f, 4f), line.GetPosition(1));
    }

    [Fact]
    public void TheSoundsAreShortAudibleAndTheSameEachTimeTheyAreMade()
    {
        var clips = new[] { SoundBank.GetHit, SoundBank.Jump, SoundBank.Pickup, SoundBank.Swing, SoundBank.Die };
        // The names are compared in order, so `SoundBank.Names` has to list the clips in the same
        // sequence as the array above.
        Assert.Equal(SoundBank.Names, clips.Select(c => c.Name));
        foreach (var clip in clips)
        {
            Assert.InRange(clip.Length, 0.05f, 1f);
            // Samples are widened to int first, because `Math.Abs` throws for the lowest short. As
            // an int it becomes 32768, which the range check below rejects as one above the limit.
            int peak = clip.Samples.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, short.MaxValue / 2, short.MaxValue);
            // no noise from an unseeded source: a second synthesis gives the very same samples
            Assert.Equal(clip.Samples, SoundBank.Synthesize(clip.Name).Samples);
        }
    }
}
