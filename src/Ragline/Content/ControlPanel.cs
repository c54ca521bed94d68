using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;

namespace Ragline.Content;

/// <summary>
/// The on-screen controls of a match or of the tutorial, built as children of the controller's object in the
/// 1280 x 720 reference layout (origin at the view's centre, y up). The controller's object should sit at the
/// origin, so that every child's local position is its layout position. Each button is an object with a
/// <see cref="Button"/> (the touch area) and a <see cref="UISprite"/> (its look).
/// Walking: left and right at the bottom left, with a stick over them that follows the finger. Fighting:
/// jump and the larger attack button at the bottom right, drop above them, the ammunition above the attack
/// button. Power-ups: three buttons at the bottom centre, each with its stock label. Aiming: a floating stick
/// over the right of the arena, above the fighting buttons, that appears under the finger that touches there.
/// </summary>
public static class ControlPanel
{
    public const string LeftName = "LeftButton";
    public const string RightName = "RightButton";
    public const string JumpName = "JumpButton";
    public const string AttackName = "AttackButton";
    public const string DropName = "DropButton";
    public const string AmmoName = "AmmoLabel";
    public const string PadName = "GamePad";
    public const string AimStickName = "AimStick";
    public const string CountName = "Count";
    public const string CoinName = "Coin";
    public const string TimerName = "Timer";
    public const string SecondsName = "Seconds";

    /// <summary>The power-up buttons in catalog order: heal, immortal, freeze.</summary>
    public static readonly string[] PowerUpNames = { "PowerUpHeal", "PowerUpImmortal", "PowerUpFreeze" };
    public static readonly string[] PowerUpSprites = { "icon_heal", "icon_immortal", "icon_freeze" };

    public const string ArrowLeftSprite = "arrow_left";
    public const string ArrowRightSprite = "arrow_right";
    public const string JumpSprite = "button_jump";
    public const string AttackSprite = "button_attack";
    public const string DropSprite = "button_drop";
    public const string KnobSprite = "stick_knob";
    public const string AimAreaSprite = "panel";
    public const string AimBaseSprite = "joystick_base";
    public const string AimKnobSprite = "joystick_knob";

    // Positions in the reference layout. The walking buttons sit near the bottom-left corner, under the
    // left thumb; the fighting buttons mirror them under the right thumb.
    public static readonly Vector2 LeftPosition = new(-530f, -260f);
    public static readonly Vector2 RightPosition = new(-350f, -260f);
    public static readonly Vector2 JumpPosition = new(540f, -250f);
    public static readonly Vector2 AttackPosition = new(355f, -235f);
    public static readonly Vector2 DropPosition = new(560f, -95f);
    public static readonly Vector2 AmmoPosition = new(355f, -95f);
    /// <summary>The panel as the on-screen controls see it: the touch widgets they show and hide, and the count's two places.</summary>
    public static readonly Vector2 PowerUpFirstPosition = new(-110f, -300f);
    public const float PowerUpSpacing = 110f;

    /// <summary>
    /// Where the power-ups dock while the touch buttons are hidden: the right of the strip along the top, beside
    /// the level's progress, above every map's floor and platforms; the ammunition count stands just left of them.
    /// </summary>
    public static readonly Vector2 PowerUpDockedFirstPosition = new(368f, 300f);
    public const float PowerUpDockedSpacing = 92f;
    public static readonly Vector2 AmmoDockedPosition = new(288f, 300f);

    /// <summary>The line of keys docks along the bottom edge, below the feet of a stickman standing in a pit.</summary>
    public static readonly Vector2 HintDockedPosition = new(0f, -343f);

    /// <summary>
    /// The aiming stick's touch area: the right of the arena between the top of the drop button (y -40) and the
    /// strip along the top where the power-ups dock (y 255), and right of the power-ups' row (x 155), so every
    /// button keeps its own touches.
    /// </summary>
    public static readonly Vector2 AimStickPosition = new(400f, 105f);
    public static readonly Vector2 AimStickSize = new(460f, 250f);
    public const float AimStickRadius = 80f;

    public static readonly OnScreenLayout Layout = new(
        new[] { LeftName, RightName, PadName, JumpName, AttackName, DropName, AimStickName }, AmmoName, JumpName, AmmoPosition, AmmoDockedPosition)
    {
        PowerUps = PowerUpNames,
        PowerUpsAt = Row(PowerUpFirstPosition, PowerUpSpacing),
        PowerUpsDockedAt = Row(PowerUpDockedFirstPosition, PowerUpDockedSpacing),
        HintAt = HintDockedPosition,
    };

    private static Vector2[] Row(Vector2 first, float spacing)
    {
        var row = new Vector2[PowerUpNames.Length];
        for (int i = 0; i < row.Length; i++) row[i] = first + new Vector2(i * spacing, 0f);
        return row;
    }

    public const float WalkButtonSize = 160f;
    public const float JumpButtonSize = 150f;
    public const float AttackButtonSize = 210f;
    public const float DropButtonSize = 110f;
    public const float PowerUpButtonSize = 90f;

