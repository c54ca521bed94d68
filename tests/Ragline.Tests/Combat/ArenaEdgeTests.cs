/*
 * Checks the walls that CreateEdge puts around the camera's view, and the simpler framing done by
 * BoxController. AddEdges sets up the collision layers and adds the boundary object to an engine's
 * scene, after which the edges can be read at once. The tests then measure the edges, throw a
 * loose box and a stickman at them, drop another stickman onto the killing one, and look for the
 * same setup in the real scenes. Positions are compared with the camera's half-width along z and
 * half-height along y.
 */
using System.Numerics;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Tests.Character;
using Ragline.Tests.Data;

namespace Ragline.Tests.Combat;

/// <summary>The arena's four edges around the camera's view: where they stand, what they stop, what they kill.</summary>
public sealed class ArenaEdgeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so
    /// each case runs inside its own preference scope.
    /// </summary>
    private readonly PreferenceScope prefs = new();

    public void Dispose() => prefs.Dispose();

    private static CreateEdge AddEdges(Engine engine)
    {
        GameScenes.ConfigureLayers(engine.Physics);
        var obj = GameScenes.CreateBoundary();
        engine.ActiveScene.Add(obj);
        return obj.GetComponent<CreateEdge>()!;
    }

    [Fact]
    public void FourEdgesStandJustOutsideTheViewNamedByTheSideOfTheScreenTheyAreOn()
    {
        var engine = new Engine(1);
        var edges = AddEdges(engine);
        var camera = engine.Camera;
        Assert.Equal(camera.HalfWidth, edges.screenSize.X, 3);
        Assert.Equal(camera.HalfHeight, edges.screenSize.Y, 3);

        // The order counts too, since the comparison is of sequences. Only Bottom carries the tag
        // that kills.
        var names = edges.Owner.Children.Select(c => c.Name).ToArray();
        Assert.Equal(new[] { "Top", "Bottom", "Right", "Left" }, names);
        Assert.All(edges.Owner.Children, c => Assert.Equal(CreateEdge.BoundaryLayer, c.Layer));
        Assert.All(edges.Owner.Children, c => Assert.Equal(c.Name == "Bottom" ? "KillOnTouch" : "Untagged", c.Tag));

        var view = engine.Screen.View;
        // The view lies in the z-y plane. Screen left is towards positive z, and screen y grows
        // downwards, so Top must come out smaller than view.Y.
        float Screen(SceneObject o, bool vertical) => vertical ? camera.WorldToScreen(o.Position, engine.Screen).Y : camera.WorldToScreen(o.Position, engine.Screen).X;
        Assert.True(Screen(edges.leftCollider!, false) < view.X, "Left is not left of the view");
        Assert.True(Screen(edges.rightCollider!, false) > view.X + view.W, "Right is not right of the view");
        Assert.True(Screen(edges.topCollider!, true) < view.Y, "Top is not above the view");
        Assert.True(Screen(edges.bottomCollider!, true) > view.Y + view.H, "Bottom is not below the view");

        // their inner faces: the side walls at the view's edges, ceiling and floor a quarter half-height beyond
        float w = edges.screenSize.X, h = edges.screenSize.Y, c = edges.colDepth;
        // A collider's centre moved by half its depth gives the face towards the arena. With a
        // half-height of 6, the ceiling's face is at 7.5 and the floor's at -7.5.
        Assert.Equal(w, edges.leftCollider!.Position.Z - c * 0.5f, 3);
        Assert.Equal(-w, edges.rightCollider!.Position.Z + c * 0.5f, 3);
        Assert.Equal(1.25f * h, edges.topCollider!.Position.Y - c * 0.5f, 3);
        Assert.Equal(-1.25f * h, edges.bottomCollider!.Position.Y + c * 0.5f, 3);
    }

    /// <summary>
    /// One throw straight up and one at each side, since positive z is screen left and negative z
    /// is screen right.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(40f, 5f)]
    [InlineData(-40f, 5f)]
    public void ALooseBodyThrownAtTheTopOrASideStaysInTheArena(float vz, float vy)
    {
        var engine = new Engine(1);
        AddEdges(engine);
        var floor = new SceneObject("Floor") { Tag = "Ground", LocalPosition = new Vector3(0f, -4.5f, 0f) };
        floor.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 24f);
        engine.ActiveScene.Add(floor);
        // a loose weapon or crate: layer 0, in the arena plane
        var box = new SceneObject("Loose") { LocalPosition = new Vector3(0f, 0f, 0f) };
        var rb = box.AddComponent<RigidBody>();
        rb.PlaneLocked = true;
        // At 40 units a second the box moves about 0.67 in one frame, more than its own length, so
        // it needs continuous collision not to skip past a surface between steps.
        rb.ContinuousCollision = true;
        box.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.6f);
        engine.ActiveScene.Add(box);
        engine.RunFrames(1);
        rb.Velocity = new Vector3(0f, vy, vz);

        // The extremes are kept over all four seconds, so a box that left the arena and fell back
        // in would still fail.
        float highest = float.MinValue, widest = 0f;
        for (int i = 0; i < 4 * 60; i++)
        {
            engine.RunFrame(1f / 60f);
            highest = MathF.Max(highest, box.Position.Y);
            widest = MathF.Max(widest, MathF.Abs(box.Position.Z));
        }
        Assert.True(highest < 1.25f * engine.Camera.HalfHeight, $"rose to {highest}");
        Assert.True(widest < engine.Camera.HalfWidth, $"went out to z {widest}");
        // The floor's top is at -4, so the box's centre rests at -3.85 when flat and -3.7 on its
        // end; the range allows for either.
        Assert.InRange(box.Position.Y, -4.5f, -3.5f);
    }

    [Fact]
    public void TheBottomEdgeKillsAtOnceEvenRightAfterAHitAndTheOthersOnlyBlock()
    {
        var arena = new StickmanArena();
        AddEdges(arena.Engine);
        // this stickman drops from under the test floor onto the bottom edge
        var faller = arena.Spawn(0f, health: 1000f, y: -3.5f);
        // this one is flung at the screen-left wall and the ceiling
        var thrown = arena.Spawn(8f, health: 1000f);
        // Long enough for the spawn protection to run out, so that the hit below counts.
        arena.Run(0.6f);
        var health = faller.characterHealth!;
        // The upper face of the bottom edge, a quarter half-height below the view.
        float bottomTop = -1.25f * arena.Engine.Camera.HalfHeight;
        // Waits until the lowest body part is within 0.4 of the edge. The small hit then lands
        // just before the touch, which puts the edge's kill inside the hit spacing.
        Assert.True(arena.Engine.RunUntil(() => faller.Owner.GetComponentsInChildren<RigidBody>(true).Min(b => b.Position.Y) < bottomTop + 0.4f, 120));
        health.TakeDamage(10f, null, false);
        Assert.Equal(990f, health.currentHealth);
        // six frames are the hit spacing: a lesser hit would be ignored, the edge's is not
        Assert.True(arena.Engine.RunUntil(() => !faller.isAlive, 6), "the bottom edge did not kill within the hit spacing");

        // All the bodies get the same velocity, so the figure flies as a whole up and towards
        // screen left. Being alive two seconds later shows that those edges do not kill.
        foreach (var rb in thrown.Owner.GetComponentsInChildren<RigidBody>(true)) rb.Velocity = new Vector3(0f, 25f, 25f);
        arena.Run(2f);
        Assert.True(thrown.isAlive);
        Assert.True(StickmanArena.MainBody(thrown).Z < arena.Engine.Camera.HalfWidth);
    }

    [Theory]
    [InlineData(GameScenes.Gameplay)]
    [InlineData(GameScenes.Tutorial)]
    public void TheGameplayAndTutorialScenesHaveTheArenasLayersAndEdges(string sceneName)
    {
        Log.ToStandardError = false;
        var engine = new Engine(2);
        GameScenes.Register(engine, Ragline.Tests.Game.TestStickman.Template());
        engine.LoadScene(sceneName);
        engine.RunFrames(2);
        var physics = engine.Physics;
        // Layers 9 to 12 collide with the default layer, the boundary and each other, but not with
        // themselves: 9 meets 10, while 9 ignores 9.
        for (int a = 9; a <= 12; a++)
        {
            Assert.True(physics.GetLayerCollision(a, 0));
            Assert.True(physics.GetLayerCollision(a, CreateEdge.BoundaryLayer));
            for (int b = 9; b <= 12; b++) Assert.Equal(a != b, physics.GetLayerCollision(a, b));
        }
        Assert.True(physics.GetLayerCollision(0, CreateEdge.BoundaryLayer));
        var edges = engine.ActiveScene.Find("Arena Edges")?.GetComponent<CreateEdge>();
        Assert.NotNull(edges);
        Assert.Equal("KillOnTouch", edges.bottomCollider!.Tag);
    }

    /// <summary>
    /// The placer has finished by the time the add returns, so its three colliders must be assigned
    /// before its root joins the scene.
    /// </summary>
    [Fact]
    public void TheBoundaryPlacerFramesAViewAlongXWithTheThreeCollidersItIsGiven()
    {
        var engine = new Engine(1);
        var root = new SceneObject("Placer");
        var placer = root.AddComponent<BoxController>();
        placer.zPosition = 3f;
        SceneObject Given(string name)
        {
            // Layer 5 and the Ground tag are marks to recognise later: the placer moves, scales
            // and reparents these objects but must leave both as they were.
            var o = new SceneObject(name) { Layer = 5, Tag = "Ground" };
            o.AddComponent<BoxCollider>();
            engine.ActiveScene.Add(o);
            return o;
        }
        placer.bottomCollider = Given("Floor");
        placer.leftCollider = Given("L");
        placer.rightCollider = Given("R");
        engine.ActiveScene.Add(root);

        // measured on x and y only: this camera's view spans no x at all, 12 units of y
        Assert.Equal(new Vector2(0f, engine.Camera.HalfHeight), placer.screenSize);
        var cam = engine.Camera.Position;
        float h = placer.screenSize.Y, c = placer.colDepth;
        Assert.Equal(new Vector3(c, 2f * h, c), placer.rightCollider.LocalScale);
        // With a view of no width, both walls' inner faces meet at the camera's x, so each centre
        // is half a depth to its side. The z comes from zPosition, not from the camera.
        Assert.Equal(new Vector3(cam.X + c * 0.5f, cam.Y, 3f), placer.rightCollider.Position);
        Assert.Equal(new Vector3(cam.X - c * 0.5f, cam.Y, 3f), placer.leftCollider.Position);
        // The floor is as wide as the view's x span, here 0, and its top face lies on the view's
        // lower edge.
        Assert.Equal(new Vector3(0f, c, c), placer.bottomCollider.LocalScale);
        Assert.Equal(new Vector3(cam.X, cam.Y - h - c * 0.5f, 3f), placer.bottomCollider.Position);
        foreach (var o in new[] { placer.bottomCollider, placer.leftCollider, placer.rightCollider })
        {
            Assert.Same(root, o.Parent);
            Assert.Equal((5, "Ground"), (o.Layer, o.Tag));
        }
    }
}
