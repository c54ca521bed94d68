using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// The in-match backpack: every weapon owned, to take into the hands once per match. A weapon taken is gone
/// from the backpack until the next match; the backpack is hidden while it is empty. A weapon is handed
/// over only to a living player in control, not frozen, and not while the match is ending. The backpack
/// key (B by default) opens and closes it; while it is open the arrows, Enter and Escape work its buttons.
/// It opens as a strip under the HUD's top row while the fight runs on, and closes when the player's stickman dies.
/// </summary>
public sealed class BackpackUI : Component
{
    [Wiring] public AlphaTween backpackTweener { get; internal set; } = null!;
    [Wiring] public Grid backpackGrid { get; internal set; } = null!;
    [Wiring] public SceneObject backPackGroup { get; internal set; } = null!;
    [Wiring] public Label lbGuide { get; internal set; } = null!;
    [Wiring] public BackPackItemPrefab[] listItems { get; internal set; } = Array.Empty<BackPackItemPrefab>();
    public IScreenMatch? game { get; private set; }
    public bool show;
    public List<int> backPackWeapons = new();

    /// <summary>The open panel (the weapon buttons and the hint); hidden while the backpack is closed.</summary>
    [Wiring] public SceneObject panel { get; internal set; } = null!;

    /// <summary>How many weapon buttons the backpack shows after the last rebuild.</summary>
    public int buttonCount;

    /// <summary>The open strip and its plate, which narrow to the buttons shown; the width of one button.</summary>
    [Wiring] public Panel strip { get; internal set; } = null!;
    [Wiring] public UISprite stripPlate { get; internal set; } = null!;
    public float stripItemWidth = 108f;

    /// <summary>The strip is never narrower than this, so its line of guidance fits.</summary>
    public float stripMinWidth = 560f;

    protected internal override void Start()
    {
        backPackWeapons ??= new List<int>();
        backpackTweener.ResetToBeginning();
        panel.SetActive(false);
        show = false;
    }

    private readonly MatchFollowing following = new();

    /// <summary>Makes <paramref name="match"/> this backpack's match: it is filled with every match and shown again with every wave.</summary>
    public void Follow(IScreenMatch match)
    {
        game = match;
        following.Follow(match, figure: ShowFigure);
    }

    protected internal override void OnDestroy() => following.Stop();

    private void ShowFigure(MatchFigure figure)
    {
        if (figure == MatchFigure.Backpack) InitBackPack(new List<int>(following.Match!.Figures.Backpack));
        else if (figure == MatchFigure.BackpackForWave) SetBackPackButtons();
    }

    public void InitBackPack(List<int> weapons)
    {
        backPackWeapons = weapons;
        SetBackPackButtons();
    }

    public void SetBackPackButtons()
    {
        buttonCount = 0;
        foreach (var item in listItems)
        {
            bool has = backPackWeapons.Contains(item.id);
            item.Owner.SetActive(has);
            if (has) buttonCount++;
        }
        backpackGrid.Reposition();
        float width = MathF.Max(stripMinWidth, buttonCount * stripItemWidth + 40f);
        strip.Width = width;
        stripPlate.Width = width;
        backPackGroup.SetActive(buttonCount > 0);
        if (buttonCount == 0 && show) HideBackPack();
    }

    public void ClickBackPack()
    {
        if (show) HideBackPack();
        else ShowBackPack();
    }

    public void ShowBackPack()
    {
        show = true;
        panel.SetActive(true);
        backpackTweener.PlayForward();
        lbGuide.Owner.SetActive(true);
    }

    public void HideBackPack()
    {
        show = false;
        backpackTweener.PlayReverse();
        lbGuide.Owner.SetActive(false);
        // the buttons (and the keys they take) leave at once; the fade is only a look
        panel.SetActive(false);
    }

    private bool PlayerAlive()
    {
        var g = game.Alive() ? game : Engine.Registry<IScreenMatch>().First;
        var player = g.Alive() ? g.playerController.info : null;
        return player.Exists() && player.isAlive;
    }

    public void EquipWeapon(int id)
    {
        var g = game.Alive() ? game : Engine.Registry<IScreenMatch>().First;
        if (!g.Alive()) return;
        var controller = g.playerController;
        var player = controller.info;
        if (!player.Exists() || player.freeze || !player.isAlive) return;
        if (!controller.canControl || g.callingEndGame) return;
        if (!backPackWeapons.Remove(id)) return;
        SetBackPackButtons();
        g.SpawnWeapon(id, player, System.Numerics.Vector3.Zero, true, PersistenData.GetWeaponLevel(id));
        if (show) ClickBackPack();
    }

    protected internal override void Update()
    {
        // the fight runs on while it is open; a player who dies meanwhile sees it close, and whatever the
        // death brings (the offer to continue) opens on a clear arena
        if (show && !PlayerAlive()) HideBackPack();
        if (!backPackGroup.ActiveInHierarchy) return;
        var input = Engine.Input;
        if (input.WasKeyPressed(KeyBindings.Get(KeyAction.Backpack)))
        {
            input.ConsumeKey(KeyBindings.Get(KeyAction.Backpack));
            ClickBackPack();
        }
    }
}

/// <summary>One weapon button of the backpack.</summary>
public sealed class BackPackItemPrefab : Component
{
    public int id;
    [Wiring] public BackpackUI backpack { get; internal set; } = null!;

    public void ClickThisItem() => backpack.EquipWeapon(id);
}
