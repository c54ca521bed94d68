using Ragline.Control;
using Ragline.Data;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Tests.Data;
using static Ragline.Tests.Versus.VersusFixture;

namespace Ragline.Tests.Versus;

/// <summary>Joining and leaving on the join screen, the keyboard's halves and the gamepads, pause and a lost gamepad, all through the engine's input state.</summary>
public sealed class VersusDeviceTests
{
    private static readonly VersusDevice Left = new(VersusDeviceKind.KeyboardLeft);
    private static readonly VersusDevice Right = new(VersusDeviceKind.KeyboardRight);

    [Fact]
    public void DevicesJoinByAttackOnceAndLeaveByDrop()
    {
        using var f = new VersusFixture();
        f.Click("Versus");
        f.Frame();
        Assert.True(f.Lobby.IsOpen);
        f.Connect(0, 1);
        f.TapKeys(Key.F);
        f.TapKeys(Key.F);
        f.TapPad(1, GamepadButton.West);
        f.TapKeys(Key.K);
        f.TapPad(1, GamepadButton.West);
        var slots = f.Lobby.Settings.Slots;
        Assert.Equal(new[] { Left, new VersusDevice(VersusDeviceKind.Gamepad, 1), Right, VersusDevice.None }, slots.Select(s => s.Device));
        Assert.Equal(3, f.Lobby.Settings.FighterCount);
        // three players, three colours
        Assert.Equal(3, slots.Where(s => s.Taken).Select(s => s.Color).Distinct().Count());

        // no third half: the single-player attack and every other key join nobody
        f.TapKeys(Key.J, Key.Space, Key.Digit1);
        Assert.Equal(3, f.Lobby.Settings.FighterCount);

        f.TapPad(1, GamepadButton.East);
        Assert.Equal(VersusSlotKind.Empty, f.Lobby.Settings.Slots[1].Kind);
        // a pad that is not seated leaves nothing
        f.TapPad(0, GamepadButton.East);
        Assert.Equal(2, f.Lobby.Settings.FighterCount);
        f.TapKeys(Key.G);
        Assert.Equal(VersusSlotKind.Empty, f.Lobby.Settings.Slots[0].Kind);
        Assert.Equal(1, f.Lobby.Settings.FighterCount);
    }

    [Fact]
    public void TwoKeyboardHalvesDoNotStealEachOthersKeysAndAPlayerAloneHasTheSinglePlayerLayout()
    {
        var input = new InputState();
        using var prefs = new PreferenceScope();
        input.SetKey(Key.A, true);
        input.SetKey(Key.Right, true);
        input.Tap(Key.K);
        var left = VersusDevices.Read(input, Left);
        var right = VersusDevices.Read(input, Right);
        Assert.Equal(new FighterInput(Left: true, Right: false, Jump: false, Attack: false, Drop: false), left);
        Assert.Equal(new FighterInput(Left: false, Right: true, Jump: false, Attack: true, Drop: false), right);
        // the same keys read with the single-player layout: A and → both walk, K drops
        var alone = VersusDevices.Read(input, new VersusDevice(VersusDeviceKind.Keyboard));
        Assert.True(alone.Left && alone.Right && alone.Drop && !alone.Attack);

        // two pads each read only their own buttons
        input.Pads[0].Connected = input.Pads[1].Connected = true;
        input.Pads[1].Set(GamepadButton.West, true);
        Assert.False(VersusDevices.Read(input, new VersusDevice(VersusDeviceKind.Gamepad, 0)).Attack);
        Assert.True(VersusDevices.Read(input, new VersusDevice(VersusDeviceKind.Gamepad, 1)).Attack);

        // the defaults of the halves share no key, and neither holds a key the screens keep
        var keys = HalfKeyBindings.Halves.SelectMany(h => HalfKeyBindings.Actions.Select(a => HalfKeyBindings.Get(h, a))).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.DoesNotContain(keys, HalfKeyBindings.IsReserved);
        // binding one half's key to the other half swaps them: still no key for two
        Assert.True(HalfKeyBindings.Bind(KeyboardHalf.Left, KeyAction.Attack, Key.K));
        Assert.Equal(Key.F, HalfKeyBindings.Get(KeyboardHalf.Right, KeyAction.Attack));
        Assert.False(HalfKeyBindings.Bind(KeyboardHalf.Left, KeyAction.Jump, Key.Escape));
    }

    [Fact]
    public void ALoneKeyboardPlayerFightsWithTheSinglePlayerKeys()
    {
        using var f = new VersusFixture();
        f.Click("Versus");
        f.Connect(0);
        f.TapKeys(Key.K);
        f.TapPad(0, GamepadButton.West);
        f.Click("VersusJoin", "Start");
        f.UntilFighting();
        Assert.Equal(VersusDeviceKind.Keyboard, f.Versus.Settings.Slots[0].Device.Kind);
        var x = f.Versus.Fighters[0]!.mainRig!.Position.Z;
        for (int i = 0; i < 40; i++)
        {
            f.Input.SetKey(Key.A, true);
            f.Frame();
        }
        Assert.True(f.Versus.Inputs[0].Left);
        f.Input.SetKey(Key.A, false);
        Assert.True(f.Versus.Fighters[0]!.mainRig!.Position.Z > x + 0.3f, "A walks the lone keyboard player toward +z");
    }

