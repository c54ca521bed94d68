using System.Numerics;
using Ragline.Platform;
using Raylib_cs;
using GameButton = Ragline.Platform.GamepadButton;
using RayButton = Raylib_cs.GamepadButton;

namespace Ragline.Desktop;

/// <summary>
/// Reads the window's devices into the engine's <see cref="InputState"/> once per frame: the mouse as
/// touch 0 (began on press, moved or stationary while held, ended on release), further touch points where
/// the platform reports them, the keyboard keys the game knows, the first gamepad (and every gamepad on its own, for versus), and the loss of focus.
/// Key and button changes come in the order they happened (<see cref="GlfwEvents"/>), so a click or a key
/// tap shorter than a frame is kept; the devices' state at the frame then settles what the changes missed.
/// </summary>
internal sealed class DesktopInput
{
    /// <summary>Touch ids of real touch points start here, clear of the mouse's id 0.</summary>
    private const int TouchIdBase = 100;

    private static readonly (Key Key, KeyboardKey Ray)[] Keys =
    {
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S),
        (Key.H, KeyboardKey.H), (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K), (Key.O, KeyboardKey.O),
        (Key.P, KeyboardKey.P), (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Digit1, KeyboardKey.One),
        (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three), (Key.F11, KeyboardKey.F11),
        (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.E, KeyboardKey.E), (Key.F, KeyboardKey.F),
        (Key.G, KeyboardKey.G), (Key.I, KeyboardKey.I), (Key.L, KeyboardKey.L), (Key.M, KeyboardKey.M),
        (Key.N, KeyboardKey.N), (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X), (Key.Y, KeyboardKey.Y),
        (Key.Z, KeyboardKey.Z), (Key.Digit0, KeyboardKey.Zero), (Key.Digit4, KeyboardKey.Four),
        (Key.Digit5, KeyboardKey.Five), (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven),
        (Key.Digit8, KeyboardKey.Eight), (Key.Digit9, KeyboardKey.Nine), (Key.Tab, KeyboardKey.Tab),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.Backspace, KeyboardKey.Backspace), (Key.Comma, KeyboardKey.Comma),
        (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
        (Key.F12, KeyboardKey.F12),
    };

    private static readonly (GameButton Game, RayButton Ray)[] PadButtons =
    {
        (GameButton.South, RayButton.RightFaceDown), (GameButton.East, RayButton.RightFaceRight),
        (GameButton.West, RayButton.RightFaceLeft), (GameButton.North, RayButton.RightFaceUp),
        (GameButton.LeftShoulder, RayButton.LeftTrigger1), (GameButton.RightShoulder, RayButton.RightTrigger1),
        (GameButton.Start, RayButton.MiddleRight), (GameButton.Select, RayButton.MiddleLeft),
        (GameButton.DPadLeft, RayButton.LeftFaceLeft), (GameButton.DPadRight, RayButton.LeftFaceRight),
        (GameButton.DPadUp, RayButton.LeftFaceUp), (GameButton.DPadDown, RayButton.LeftFaceDown),
    };

    private static readonly Dictionary<int, Key> KeyByCode = BuildKeyCodes();

    private readonly DeviceEventQueue queue = new();
    private readonly List<GlfwEvents.Change> changes = new();
    private readonly Dictionary<int, Vector2> touchesDown = new();
    private readonly List<int> touchIds = new();
    private readonly HashSet<int> seenTouches = new();
    private bool focused;
    private readonly bool[] triggerSeenAtRest = new bool[InputState.MaxGamepads];

    public DesktopInput()
    {
        // a window that never had the focus (as under a bare X server) has nothing to lose
        focused = Raylib.IsWindowFocused();
    }

    public void Read(InputState input)
    {
        input.BeginFrame();
        input.HasKeyboard = true;

        bool nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused) input.FocusLost = true;
        focused = nowFocused;

        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = mouse;
        input.HasPointer = Raylib.IsCursorOnScreen();
        input.ScrollWheel = Raylib.GetMouseWheelMove();
        if (GlfwEvents.Installed)
        {
            changes.Clear();
            GlfwEvents.Drain(changes);
            foreach (var c in changes)
            {
                if (c.IsKey) queue.KeyChanged(KeyByCode.GetValueOrDefault(c.Code), c.Down);
                else if (c.Code == (int)MouseButton.Left) queue.PointerChanged(0, c.Position, c.Down);
            }
        }
        else
        {
            // without the hook: raylib's queue of pressed keys still holds a tap that was released again
            for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
                queue.KeyChanged(KeyByCode.GetValueOrDefault(code), true);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) queue.PointerChanged(0, mouse, true);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) queue.PointerChanged(0, mouse, false);
        }
        queue.ApplyTo(input);

        // the state now is the truth where a change went unseen; losing the focus releases everything
        foreach (var (key, ray) in Keys) input.SetKey(key, nowFocused && Raylib.IsKeyDown(ray));
        // a release while the window was away never arrives: losing the focus ends the touch too
        if (input.FocusLost || !Raylib.IsMouseButtonDown(MouseButton.Left)) queue.End(input, 0, mouse);
        else queue.HeldAt(input, 0, mouse);
        ReadTouches(input);
        ReadGamepad(input);
        for (int pad = 0; pad < InputState.MaxGamepads; pad++) ReadPad(input.Pads[pad], pad);
    }

    // every pad on its own, for versus: the same buttons and axes as the first pad's
    private void ReadPad(GamepadState state, int pad)
    {
        if (!Raylib.IsGamepadAvailable(pad))
        {
            if (state.Connected) state.Disconnect();
            return;
        }
        state.Connected = true;
        foreach (var (game, ray) in PadButtons) state.Set(game, Raylib.IsGamepadButtonDown(pad, ray));
        state.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        state.RightTrigger = ReadTrigger(pad);
    }

    private void ReadTouches(InputState input)
    {
        // point 0 is the mouse on desktop platforms; further points are real fingers
        int count = Raylib.GetTouchPointCount();
        seenTouches.Clear();
        for (int i = 1; i < count; i++)
        {
            int id = TouchIdBase + Raylib.GetTouchPointId(i);
            var pos = Raylib.GetTouchPosition(i);
            seenTouches.Add(id);
            if (touchesDown.TryGetValue(id, out var last))
                Add(input, id, pos, pos != last ? TouchPhase.Moved : TouchPhase.Stationary);
            else
                Add(input, id, pos, TouchPhase.Began);
            touchesDown[id] = pos;
        }
        if (touchesDown.Count == seenTouches.Count) return;
        touchIds.Clear();
        foreach (var kv in touchesDown)
            if (!seenTouches.Contains(kv.Key)) touchIds.Add(kv.Key);
        foreach (int id in touchIds)
        {
            Add(input, id, touchesDown[id], TouchPhase.Ended);
            touchesDown.Remove(id);
        }
    }

    private void ReadGamepad(InputState input)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = connected;
        foreach (var (game, ray) in PadButtons) input.SetPad(game, connected && Raylib.IsGamepadButtonDown(0, ray));
        if (!connected)
        {
            input.GamepadLeftStick = Vector2.Zero;
            input.GamepadRightTrigger = 0f;
            return;
        }
        // screen up is +y for the game; the pad reports down as +y
        input.GamepadLeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.GamepadRightTrigger = ReadTrigger(0);
    }

    /// <summary>
    /// The right trigger from 0 (rest) to 1 (full). The axis rests at -1; some drivers report 0 until the
    /// trigger is first touched, which would read as half pressed, so it counts only once seen at rest.
    /// </summary>
    private float ReadTrigger(int pad)
    {
        if (Raylib.GetGamepadAxisCount(pad) <= (int)GamepadAxis.RightTrigger) return 0f;
        float raw = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger);
        if (raw < -0.5f) triggerSeenAtRest[pad] = true;
        if (!triggerSeenAtRest[pad]) return Raylib.IsGamepadButtonDown(pad, RayButton.RightTrigger2) ? 1f : 0f;
        return Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
    }

    private static Dictionary<int, Key> BuildKeyCodes()
    {
        var map = new Dictionary<int, Key>();
        foreach (var (key, ray) in Keys) map[(int)ray] = key;
        return map;
    }

    private static void Add(InputState input, int id, Vector2 pos, TouchPhase phase) =>
        input.Touches.Add(new TouchPoint { Id = id, Position = pos, Phase = phase });
}
