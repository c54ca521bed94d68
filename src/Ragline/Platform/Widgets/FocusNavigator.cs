using System.Numerics;

namespace Ragline.Platform.Widgets;

/// <summary>
/// Moves a focus among the buttons of the topmost open <see cref="FocusScope"/>, for players on a keyboard
/// or a gamepad. The focus ring shows only after a navigation key, and a mouse moving over a button takes
/// the focus there, so both ways of pointing agree. Keys it acts on are consumed for the frame, so the
/// game behind the screen does not act on them too.
/// </summary>
public sealed class FocusNavigator
{
    private readonly Engine engine;
    private readonly List<Button> candidates = new();

    internal FocusNavigator(Engine engine) => this.engine = engine;

    /// <summary>The focused button, or none.</summary>
    public Button? Focused { get; private set; }

    /// <summary>True after a navigation key, until the mouse or a touch is used: then the ring is drawn.</summary>
    public bool ShowFocus { get; private set; }

    /// <summary>The screen taking the keys this frame, or none.</summary>
    public FocusScope? ActiveScope { get; private set; }

    /// <summary>While set (a screen waiting for a key to bind), the navigator leaves every key alone.</summary>
    public bool Suspended { get; set; }

    /// <summary>Puts the focus on a button (a screen opening chooses where it starts).</summary>
    public void Focus(Button? button) => Focused = button;

    internal void PointerUsed(Button? hovered)
    {
        ShowFocus = false;
        if (hovered != null && ActiveScope != null && InScope(hovered, ActiveScope)) Focused = hovered;
    }

    internal void Process(InputState input)
    {
        ActiveScope = TopScope();
        if (ActiveScope == null)
        {
            Focused = null;
            return;
        }
        CollectCandidates(ActiveScope);
        if (Focused != null && !candidates.Contains(Focused)) Focused = null;
        if (Suspended) return;

        bool pad = input.GamepadConnected;
        bool shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        if (Pressed(input, Key.Up, pad, GamepadButton.DPadUp)) Move(new Vector2(0f, 1f));
        if (Pressed(input, Key.Down, pad, GamepadButton.DPadDown)) Move(new Vector2(0f, -1f));
        if (Pressed(input, Key.Left, pad, GamepadButton.DPadLeft)) Move(new Vector2(-1f, 0f));
        if (Pressed(input, Key.Right, pad, GamepadButton.DPadRight)) Move(new Vector2(1f, 0f));
        if (input.WasKeyPressed(Key.Tab))
        {
            input.ConsumeKey(Key.Tab);
            Cycle(shift ? -1 : 1);
        }
        if (Pressed(input, Key.Enter, pad, GamepadButton.South))
        {
            ShowFocus = true;
            // a screen's own button that shows but is not pressable yet (a countdown on it) holds Enter: the key must
            // not land on a neighbour instead, where a second press would do what the player never chose
            if (Focused == null && !Waiting(ActiveScope.DefaultButton)) Focused = First();
            else Focused?.Click();
        }
        var scope = ActiveScope;
        if (scope.OnBack.Count > 0 && Pressed(input, Key.Escape, pad, GamepadButton.East)) scope.OnBack.Invoke();
    }

    private static bool Pressed(InputState input, Key key, bool pad, GamepadButton padButton)
    {
        bool hit = false;
        if (input.WasKeyPressed(key))
        {
            input.ConsumeKey(key);
            hit = true;
        }
        if (pad && input.WasPadPressed(padButton))
        {
            input.ConsumePad(padButton);
            hit = true;
        }
        return hit;
    }

    private FocusScope? TopScope()
    {
        var scopes = engine.Registry<FocusScope>();
        FocusScope? best = null;
        for (int i = 0; i < scopes.Count; i++)
            if (best == null || scopes[i].Priority >= best.Priority) best = scopes[i];
        return best;
    }

    private void CollectCandidates(FocusScope scope)
    {
        candidates.Clear();
        scope.Owner.GetComponentsInChildren(candidates);
        for (int i = candidates.Count - 1; i >= 0; i--)
        {
            var b = candidates[i];
            // a list entry scrolled out of its view is faded out, yet the focus may walk onto it (and scroll it in)
            bool visible = b.IsVisible || b.IsActiveAndEnabled && b.Owner.GetComponentInParent<ScrollView>() is { IsVisible: true };
            if (!b.Interactable || !b.Focusable || !visible) candidates.RemoveAt(i);
        }
    }

    private static bool InScope(Button b, FocusScope scope)
    {
        for (var o = b.Owner; o != null; o = o.Parent)
            if (o == scope.Owner) return true;
        return false;
    }

    private static bool Waiting(Button? b) => b != null && !b.Interactable && b.Focusable && b.IsVisible;

    private Button? First()
    {
        var d = ActiveScope?.DefaultButton;
        if (d != null && candidates.Contains(d)) return d;
        Button? best = null;
        foreach (var b in candidates)
            if (best == null || ReadingOrder(b, best) < 0) best = b;
        return best;
    }

    // top to bottom, then left to right; rows within a few units count as one row
    private static int ReadingOrder(Button a, Button b)
    {
        var pa = a.LayoutPosition;
        var pb = b.LayoutPosition;
        if (MathF.Abs(pa.Y - pb.Y) > 8f) return pa.Y > pb.Y ? -1 : 1;
        return pa.X.CompareTo(pb.X);
    }

    private void Move(Vector2 direction)
    {
        ShowFocus = true;
        if (Focused == null)
        {
            Focused = First();
            return;
        }
        var from = Focused.LayoutPosition;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == Focused) continue;
            var v = b.LayoutPosition - from;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            // a button straight ahead beats a nearer one far off to the side
            float score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best != null) Focused = best;
        EnsureVisible();
    }

    private void Cycle(int step)
    {
        ShowFocus = true;
        if (candidates.Count == 0) return;
        candidates.Sort(ReadingOrder);
        int i = Focused == null ? (step > 0 ? -1 : 0) : candidates.IndexOf(Focused);
        int n = candidates.Count;
        Focused = candidates[((i + step) % n + n) % n];
        EnsureVisible();
    }

    private void EnsureVisible()
    {
        if (Focused == null) return;
        var view = Focused.Owner.GetComponentInParent<ScrollView>();
        view?.EnsureVisible(Focused);
    }
}
