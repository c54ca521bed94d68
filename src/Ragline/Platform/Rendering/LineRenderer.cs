using System.Numerics;

namespace Ragline.Platform.Rendering;

/// <summary>A polyline in world space, drawn by the host with a colour blend from start to end.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] points = Array.Empty<Vector3>();

    public int PositionCount
    {
        get => points.Length;
        set { if (value != points.Length) Array.Resize(ref points, Math.Max(0, value)); }
    }

    public ReadOnlySpan<Vector3> Points => points;
    public void SetPosition(int index, Vector3 p) => points[index] = p;
    public Vector3 GetPosition(int index) => points[index];

    public Vector4 StartColor { get; set; } = Colors.White;
    public Vector4 EndColor { get; set; } = Colors.White;

    /// <summary>Width in world units.</summary>
    public float Width { get; set; } = 0.12f;

    public string SortingLayer { get; set; } = "Default";
    public int SortingOrder { get; set; }
}
