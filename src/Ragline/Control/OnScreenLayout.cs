using System.Numerics;

namespace Ragline.Control;

/// <summary>
/// What the on-screen controls need to know of the control panel the scene builds: the names of the touch
/// widgets they show and hide, of the ammunition count and of the jump button, and where the count stands with
/// the buttons shown and hidden. The panel's builder fills it, so the controls name no builder.
/// </summary>
public sealed record OnScreenLayout(IReadOnlyList<string> TouchWidgets, string Ammo, string Jump, Vector2 AmmoAt, Vector2 AmmoDockedAt)
{
    /// <summary>
    /// The power-up buttons, where they stand beside the touch buttons, and where they dock without them: on a
    /// desktop they leave the arena's floor (a pit, a saw, a crate) for the strip along the top.
    /// </summary>
    public IReadOnlyList<string> PowerUps { get; init; } = Array.Empty<string>();
    public IReadOnlyList<Vector2> PowerUpsAt { get; init; } = Array.Empty<Vector2>();
    public IReadOnlyList<Vector2> PowerUpsDockedAt { get; init; } = Array.Empty<Vector2>();

    /// <summary>Where the line of keys stands while the touch buttons are hidden: along the bottom edge.</summary>
    public Vector2 HintAt { get; init; } = new(0f, -222f);

    /// <summary>No panel: nothing to show or hide.</summary>
    public static readonly OnScreenLayout None = new(Array.Empty<string>(), "", "", Vector2.Zero, Vector2.Zero);
}
