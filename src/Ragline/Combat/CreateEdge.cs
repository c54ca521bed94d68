using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Combat;

/// <summary>
/// The arena's boundary, built around the camera's view when created: side walls just outside the view's left
/// and right edges, a ceiling and a lethal floor a little beyond its top and bottom, all 100 units deep so
/// nothing slips past them in depth. The edges are named by the side of the screen they are on; this camera
/// shows world +z on the left, so "Left" lies at +z and "Right" at -z.
/// </summary>
public sealed class CreateEdge : Component
{
    /// <summary>The tag of a kill zone: a stickman's part that touches one falls out, a shot that does is gone.</summary>
    public const string KillTag = "KillOnTouch";

    public const int BoundaryLayer = 13;
    public const float BoundaryDepth = 100f;

    public float colDepth = 4f;
    public Vector2 screenSize;
    public SceneObject? topCollider { get; internal set; }
    public SceneObject? bottomCollider { get; internal set; }
    public SceneObject? leftCollider { get; internal set; }
    public SceneObject? rightCollider { get; internal set; }
    public Vector3 cameraPos;

    protected internal override void Awake()
    {
        cameraPos = Engine.Camera.Position;
        screenSize = ViewHalfSize(Engine);
        float w = screenSize.X, h = screenSize.Y, c = colDepth;
        topCollider = Edge("Top", new Vector3(BoundaryDepth, c, 2f * w), new Vector3(0f, 1.25f * h + c * 0.5f, 0f), null);
        bottomCollider = Edge("Bottom", new Vector3(BoundaryDepth, c, 2f * w), new Vector3(0f, -1.25f * h - c * 0.5f, 0f), KillTag);
        // screen right is world -z
        rightCollider = Edge("Right", new Vector3(BoundaryDepth, 3f * h, c), new Vector3(0f, 0f, -(w + c * 0.5f)), null);
        leftCollider = Edge("Left", new Vector3(BoundaryDepth, 3f * h, c), new Vector3(0f, 0f, w + c * 0.5f), null);
    }

    /// <summary>
    /// Half the width and half the height, in world units, of the part of the window the arena is drawn in: the
    /// distances between the world points under its corners. A window of another shape shows bars beside the
    /// view, and the boundary belongs at the edge of what is seen, not of the bars.
    /// </summary>
    public static Vector2 ViewHalfSize(Engine engine)
    {
        var screen = engine.Screen;
        var camera = engine.Camera;
        var v = screen.View;
        var topLeft = camera.LayoutToWorld(screen.PixelToLayout(new Vector2(v.X, v.Y)));
        var topRight = camera.LayoutToWorld(screen.PixelToLayout(new Vector2(v.X + v.W, v.Y)));
        var bottomLeft = camera.LayoutToWorld(screen.PixelToLayout(new Vector2(v.X, v.Y + v.H)));
        return new Vector2(Vector3.Distance(topLeft, topRight) * 0.5f, Vector3.Distance(topLeft, bottomLeft) * 0.5f);
    }

    private SceneObject Edge(string name, Vector3 scale, Vector3 position, string? tag)
    {
        var edge = new SceneObject(name) { Layer = BoundaryLayer, LocalScale = scale, LocalPosition = position };
        if (tag != null) edge.Tag = tag;
        edge.AddComponent<BoxCollider>();
        edge.SetParent(Owner, false);
        return edge;
    }
}
