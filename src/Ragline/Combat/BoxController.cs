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
    public SceneObject? topCollider;
    public SceneObject? bottomCollider;
    public SceneObject? rightCollider;
    public SceneObject? leftCollider;
    public Vector3 cameraPos;

    protected internal override void Awake()
    {
        if (bottomCollider.Exists()) bottomCollider.SetParent(Owner);
        if (rightCollider.Exists()) rightCollider.SetParent(Owner);
        if (leftCollider.Exists()) leftCollider.SetParent(Owner);
        cameraPos = Engine.Camera.Position;
        screenSize = CreateEdge.ViewHalfSize(Engine);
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
