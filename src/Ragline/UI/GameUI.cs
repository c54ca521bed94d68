using Ragline.Platform;

namespace Ragline.UI;

/// <summary>The base of every screen: one root object that is shown and hidden as a whole.</summary>
public class GameUI : Component
{
    public SceneObject? Panel;

    public void Show()
    {
        if (Panel.Exists()) Panel.SetActive(true);
    }

    public void Hide()
    {
        if (Panel.Exists()) Panel.SetActive(false);
    }
}
