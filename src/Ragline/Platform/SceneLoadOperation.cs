namespace Ragline.Platform;

/// <summary>Progress of a scene that is being built over several frames; the new scene replaces the old when done.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, IEnumerator<float> steps, Scene scene)
    {
        SceneName = sceneName;
        Steps = steps;
        Scene = scene;
    }

    public string SceneName { get; }
    internal IEnumerator<float> Steps { get; }
    internal Scene Scene { get; }

    /// <summary>0 to 1; reaches 1 when the scene has been activated.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }
}
