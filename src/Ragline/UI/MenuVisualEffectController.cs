using Ragline.Platform;

namespace Ragline.UI;

/// <summary>
/// The living backdrop of the menu. It shows and hides its root and silences stickman sounds while a panel
/// above the menu is open; the fight of showcase stickmen comes with the menu's full backdrop.
/// </summary>
public sealed class MenuVisualEffectController : Component
{
    public SceneObject? visualObject;
    public SceneObject[] topPanel = Array.Empty<SceneObject>();
    public Game.Game? game;

    public void ShowVisualMenu(bool start)
    {
        if (visualObject.Exists()) visualObject.SetActive(true);
    }

    public void Hide()
    {
        if (visualObject.Exists()) visualObject.SetActive(false);
    }

    public bool CanPlaySound()
    {
        for (int i = 0; i < topPanel.Length; i++)
            if (topPanel[i].Exists() && topPanel[i].ActiveInHierarchy) return false;
        return true;
    }
}
