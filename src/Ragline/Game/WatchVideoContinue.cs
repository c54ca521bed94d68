using Ragline.Platform;

namespace Ragline.Game;

/// <summary>
/// The panel that offers to continue after the player's death. It knows nothing of the match: it is handed
/// what to run on success and on failure. Only closing it is needed until the offer itself is built.
/// </summary>
public sealed class WatchVideoContinue : Component
{
    public SceneObject? panel;
    public float timeToCount = 10f;
    public bool counting;

    /// <summary>Closes the panel without calling either outcome.</summary>
    public void HidePanel()
    {
        counting = false;
        if (panel.Exists()) panel.SetActive(false);
    }
}
