using System.Numerics;

namespace Ragline.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One touch point (or the mouse acting as one), in window pixels with y pointing down.</summary>
public struct TouchPoint
{
    public int Id;
    public Vector2 Position;
    public TouchPhase Phase;
}

/// <summary>Keys the game reads; the desktop host maps its keyboard onto these.</summary>
public enum Key
{
    None, A, D, W, S, H, J, K, O, P, Space, Escape, Enter, Left, Right, Up, Down, Digit1, Digit2, Digit3, F11,
    // the rest of a keyboard, so any action can be bound to any ordinary key
    B, C, E, F, G, I, L, M, N, Q, R, T, U, V, X, Y, Z,
    Digit0, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, Backspace, Comma, Period, Slash, Semicolon,
    // developer screenshots; appended so the stored numbers of bound keys keep their meaning
    F12,
}

public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DPadLeft, DPadRight, DPadUp, DPadDown,
}

/// <summary>What the input devices reported for this frame. Filled by the host before each frame.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();
    private readonly HashSet<GamepadButton> padDown = new();
    private readonly HashSet<GamepadButton> padPressed = new();

    public List<TouchPoint> Touches { get; } = new();

    /// <summary>A keyboard exists (developer keys are polled only then).</summary>
    public bool HasKeyboard { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>How many gamepads the game follows one by one (versus seats up to four players).</summary>
    public const int MaxGamepads = 4;

    /// <summary>Every gamepad by its number (0 is the first); the host fills them each frame.</summary>
    public GamepadState[] Pads { get; } = { new(), new(), new(), new() };
    public Vector2 GamepadLeftStick { get; set; }
    public float GamepadRightTrigger { get; set; }

    /// <summary>Set by the host when the window lost its focus this frame.</summary>
    public bool FocusLost { get; set; }

    /// <summary>Where the mouse pointer is, in window pixels (y down), whether or not a button is held.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>True while the host has a pointer over the window (a mouse; never on a bare touch screen).</summary>
    public bool HasPointer { get; set; }

    /// <summary>Mouse wheel turned this frame: positive away from the user (scroll up).</summary>
    public float ScrollWheel { get; set; }

    /// <summary>Every key pressed this frame (read by key rebinding, which waits for whatever key comes).</summary>
    public IReadOnlyCollection<Key> PressedKeys => pressed;

    /// <summary>True when any key is down or was pressed this frame; with none, no key binding needs looking up.</summary>
    public bool AnyKey => down.Count > 0 || pressed.Count > 0;

    public bool IsKeyDown(Key k) => down.Contains(k);
    public bool WasKeyPressed(Key k) => pressed.Contains(k);
    public bool WasKeyReleased(Key k) => released.Contains(k);
    public bool IsPadDown(GamepadButton b) => padDown.Contains(b);
    public bool WasPadPressed(GamepadButton b) => padPressed.Contains(b);

    /// <summary>Clears the one-frame events; called by the host before it reports the new frame.</summary>
    public void BeginFrame()
    {
        pressed.Clear();
        released.Clear();
        padPressed.Clear();
        foreach (var pad in Pads) pad.BeginFrame();
        FocusLost = false;
        ScrollWheel = 0f;
        Touches.Clear();
    }

    public void SetKey(Key k, bool isDown)
    {
        if (isDown)
        {
            if (down.Add(k)) pressed.Add(k);
        }
        else if (down.Remove(k))
        {
            released.Add(k);
        }
    }

    /// <summary>A key pressed and released within one frame (tests, scripted input).</summary>
    public void Tap(Key k)
    {
        pressed.Add(k);
        released.Add(k);
    }

    /// <summary>
    /// Takes a key press away from the rest of the frame: the screen that acted on it (a menu's Enter, its
    /// Escape) keeps the game from acting on it too.
    /// </summary>
    public void ConsumeKey(Key k) => pressed.Remove(k);

    public void ConsumePad(GamepadButton b) => padPressed.Remove(b);

    /// <summary>The held, pressed and released keys and pad buttons as bit sets (bit n is the key or button numbered n), for recording.</summary>
    public (ulong Down, ulong Pressed, ulong Released, uint PadDown, uint PadPressed) Masks
    {
        get => (KeyMask(down), KeyMask(pressed), KeyMask(released), PadMask(padDown), PadMask(padPressed));
        set
        {
            FillKeys(down, value.Down);
            FillKeys(pressed, value.Pressed);
            FillKeys(released, value.Released);
            FillPad(padDown, value.PadDown);
            FillPad(padPressed, value.PadPressed);
        }
    }

    private static ulong KeyMask(HashSet<Key> keys)
    {
        ulong m = 0;
        foreach (var k in keys) m |= 1UL << (int)k;
        return m;
    }

    private static uint PadMask(HashSet<GamepadButton> buttons)
    {
        uint m = 0;
        foreach (var b in buttons) m |= 1u << (int)b;
        return m;
    }

    private static void FillKeys(HashSet<Key> keys, ulong mask)
    {
        keys.Clear();
        for (int i = 0; mask != 0; i++, mask >>= 1)
            if ((mask & 1) != 0) keys.Add((Key)i);
    }

    private static void FillPad(HashSet<GamepadButton> buttons, uint mask)
    {
        buttons.Clear();
        for (int i = 0; mask != 0; i++, mask >>= 1)
            if ((mask & 1) != 0) buttons.Add((GamepadButton)i);
    }

    public void SetPad(GamepadButton b, bool isDown)
    {
        if (isDown)
        {
            if (padDown.Add(b)) padPressed.Add(b);
        }
        else
        {
            padDown.Remove(b);
        }
    }
}

