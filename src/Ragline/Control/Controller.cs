using Ragline.Character;
using Ragline.Game;
using Ragline.Platform;

namespace Ragline.Control;

/// <summary>
/// Links the player's controls to the player's stickman. This is the part the match flow needs: linking,
/// showing and hiding the controls, and the revive after a continue.
/// </summary>
public sealed class Controller : Component
{
    public CharacterMovement? movement;
    public CharacterInformation? info;
    public CharacterStep? step;
    public CharacterRotation? rotation;
    public AimHelper? aimHelper;
    public CharacterFighting? fighting;
    public bool holdAttack;
    public SequenceHandle? worldFreezeCoro;
    public Game.Game? game;
    public TutorialController? tutorial;

    /// <summary>Input is accepted only while true; it starts false.</summary>
    public bool canControl;

    public void SetControl(CharacterInformation info, Game.Game game)
    {
        this.game = game;
        tutorial = null;
        Link(info);
    }

    public void SetControl(CharacterInformation info, TutorialController tut)
    {
        tutorial = tut;
        game = null;
        Link(info);
    }

    private void Link(CharacterInformation target)
    {
        aimHelper = target.Owner.GetComponentInChildren<AimHelper>(true);
        fighting = target.GetComponent<CharacterFighting>();
        info = target;
        step = target.GetComponent<CharacterStep>();
        movement = target.GetComponent<CharacterMovement>();
        rotation = target.GetComponent<CharacterRotation>();
    }

    public void ShowController()
    {
        canControl = true;
        Owner.SetActive(true);
    }

    public void HideController(bool selfHide)
    {
        if (selfHide) Owner.SetActive(false);
        canControl = false;
        holdAttack = false;
    }

    /// <summary>Brings the dead player back where it lies, briefly immortal, with the controls on.</summary>
    public void Revive()
    {
        if (!info.Exists()) return;
        if (info.characterHealth.Exists()) info.characterHealth.Respawn(-1f);
        info.Immortal(5f);
        ShowController();
    }
}
