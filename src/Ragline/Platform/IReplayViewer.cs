namespace Ragline.Platform;

/// <summary>A host that can show a recorded match (the window); screens offer "Watch" only while there is one.</summary>
public interface IReplayViewer
{
    /// <summary>Shows the replay in <paramref name="path"/> from the next frame on; the game resumes where it was after it.</summary>
    void Watch(string path);
}
