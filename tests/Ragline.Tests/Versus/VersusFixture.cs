using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Data;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Tests.Game;

namespace Ragline.Tests.Versus;

/// <summary>
/// The real gameplay scene with the real stickman and its versus mode, driven through the engine's own input state one frame at a
/// time: keys of the keyboard halves and the buttons of simulated gamepads are set before a frame and the
/// frame's one-shot presses cleared after it, as the window's host does.
/// </summary>
public sealed class VersusFixture : IDisposable
{
    private readonly MatchFixture match;

    public VersusFixture(Template<CharacterInformation>? stickman = null, int seed = 5)
    {
        match = new MatchFixture(seed: seed, stickman: stickman ?? StickmanTemplate.Create());
        Versus = Engine.FindObjectOfType<VersusMatch>() ?? throw new InvalidOperationException("No versus match in the scene.");
        Lobby = Engine.FindObjectOfType<VersusLobby>() ?? throw new InvalidOperationException("No versus lobby in the scene.");
        Input.HasKeyboard = true;
    }

    public Engine Engine => match.Engine;
    public InputState Input => Engine.Input;
    public MemoryPreferenceStore Prefs => match.Prefs;
    public VersusMatch Versus { get; }
    public VersusLobby Lobby { get; }
    public Ragline.Game.Game QuickPlay => match.Game;

    public void Click(string buttonName) => match.Click(buttonName);

    /// <summary>The button of that name under the object of that name (the four slot cards repeat their buttons' names).</summary>
    public void Click(string parent, string buttonName)
    {
        var root = Engine.ActiveScene.Find(parent) ?? throw new InvalidOperationException($"No object '{parent}'.");
        var obj = root.FindChild(buttonName) ?? throw new InvalidOperationException($"No '{buttonName}' under '{parent}'.");
        var button = obj.GetComponent<Button>()!;
        Assert.True(button.IsActiveAndEnabled, $"'{parent}/{buttonName}' is not on screen.");
        button.Click();
    }

    /// <summary>One frame with the given keys pressed and released within it.</summary>
    public void TapKeys(params Key[] keys)
    {
        foreach (var k in keys) Input.Tap(k);
        Frame();
    }

    /// <summary>One frame with a gamepad button pressed within it.</summary>
    public void TapPad(int pad, GamepadButton button)
    {
        Input.Pads[pad].Tap(button);
        Frame();
    }

    public void Connect(params int[] pads)
    {
        foreach (int p in pads) Input.Pads[p].Connected = true;
    }

    public void Frame()
    {
        Engine.RunFrame(MatchFixture.Frame);
        Input.BeginFrame();
    }

    public void Seconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / MatchFixture.Frame);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="seconds"/> of them.</summary>
    public void Until(Func<bool> condition, float seconds, string what)
    {
        int frames = (int)(seconds / MatchFixture.Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Frame();
        }
        Assert.Fail($"{what} did not happen within {seconds} s of game time");
    }

    /// <summary>Starts a match of the given slots straight away (no join screen), hazards and drops off so nothing but the test decides a round.</summary>
    public void Start(int roundsToWin, params VersusSlot[] slots)
    {
        var all = VersusSettings.NewSlots();
        for (int i = 0; i < slots.Length; i++) all[i] = slots[i] with { Color = i };
        Assert.True(Versus.StartMatch(new VersusSettings { RoundsToWin = roundsToWin, Hazards = false, WeaponDrops = false, Slots = all }));
        UntilFighting();
    }

    public void UntilFighting() => Until(() => Versus.Phase == VersusMatch.MatchPhase.Fighting, 10f, "the round's start");

    public static VersusSlot Human(VersusDevice device) => new() { Kind = VersusSlotKind.Human, Device = device };

    public static VersusSlot Pad(int n) => Human(new VersusDevice(VersusDeviceKind.Gamepad, n));

    public void Kill(int slot) => Versus.Fighters[slot]!.characterHealth!.Die(null, DamageCause.Hazard);

    public void Dispose() => match.Dispose();
}
