using Ragline.Character;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.UI;

namespace Ragline.Game;

/// <summary>
/// The tutorial scene's driver in its least form: it marks the tutorial as begun the moment it starts (so
/// the tutorial is offered once, even if left early), shows a short introduction and returns to the
/// start-up scene, which then loads the gameplay scene.
/// </summary>
public sealed class TutorialController : Component
{
    public const string LoaderScene = "Loader";

    public SceneObject? panelStart;
    public Label? lbIntro;
    public Button? continueButton;
    public Controller? playerController;
    public CharacterInformation[] players = new CharacterInformation[4];
    public ShowDamage? damageDisplay;

    private bool leaving;

    protected internal override void Start()
    {
        Engine.Time.TargetFrameRate = 60;
        StartTutorial();
    }

    public void StartTutorial()
    {
        PersistenData.TutorialCompleted = true;
        if (panelStart.Exists()) panelStart.SetActive(true);
    }

    /// <summary>The end screen's button: back to the start-up scene.</summary>
    public void CompleteTutorial()
    {
        if (leaving) return;
        leaving = true;
        try
        {
            Engine.LoadSceneAsync(LoaderScene);
        }
        catch (ArgumentException e)
        {
            leaving = false;
            Log.Error("Cannot leave the tutorial: " + e.Message);
        }
    }

    public int AlivePlayers => CharacterInformation.CountAlive(players);
}
