using System.Numerics;
using Ragline.Character;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;

namespace Ragline.Control;

/// <summary>
/// Turns the player's on-screen controls into actions of the player's stickman. It sits on the object that
/// carries the control widgets and has no stickman of its own: the match or the tutorial links one with
/// <see cref="SetControl"/> and switches the controls on with
/// <see cref="ShowController"/>. Every physics step it keeps the ammunition label current, aims at the nearest
/// living opponent, walks while a direction is held and attacks while the attack button is held; jumps,
/// single attacks and drops react to their button at once.
/// </summary>
public sealed partial class Controller : Component
{
    /// <summary>Colour of a held direction button.</summary>
    public static readonly Vector4 PressedColor = Colors.FromBytes(255, 234, 0, 255);

    /// <summary>Opponents this far away or farther are never aimed at.</summary>
    public const float AimSearchDistance = 1000f;

    /// <summary>With nobody to aim at, the arms point this far straight ahead.</summary>
    public const float AimAheadDistance = 10f;

    public const string NoAmmoText = "\u221E";

    public CharacterMovement? movement { get; private set; }
    public CharacterInformation? info { get; private set; }
    public CharacterStep? step { get; private set; }
    public CharacterRotation? rotation { get; private set; }
    public AimHelper? aimHelper { get; private set; }
    // the linked stickman's own fighting part: there whenever the stickman is, being its wiring
    public CharacterFighting? fighting { get; private set; }
    public bool holdAttack;
    public SequenceHandle? worldFreezeCoro;

    /// <summary>The match or the tutorial the controls were linked in; none before the first link.</summary>
    public IControlledFight? fight { get; private set; }

    /// <summary>Input is accepted only while true; it starts false.</summary>
    public bool canControl;

    // the single-player controls' widgets, from the scene builder; a versus fighter's controls have none
    public Label? lbAmountAmmo { get; internal set; }
    public SceneObject? attackButton { get; internal set; }
    public UISprite? LeftButton { get; internal set; }
    public UISprite? RightButton { get; internal set; }
    public bool leftDown;
    public bool rightDown;

    // the label's text is rebuilt only when the count changes, so the step allocates nothing
    private int shownAmmo;
    private string? shownText;

    // ---------------------------------------------------------------- linking and switching

    public void SetControl(CharacterInformation info, IControlledFight fight)
    {
        this.fight = fight;
        Link(info);
    }

    // the linked fight while it is still there
    private IControlledFight? Fight => fight is Component c && c.Exists() ? fight : null;

    private void Link(CharacterInformation target)
    {
        aimHelper = target.Owner.GetComponentInChildren<AimHelper>(true);
        fighting = target.GetComponent<CharacterFighting>();
        info = target;
        step = target.GetComponent<CharacterStep>();
        movement = target.GetComponent<CharacterMovement>();
        rotation = target.GetComponent<CharacterRotation>();
    }

    /// <summary>Controls on, with no direction held: a direction held through a pause must be pressed again.</summary>
    public void ShowController()
    {
        leftDown = false;
        rightDown = false;
        if (LeftButton.Exists()) LeftButton.Color = Colors.White;
        if (RightButton.Exists()) RightButton.Color = Colors.White;
        canControl = true;
        Owner.SetActive(true);
    }

