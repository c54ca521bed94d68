using System.Numerics;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;

namespace Ragline.Control;

/// <summary>
/// Decides when the touch controls (walking, jump, attack, drop, the aiming stick) are on screen on a desktop, by the
/// on-screen controls option: always, never, or automatically while touch is in use (the first touch on the
/// screen shows them, a key or gamepad press hides them again). The power-up buttons and their counters stay
/// in every mode: beside the touch buttons while those show, docked along the top edge while they do not. While the touch controls are hidden, a small line of the keys is shown during the player's
/// first match. The jump button lights briefly when the jump key is pressed, as the other buttons already
/// follow their keys.
/// </summary>
public sealed class OnScreenControls : Component
{
    /// <summary>Preference set once the player has finished a match with the keys hint.</summary>
    public const string HintSeenKey = "KeysHintSeen";

    /// <summary>Real seconds the jump button stays lit after the jump key.</summary>
    public const float JumpLitSeconds = 0.15f;

    [Wiring] public Controller controller { get; private set; } = null!;

    /// <summary>The touch widgets that come and go together: widgets of the control panel, which last as long as it does.</summary>
    public List<SceneObject> touchWidgets { get; } = new();

    [Wiring] public UISprite jumpSprite { get; private set; } = null!;
    [Wiring] public Label keysHint { get; private set; } = null!;

    /// <summary>In auto mode: a touch was the last input.</summary>
    public bool touchInUse;

    /// <summary>
    /// Whether the first match's line of keys may show: not in a replay, where it names keys that do nothing there
    /// and the replay's own controls cover the bottom edge it sits on.
    /// </summary>
    public bool keysHintWanted = true;

    private static readonly GamepadButton[] PadButtons = (GamepadButton[])Enum.GetValues(typeof(GamepadButton));
    private bool? shown;
    private bool hintShown;
    private float jumpLit;
    private bool hintTextBuilt;
    [Wiring] private SceneObject ammoLabel = null!;
    private readonly List<SceneObject> powerUps = new();
    private OnScreenLayout layout = OnScreenLayout.None;

    /// <summary>Whether the touch controls are on screen now.</summary>
    public bool Shown => shown ?? false;

    protected internal override void Update()
    {
        var input = Engine.Input;
        for (int i = 0; i < input.Touches.Count; i++)
        {
            var t = input.Touches[i];
            if (t.Id != DesktopControls.MouseTouchId && t.Phase == TouchPhase.Began) touchInUse = true;
        }
        if (input.PressedKeys.Count > 0 || AnyPadPress(input)) touchInUse = false;

        var mode = ControlsOption.Mode;
        bool show = mode == OnScreenControlsMode.Always || mode == OnScreenControlsMode.Auto && touchInUse;
        if (show != shown)
        {
            shown = show;
            foreach (var w in touchWidgets)
                w.SetActive(show);
            // the count stays in view either way; without the buttons it would float alone over the arena
            ammoLabel.LocalPosition = new Vector3(show ? layout.AmmoAt : layout.AmmoDockedAt, 0f);
            for (int i = 0; i < powerUps.Count; i++)
            {
                var at = show ? layout.PowerUpsAt : layout.PowerUpsDockedAt;
                if (i < at.Count) powerUps[i].LocalPosition = new Vector3(at[i], 0f);
            }
        }

        bool inPlay = controller.Owner.ActiveInHierarchy && controller.canControl;
        bool hint = keysHintWanted && !show && inPlay && Preferences.Store.GetInt(HintSeenKey, 0) == 0;
        if (hint != hintShown)
        {
            hintShown = hint;
            if (hint && !hintTextBuilt) keysHint.Text = HintText();
            hintTextBuilt |= hint;
            keysHint.Owner.SetActive(hint);
        }

        // every input that jumps lights the button, as the walk and attack buttons follow theirs
        if (DesktopControls.JumpPressed(input)) jumpLit = JumpLitSeconds;
        jumpLit -= Engine.Time.UnscaledDeltaTime;
        jumpSprite.Color = jumpLit > 0f ? Controller.PressedColor : Colors.White;
    }

    /// <summary>The match is over: a player who has played one match with the keys needs the hint no more.</summary>
    public void MatchEnded()
    {
        if (hintShown || hintTextBuilt) Preferences.Store.SetInt(HintSeenKey, 1);
    }

    private static bool AnyPadPress(InputState input)
    {
        if (!input.GamepadConnected) return false;
        foreach (var b in PadButtons)
            if (input.WasPadPressed(b)) return true;
        return false;
    }

    /// <summary>The keys as bound now, in one line.</summary>
    public static string HintText()
    {
        string K(KeyAction a) => KeyBindings.KeyName(KeyBindings.Get(a));
        return $"{K(KeyAction.WalkLeft)} {K(KeyAction.WalkRight)}  {Texts.Get("walk")}    {K(KeyAction.Jump)}  {Texts.Get("jump")}    "
            + $"{K(KeyAction.Attack)}  {Texts.Get("attack")}    {K(KeyAction.Drop)}  {Texts.Get("drop")}    "
            + $"{K(KeyAction.Heal)} {K(KeyAction.Immortal)} {K(KeyAction.Freeze)}  {Texts.Get("power-ups")}    Esc  {Texts.Get("pause")}";
    }

    /// <summary>Adds the component beside the desktop controls, over the control panel of <paramref name="controller"/>.</summary>
    public static OnScreenControls Attach(SceneObject host, Controller controller, SceneObject hintParent, OnScreenLayout layout)
    {
        var c = host.AddComponent<OnScreenControls>();
        c.controller = controller;
        c.layout = layout;
        foreach (var n in layout.TouchWidgets)
        {
            var w = controller.Owner.FindChild(n);
            if (w != null) c.touchWidgets.Add(w);
        }
        c.ammoLabel = controller.Owner.FindChild(layout.Ammo)!;
        foreach (var n in layout.PowerUps)
        {
            var p = controller.Owner.FindChild(n);
            if (p != null) c.powerUps.Add(p);
        }
        var jump = controller.Owner.FindChild(layout.Jump);
        c.jumpSprite = jump?.GetComponent<UISprite>()!;
        var hintObj = new SceneObject("KeysHint", hintParent) { LocalPosition = new Vector3(layout.HintAt, 0f) };
        var hint = hintObj.AddComponent<Label>();
        hint.FontSize = 22f;
        hint.Width = 1200f;
        hint.Height = 30f;
        hint.Color = new Vector4(1f, 1f, 1f, 0.9f);
        hint.OutlineColor = Colors.FromBytes(8, 10, 20, 230);
        hint.Depth = 12;
        // a dark strip behind the line, so it reads on snow and sky alike
        var back = new SceneObject("Back", hintObj).AddComponent<UISprite>();
        back.SpriteName = "bar";
        back.Width = 800f;
        back.Height = 34f;
        back.Color = Colors.FromBytes(8, 10, 20, 150);
        back.Depth = 11;
        hintObj.SetActive(false);
        c.keysHint = hint;
        return c;
    }
}
