using Ragline.Platform;

namespace Ragline.UI;

/// <summary>The base of every screen: one root object that is shown and hidden as a whole.</summary>
public class GameUI : Component
{
    [Wiring] public SceneObject Panel { get; internal set; } = null!;

    public void Show() => Panel.SetActive(true);

    public void Hide() => Panel.SetActive(false);
}
