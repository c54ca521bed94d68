namespace Ragline.Services;

/// <summary>
/// What the result screen asks of the share and rate service: share a screenshot of the game, and open the
/// game's store page. The result screen finds the service in the loaded scenes and shows its share and rate
/// buttons only when one is there.
/// </summary>
public interface IShareService
{
    /// <summary>Captures the screen and hands it to the system's share facility.</summary>
    void ShareScreenshot();

    /// <summary>The game has a store page to open; the rate offer shows only then.</summary>
    bool CanRate { get; }

    /// <summary>Opens the game's store page, where a player can rate it.</summary>
    void OpenStorePage();
}
