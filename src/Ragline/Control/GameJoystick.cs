using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;

namespace Ragline.Control;

/// <summary>
/// A floating stick: it appears where a finger first touches its background area, and its knob follows the
/// finger within <see cref="radius"/> of the point where the touch began. The knob and the base are children
/// of the background, so their local positions are points of the background's rectangle.
/// Touches reach it through a <see cref="Button"/> on the background's object (the touch area); the pointer
/// operations can also be called directly with a window position.
/// </summary>
public sealed class GameJoystick : Component
{
    private static readonly Vector4 Hidden = Colors.FromBytes(255, 255, 255, 0);
    private static readonly Vector4 KnobShown = Colors.FromBytes(255, 255, 255, 255);
    private static readonly Vector4 BaseShown = Colors.FromBytes(255, 255, 255, 60);

    public UISprite? joyBackground { get; internal set; }

    /// <summary>The knob: a plain sprite, which never takes touches, so a touch on it reaches the background.</summary>
    public UISprite? joyButton { get; internal set; }

    public UISprite? joyBase { get; internal set; }
    public float radius;
    public bool isButtonDown;

    private Button? touchArea;

    /// <summary>The knob's offset from the base, in the background's local units.</summary>
    public Vector2 RawValue
    {
        get
        {
            if (joyButton == null || joyBase == null) return Vector2.Zero;
            var d = joyButton.Owner.LocalPosition - joyBase.Owner.LocalPosition;
            return new Vector2(d.X, d.Y);
        }
    }

    /// <summary>The offset as a fraction of the radius; zero while no finger holds the stick.</summary>
    public Vector2 Value => isButtonDown ? RawValue / radius : Vector2.Zero;

    protected internal override void Awake()
    {
        if (joyBackground == null)
        {
            Log.Warning($"GameJoystick on '{Owner.Name}' has no background and takes no touches.");
            return;
        }
        touchArea = joyBackground.Owner.GetComponent<Button>();
        if (touchArea == null)
        {
            Log.Warning($"GameJoystick on '{Owner.Name}': the background has no button to take touches.");
            return;
        }
        touchArea.OnPress.Add(OnAreaPress);
        touchArea.OnDrag.Add(OnAreaDrag);
    }

    protected internal override void OnDestroy()
    {
        if (touchArea == null) return;
        touchArea.OnPress.Remove(OnAreaPress);
        touchArea.OnDrag.Remove(OnAreaDrag);
    }

    protected internal override void OnEnable() => Hide();

    protected internal override void OnDisable() => Hide();

    private void OnAreaPress(bool pressed)
    {
        if (!IsActiveAndEnabled) return;
        var px = Engine.Ui.CurrentTouchPixel;
        if (pressed) OnPointerDown(px);
        else OnPointerUp(px);
    }

    private void OnAreaDrag(Vector2 delta)
    {
        if (IsActiveAndEnabled) OnPointerDrag(Engine.Ui.CurrentTouchPixel);
    }

    /// <summary>A touch began on the background: the same as a drag.</summary>
    public void OnPointerDown(Vector2 windowPixel) => OnPointerDrag(windowPixel);

    public void OnPointerDrag(Vector2 windowPixel)
    {
        if (joyButton == null || joyBase == null) return;
        if (!TryToBackgroundLocal(windowPixel, out var p)) return;
        if (!isButtonDown)
        {
            // the first contact of a touch: the stick shows up centred under the finger
            joyButton.Color = KnobShown;
            joyButton.Owner.LocalPosition = p;
            joyBase.Color = BaseShown;
            joyBase.Owner.LocalPosition = p;
            isButtonDown = true;
            return;
        }
        var basePos = joyBase.Owner.LocalPosition;
        var o = p - basePos;
        if (o.Length() >= radius) p = basePos + Vector3.Normalize(o) * radius;
        joyButton.Owner.LocalPosition = p;
    }

    public void OnPointerUp(Vector2 windowPixel)
    {
        if (joyButton == null || joyBase == null) return;
        if (!TryToBackgroundLocal(windowPixel, out _)) return;
        isButtonDown = false;
        joyButton.Owner.LocalPosition = Vector3.Zero;
        joyButton.Color = Hidden;
        joyBase.Color = Hidden;
    }

    // Enabling and disabling both return the stick to its hidden state; a touch cut off by disabling would
    // otherwise leave it owned, and the next touch would move an invisible knob instead of showing the stick.
    private void Hide()
    {
        isButtonDown = false;
        if (joyButton != null)
        {
            joyButton.Color = Hidden;
            joyButton.Owner.LocalPosition = Vector3.Zero;
        }
        if (joyBase != null)
        {
            joyBase.Color = Hidden;
            joyBase.Owner.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>A window pixel as a point of the background's rectangle (relative to its position, y up).</summary>
    private bool TryToBackgroundLocal(Vector2 windowPixel, out Vector3 local)
    {
        local = Vector3.Zero;
        if (joyBackground == null || Owner.Engine == null) return false;
        var layout = Owner.Engine.Screen.PixelToLayout(windowPixel);
        if (!float.IsFinite(layout.X) || !float.IsFinite(layout.Y)) return false;
        var p = joyBackground.Owner.InverseTransformPoint(new Vector3(layout.X, layout.Y, 0f));
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        local = new Vector3(p.X, p.Y, 0f);
        return true;
    }
}
