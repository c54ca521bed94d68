using Ragline.Platform;

namespace Ragline.Data;

/// <summary>What a keyboard key can be bound to in a match.</summary>
public enum KeyAction
{
    WalkLeft,
    WalkRight,
    Jump,
    Attack,
    Drop,
    Heal,
    Immortal,
    Freeze,
    Backpack,
}

/// <summary>
/// The keyboard keys of the match, one per action, each rebindable and kept in the preferences under "Key"
/// followed by the action's name (the stored value is the key's number). The arrow keys stay fixed second
/// keys for walking and jumping, and the keys the screens navigate with (the arrows, Enter, Tab, Escape)
/// cannot be bound, so a player can always find the way back through the menus. Binding a key that
/// another action holds swaps the two actions' keys, so no key ever does two things.
/// </summary>
public static class KeyBindings
{
    public const string KeyPrefix = "Key";

    public static readonly KeyAction[] Actions = (KeyAction[])Enum.GetValues(typeof(KeyAction));

    private static readonly string[] prefKeys = Actions.Select(a => KeyPrefix + a).ToArray();

    /// <summary>Raised after any binding changed, so the options screen can label its rows again.</summary>
    private sealed class Listeners
    {
        public Action? Changed;
    }

    private static Listeners Heard => EngineState.Current.Get<Listeners>();

    /// <summary>Raised after a key was bound or the keys reset, to the running engine's listeners.</summary>
    public static event Action? OnChanged { add => Heard.Changed += value; remove => Heard.Changed -= value; }

    /// <summary>The key an action has on a fresh install.</summary>
    public static Key DefaultKey(KeyAction action) => action switch
    {
        KeyAction.WalkLeft => Key.A,
        KeyAction.WalkRight => Key.D,
        KeyAction.Jump => Key.W,
        KeyAction.Attack => Key.J,
        KeyAction.Drop => Key.K,
        KeyAction.Heal => Key.Digit1,
        KeyAction.Immortal => Key.Digit2,
        KeyAction.Freeze => Key.Digit3,
        KeyAction.Backpack => Key.B,
        _ => Key.None,
    };

    /// <summary>The English wording of an action, as the options list it.</summary>
    public static string Caption(KeyAction action) => action switch
    {
        KeyAction.WalkLeft => "Walk left",
        KeyAction.WalkRight => "Walk right",
        KeyAction.Jump => "Jump",
        KeyAction.Attack => "Attack",
        KeyAction.Drop => "Drop weapon",
        KeyAction.Heal => "Heal",
        KeyAction.Immortal => "Immortal",
        KeyAction.Freeze => "Freeze",
        KeyAction.Backpack => "Backpack",
        _ => action.ToString(),
    };

    /// <summary>Keys kept for finding one's way through the screens, never bound to an action.</summary>
    public static bool IsReserved(Key key) =>
        key is Key.None or Key.Escape or Key.Enter or Key.Tab or Key.Left or Key.Right or Key.Up or Key.Down or Key.F11 or Key.F12;

    /// <summary>The action's key: the stored one, or the default when none is stored or the stored one is not a bindable key.</summary>
    public static Key Get(KeyAction action)
    {
        int stored = Preferences.Store.GetInt(prefKeys[(int)action], (int)DefaultKey(action));
        var key = (Key)stored;
        if (!Enum.IsDefined(key) || IsReserved(key)) return DefaultKey(action);
        return key;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>. An action that held the key gets the old key
    /// of this one (a swap). Returns false, changing nothing, for a reserved or unknown key.
    /// </summary>
    public static bool Bind(KeyAction action, Key key)
    {
        if (!Enum.IsDefined(key) || IsReserved(key)) return false;
        var old = Get(action);
        foreach (var other in Actions)
        {
            if (other == action || Get(other) != key) continue;
            Preferences.Store.SetInt(prefKeys[(int)other], (int)old);
        }
        Preferences.Store.SetInt(prefKeys[(int)action], (int)key);
        Heard.Changed?.Invoke();
        return true;
    }

    /// <summary>True when no action is bound to the key (Space then also jumps).</summary>
    public static bool IsFree(Key key)
    {
        foreach (var a in Actions)
            if (Get(a) == key) return false;
        return true;
    }

    /// <summary>Every action back to its default key.</summary>
    public static void ResetAll()
    {
        foreach (var a in Actions) Preferences.Store.SetInt(prefKeys[(int)a], (int)DefaultKey(a));
        Heard.Changed?.Invoke();
    }

    /// <summary>How a key is written on the options screen.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Digit0 => "0",
        Key.Digit1 => "1",
        Key.Digit2 => "2",
        Key.Digit3 => "3",
        Key.Digit4 => "4",
        Key.Digit5 => "5",
        Key.Digit6 => "6",
        Key.Digit7 => "7",
        Key.Digit8 => "8",
        Key.Digit9 => "9",
        Key.Space => "Space",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        _ => key.ToString(),
    };
}

/// <summary>When the on-screen controls show on a desktop: while touch is in use, always, or never.</summary>
public enum OnScreenControlsMode
{
    Auto = 0,
    Always = 1,
    Never = 2,
}

/// <summary>The on-screen controls option, stored as an integer under "OnScreenControls" (default auto).</summary>
public static class ControlsOption
{
    public const string PrefKey = "OnScreenControls";

    private sealed class Listeners
    {
        public Action<OnScreenControlsMode>? Changed;
    }

    private static Listeners Heard => EngineState.Current.Get<Listeners>();

    public static event Action<OnScreenControlsMode>? OnChanged { add => Heard.Changed += value; remove => Heard.Changed -= value; }

    public static OnScreenControlsMode Mode
    {
        get
        {
            int v = Preferences.Store.GetInt(PrefKey, 0);
            return v is >= 0 and <= 2 ? (OnScreenControlsMode)v : OnScreenControlsMode.Auto;
        }
        set
        {
            Preferences.Store.SetInt(PrefKey, (int)value);
            Heard.Changed?.Invoke(value);
        }
    }

    /// <summary>The English wording of a mode.</summary>
    public static string Caption(OnScreenControlsMode mode) => mode switch
    {
        OnScreenControlsMode.Always => "Always",
        OnScreenControlsMode.Never => "Never",
        _ => "Auto",
    };
}
