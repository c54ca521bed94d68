using System.Numerics;
using Ragline.Character;
using Ragline.Control;
using Ragline.Data;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.UI;

namespace Ragline.Content;

/// <summary>
/// The "Tutorial" scene: what a match has for a fight (the catalog, the layer matrix, the player's controls
/// with their panel, damage numbers, the services), the tutorial's own map with its backdrop, and the
/// tutorial's screens: a dialog box with two pages (a welcome; the controls, with a hint per action for the
/// keyboard and mouse, the pad and the on-screen buttons), and the end screen with the reward.
/// </summary>
public static class TutorialScene
{
    public const string NextName = "Next";
    public const string ToBattleName = "ToBattle";
    public const string FinishName = "Finish";
    public const string SkipName = "Skip";

    private static readonly Curve EaseOut = Curve.Linear((0f, 0f), (0.5f, 0.85f), (1f, 1f));

    private const int DialogDepth = 60;
    private const int PostDepth = 80;

    /// <summary>The dialog box rests here and slides in from below the view.</summary>
    private static readonly Vector3 DialogRest = new(0f, 60f, 0f);
    private static readonly Vector3 DialogStart = new(0f, -640f, 0f);
    private const float DialogWidth = 900f;
    private const float DialogHeight = 460f;

    /// <summary>Map id of the tutorial's own map, outside the ids of the match's rotation.</summary>
    public const int TutorialMapId = 100;

    /// <summary>
    /// A forgiving first arena: one long floor walled at both ends, so the first fight is about the controls
    /// and not about falling off; two platforms to try the jumps on; no hazards. The player starts near the
    /// middle, the three enemies at the walls and on a platform.
    /// </summary>
    public static readonly MapDesign TutorialMap = new MapDesign(TutorialMapId, 0, "Training Ground")
        .Ground(0f, -4f, 19f, 2.5f)
        .Wall(9f, -4f, -2.6f, 1f).Wall(-9f, -4f, -2.6f, 1f)
        .Ground(-5f, -1f, 4f, 0.6f).Ground(5f, -1f, 4f, 0.6f)
        .Spawn(-1.5f, -4f).Spawn(6.5f, -4f).Spawn(-6.5f, -4f).Spawn(5f, -1f);

    public static TutorialController Build(Scene scene, Template<CharacterInformation> stickman) =>
        Build(scene, stickman, TutorialMap.ToTemplate());

    public static TutorialController Build(Scene scene, Template<CharacterInformation> stickman, Template<Map> map)
    {
        // the battle plays by the arena's rules: the same layers and the same edges
        GameScenes.ConfigureLayers(scene.Engine.Physics);
        scene.Add(GameScenes.CreateBoundary());
        scene.Add(CatalogContent.CreateStorageObject());
        scene.Add(GameScenes.BuildPlatformServices());

        var tutorialMap = map.Clone(scene, Vector3.Zero, Quaternion.Identity);
        var backdrop = new SceneObject("Backdrop") { LocalPosition = new Vector3(5f, 0f, 0f) };
        var backdropSprite = backdrop.AddComponent<SpriteRenderer>();
        backdropSprite.Size = new Vector2(22f, 12.5f);
        backdropSprite.SortingLayer = "Background";
        backdropSprite.SortingOrder = -100;
        int bg = tutorialMap.backgroundID;
        backdropSprite.SpriteName = (uint)bg < (uint)Maps.BackgroundSprites.Length ? Maps.BackgroundSprites[bg] : Maps.BackgroundSprites[0];
        scene.Add(backdrop);

        var root = new SceneObject("Tutorial");
        var tutorial = root.AddComponent<TutorialController>();
        tutorial.playerPrefab = stickman;
        tutorial.tutorialMap = tutorialMap;

        // the controls sit at the layout's origin and stay off the screen until the second page
        var controls = new SceneObject("Controls", root);
        var controller = controls.AddComponent<Controller>();
        ControlPanel.Build(controller);
        controls.SetActive(false);
        tutorial.playerController = controller;
        var desktop = ControlPanel.CreateDesktopControls(controller);
        // the touch buttons show and hide by the same option as in a match, and the power-ups dock the same way
        var onScreen = OnScreenControls.Attach(desktop.Owner, controller, root, ControlPanel.Layout);
        ControlPanel.GuardHud(desktop, controller, onScreen);
        HudScreens.BuildPlayerMarker(root, controller);
        HudScreens.BuildPowerUpStatus(root, controller, null);

        var damage = new SceneObject("DamageNumbers", root);
        // hits show their numbers through it: stickmen find it in the engine's registry
        damage.AddComponent<ShowDamage>();

        BuildStart(root, tutorial);
        BuildPost(root, tutorial);

        scene.Add(root);
        scene.Add(desktop.Owner);
        return tutorial;
    }

