using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.Game;

/// <summary>
/// The start-up scene's component: it loads the tutorial until the tutorial has been begun once, the
/// gameplay scene afterwards, and shows the load's progress on a bar.
/// </summary>
public sealed class GameLoader : Component
{
    public const string GameplayScene = "Gameplay";
    public const string TutorialScene = "Tutorial";

    /// <summary>Width of the loading bar when the load is complete, in layout units.</summary>
    public const float FullBarWidth = 900f;

    [Wiring] public UISprite sprLoad { get; internal set; } = null!;

    /// <summary>The scene being loaded, once chosen.</summary>
    public string? chosenScene;

    protected internal override void Start()
    {
        chosenScene = PersistenData.TutorialCompleted ? GameplayScene : TutorialScene;
        StartSequence(coroLoad(chosenScene));
    }

    private IEnumerator<Wait> coroLoad(string scene)
    {
        SceneLoadOperation op;
        try
        {
            op = Engine.LoadSceneAsync(scene);
        }
        catch (ArgumentException e)
        {
            Log.Error("Cannot load scene " + scene + ": " + e.Message);
            yield break;
        }
        while (!op.IsDone)
        {
            sprLoad.Width = MathF.Round(op.Progress * FullBarWidth);
            yield return Wait.NextFrame;
        }
    }
}