    [Fact]
    public void AnyPadsStartPausesEveryoneAndSaysWhoAndEscapeToo()
    {
        using var f = new VersusFixture();
        f.Connect(0, 1, 3);
        f.Start(3, Pad(0), Pad(1));
        f.TapPad(1, GamepadButton.Start);
        Assert.True(f.Versus.Paused);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.Equal(f.Versus.NameOf(1) + " (Gamepad 2) paused", f.Versus.PausedBy);
        Assert.Equal(f.Versus.PausedBy, f.Versus.hud!.pauseWho!.Text);
        f.TapPad(3, GamepadButton.Start);
        Assert.False(f.Versus.Paused);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        // a pad nobody plays with pauses too
        f.TapPad(3, GamepadButton.Start);
        Assert.Equal("Gamepad 4 paused", f.Versus.PausedBy);
        f.Click("VersusPause", "Resume");
        f.Frame();
        Assert.False(f.Versus.Paused);
        f.TapKeys(Key.Escape);
        Assert.Equal("Paused from the keyboard", f.Versus.PausedBy);
    }

    [Fact]
    public void ALostGamepadPausesTheMatchUntilItComesBackOrResumeHandsItsFighterToTheComputer()
    {
        using var f = new VersusFixture();
        f.Connect(0, 1);
        f.Start(3, Pad(0), Pad(1));
        f.Input.Pads[1].Disconnect();
        f.Frame();
        Assert.True(f.Versus.Paused);
        Assert.Equal("Gamepad 2 disconnected", f.Versus.PausedBy);
        f.Seconds(1f);
        Assert.True(f.Versus.Paused);
        f.Input.Pads[1].Connected = true;
        f.Frame();
        Assert.False(f.Versus.Paused);
        Assert.False(f.Versus.IsComputer(1));

        f.Input.Pads[1].Disconnect();
        f.Frame();
        Assert.True(f.Versus.Paused);
        f.Click("VersusPause", "Resume");
        f.Frame();
        Assert.False(f.Versus.Paused);
        Assert.True(f.Versus.IsComputer(1));
        Assert.True(f.Versus.Fighters[1]!.GetComponent<AIController>()!.Enabled);
        // the computer's fighter pauses nothing when its pad stays away
        f.Seconds(0.5f);
        Assert.False(f.Versus.Paused);
    }

    [Fact]
    public void EachHalfsKeysAreReboundUnderOptionsKeysAndKeptInThePreferences()
    {
        using var f = new VersusFixture();
        f.Click("Options");
        f.Click("VersusKeys");
        f.Frame();
        // the page takes the options' place; the two translucent windows are never drawn over each other
        var optionsWindow = f.Engine.FindObjectOfType<Ragline.UI.OptionsUI>(includeInactive: true)!.optionsWindow!;
        Assert.False(optionsWindow.ActiveSelf);
        f.Click("KeyRightJump");
        f.Frame();
        // an arrow is a fine key for a half; the press does not move the focus either
        f.TapKeys(Key.Down);
        Assert.Equal(Key.Down, (Key)f.Prefs.GetInt("KeyRightJump", 0));
        // the left half's attack taken by the right half: the two swap
        f.Click("KeyRightAttack");
        f.Frame();
        f.TapKeys(Key.F);
        Assert.Equal(Key.F, HalfKeyBindings.Get(KeyboardHalf.Right, KeyAction.Attack));
        Assert.Equal(Key.K, HalfKeyBindings.Get(KeyboardHalf.Left, KeyAction.Attack));
        // Escape cancels a wait, and the single-player keys are left as they were
        f.Click("KeyLeftDrop");
        f.Frame();
        f.TapKeys(Key.Escape);
        Assert.Equal(Key.G, HalfKeyBindings.Get(KeyboardHalf.Left, KeyAction.Drop));
        Assert.Equal(Key.J, KeyBindings.Get(KeyAction.Attack));

        // the join screen follows the new keys: F now seats the right half
        f.Click("VersusKeysBack");
        f.Frame();
        Assert.True(optionsWindow.ActiveSelf);
        f.Input.Tap(Key.Escape);
        f.Frame();
        f.Click("Versus");
        f.TapKeys(Key.F);
        Assert.Equal(VersusDeviceKind.KeyboardRight, f.Lobby.Settings.Slots[0].Device.Kind);
        f.Click("VersusJoin", "Back");
        f.Click("Options");
        f.Click("VersusKeys");
        f.Click("ResetVersusKeys");
        Assert.Equal(Key.Up, HalfKeyBindings.Get(KeyboardHalf.Right, KeyAction.Jump));
    }
}