/// <summary>The window's size in pixels and the letterboxed 16:9 view inside it.</summary>
public sealed class ScreenInfo
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>The largest 16:9 rectangle centred in the window: x, y, width, height in pixels.</summary>
    public (float X, float Y, float W, float H) View
    {
        get
        {
            float w = Width, h = Height;
            float vw = MathF.Min(w, h * ReferenceWidth / ReferenceHeight);
            float vh = vw * ReferenceHeight / ReferenceWidth;
            return ((w - vw) * 0.5f, (h - vh) * 0.5f, vw, vh);
        }
    }

    /// <summary>Pixels per reference-layout unit.</summary>
    public float UiScale => View.W / ReferenceWidth;

    /// <summary>Window pixel (y down) to reference layout (origin at the view's centre, y up).</summary>
    public Vector2 PixelToLayout(Vector2 px)
    {
        var v = View;
        float s = v.W / ReferenceWidth;
        return new Vector2((px.X - v.X - v.W * 0.5f) / s, -(px.Y - v.Y - v.H * 0.5f) / s);
    }

    public Vector2 LayoutToPixel(Vector2 p)
    {
        var v = View;
        float s = v.W / ReferenceWidth;
        return new Vector2(v.X + v.W * 0.5f + p.X * s, v.Y + v.H * 0.5f - p.Y * s);
    }
}

/// <summary>
/// The orthographic arena camera: it looks along +x with a half-height of 6 world units, so screen right is
/// world -z and screen up is world +y. A 16:9 view spans z from about -10.7 to 10.7.
/// </summary>
public sealed class ArenaCamera
{
    public float HalfHeight { get; set; } = 6f;

    /// <summary>When set the host blurs the arena behind menus and results.</summary>
    public bool Blur { get; set; }
    public Vector3 Position { get; set; } = new(-10f, 0f, 0f);

    public float HalfWidth => HalfHeight * ScreenInfo.ReferenceWidth / ScreenInfo.ReferenceHeight;

    /// <summary>World point to reference layout coordinates (origin at the view's centre, y up).</summary>
    public Vector2 WorldToLayout(Vector3 world)
    {
        float scale = ScreenInfo.ReferenceHeight * 0.5f / HalfHeight;
        return new Vector2(-(world.Z - Position.Z) * scale, (world.Y - Position.Y) * scale);
    }

    public Vector3 LayoutToWorld(Vector2 layout)
    {
        float scale = ScreenInfo.ReferenceHeight * 0.5f / HalfHeight;
        return new Vector3(0f, layout.Y / scale + Position.Y, -layout.X / scale + Position.Z);
    }

    public Vector2 WorldToScreen(Vector3 world, ScreenInfo screen) => screen.LayoutToPixel(WorldToLayout(world));
}
