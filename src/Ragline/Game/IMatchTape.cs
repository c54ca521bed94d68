namespace Ragline.Game;

/// <summary>
/// Told where a match begins and ends, so it can be recorded (or, replaying, checked). The engine's frame tap
/// is the tape when one records; see <see cref="Platform.Engine.FrameTap"/>.
/// </summary>
public interface IMatchTape
{
    /// <summary>A match begins in this frame: the moment everything it starts from is taken.</summary>
    void MatchStarting(Game game);

    /// <summary>The match came to its end (its result, or the player left it).</summary>
    void MatchEnded(Game game, bool won, bool left);
}
