using System.Numerics;

namespace Ragline.Platform.Widgets;

/// <summary>
/// A touch target bound to operations: it reports presses, releases, drags and clicks (a release over the
/// button after a press on it). Its touch area is its own rectangle; several buttons can be held at once by
/// different touches.
/// </summary>
public sealed class Button : Widget
{
    public ActionList OnClick { get; } = new();

    /// <summary>Called with true when a touch presses the button and with false when that touch lifts.</summary>
    public List<Action<bool>> OnPress { get; } = new();

    /// <summary>Called with the movement in layout units while a touch that pressed the button moves.</summary>
    public List<Action<Vector2>> OnDrag { get; } = new();

    /// <summary>When false the button ignores touches (shown dimmed by the renderer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while at least one touch holds the button.</summary>
    public bool IsPressed => PressCount > 0;

    /// <summary>When false the keyboard's focus passes the button by (the on-screen game controls).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>True while the mouse pointer is over the button and it would take a click.</summary>
    public bool IsHovered => Owner.Engine is { } e && e.Ui.Hovered == this;

    /// <summary>True while the keyboard's focus is on the button and the focus is shown.</summary>
    public bool IsFocused => Owner.Engine is { } e && e.Ui.Navigator.ShowFocus && e.Ui.Navigator.Focused == this;

    internal int PressCount { get; set; }

    // handlers may add or remove handlers while they run: they are called from a copy, kept between events so
    // a held drag allocates nothing
    private readonly List<Action<bool>> pressCopy = new();
    private readonly List<Action<Vector2>> dragCopy = new();

    internal void RaisePress(bool pressed)
    {
        pressCopy.Clear();
        pressCopy.AddRange(OnPress);
        for (int i = 0; i < pressCopy.Count; i++) pressCopy[i](pressed);
    }

    internal void RaiseDrag(Vector2 delta)
    {
        dragCopy.Clear();
        dragCopy.AddRange(OnDrag);
        for (int i = 0; i < dragCopy.Count; i++) dragCopy[i](delta);
    }

    /// <summary>Simulates a full click (tests and keyboard shortcuts).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }
}
