using System.Numerics;

namespace Ragline.Control;

/// <summary>
/// What the on-screen controls need to know of the control panel the scene builds: the names of the touch
/// widgets they show and hide, of the ammunition count and of the jump button, and where the count stands with
/// the buttons shown and hidden. The panel's builder fills it, so the controls name no builder.
/// </summary>
public sealed record OnScreenLayout(IReadOnlyList<string> TouchWidgets, string Ammo, string Jump, Vector2 AmmoAt, Vector2 AmmoDockedAt)
{
    /// <summary>No panel: nothing to show or hide.</summary>
    public static readonly OnScreenLayout None = new(Array.Empty<string>(), "", "", Vector2.Zero, Vector2.Zero);
}
