using Ragline.Platform;

namespace Ragline.Services;

/// <summary>
/// Analytics without an analytics service: the events the game reports are written to the diagnostic log,
/// so a maintainer can see them. Other components find it by searching the loaded scenes.
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>The level values that are reported; others are not worth an event.</summary>
    public int[] levelToLog = { 5, 10, 15, 20, 30, 40, 50, 60, 70, 80, 90, 100 };

    /// <summary>Reports a newly reached level when it is one of <see cref="levelToLog"/>; true when it was reported.</summary>
    public bool LogLevel(int level)
    {
        for (int i = 0; i < levelToLog.Length; i++)
        {
            if (levelToLog[i] != level) continue;
            Log.Info($"analytics: player_data level_reach={level}");
            return true;
        }
        return false;
    }
}
