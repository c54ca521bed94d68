using Ragline.Platform;

namespace Ragline.Data;

/// <summary>The two players who share one keyboard in versus: its left half and its right half.</summary>
public enum KeyboardHalf
{
    Left = 0,
    Right = 1,
}

/// <summary>
/// The keys of the keyboard's two halves in versus: walking, jumping, attacking and dropping for each, kept
/// in the preferences under "KeyLeft" or "KeyRight" followed by the action's name (e.g. "KeyRightAttack").
/// The two halves never share a key: binding a key the other entry holds swaps the two, across both halves,
/// so one press never moves two fighters. Unlike the single-player keys the arrows can be bound here (they
/// are the right half's walking keys); Escape, Enter, Tab, F11 and F12 stay with the screens.
/// </summary>
public static class HalfKeyBindings
{
    public static readonly KeyAction[] Actions = { KeyAction.WalkLeft, KeyAction.WalkRight, KeyAction.Jump, KeyAction.Attack, KeyAction.Drop };

    public static readonly KeyboardHalf[] Halves = { KeyboardHalf.Left, KeyboardHalf.Right };

    // [half][action index] so a frame's reading builds no strings
    private static readonly string[][] prefKeys =
    {
        Actions.Select(a => KeyBindings.KeyPrefix + "Left" + a).ToArray(),
        Actions.Select(a => KeyBindings.KeyPrefix + "Right" + a).ToArray(),
    };

    /// <summary>The key of an action of a half on a fresh install: A/D/W with F and G, the arrows with K and L.</summary>
    public static Key DefaultKey(KeyboardHalf half, KeyAction action) => (half, action) switch
    {
        (KeyboardHalf.Left, KeyAction.WalkLeft) => Key.A,
        (KeyboardHalf.Left, KeyAction.WalkRight) => Key.D,
        (KeyboardHalf.Left, KeyAction.Jump) => Key.W,
        (KeyboardHalf.Left, KeyAction.Attack) => Key.F,
        (KeyboardHalf.Left, KeyAction.Drop) => Key.G,
        (KeyboardHalf.Right, KeyAction.WalkLeft) => Key.Left,
        (KeyboardHalf.Right, KeyAction.WalkRight) => Key.Right,
        (KeyboardHalf.Right, KeyAction.Jump) => Key.Up,
        (KeyboardHalf.Right, KeyAction.Attack) => Key.K,
        (KeyboardHalf.Right, KeyAction.Drop) => Key.L,
        _ => Key.None,
    };

    /// <summary>The English name of a half, as the options and the join screen show it.</summary>
    public static string Caption(KeyboardHalf half) => half == KeyboardHalf.Left ? "Keyboard left" : "Keyboard right";

    /// <summary>Keys that stay with the screens and the window.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.Enter or Key.Tab or Key.F11 or Key.F12;

    /// <summary>True for the actions a half has (walking, jumping, attacking, dropping).</summary>
    public static bool Has(KeyAction action) => Array.IndexOf(Actions, action) >= 0;

    /// <summary>The stored key, or the default when none is stored or the stored one is unknown or reserved.</summary>
    public static Key Get(KeyboardHalf half, KeyAction action)
    {
        int a = Array.IndexOf(Actions, action);
        if (a < 0) return Key.None;
        var key = (Key)Preferences.Store.GetInt(prefKeys[(int)half][a], (int)DefaultKey(half, action));
        return Enum.IsDefined(key) && !IsReserved(key) ? key : DefaultKey(half, action);
    }

    /// <summary>
    /// Binds <paramref name="key"/> to an action of a half; whichever entry of either half held the key takes
    /// this entry's old key. Returns false, changing nothing, for a reserved or unknown key or an action a half
    /// does not have.
    /// </summary>
    public static bool Bind(KeyboardHalf half, KeyAction action, Key key)
    {
        int a = Array.IndexOf(Actions, action);
        if (a < 0 || !Enum.IsDefined(key) || IsReserved(key)) return false;
        var old = Get(half, action);
        foreach (var h in Halves)
        {
            for (int i = 0; i < Actions.Length; i++)
            {
                if (h == half && i == a || Get(h, Actions[i]) != key) continue;
                Preferences.Store.SetInt(prefKeys[(int)h][i], (int)old);
            }
        }
        Preferences.Store.SetInt(prefKeys[(int)half][a], (int)key);
        return true;
    }

    /// <summary>Both halves back to their default keys.</summary>
    public static void ResetAll()
    {
        foreach (var h in Halves)
            for (int i = 0; i < Actions.Length; i++)
                Preferences.Store.SetInt(prefKeys[(int)h][i], (int)DefaultKey(h, Actions[i]));
    }
}
