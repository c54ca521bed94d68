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
