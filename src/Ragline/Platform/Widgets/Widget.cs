using System.Numerics;
using Ragline.Platform.Rendering;

namespace Ragline.Platform.Widgets;

/// <summary>
/// Base of the widget kit. A widget sits at its object's position in the 1280 × 720 reference layout
/// (origin at the centre of the view, y up) and is drawn scaled to the window. Its alpha multiplies down
/// the hierarchy, so fading a panel fades everything in it.
/// </summary>
public abstract class Widget : Component
{
    public float Width { get; set; } = 100f;
    public float Height { get; set; } = 100f;
    public Vector4 Color { get; set; } = Colors.White;
    public float Alpha { get; set; } = 1f;

    /// <summary>Drawing order among widgets: higher draws on top and takes touches first.</summary>
    public int Depth { get; set; }

    /// <summary>The pivot as a fraction of the size; (0.5, 0.5) centres the widget on its position.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Product of this widget's alpha and the alpha of every widget above it.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = Alpha * Color.W;
            for (var o = Owner.Parent; o != null; o = o.Parent)
            {
                var w = o.GetComponent<Widget>();
                if (w != null) a *= w.Alpha;
            }
            return a;
        }
    }

    /// <summary>Layout position of the object (x, y).</summary>
    public Vector2 LayoutPosition
    {
        get { var p = Owner.Position; return new Vector2(p.X, p.Y); }
    }

    /// <summary>Rectangle in layout units after the object's scale: left, bottom, width, height.</summary>
    public (float X, float Y, float W, float H) LayoutRect
    {
        get
        {
            var s = Owner.LossyScale;
            float w = Width * MathF.Abs(s.X), h = Height * MathF.Abs(s.Y);
            var p = LayoutPosition;
            return (p.X - w * Pivot.X, p.Y - h * Pivot.Y, w, h);
        }
    }

    /// <summary>
    /// A layout rectangle (left, bottom, width, height) outside which the widget is neither drawn nor pressed;
    /// a scroll view sets it on its rows so that a row half out of view stops at the view's edge.
    /// </summary>
    public (float X, float Y, float W, float H)? ClipRect { get; set; }

    public bool Contains(Vector2 layoutPoint)
    {
        var r = LayoutRect;
        bool inside = layoutPoint.X >= r.X && layoutPoint.X <= r.X + r.W && layoutPoint.Y >= r.Y && layoutPoint.Y <= r.Y + r.H;
        if (!inside || ClipRect is not { } c) return inside;
        return layoutPoint.X >= c.X && layoutPoint.X <= c.X + c.W && layoutPoint.Y >= c.Y && layoutPoint.Y <= c.Y + c.H;
    }

    /// <summary>True when the widget should be drawn this frame.</summary>
    public bool IsVisible => IsActiveAndEnabled && EffectiveAlpha > 0.001f;
}