    /// <summary>Controls off; with <paramref name="selfHide"/> they also leave the screen and the step work stops.</summary>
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
        info.characterHealth.Respawn(-1f);
        info.Immortal(5f);
        ShowController();
    }

    // ---------------------------------------------------------------- control events

    public void LeftPress()
    {
        if (!CanAct) return;
        if (LeftButton.Exists()) LeftButton.Color = PressedColor;
        if (RightButton.Exists()) RightButton.Color = Colors.White;
        leftDown = true;
        rightDown = false;
    }

    // Releases only undo what a press did, so they act even with the controls off: a finger lifted while the
    // controls are off would otherwise leave its button coloured or shrunk when they come back.
    public void LeftRelease()
    {
        if (LeftButton.Exists()) LeftButton.Color = Colors.White;
        leftDown = false;
    }

    public void RightPress()
    {
        if (!CanAct) return;
        if (LeftButton.Exists()) LeftButton.Color = Colors.White;
        if (RightButton.Exists()) RightButton.Color = PressedColor;
        leftDown = false;
        rightDown = true;
    }

    public void RightRelease()
    {
        if (RightButton.Exists()) RightButton.Color = Colors.White;
        rightDown = false;
    }

    public void OnHoldButtonAttack()
    {
        if (!CanAct) return;
        holdAttack = true;
        if (attackButton.Exists()) attackButton.LocalScale = new Vector3(0.8f);
    }

    public void OnReleaseButtonAttack()
    {
        holdAttack = false;
        if (attackButton.Exists()) attackButton.LocalScale = Vector3.One;
    }

    /// <summary>Exactly one attack, for a single-click attack control.</summary>
    public void SimpleCallAttack() => Attack();

    /// <summary>Drops the held weapon; works whether or not the controls are on.</summary>
    public void ThrowWeapon()
    {
        if (fighting.Exists()) fighting.DropWeapon();
    }

    /// <summary>One jump attempt under the player's jump rule (see <see cref="CharacterInformation.TryJump"/>).</summary>
    public void Jump()
    {
        if (!CanAct) return;
        info!.TryJump(JumpRule.Player);
    }

    // ---------------------------------------------------------------- the physics step

    protected internal override void FixedUpdate()
    {
        ShowAmmo();
        if (!CanAct) return;
        AimAtNearestTarget();
        if (leftDown)
        {
            if (step.Exists()) step.PlayRunAnimation();
            if (movement.Exists()) movement.Move(1f);
        }
        else if (rightDown)
        {
            if (step.Exists()) step.PlayRunAnimation();
            if (movement.Exists()) movement.Move(-1f);
        }
        else if (step.Exists())
        {
            step.StopRunAnimation();
        }
        if (holdAttack) Attack();
    }

    /// <summary>One attack command (an armed one is raised as a shot on the stickman's events).</summary>
    public void Attack()
    {
        if (!CanAct) return;
        fighting!.Attack();
    }

    /// <summary>Points the arms at the nearest living opponent, or straight ahead when there is none.</summary>
    public void AimAtNearestTarget()
    {
        if (!info.Exists() || !aimHelper.Exists()) return;
        var best = NearestOpponent();
        if (best != null)
        {
            aimHelper.aimTarget.Position = best.mainRig.Position;
            return;
        }
        if (!aimHelper.aimPosition.Exists()) return;
        bool lookingRight = rotation.Exists() && rotation.lookingRight;
        // facing right is facing toward decreasing z
        var ahead = new Vector3(0f, 0f, lookingRight ? -AimAheadDistance : AimAheadDistance);
        aimHelper.TargetAim(aimHelper.aimPosition.Position + ahead);
    }

    /// <summary>The living opponent nearest to the linked stickman, the one its arms aim at; none when nobody is left.</summary>
    public CharacterInformation? NearestOpponent()
    {
        var candidates = Fight?.Stickmen;
        var self = info.Exists() ? info.mainRig : null;
        if (candidates == null || self == null) return null;
        CharacterInformation? best = null;
        float bestDistance = AimSearchDistance;
        var from = self.Position;
        for (int k = 0; k < candidates.Length; k++)
        {
            var c = candidates[k];
            if (!c.Exists() || c == info || !c.isAlive) continue;
            float d = Vector3.Distance(from, c.mainRig.Position);
            // strictly nearer only: on a tie the earlier stickman keeps the aim
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Shows the held weapon's ammunition, or "∞" for bare fists.</summary>
    public void ShowAmmo()
    {
        if (!lbAmountAmmo.Exists() || !lbAmountAmmo.Owner.ActiveInHierarchy || !info.Exists()) return;
        var weapon = fighting!.hasWeapon ? fighting.weapon : null;
        if (!weapon.Exists())
        {
            lbAmountAmmo.Text = NoAmmoText;
            return;
        }
        int ammo = weapon.currentAmmo;
        if (ammo != shownAmmo || shownText == null || !ReferenceEquals(lbAmountAmmo.Text, shownText))
        {
            shownAmmo = ammo;
            shownText = ammo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        lbAmountAmmo.Text = shownText;
    }

    /// <summary>A stickman is linked and alive, and the controls are on.</summary>
    private bool CanAct => canControl && info.Exists() && info.isAlive;
}
