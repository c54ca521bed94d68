namespace Ragline.Platform;

/// <summary>A recorder of matches, as the screens see it: where the replay of the match that ended last was written.</summary>
public interface IReplaySource
{
    /// <summary>The replay file of the match that ended last; none before one was written.</summary>
    string? LastReplay { get; }
}

/// <summary>A host that can show a recorded match (the window); screens offer "Watch" only while there is one.</summary>
public interface IReplayViewer
{
    /// <summary>Shows the replay in <paramref name="path"/> from the next frame on; the game resumes where it was after it.</summary>
    void Watch(string path);
}

/// <summary>What the screens' "Watch replay" asks of an engine: the match recorded last, and a host to show it in.</summary>
public static class ReplayOffer
{
    /// <summary>The replay file of the match that ended last; none when nothing records or nothing was written yet.</summary>
    public static string? LastReplay(this Engine engine) => (engine.FrameTap as IReplaySource)?.LastReplay;

    /// <summary>True while there is a replay to watch and a host that can show it.</summary>
    public static bool CanWatchLastReplay(this Engine engine) => engine.LastReplay() != null && engine.ReplayViewer != null;

    public static void WatchLastReplay(this Engine engine)
    {
        if (engine.LastReplay() is string path) engine.ReplayViewer?.Watch(path);
    }
}
