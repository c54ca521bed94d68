using System.Numerics;
using Ragline.Platform;

namespace Ragline.Combat;

/// <summary>
/// A boundary placer for a view whose horizontal axis is x: it frames the view with three colliders given in
/// the scene (a floor and two side walls; the ceiling is not used), at depth <see cref="zPosition"/>. It sets
/// no tags or layers: whether its colliders kill is the scene's choice. The arena's own boundary is
/// <see cref="CreateEdge"/>; no scene of the game uses this one.
/// </summary>
public sealed class BoxController : Component
{
    public float colDepth = 4f;
    public float zPosition;
    public Vector2 screenSize;
    public SceneObject? topCollider { get; internal set; }
    public SceneObject? bottomCollider { get; internal set; }
    public SceneObject? rightCollider { get; internal set; }
    public SceneObject? leftCollider { get; internal set; }
    public Vector3 cameraPos;

    /// <summary>
    /// Half the view's width and height measured on the world points' first two components (x and y) only, as
    /// a view whose horizontal axis is x needs. The arena camera's horizontal axis is z, so for it the width
    /// comes out as 0: this placer does not suit the arena, which is why the arena uses the edge builder.
    /// </summary>
    public static Vector2 PlaneHalfSize(Engine engine)
    {
        var screen = engine.Screen;
        var camera = engine.Camera;
        var v = screen.View;
        var topLeft = camera.LayoutToWorld(screen.PixelToLayout(new Vector2(v.X, v.Y)));
        var topRight = camera.LayoutToWorld(screen.PixelToLayout(new Vector2(v.X + v.W, v.Y)));
        var bottomLeft = camera.LayoutToWorld(screen.PixelToLayout(new Vector2(v.X, v.Y + v.H)));
        static Vector2 Xy(Vector3 p) => new(p.X, p.Y);
        return new Vector2(Vector2.Distance(Xy(topLeft), Xy(topRight)) * 0.5f, Vector2.Distance(Xy(topLeft), Xy(bottomLeft)) * 0.5f);
    }

    protected internal override void Awake()
    {
        if (bottomCollider.Exists()) bottomCollider.SetParent(Owner);
        if (rightCollider.Exists()) rightCollider.SetParent(Owner);
        if (leftCollider.Exists()) leftCollider.SetParent(Owner);
        cameraPos = Engine.Camera.Position;
        screenSize = PlaneHalfSize(Engine);
        float w = screenSize.X, h = screenSize.Y, c = colDepth;
        if (rightCollider.Exists())
        {
            rightCollider.LocalScale = new Vector3(c, 2f * h, c);
            rightCollider.Position = new Vector3(cameraPos.X + w + rightCollider.LocalScale.X * 0.5f, cameraPos.Y, zPosition);
        }
        if (leftCollider.Exists())
        {
            leftCollider.LocalScale = new Vector3(c, 2f * h, c);
            leftCollider.Position = new Vector3(cameraPos.X - w - leftCollider.LocalScale.X * 0.5f, cameraPos.Y, zPosition);
        }
        if (bottomCollider.Exists())
        {
            bottomCollider.LocalScale = new Vector3(2f * w, c, c);
            bottomCollider.Position = new Vector3(cameraPos.X, cameraPos.Y - h - bottomCollider.LocalScale.Y * 0.5f, zPosition);
        }
    }
}