    private const int ButtonDepth = 10;
    private const int FeedbackDepth = 11;
    private const int AreaDepth = 4;

    /// <summary>Builds the controls under the controller's object and binds them to its operations.</summary>
    public static void Build(Controller controller)
    {
        var root = controller.Owner;

        var left = AddButton(root, LeftName, LeftPosition, WalkButtonSize, ArrowLeftSprite, out var leftSprite);
        var right = AddButton(root, RightName, RightPosition, WalkButtonSize, ArrowRightSprite, out var rightSprite);
        left.OnPress.Add(p => { if (p) controller.LeftPress(); else controller.LeftRelease(); });
        right.OnPress.Add(p => { if (p) controller.RightPress(); else controller.RightRelease(); });
        controller.LeftButton = leftSprite;
        controller.RightButton = rightSprite;

        var jump = AddButton(root, JumpName, JumpPosition, JumpButtonSize, JumpSprite, out _);
        // a jump answers the press, not the release: a late jump is a missed jump
        jump.OnPress.Add(p => { if (p) controller.Jump(); });

        var attack = AddButton(root, AttackName, AttackPosition, AttackButtonSize, AttackSprite, out _);
        attack.OnPress.Add(p => { if (p) controller.OnHoldButtonAttack(); else controller.OnReleaseButtonAttack(); });
        controller.attackButton = attack.Owner;

        var drop = AddButton(root, DropName, DropPosition, DropButtonSize, DropSprite, out _);
        drop.OnClick.Add(controller.ThrowWeapon);

        var ammoObj = new SceneObject(AmmoName, root) { LocalPosition = new Vector3(AmmoPosition, 0f) };
        var ammo = ammoObj.AddComponent<Label>();
        ammo.Text = Controller.NoAmmoText;
        ammo.FontSize = 40f;
        ammo.Width = 160f;
        ammo.Height = 48f;
        ammo.Depth = ButtonDepth;
        controller.lbAmountAmmo = ammo;

        for (int i = 0; i < PowerUpNames.Length; i++)
        {
            var pos = PowerUpFirstPosition + new Vector2(i * PowerUpSpacing, 0f);
            var b = AddButton(root, PowerUpNames[i], pos, PowerUpButtonSize, PowerUpSprites[i], out _);
            b.OnClick.Add(i == Controller.HealPowerUp ? controller.UseHealthPowerUp
                : i == Controller.ImmortalPowerUp ? controller.UseImmoPowerUp : controller.UseFreezePowerUp);
            var countObj = new SceneObject(CountName, b.Owner)
            {
                LocalPosition = new Vector3(PowerUpButtonSize * 0.3f, -PowerUpButtonSize * 0.3f, 0f),
            };
            var count = countObj.AddComponent<Label>();
            count.FontSize = 24f;
            count.Width = 60f;
            count.Height = 28f;
            count.Alignment = TextAlignment.Right;
            count.OutlineColor = Colors.FromBytes(8, 10, 20, 220);
            count.Depth = FeedbackDepth;
            // with none in stock the count gives way to the price: a coin before it
            var coin = new SceneObject(CoinName, countObj) { LocalPosition = new Vector3(-44f, 0f, 0f) };
            var coinLook = coin.AddComponent<UISprite>();
            coinLook.SpriteName = "coin";
            coinLook.Width = coinLook.Height = 24f;
            coinLook.Depth = FeedbackDepth;
            coin.SetActive(false);
            // a refused press shakes the price
            countObj.AddComponent<ShakeTween>();

            // while the power-up runs, a dark sweep over the button falls away with the seconds left
            var timer = new SceneObject(TimerName, b.Owner);
            var sweep = timer.AddComponent<UISprite>();
            sweep.SpriteName = "circle";
            sweep.Width = sweep.Height = PowerUpButtonSize;
            sweep.Color = Colors.FromBytes(8, 10, 20, 150);
            sweep.FillDirection = FillDirection.Radial;
            sweep.Depth = FeedbackDepth;
            var seconds = new SceneObject(SecondsName, timer).AddComponent<Label>();
            seconds.FontSize = 40f;
            seconds.Width = PowerUpButtonSize;
            seconds.Height = 48f;
            seconds.OutlineColor = Colors.FromBytes(8, 10, 20, 255);
            seconds.Depth = FeedbackDepth + 1;
            timer.SetActive(false);
        }

        AddPad(root, left, right);
        AddAimStick(root);
    }

    /// <summary>
    /// The keyboard, mouse and gamepad mapping for a desktop host, on an object of its own (add it to the
    /// scene beside the controller's object): pausing hides the controller's object, and the key that
    /// resumes must still be read then.
    /// </summary>
    public static DesktopControls CreateDesktopControls(Controller controller)
    {
        var obj = new SceneObject("DesktopControls");
        var desktop = obj.AddComponent<DesktopControls>();
        desktop.controller = controller;
        for (int i = 0; i < PowerUpNames.Length && i < desktop.powerUpButtons.Length; i++)
            desktop.powerUpButtons[i] = controller.Owner.FindChild(PowerUpNames[i])?.GetComponent<Button>();
        return desktop;
    }

