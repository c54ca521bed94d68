using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.Control;

/// <summary>
/// Keyboard, mouse and gamepad for the desktop, mapped onto the very operations the on-screen controls call,
/// so there is one control path. Holding keys behaves like holding buttons: a press calls the press operation
/// once and the release calls the release operation once.
/// Keys (the defaults; each is rebindable, see <see cref="KeyBindings"/>): A / Left and D / Right walk (screen
/// left and right), W / Up / Space jump, J or the left mouse button held on the arena attacks, K drops the
/// weapon, 1 / 2 / 3 press the power-up buttons, Escape pauses and resumes. Space jumps while no action is bound to it. Gamepad: left stick or d-pad walk, South jumps, West or the right trigger attacks, East drops,
/// the shoulders and North press the power-up buttons, Start pauses and resumes.
/// It lives on an object of its own: pausing deactivates the controller's object, and the key that resumes
/// must still be read then.
/// </summary>
public sealed class DesktopControls : Component
{
    /// <summary>The window's mouse is reported as this touch.</summary>
    public const int MouseTouchId = 0;

    public Controller? controller { get; internal set; }

    /// <summary>The control panel's power-up buttons (heal, immortal, freeze): a key clicks the button, so
    /// whatever the button is bound to also serves the keyboard.</summary>
    public Button?[] powerUpButtons = new Button?[3];

    /// <summary>How far the stick or the trigger must travel to count as held.</summary>
    public float analogThreshold = 0.5f;

    private bool leftHeld, rightHeld, attackHeld, mouseAttack, mouseTapped;

    /// <summary>What is held as the devices were last read, as bits: a match starts from it, and so does its replay.</summary>
    public int HeldState
    {
        get => (leftHeld ? 1 : 0) | (rightHeld ? 2 : 0) | (attackHeld ? 4 : 0) | (mouseAttack ? 8 : 0);
        set
        {
            leftHeld = (value & 1) != 0;
            rightHeld = (value & 2) != 0;
            attackHeld = (value & 4) != 0;
            mouseAttack = (value & 8) != 0;
        }
    }

    protected internal override void Start()
    {
        if (controller == null) controller = Engine.FindObjectOfType<Controller>(includeInactive: true);
        if (controller == null) Log.Warning("DesktopControls found no Controller; keys and gamepad do nothing.");
    }

    protected internal override void Update()
    {
        var input = Engine.Input;
        var c = controller;
        if (!c.Exists()) return;

        UpdatePause(input, c);
        TrackMouse(input);

        bool pad = input.GamepadConnected;
        var stick = input.GamepadLeftStick;

        bool left = Held(input, KeyAction.WalkLeft) || Held(input, Key.Left)
            || pad && (input.IsPadDown(GamepadButton.DPadLeft) || stick.X < -analogThreshold);
        bool right = Held(input, KeyAction.WalkRight) || Held(input, Key.Right)
            || pad && (input.IsPadDown(GamepadButton.DPadRight) || stick.X > analogThreshold);
        // the left button walks toward +z, which the side view shows on the left
        if (left != leftHeld)
        {
            leftHeld = left;
            if (left) c.LeftPress();
            else c.LeftRelease();
        }
        if (right != rightHeld)
        {
            rightHeld = right;
            if (right) c.RightPress();
            else c.RightRelease();
        }

        if (JumpPressed(input)) c.Jump();

        bool attack = Held(input, KeyAction.Attack) || mouseAttack || mouseTapped
            || pad && (input.IsPadDown(GamepadButton.West) || input.GamepadRightTrigger > analogThreshold);
        if (attack != attackHeld)
        {
            attackHeld = attack;
            if (attack) c.OnHoldButtonAttack();
            else c.OnReleaseButtonAttack();
        }

        if (Pressed(input, KeyAction.Drop) || pad && input.WasPadPressed(GamepadButton.East))
            c.ThrowWeapon();

        if (Pressed(input, KeyAction.Heal) || pad && input.WasPadPressed(GamepadButton.LeftShoulder)) PressPowerUp(0);
        if (Pressed(input, KeyAction.Immortal) || pad && input.WasPadPressed(GamepadButton.RightShoulder)) PressPowerUp(1);
        if (Pressed(input, KeyAction.Freeze) || pad && input.WasPadPressed(GamepadButton.North)) PressPowerUp(2);
    }

    /// <summary>A jump was asked for this frame: the jump key, Up, Space while no action is bound to it, or the pad's South button.</summary>
    public static bool JumpPressed(InputState input) =>
        input.WasKeyPressed(KeyBindings.Get(KeyAction.Jump)) || input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.Space) && KeyBindings.IsFree(Key.Space)
        || input.GamepadConnected && input.WasPadPressed(GamepadButton.South);

    // A key tapped within one frame counts as held for that frame, so a quick tap still reaches a physics step.
    private static bool Held(InputState input, Key k) => input.IsKeyDown(k) || input.WasKeyPressed(k);

    // an action's key is looked up in the preferences only while some key is down: most frames have none
    private static bool Held(InputState input, KeyAction action) => input.AnyKey && Held(input, KeyBindings.Get(action));

    private static bool Pressed(InputState input, KeyAction action) => input.AnyKey && input.WasKeyPressed(KeyBindings.Get(action));

    private void TrackMouse(InputState input)
    {
        var touches = input.Touches;
        mouseTapped = false;
        bool beganNow = false;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Id != MouseTouchId) continue;
            // a press that began on a widget belongs to the widget, not to the arena
            if (t.Phase == TouchPhase.Began)
            {
                mouseAttack = !Engine.Ui.TouchOnWidget(MouseTouchId);
                beganNow = true;
            }
            else if (t.Phase == TouchPhase.Ended)
            {
                // a click pressed and released within this frame still attacks for the frame, as a key tap does
                mouseTapped |= beganNow && mouseAttack;
                mouseAttack = false;
            }
        }
    }

    private void UpdatePause(InputState input, Controller c)
    {
        var game = Engine.Registry<IPlayedMatch>().First;
        if (game == null) return;
        bool toggle = input.WasKeyPressed(Key.Escape) || input.GamepadConnected && input.WasPadPressed(GamepadButton.Start);
        // paused: the match hid the controls and stopped time; fighting: the controls are on
        bool paused = Engine.Time.TimeScale == 0f && !c.Owner.ActiveSelf;
        if (paused)
        {
            if (toggle) game.ResumeGame();
        }
        else if (c.canControl && c.Owner.ActiveInHierarchy && (toggle || input.FocusLost))
        {
            game.PauseGame();
        }
    }

    private void PressPowerUp(int index)
    {
        if (index < powerUpButtons.Length && powerUpButtons[index].Exists()) powerUpButtons[index]!.Click();
    }
}
