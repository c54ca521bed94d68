using System.Numerics;

namespace Ragline.Platform.Rendering;

/// <summary>A named sprite drawn in world space at its object's position, sized in world units.</summary>
public sealed class SpriteRenderer : Component
{
    public string SpriteName { get; set; } = "";
    public Vector4 Color { get; set; } = Colors.White;

    /// <summary>Size in world units before the object's scale (width along -z on screen, height along y).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The sprite's pivot as a fraction of its size: (0.5, 0.5) is the centre, (0, 0.5) the left edge.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public string SortingLayer { get; set; } = "Default";
    public int SortingOrder { get; set; }
}
