namespace Ragline.Platform.Rendering;

/// <summary>
/// The groups of pictures worth keeping uploaded: the last few that were shown, the latest first. Showing a group
/// that is not among them makes room by naming the one shown longest ago, whose pictures can then go.
/// </summary>
public sealed class RecentGroups
{
    private readonly int keep;
    private readonly List<int> latestFirst = new();

    public RecentGroups(int keep)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        this.keep = keep;
    }

    /// <summary>The groups kept, the latest shown first.</summary>
    public IReadOnlyList<int> Kept => latestFirst;

    /// <summary>Group <paramref name="group"/> is shown now; the group to let go when that leaves more than are kept, else null.</summary>
    public int? Use(int group)
    {
        int at = latestFirst.IndexOf(group);
        if (at == 0) return null;
        if (at > 0) latestFirst.RemoveAt(at);
        latestFirst.Insert(0, group);
        if (latestFirst.Count <= keep) return null;
        int gone = latestFirst[^1];
        latestFirst.RemoveAt(latestFirst.Count - 1);
        return gone;
    }
}
