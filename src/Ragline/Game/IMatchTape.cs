namespace Ragline.Game;

/// <summary>How a recorded match ended: its result (for versus, whether someone won it, and who), or that it was left.</summary>
public readonly record struct MatchEnd(bool Won, bool Left, int Waves, int Kills, int Winner = -1);

/// <summary>
/// Told where a match begins and ends, so it can be recorded (or, replaying, checked). The engine's frame tap
/// is the tape when one records; see <see cref="Platform.Engine.FrameTap"/>.
/// </summary>
public interface IMatchTape
{
    /// <summary>A quick-play match begins in this frame: the moment everything it starts from is taken.</summary>
    void MatchStarting(Game game);

    /// <summary>A versus match with <paramref name="settings"/> begins in this frame.</summary>
    void VersusStarting(VersusMatch versus, Data.VersusSettings settings);

    /// <summary>The match came to its end (its result, or the player left it).</summary>
    void MatchEnded(Platform.Engine engine, MatchEnd end);
}
