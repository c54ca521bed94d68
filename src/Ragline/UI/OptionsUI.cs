using System.Numerics;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// The options panel: sound, music, screen shake and hit pause, language, the on-screen controls' mode and the keyboard keys. A key row
/// pressed waits for the next key: that key is bound (one taken by another action swaps with it), Escape
/// cancels, and the keys the screens navigate with are passed over while it waits.
/// </summary>
public sealed class OptionsUI : GameUI
{
    public static readonly Vector3 KnobOn = new(45f, 0f, 0f);
    public static readonly Vector3 KnobOff = new(-45f, 0f, 0f);

    /// <summary>A switch's track when on and when off; the screen's style gives them.</summary>
    public Vector4 switchOnColor = Vector4.One;
    public Vector4 switchOffColor = Vector4.One;

    /// <summary>Run when the panel is closed; the gameplay scene goes back to its menu there.</summary>
    public ActionList OnClosed { get; } = new();
    [Wiring] public SceneObject soundTransform { get; internal set; } = null!;
    [Wiring] public SceneObject musicTransform { get; internal set; } = null!;
    [Wiring] public UISprite soundTrack { get; internal set; } = null!;
    [Wiring] public UISprite musicTrack { get; internal set; } = null!;
    [Wiring] public SceneObject shakeTransform { get; internal set; } = null!;
    [Wiring] public SceneObject hitPauseTransform { get; internal set; } = null!;
    [Wiring] public UISprite shakeTrack { get; internal set; } = null!;
    [Wiring] public UISprite hitPauseTrack { get; internal set; } = null!;
    [Wiring] public Label lbLanguage { get; internal set; } = null!;
    [Wiring] public Label lbControls { get; internal set; } = null!;
    public string[] allLanguages = Array.Empty<string>();
    [Wiring] public ScaleTween tweener { get; internal set; } = null!;

    /// <summary>One row per action of <see cref="KeyBindings.Actions"/>, in that order.</summary>
    [Wiring] public Label[] keyLabels { get; internal set; } = Array.Empty<Label>();

    /// <summary>The hint shown while a key row waits for a key.</summary>
    [Wiring] public Label lbKeyHint { get; internal set; } = null!;

    /// <summary>The same hint on the versus keys' page.</summary>
    [Wiring] public Label lbVersusKeyHint { get; internal set; } = null!;

    /// <summary>The action waiting for its new key, or none.</summary>
    public KeyAction? Rebinding { get; private set; }

    /// <summary>The versus keys' page: one column of rows per keyboard half, [half][action of <see cref="HalfKeyBindings.Actions"/>].</summary>
    [Wiring] public SceneObject versusKeysPage { get; internal set; } = null!;

    /// <summary>The options' own window, put away while the versus keys page stands in its place.</summary>
    [Wiring] public SceneObject optionsWindow { get; internal set; } = null!;
    [Wiring] public Label[][] halfKeyLabels { get; internal set; } = Array.Empty<Label[]>();

    /// <summary>With <see cref="Rebinding"/>: the keyboard half whose key waits, or none for the single-player keys.</summary>
    public KeyboardHalf? RebindingHalf { get; private set; }

    private long rebindFrame;

    protected internal override void Awake()
    {
        Texts.OnLanguageChanged += RefreshTexts;
        KeyBindings.OnChanged += checkShowKeys;
    }

    protected internal override void OnDestroy()
    {
        Texts.OnLanguageChanged -= RefreshTexts;
        KeyBindings.OnChanged -= checkShowKeys;
        if (Rebinding != null && Owner.Engine != null) Engine.Ui.Navigator.Suspended = false;
    }

    protected internal override void Start()
    {
        if (allLanguages.Length == 0)
        {
            allLanguages = new string[Texts.Count];
            for (int i = 0; i < allLanguages.Length; i++) allLanguages[i] = Texts.NameOf(i);
        }
        checkShowSound();
        checkShowMusic();
        checkShowHitFeel();
        checkShowLanguage();
        checkShowControls();
        checkShowKeys();
    }

    public void ClickShow()
    {
        Show();
        CancelRebind();
        tweener.ResetToBeginning();
        tweener.PlayForward();
    }

    public void ClickHide()
    {
        CancelRebind();
        OnClosed.Invoke();
        Hide();
    }

    public void SoundButton()
    {
        PersistenData.Sound = !PersistenData.Sound;
        checkShowSound();
    }

    /// <summary>"Screen shake": heavy hits shake the view.</summary>
    public void ScreenShakeButton()
    {
        PersistenData.ScreenShake = !PersistenData.ScreenShake;
        checkShowHitFeel();
    }

    /// <summary>"Hit pause": a heavy hit or a kill stops the fight for a few frames.</summary>
    public void HitPauseButton()
    {
        PersistenData.HitPause = !PersistenData.HitPause;
        checkShowHitFeel();
    }

    public void checkShowHitFeel()
    {
        ShowSwitch(shakeTransform, shakeTrack, PersistenData.ScreenShake);
        ShowSwitch(hitPauseTransform, hitPauseTrack, PersistenData.HitPause);
    }

    public void MusicButton()
    {
        PersistenData.Music = !PersistenData.Music;
        checkShowMusic();
    }

