using Ragline.Platform;

namespace Ragline.UI;

/// <summary>The in-match backpack: the owned weapons the player may take during a match.</summary>
public sealed class BackpackUI : Component
{
    public List<int> backPackWeapons = new();

    /// <summary>How many weapon buttons the backpack holds after the last rebuild.</summary>
    public int buttonCount;

    /// <summary>Rebuilds the backpack's buttons from <see cref="backPackWeapons"/>.</summary>
    public void SetBackPackButtons() => buttonCount = backPackWeapons.Count;
}