    /// <summary>
    /// Fades the power-up buttons, the ammunition count and the line of keys while the fight passes under them,
    /// from the desktop controls' object, which stays active while the panel comes and goes.
    /// </summary>
    public static HudClearance GuardHud(DesktopControls desktop, Controller controller, OnScreenControls onScreen)
    {
        var clearance = desktop.Owner.AddComponent<HudClearance>();
        foreach (var name in PowerUpNames) clearance.Guard(controller.Owner.FindChild(name));
        clearance.Guard(controller.Owner.FindChild(AmmoName));
        clearance.Guard(onScreen.keysHint?.Owner);
        return clearance;
    }

    /// <summary>The power-up button <paramref name="index"/> (catalog order) of a built panel.</summary>
    public static Button? PowerUpButton(Controller controller, int index) =>
        index >= 0 && index < PowerUpNames.Length ? controller.Owner.FindChild(PowerUpNames[index])?.GetComponent<Button>() : null;

    /// <summary>The stock label of power-up button <paramref name="index"/> of a built panel.</summary>
    public static Label? PowerUpCountLabel(Controller controller, int index) =>
        PowerUpButton(controller, index)?.Owner.FindChild(CountName)?.GetComponent<Label>();

    // The stick takes no touches of its own: it listens to the two walking buttons, so the buttons keep
    // every touch and the knob shows where the walking finger is.
    private static void AddPad(SceneObject root, Button left, Button right)
    {
        var centre = (LeftPosition + RightPosition) * 0.5f;
        var padObj = new SceneObject(PadName, root) { LocalPosition = new Vector3(centre, 0f) };
        var pad = padObj.AddComponent<UIGamePad>();
        pad.center = padObj;

        var knobObj = new SceneObject("Knob", padObj);
        var knob = knobObj.AddComponent<UISprite>();
        knob.SpriteName = KnobSprite;
        knob.Width = knob.Height = 56f;
        knob.Depth = FeedbackDepth;
        pad.joystickNum = knobObj;

        pad.sprLeft = AddArrow(padObj, "PadLeft", -pad.joystickRadius, ArrowLeftSprite);
        pad.sprRight = AddArrow(padObj, "PadRight", pad.joystickRadius, ArrowRightSprite);
        pad.ResetJoyStick();

        foreach (var b in new[] { left, right })
        {
            b.OnPress.Add(pad.OnPress);
            b.OnDrag.Add(pad.OnDrag);
        }
    }

    // The area is drawn faintly so a thumb can find it, and lies under the buttons' depth: should a layout
    // change ever make them overlap, the button still wins the touch. The stick only shows where the thumb is;
    // aiming stays with the fight's own rules.
    private static void AddAimStick(SceneObject root)
    {
        var area = new SceneObject(AimStickName, root) { LocalPosition = new Vector3(AimStickPosition, 0f) };
        var background = area.AddComponent<UISprite>();
        background.SpriteName = AimAreaSprite;
        background.Width = AimStickSize.X;
        background.Height = AimStickSize.Y;
        background.Color = Colors.FromBytes(255, 255, 255, 22);
        background.Depth = AreaDepth;
        var touch = area.AddComponent<Button>();
        touch.Width = AimStickSize.X;
        touch.Height = AimStickSize.Y;
        touch.Depth = AreaDepth;
        touch.Focusable = false;

        var baseLook = new SceneObject("Base", area).AddComponent<UISprite>();
        baseLook.SpriteName = AimBaseSprite;
        baseLook.Width = baseLook.Height = AimStickRadius * 2f + 40f;
        baseLook.Depth = FeedbackDepth;
        var knob = new SceneObject("Knob", area).AddComponent<UISprite>();
        knob.SpriteName = AimKnobSprite;
        knob.Width = knob.Height = 80f;
        knob.Depth = FeedbackDepth + 1;

        var stick = area.AddComponent<GameJoystick>();
        stick.joyBackground = background;
        stick.joyBase = baseLook;
        stick.joyButton = knob;
        stick.radius = AimStickRadius;
    }

    private static UISprite AddArrow(SceneObject padObj, string name, float x, string sprite)
    {
        var obj = new SceneObject(name, padObj) { LocalPosition = new Vector3(x, 0f, 0f) };
        var s = obj.AddComponent<UISprite>();
        s.SpriteName = sprite;
        s.Width = s.Height = 40f;
        s.Depth = FeedbackDepth;
        return s;
    }

    private static Button AddButton(SceneObject root, string name, Vector2 position, float size, string sprite, out UISprite look)
    {
        var obj = new SceneObject(name, root) { LocalPosition = new Vector3(position, 0f) };
        look = obj.AddComponent<UISprite>();
        look.SpriteName = sprite;
        look.Width = look.Height = size;
        look.Depth = ButtonDepth;
        var button = obj.AddComponent<Button>();
        button.Width = button.Height = size;
        button.Depth = ButtonDepth;
        return button;
    }
}
