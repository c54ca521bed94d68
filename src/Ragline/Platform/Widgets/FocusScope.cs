namespace Ragline.Platform.Widgets;

/// <summary>
/// Marks a screen for keyboard and gamepad navigation: while it is active, the arrows, Tab and the d-pad
/// move the focus among its visible buttons, Enter or the pad's A presses the focused one, and Escape or
/// the pad's B runs <see cref="OnBack"/>. When several screens are open the one with the highest
/// <see cref="Priority"/> takes the keys (a dialog over its screen).
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Higher takes the keys first; equal priorities go to the screen built last.</summary>
    public int Priority;

    /// <summary>What Escape does here; with no action Escape is left to the game (the pause key).</summary>
    public ActionList OnBack { get; } = new();

    /// <summary>The button focused first; the top-left button when unset.</summary>
    public Button? DefaultButton;
}
