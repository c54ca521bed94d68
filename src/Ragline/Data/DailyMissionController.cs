using Ragline.Platform;

namespace Ragline.Data;

/// <summary>
/// Daily missions in their least form: progress reports are tallied in memory per kind, so play can report
/// them from the start; the day's stored missions, their rewards and the marker come with the missions panel.
/// </summary>
public sealed class DailyMissionController : Component
{
    private const int KindCount = 7;

    private readonly float[] progress = new float[KindCount];

    /// <summary>How often the marker was refreshed (the menu asks shortly after it opens).</summary>
    public int checkCount;

    /// <summary>Adds to the tally of a kind; called per frame for running, so it must stay allocation-free.</summary>
    public void AddMissionProgress(MissionType type, float amount)
    {
        int i = (int)type;
        if ((uint)i < KindCount) progress[i] += amount;
    }

    /// <summary>Progress reported for a kind since this controller was created.</summary>
    public float GetProgress(MissionType type)
    {
        int i = (int)type;
        return (uint)i < KindCount ? progress[i] : 0f;
    }

    /// <summary>Refreshes the reward-waiting marker; with no stored missions there is nothing waiting.</summary>
    public void CheckMissions() => checkCount++;
}