    // ---------------------------------------------------------------- the dialog pages

    private static void BuildStart(SceneObject root, TutorialController tutorial)
    {
        var start = new SceneObject("PanelStart", root);
        tutorial.panelStart = start;

        var dialog = ScreenStyle.Window(start, "Dialog", DialogRest.X, DialogRest.Y, DialogWidth, DialogHeight, DialogDepth);
        var slide = dialog.AddComponent<PositionTween>();
        slide.From = DialogStart;
        slide.To = DialogRest;
        slide.Duration = 0.45f;
        slide.Easing = EaseOut;
        tutorial.dialogPanel = slide;
        // Escape or "Skip" leaves the tutorial from either page, without the battle and so without its coins
        var scope = ScreenStyle.Scope(dialog, tutorial.SkipTutorial);
        ScreenStyle.Button(dialog, SkipName, DialogWidth / 2f - 100f, DialogHeight / 2f - 44f, 160f, 56f, "Skip", tutorial.SkipTutorial,
            ButtonKind.Secondary, DialogDepth + 2);

        // first page: what the fight is about
        var first = new SceneObject("PanelFirst", dialog);
        tutorial.panelFirst = first;
        ScreenStyle.Text(first, "Title", 0f, 170f, "Welcome to the arena!", ScreenStyle.HeadingSize + 6f, ScreenStyle.Accent, DialogDepth + 2);
        var body = ScreenStyle.Text(first, "Body", 0f, 30f, WelcomeText, ScreenStyle.BodySize, ScreenStyle.TextColor, DialogDepth + 2);
        body.Width = DialogWidth - 80f;
        body.Height = 200f;
        var next = ScreenStyle.Button(first, NextName, 0f, -160f, 280f, 84f, "Next", tutorial.ShowSecondPanel, ButtonKind.Primary, DialogDepth + 2);
        scope.DefaultButton = next;

        // second page: one hint per action, then the button that starts the battle
        var second = new SceneObject("PanelSecond", dialog);
        tutorial.panelSecond = second;
        ScreenStyle.Text(second, "Title", 0f, 180f, "How to fight", ScreenStyle.HeadingSize + 6f, ScreenStyle.Accent, DialogDepth + 2);
        var hints = Hints();
        tutorial.HintToShow = new SceneObject[hints.Length];
        for (int i = 0; i < hints.Length; i++)
            tutorial.HintToShow[i] = Hint(second, i, 122f - i * 55f, hints[i].Icon, hints[i].Caption, hints[i].Detail);

        // the caption changes every second: the tutorial sets it through the string table itself
        var toBattle = ScreenStyle.Button(second, ToBattleName, 0f, -184f, 320f, 72f, "To Battle", tutorial.ToBattle, ButtonKind.Primary,
            DialogDepth + 2, translate: false);
        tutorial.toBattleButton = toBattle.GetComponent<UISprite>()!;
        tutorial.lbToBattle = toBattle.Owner.FindChild("Caption")?.GetComponent<Label>()!;
        second.SetActive(false);
    }