    /// <summary>The next language, back to the first after the last; the open screens re-label at once.</summary>
    public void NextLanguageButton()
    {
        int n = Math.Max(1, Math.Min(allLanguages.Length, Texts.Count));
        int next = Texts.Wrap(PersistenData.Language) + 1;
        if (next >= n) next = 0;
        Texts.SetLanguage(next);
        checkShowLanguage();
    }

    /// <summary>Auto, always, never, and round again.</summary>
    public void NextControlsButton()
    {
        ControlsOption.Mode = (OnScreenControlsMode)(((int)ControlsOption.Mode + 1) % 3);
        checkShowControls();
    }

    /// <summary>Starts waiting for the key of <paramref name="action"/>.</summary>
    public void RebindButton(KeyAction action)
    {
        Rebinding = action;
        rebindFrame = Engine.Time.FrameCount;
        Engine.Ui.Navigator.Suspended = true;
        checkShowKeys();
    }

    public void ResetKeysButton()
    {
        CancelRebind();
        KeyBindings.ResetAll();
    }

    /// <summary>Starts waiting for the key of <paramref name="action"/> of a keyboard half (versus).</summary>
    public void RebindHalfButton(KeyboardHalf half, KeyAction action)
    {
        RebindButton(action);
        RebindingHalf = half;
        checkShowKeys();
    }

    public void ShowVersusKeys(bool show)
    {
        CancelRebind();
        versusKeysPage.SetActive(show);
        // both windows are translucent: the options' rows would show through the page's
        optionsWindow.SetActive(!show);
        checkShowKeys();
    }

    public void ResetVersusKeysButton()
    {
        CancelRebind();
        HalfKeyBindings.ResetAll();
        checkShowKeys();
    }

    public void CancelRebind()
    {
        if (Rebinding == null) return;
        Rebinding = null;
        RebindingHalf = null;
        if (Owner.Engine != null) Engine.Ui.Navigator.Suspended = false;
        checkShowKeys();
    }

    protected internal override void Update()
    {
        if (Rebinding is not { } action) return;
        if (!Panel.ActiveInHierarchy)
        {
            CancelRebind();
            return;
        }
        // the press that opened the wait is not the new key
        if (Engine.Time.FrameCount == rebindFrame) return;
        var input = Engine.Input;
        if (input.WasKeyPressed(Key.Escape) || input.GamepadConnected && input.WasPadPressed(GamepadButton.East))
        {
            input.ConsumeKey(Key.Escape);
            input.ConsumePad(GamepadButton.East);
            CancelRebind();
            return;
        }
        var half = RebindingHalf;
        foreach (var key in input.PressedKeys)
        {
            // the halves may take the arrows (the right half walks with them); the single-player keys may not
            if (half == null ? KeyBindings.IsReserved(key) : HalfKeyBindings.IsReserved(key)) continue;
            Rebinding = null;
            RebindingHalf = null;
            Engine.Ui.Navigator.Suspended = false;
            if (half is { } h) HalfKeyBindings.Bind(h, action, key);
            else KeyBindings.Bind(action, key);
            // the arrow that was bound must not also move the focus away
            input.ConsumeKey(key);
            checkShowKeys();
            return;
        }
    }

    public void checkShowSound() => ShowSwitch(soundTransform, soundTrack, PersistenData.Sound);

    public void checkShowMusic() => ShowSwitch(musicTransform, musicTrack, PersistenData.Music);

    public void checkShowLanguage()
    {
        int i = Texts.Wrap(PersistenData.Language);
        lbLanguage.Text = i < allLanguages.Length ? allLanguages[i] : Texts.NameOf(i);
    }

    public void checkShowControls()
    {
        lbControls.Text = Texts.Get(ControlsOption.Caption(ControlsOption.Mode));
    }

    public void checkShowKeys()
    {
        var actions = KeyBindings.Actions;
        for (int i = 0; i < keyLabels.Length && i < actions.Length; i++)
        {
            var label = keyLabels[i];
            var a = actions[i];
            string key = Rebinding == a && RebindingHalf == null ? "..." : KeyBindings.KeyName(KeyBindings.Get(a));
            label.Text = Texts.Get(KeyBindings.Caption(a)) + ":  [FFEA00FF]" + key + "[-]";
        }
        for (int h = 0; h < halfKeyLabels.Length; h++)
        {
            var half = (KeyboardHalf)h;
            for (int i = 0; i < halfKeyLabels[h].Length && i < HalfKeyBindings.Actions.Length; i++)
            {
                var label = halfKeyLabels[h][i];
                var a = HalfKeyBindings.Actions[i];
                string key = Rebinding == a && RebindingHalf == half ? "..." : KeyBindings.KeyName(HalfKeyBindings.Get(half, a));
                label.Text = Texts.Get(KeyBindings.Caption(a)) + ":  [FFEA00FF]" + key + "[-]";
            }
        }
        string hint = Rebinding == null ? "" : Texts.Get("Press a key...") + "  " + Texts.Get("Escape cancels");
        lbKeyHint.Text = RebindingHalf == null ? hint : "";
        lbVersusKeyHint.Text = RebindingHalf != null ? hint : "";
    }

    private void RefreshTexts()
    {
        checkShowLanguage();
        checkShowControls();
        checkShowKeys();
    }

    private void ShowSwitch(SceneObject knob, UISprite track, bool on)
    {
        knob.LocalPosition = on ? KnobOn : KnobOff;
        track.Color = on ? switchOnColor : switchOffColor;
    }
}
