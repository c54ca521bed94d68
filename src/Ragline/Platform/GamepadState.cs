using System.Numerics;

namespace Ragline.Platform;

/// <summary>
/// One gamepad as the host saw it this frame. The single-player controls read the first pad through the
/// older properties of <see cref="InputState"/>; versus reads every pad here, so two pads never share one
/// player's buttons.
/// </summary>
public sealed class GamepadState
{
    private readonly HashSet<GamepadButton> down = new();
    private readonly HashSet<GamepadButton> pressed = new();

    public bool Connected { get; set; }
    public Vector2 LeftStick { get; set; }
    public float RightTrigger { get; set; }

    public bool IsDown(GamepadButton b) => down.Contains(b);
    public bool WasPressed(GamepadButton b) => pressed.Contains(b);

    public void Set(GamepadButton b, bool isDown)
    {
        if (isDown)
        {
            if (down.Add(b)) pressed.Add(b);
        }
        else
        {
            down.Remove(b);
        }
    }

    /// <summary>A button pressed and released within one frame (tests, scripted input).</summary>
    public void Tap(GamepadButton b) => pressed.Add(b);

    /// <summary>Takes a press away from the rest of the frame, once a screen acted on it.</summary>
    public void Consume(GamepadButton b) => pressed.Remove(b);

    /// <summary>The held and pressed buttons as bit sets (bit n is the button numbered n), for recording.</summary>
    public (uint Down, uint Pressed) Masks
    {
        get
        {
            uint d = 0, p = 0;
            foreach (var b in down) d |= 1u << (int)b;
            foreach (var b in pressed) p |= 1u << (int)b;
            return (d, p);
        }
        set
        {
            down.Clear();
            pressed.Clear();
            for (int i = 0; i < 32; i++)
            {
                if ((value.Down & (1u << i)) != 0) down.Add((GamepadButton)i);
                if ((value.Pressed & (1u << i)) != 0) pressed.Add((GamepadButton)i);
            }
        }
    }

    /// <summary>Unplugged: nothing held, nothing pressed.</summary>
    public void Disconnect()
    {
        Connected = false;
        down.Clear();
        pressed.Clear();
        LeftStick = Vector2.Zero;
        RightTrigger = 0f;
    }

    internal void BeginFrame() => pressed.Clear();
}