    private static SceneObject Hint(SceneObject page, int index, float y, string icon, string caption, string detail)
    {
        var row = new SceneObject("Hint " + index, page) { LocalPosition = new Vector3(0f, y, 0f) };
        var pop = row.AddComponent<ScaleTween>();
        pop.From = new Vector3(0.2f, 0.2f, 1f);
        pop.To = Vector3.One;
        pop.Duration = 0.25f;
        ScreenStyle.Icon(row, "Icon", -380f, 0f, 52f, icon, DialogDepth + 2);
        ScreenStyle.TextLeft(row, "Caption", -330f, 14f, caption, ScreenStyle.BodySize, ScreenStyle.Accent, DialogDepth + 2);
        var text = ScreenStyle.TextLeft(row, "Detail", -330f, -16f, detail, ScreenStyle.SmallSize, ScreenStyle.TextDim, DialogDepth + 2, translate: false);
        text.Width = 740f;
        return row;
    }

    public const string WelcomeText =
        "Three stickmen want you out of this arena.\n" +
        "Punch and knee them, grab the weapons that fall in,\n" +
        "and keep off the bottom edge: a fall is the end.\n" +
        "Your arms aim at the nearest opponent by themselves;\n" +
        "you choose when to strike.";

    /// <summary>The control hints with the keys as bound now: keyboard and mouse, pad, on-screen button.</summary>
    public static (string Icon, string Caption, string Detail)[] Hints()
    {
        string Key(KeyAction a) => KeyBindings.KeyName(KeyBindings.Get(a));
        return new[]
        {
            (ControlPanel.ArrowLeftSprite, "Walk",
                Texts.Format("{0} / {1} or the arrow keys  ·  left stick or d-pad  ·  the arrow buttons", Key(KeyAction.WalkLeft), Key(KeyAction.WalkRight))),
            (ControlPanel.JumpSprite, "Jump",
                Texts.Format("{0} or the up arrow  ·  pad A  ·  the jump button  ·  once more in the air or off a wall", Key(KeyAction.Jump))),
            (ControlPanel.AttackSprite, "Attack",
                Texts.Format("hold {0} or the left mouse button  ·  pad X or right trigger  ·  the attack button", Key(KeyAction.Attack))),
            (ControlPanel.DropSprite, "Weapons",
                Texts.Format("walk into one to pick it up  ·  drop it with {0}, pad B or the drop button", Key(KeyAction.Drop))),
            (ControlPanel.PowerUpSprites[0], "Power-ups",
                Texts.Format("{0} / {1} / {2}  ·  pad LB / RB / Y  ·  the on-screen buttons: heal, immortality, freeze",
                    Key(KeyAction.Heal), Key(KeyAction.Immortal), Key(KeyAction.Freeze))),
        };
    }

    // ---------------------------------------------------------------- the end screen

    private static void BuildPost(SceneObject root, TutorialController tutorial)
    {
        var post = new SceneObject("PanelPost", root);
        tutorial.panelPost = post;
        ScreenStyle.Shade(post, PostDepth);
        var window = ScreenStyle.Window(post, "Window", 0f, 0f, 720f, 440f, PostDepth + 1, "Tutorial complete!");
        var scope = ScreenStyle.Scope(window, null, priority: 1);
        ScreenStyle.Text(window, "Line", 0f, 100f, "Well fought! A start for the shop:", ScreenStyle.BodySize, ScreenStyle.TextColor, PostDepth + 3);

        var box = new SceneObject("RewardBox", window) { LocalPosition = new Vector3(0f, 5f, 0f) };
        var pop = box.AddComponent<ScaleTween>();
        pop.From = new Vector3(0.1f, 0.1f, 1f);
        pop.To = Vector3.One;
        pop.Duration = 0.35f;
        pop.Easing = EaseOut;
        tutorial.dialogEndScore = pop;
        ScreenStyle.Inset(box, "Back", 0f, 0f, 300f, 110f, PostDepth + 2);
        ScreenStyle.Icon(box, "Coin", -80f, 0f, 70f, "coin", PostDepth + 3);
        ScreenStyle.Text(box, "Amount", 30f, 0f, "+" + TutorialController.Reward, ScreenStyle.TitleSize, ScreenStyle.Accent, PostDepth + 3, translate: false);

        var finish = ScreenStyle.Button(window, FinishName, 0f, -140f, 300f, 84f, "Continue", tutorial.CompleteTutorial, ButtonKind.Primary, PostDepth + 3);
        scope.DefaultButton = finish;
        post.SetActive(false);
    }
}
