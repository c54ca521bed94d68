using System.Numerics;

namespace Ragline.Platform.Widgets;

/// <summary>
/// Routes touches to buttons: a touch that begins over a button presses the topmost one; moves are reported
/// as drags to the button it pressed; lifting releases it and clicks when still over it. The current touch's
/// id and screen position are readable while the callbacks run.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private readonly Dictionary<int, (Button button, Vector2 last, bool moved)> held = new();
    private readonly HashSet<int> clickByMovement = new();
    private readonly HashSet<int> pressedThisFrame = new();
    private readonly List<int> heldIds = new();

    private Vector2 lastPointer = new(float.NaN);

    internal UiSystem(Engine engine)
    {
        this.engine = engine;
        Navigator = new FocusNavigator(engine);
    }

    /// <summary>Keyboard and gamepad focus among the buttons of the open screen.</summary>
    public FocusNavigator Navigator { get; }

    /// <summary>The button under the mouse pointer this frame, or none.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>The id of the touch being routed, while a widget callback runs.</summary>
    public int CurrentTouchId { get; private set; } = -1;

    /// <summary>The window position (pixels, y down) of the touch being routed.</summary>
    public Vector2 CurrentTouchPixel { get; private set; }

    /// <summary>
    /// When true the current touch stops counting as a click once it moves (set by drag widgets). Kept per
    /// touch, so a finger on a stick does not change how another finger's tap is judged.
    /// </summary>
    public bool CurrentTouchClickByMovement
    {
        get => clickByMovement.Contains(CurrentTouchId);
        set
        {
            if (value) clickByMovement.Add(CurrentTouchId);
            else clickByMovement.Remove(CurrentTouchId);
        }
    }

    /// <summary>
    /// True when the touch is on a widget, or began on one this frame (a click within one frame is over by the
    /// time the arena asks): the arena should not treat it as its own.
    /// </summary>
    public bool TouchOnWidget(int touchId) => held.ContainsKey(touchId) || pressedThisFrame.Contains(touchId);

    public void ProcessInput(InputState input)
    {
        pressedThisFrame.Clear();
        Hovered = input.HasPointer ? HitTest(engine.Screen.PixelToLayout(input.PointerPosition)) : null;
        bool pointerMoved = input.HasPointer && input.PointerPosition != lastPointer && !float.IsNaN(lastPointer.X);
        lastPointer = input.PointerPosition;
        if (pointerMoved || input.Touches.Count > 0) Navigator.PointerUsed(Hovered);
        foreach (var t in input.Touches)
        {
            CurrentTouchId = t.Id;
            CurrentTouchPixel = t.Position;
            var layout = engine.Screen.PixelToLayout(t.Position);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    var b = HitTest(layout);
                    if (b != null)
                    {
                        held[t.Id] = (b, layout, false);
                        pressedThisFrame.Add(t.Id);
                        b.PressCount++;
                        b.RaisePress(true);
                    }
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (held.TryGetValue(t.Id, out var h) && layout != h.last)
                    {
                        held[t.Id] = (h.button, layout, true);
                        if (h.button.IsActiveAndEnabled) h.button.RaiseDrag(layout - h.last);
                    }
                    break;
                case TouchPhase.Ended:
                    if (held.Remove(t.Id, out var e))
                    {
                        e.button.PressCount = Math.Max(0, e.button.PressCount - 1);
                        e.button.RaisePress(false);
                        bool clickable = !(CurrentTouchClickByMovement && e.moved);
                        if (clickable && e.button.IsActiveAndEnabled && e.button.Interactable && e.button.Contains(layout))
                            e.button.OnClick.Invoke();
                    }
                    clickByMovement.Remove(t.Id);
                    break;
            }
        }
        // a button that disappears while held is released
        if (held.Count > 0)
        {
            heldIds.Clear();
            foreach (var kv in held) heldIds.Add(kv.Key);
            foreach (var id in heldIds)
            {
                var hb = held[id].button;
                if (hb.IsActiveAndEnabled) continue;
                held.Remove(id);
                clickByMovement.Remove(id);
                hb.PressCount = 0;
                CurrentTouchId = id;
                if (!hb.Destroyed) hb.RaisePress(false);
            }
        }
        CurrentTouchId = -1;
        Navigator.Process(input);
    }

    /// <summary>The topmost visible, interactable button under a layout point, unless a blocking panel above it covers the point.</summary>
    public Button? HitTest(Vector2 layout)
    {
        var buttons = engine.Registry<Button>();
        var panels = engine.Registry<Panel>();
        Button? best = null;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.Interactable || b.EffectiveAlpha <= 0.001f || !b.Contains(layout)) continue;
            if (best == null || b.Depth >= best.Depth) best = b;
        }
        if (best != null)
        {
            for (int i = 0; i < panels.Count; i++)
                if (panels[i] is var p && p.BlocksTouches && p.Depth > best.Depth && p.IsVisible && p.Contains(layout) && !best.Owner.SelfAndDescendants().Contains(p.Owner) && !IsAncestor(p.Owner, best.Owner))
                    return null;
        }
        return best;
    }

    private static bool IsAncestor(SceneObject a, SceneObject b)
    {
        for (var o = b.Parent; o != null; o = o.Parent) if (o == a) return true;
        return false;
    }
}
