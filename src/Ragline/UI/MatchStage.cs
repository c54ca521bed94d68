namespace Ragline.UI;

/// <summary>
/// Where a quick-play match stands, as the screens follow it: the match publishes each change
/// (<see cref="IScreenMatch.StageChanged"/>) and every screen shows its own part of it.
/// </summary>
public enum MatchStage
{
    /// <summary>The menu, before a match or after one was left.</summary>
    Menu,

    /// <summary>A match was set up: the pre-game panel waits for its start.</summary>
    PreGame,

    /// <summary>From the start through the countdowns and the waves until the match's result.</summary>
    InPlay,

    /// <summary>The match's result was built (<see cref="IScreenMatch.LastResult"/>) and shows.</summary>
    Result,
}
