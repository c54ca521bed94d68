using Ragline.Platform;

namespace Ragline.Autoplay;

using Ragline.Game;

/// <summary>
/// Keeps a <see cref="MatchReport"/> for every match of one <see cref="Game"/>: a new report when a match begins,
/// watching its stickmen, and every wave's map added as it is built. The game does not know it is followed;
/// the tool listens to the match's own events.
/// </summary>
public sealed class MatchReportFollower
{
    public MatchReportFollower(Game game)
    {
        Game = game;
        game.MatchStarted += OnMatchStarted;
        game.MapSpawned += map => Current.AddMap(map);
    }

    public Game Game { get; }

    /// <summary>How the match in play went so far, or the last match once it is over.</summary>
    public MatchReport Current { get; private set; } = new();

    private void OnMatchStarted()
    {
        Current = new MatchReport();
        foreach (var p in Game.players)
            if (p.Exists()) Current.Watch(p);
    }
}
