using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.Control;

/// <summary>
/// A fixed stick: a knob that points from <see cref="center"/> toward the finger that owns the stick, at most
/// <see cref="joystickRadius"/> away, with a left and a right arrow that light up on the side the knob points
/// to. It takes its touches from a <see cref="Button"/> on its own object (the stick's touch area), or from
/// any buttons whose press and drag events are bound to <see cref="OnPress"/> and <see cref="OnDrag"/>.
/// The knob should be a child of <see cref="center"/>, so that its local position is the offset.
/// </summary>
public sealed class UIGamePad : Component
{
    private static readonly Vector4 Lit = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 Dim = new(1f, 1f, 1f, 0.5f);
    private static readonly Vector3 Shrunk = new(0.8f);

    public int mTouchID;
    public bool mPressed;
    public SceneObject? center { get; internal set; }
    public SceneObject? joystickNum { get; internal set; }
    public float joystickRadius = 80f;
    public UISprite? sprLeft { get; internal set; }
    public UISprite? sprRight { get; internal set; }

    private Button? touchArea;

    public Vector2 RawValue
    {
        get
        {
            if (joystickNum == null) return Vector2.Zero;
            var p = joystickNum.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 Value => RawValue * (1f / joystickRadius);

    protected internal override void Awake()
    {
        // without a button of its own the stick is fed by other widgets' press and drag events
        touchArea = GetComponent<Button>();
        if (touchArea == null) return;
        touchArea.OnPress.Add(OnPress);
        touchArea.OnDrag.Add(OnDrag);
    }

    protected internal override void OnDestroy()
    {
        if (touchArea == null) return;
        touchArea.OnPress.Remove(OnPress);
        touchArea.OnDrag.Remove(OnDrag);
    }

    public void OnPress(bool pressed)
    {
        if (pressed)
        {
            if (!mPressed)
            {
                mPressed = true;
                mTouchID = Engine.Ui.CurrentTouchId;
                ProccessJoystick();
            }
            // a second finger refreshes the arrows but does not take the knob
            CheckShowNum();
        }
        else
        {
            // any release resets the stick, even one by a finger that does not own it
            mPressed = false;
            ResetJoyStick();
        }
    }

    public void OnDrag(Vector2 delta)
    {
        if (!mPressed || Engine.Ui.CurrentTouchId != mTouchID) return;
        ProccessJoystick();
        CheckShowNum();
    }

    public void ProccessJoystick()
    {
        if (joystickNum == null || center == null) return;
        var engine = Engine;
        engine.Ui.CurrentTouchClickByMovement = true;

        float w = engine.Screen.Width, h = engine.Screen.Height;
        // the touch relative to the screen centre, y up like the layout
        var px = engine.Ui.CurrentTouchPixel;
        var e = new Vector2(px.X - w * 0.5f, h * 0.5f - px.Y);
        // the centre point from the 1280 x 720 reference layout to pixels
        var cl = center.LocalPosition;
        var c = new Vector2(cl.X * w / ScreenInfo.ReferenceWidth, cl.Y * h / ScreenInfo.ReferenceHeight);

        var d = new Vector3(e - c, 0f);
        float m = Math.Clamp(d.Length(), 0f, joystickRadius);
        d = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        // pixels and layout units agree only on a 1280 x 720 screen; elsewhere the knob still points the right way
        joystickNum.LocalPosition = d * m;
    }

    public void CheckShowNum()
    {
        float x = RawValue.X;
        SetArrow(sprLeft, x < 0f);
        SetArrow(sprRight, x > 0f);
    }

    public void ResetJoyStick()
    {
        if (joystickNum != null) joystickNum.LocalPosition = Vector3.Zero;
        SetArrow(sprLeft, false);
        SetArrow(sprRight, false);
    }

    private static void SetArrow(UISprite? arrow, bool lit)
    {
        if (arrow == null) return;
        arrow.Color = lit ? Lit : Dim;
        arrow.Owner.LocalScale = lit ? Shrunk : Vector3.One;
    }
}
