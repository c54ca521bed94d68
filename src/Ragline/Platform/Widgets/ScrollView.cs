using System.Numerics;

namespace Ragline.Platform.Widgets;

/// <summary>
/// A window onto a taller list: its own rectangle is the view, <see cref="Content"/> the list inside it.
/// The list scrolls with the mouse wheel over the view, by dragging any button attached with
/// <see cref="AttachDrag"/>, and to keep the keyboard's focus in sight. Entries reaching past the view's
/// edges are cut at them (drawn and pressed only inside), and entries wholly outside are hidden.
/// </summary>
public sealed class ScrollView : Widget
{
    /// <summary>The list; its local position is moved up as the list scrolls.</summary>
    public SceneObject? Content;

    /// <summary>Height of the list in layout units (a grid's content height).</summary>
    public float ContentHeight;

    /// <summary>How far the list is scrolled, 0 at its top.</summary>
    public float Offset { get; private set; }

    /// <summary>Layout units per notch of the mouse wheel.</summary>
    public float WheelStep = 70f;

    /// <summary>Where the content sits at offset 0, relative to the view's object.</summary>
    public Vector3 ContentOrigin;

    private readonly List<Widget> siblings = new();

    public float MaxOffset => MathF.Max(0f, ContentHeight - Height);

    /// <summary>Back to the top.</summary>
    public void ResetPosition()
    {
        Offset = 0f;
        Apply();
    }

    public void ScrollBy(float delta)
    {
        Offset = Math.Clamp(Offset + delta, 0f, MaxOffset);
        Apply();
    }

    /// <summary>Scrolls just enough for <paramref name="w"/> to lie inside the view.</summary>
    public void EnsureVisible(Widget w)
    {
        var view = LayoutRect;
        var r = w.LayoutRect;
        float top = view.Y + view.H, bottom = view.Y;
        if (r.Y + r.H > top) ScrollBy(-(r.Y + r.H - top));
        else if (r.Y < bottom) ScrollBy(bottom - r.Y);
    }

    /// <summary>Dragging the button scrolls the list, and a drag is no longer a click on it.</summary>
    public void AttachDrag(Button b)
    {
        b.OnPress.Add(pressed =>
        {
            if (pressed && Owner.Engine != null) Owner.Engine.Ui.CurrentTouchClickByMovement = true;
        });
        b.OnDrag.Add(delta => ScrollBy(delta.Y));
    }

    protected internal override void Update()
    {
        var input = Engine.Input;
        if (input.ScrollWheel != 0f && input.HasPointer && Contains(Engine.Screen.PixelToLayout(input.PointerPosition)))
            ScrollBy(-input.ScrollWheel * WheelStep);
        Fade();
    }

    private void Apply()
    {
        if (Content.Exists()) Content.LocalPosition = ContentOrigin + new Vector3(0f, Offset, 0f);
        Fade();
    }

    private void Fade()
    {
        if (!Content.Exists()) return;
        var view = LayoutRect;
        var children = Content.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var w = children[i].GetComponent<Widget>();
            if (w == null) continue;
            var r = w.LayoutRect;
            bool seen = MathF.Min(r.Y + r.H, view.Y + view.H) > MathF.Max(r.Y, view.Y);
            // a row wholly out of view is gone; every widget of the row's own object goes (a button and its
            // face), its children follow the first
            siblings.Clear();
            children[i].GetComponents(siblings);
            foreach (var s in siblings) s.Alpha = seen ? 1f : 0f;
            if (seen) Clip(children[i], view);
        }
    }

    private void Clip(SceneObject obj, (float X, float Y, float W, float H) view)
    {
        siblings.Clear();
        obj.GetComponents(siblings);
        foreach (var s in siblings) s.ClipRect = view;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Clip(children[i], view);
    }
}
