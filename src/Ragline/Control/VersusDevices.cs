using Ragline.Data;
using Ragline.Platform;

namespace Ragline.Control;

/// <summary>
/// Reads the versus devices out of the engine's <see cref="InputState"/>: each keyboard half with its own
/// keys (<see cref="HalfKeyBindings"/>), the whole single-player layout (<see cref="KeyBindings"/> and the
/// arrows) for a keyboard player alone, and each gamepad by its number. A key counts for one half only, so
/// two players on one keyboard never steal each other's keys.
/// </summary>
public static class VersusDevices
{
    /// <summary>How far the stick or the trigger must travel to count as held.</summary>
    public const float AnalogThreshold = 0.5f;

    public static readonly VersusDevice[] KeyboardHalves = { new(VersusDeviceKind.KeyboardLeft), new(VersusDeviceKind.KeyboardRight) };

    /// <summary>The device's input for this frame; a gamepad that is not connected reads as nothing held.</summary>
    public static FighterInput Read(InputState input, VersusDevice device)
    {
        switch (device.Kind)
        {
            case VersusDeviceKind.KeyboardLeft:
            case VersusDeviceKind.KeyboardRight:
            {
                var half = device.Kind == VersusDeviceKind.KeyboardLeft ? KeyboardHalf.Left : KeyboardHalf.Right;
                return new FighterInput(
                    Held(input, HalfKeyBindings.Get(half, KeyAction.WalkLeft)),
                    Held(input, HalfKeyBindings.Get(half, KeyAction.WalkRight)),
                    input.WasKeyPressed(HalfKeyBindings.Get(half, KeyAction.Jump)),
                    Held(input, HalfKeyBindings.Get(half, KeyAction.Attack)),
                    input.WasKeyPressed(HalfKeyBindings.Get(half, KeyAction.Drop)));
            }
            case VersusDeviceKind.Keyboard:
                return new FighterInput(
                    Held(input, KeyBindings.Get(KeyAction.WalkLeft)) || Held(input, Key.Left),
                    Held(input, KeyBindings.Get(KeyAction.WalkRight)) || Held(input, Key.Right),
                    input.WasKeyPressed(KeyBindings.Get(KeyAction.Jump)) || input.WasKeyPressed(Key.Up)
                        || input.WasKeyPressed(Key.Space) && KeyBindings.IsFree(Key.Space),
                    Held(input, KeyBindings.Get(KeyAction.Attack)),
                    input.WasKeyPressed(KeyBindings.Get(KeyAction.Drop)));
            case VersusDeviceKind.Gamepad:
            {
                var pad = Pad(input, device);
                if (pad == null || !pad.Connected) return FighterInput.None;
                var stick = pad.LeftStick;
                return new FighterInput(
                    pad.IsDown(GamepadButton.DPadLeft) || pad.WasPressed(GamepadButton.DPadLeft) || stick.X < -AnalogThreshold,
                    pad.IsDown(GamepadButton.DPadRight) || pad.WasPressed(GamepadButton.DPadRight) || stick.X > AnalogThreshold,
                    pad.WasPressed(GamepadButton.South),
                    pad.IsDown(GamepadButton.West) || pad.WasPressed(GamepadButton.West) || pad.RightTrigger > AnalogThreshold,
                    pad.WasPressed(GamepadButton.East));
            }
            default:
                return FighterInput.None;
        }
    }

    /// <summary>The device's attack was pressed this frame (it joins a versus slot by that).</summary>
    public static bool AttackPressed(InputState input, VersusDevice device) => device.Kind switch
    {
        VersusDeviceKind.KeyboardLeft => input.WasKeyPressed(HalfKeyBindings.Get(KeyboardHalf.Left, KeyAction.Attack)),
        VersusDeviceKind.KeyboardRight => input.WasKeyPressed(HalfKeyBindings.Get(KeyboardHalf.Right, KeyAction.Attack)),
        VersusDeviceKind.Gamepad => Pad(input, device) is { Connected: true } p && p.WasPressed(GamepadButton.West),
        _ => false,
    };

    /// <summary>The device's drop was pressed this frame (it leaves its slot by that, before the start).</summary>
    public static bool DropPressed(InputState input, VersusDevice device) => device.Kind switch
    {
        VersusDeviceKind.KeyboardLeft => input.WasKeyPressed(HalfKeyBindings.Get(KeyboardHalf.Left, KeyAction.Drop)),
        VersusDeviceKind.KeyboardRight => input.WasKeyPressed(HalfKeyBindings.Get(KeyboardHalf.Right, KeyAction.Drop)),
        VersusDeviceKind.Gamepad => Pad(input, device) is { Connected: true } p && p.WasPressed(GamepadButton.East),
        _ => false,
    };

    /// <summary>
    /// Escape or the Start button of any gamepad was pressed this frame: <paramref name="who"/> is the gamepad,
    /// or <see cref="VersusDevice.None"/> for the keyboard.
    /// </summary>
    public static bool PausePressed(InputState input, out VersusDevice who)
    {
        who = VersusDevice.None;
        if (input.WasKeyPressed(Key.Escape)) return true;
        for (int i = 0; i < input.Pads.Length; i++)
        {
            var pad = input.Pads[i];
            if (pad.Connected && pad.WasPressed(GamepadButton.Start))
            {
                who = new VersusDevice(VersusDeviceKind.Gamepad, i);
                return true;
            }
        }
        return false;
    }

    /// <summary>The gamepad's state, or none for a number the host does not follow.</summary>
    public static GamepadState? Pad(InputState input, VersusDevice device) =>
        device.Kind == VersusDeviceKind.Gamepad && (uint)device.Pad < (uint)input.Pads.Length ? input.Pads[device.Pad] : null;

    // a key tapped within one frame counts as held for that frame, so a quick tap still reaches a physics step
    private static bool Held(InputState input, Key k) => input.IsKeyDown(k) || input.WasKeyPressed(k);
}
