using System.Numerics;
using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.Services;

namespace Ragline.UI;

/// <summary>
/// The shop: three tabs (outfits, weapons, power-ups), a list of rows and a detail area for the selected
/// item with its buy, upgrade or equip button, and a video for 250 free coins.
/// Sound rules beyond the plain flow: an item already owned is never sold again (buying would reset a
/// weapon's level); a weapon not owned is shown at level 0 and can only be bought; a video upgrade raises
/// the weapon that was shown when the video was asked for, once; weapons stop at <see cref="MaxWeaponLevel"/>,
/// where every catalog price still fits the coin counter; the outfit tab opens on the outfit worn.
/// This component is the facade the buttons and rows call; the work is done by its parts, <see cref="ShopList"/>
/// (tabs and rows), <see cref="ShopDetail"/> (the selected item) and <see cref="ShopPurchase"/> (buying and
/// upgrading), on the references below, which the scene builder sets.
/// </summary>
public sealed class ShopItemUI : GameUI
{
    /// <summary>The highest upgrade level: the weapon's own, where every catalog price still fits the balance.</summary>
    public const int MaxWeaponLevel = Weapon.MaxLevel;

    public const int VideoCoins = 250;

    public static readonly Vector4 EquippedColor = Colors.FromBytes(171, 255, 69);
    public static readonly Vector4 RecoilBaseColor = Colors.FromBytes(255, 146, 40);
    public static readonly Vector4 RecoilUnderColor = Colors.FromBytes(255, 0, 0, 113);

    /// <summary>Run when the shop is closed; the gameplay scene goes back to its menu there.</summary>
    public ActionList OnClosed { get; } = new();
    [Wiring] public Grid grid { get; internal set; } = null!;
    [Wiring] public ScrollView scrollView { get; internal set; } = null!;
    [Wiring] public Template<ShopItemPrefab> shopItemPrefab { get; internal set; } = null!;
    public List<ShopItemPrefab>? currentListing;
    public UISprite? sprShowing;
    [Wiring] public UISprite sprButtonOutfit { get; internal set; } = null!;
    [Wiring] public UISprite sprButtonWeapons { get; internal set; } = null!;
    [Wiring] public UISprite sprButtonPowerUps { get; internal set; } = null!;
    [Wiring] public Label lbName { get; internal set; } = null!;

    /// <summary>The screens' cues: a refused purchase is heard as well as seen.</summary>
    [Wiring] public CuePlayer cues { get; internal set; } = null!;
    [Wiring] public Label lbCoin { get; internal set; } = null!;
    [Wiring] public Grid gridBuy { get; internal set; } = null!;
    [Wiring] public SceneObject buttonCoin { get; internal set; } = null!;
    [Wiring] public SceneObject groupWeapon { get; internal set; } = null!;
    [Wiring] public SceneObject groupPowerUp { get; internal set; } = null!;
    [Wiring] public SceneObject groupOutfit { get; internal set; } = null!;
    [Wiring] public SceneObject btnUpgrade { get; internal set; } = null!;
    [Wiring] public SceneObject btnUse { get; internal set; } = null!;
    [Wiring] public SceneObject groupNotUnlocked { get; internal set; } = null!;
    [Wiring] public SceneObject groupUnlocked { get; internal set; } = null!;
    public List<Tween> tweeners { get; } = new();
    public ShopItemType showType = ShopItemType.Outfit;
    public Weapon? showingWeapon;
    public PowerUp? showingPowerUp;
    public OutfitData? showingOutfit;
    public ShopItemPrefab? showingItemPrefab;
    [Wiring] public UISprite weaponspricon { get; internal set; } = null!;
    [Wiring] public UISprite sprDamage { get; internal set; } = null!;
    [Wiring] public UISprite sprDamageUpgr { get; internal set; } = null!;
    [Wiring] public UISprite sprROF { get; internal set; } = null!;
    [Wiring] public UISprite sprROFUpg { get; internal set; } = null!;
    [Wiring] public UISprite sprRecoil { get; internal set; } = null!;
    [Wiring] public UISprite sprRecoilUpg { get; internal set; } = null!;
    [Wiring] public Label lbAmmoCount { get; internal set; } = null!;
    [Wiring] public Label lbUpgradePrice { get; internal set; } = null!;
    [Wiring] public Label lbLevel { get; internal set; } = null!;
    [Wiring] public UISprite boosterspricon { get; internal set; } = null!;
    [Wiring] public Label lbAmount { get; internal set; } = null!;
    [Wiring] public Label lbDesc { get; internal set; } = null!;
    [Wiring] public UISprite outfitspricon { get; internal set; } = null!;
    [Wiring] public UISprite sprHealth { get; internal set; } = null!;
    [Wiring] public UISprite sprSpeed { get; internal set; } = null!;
    [Wiring] public Label lbEquip { get; internal set; } = null!;

    /// <summary>The kind whose rows the list holds now, or none before the first tab.</summary>
    public ShopItemType? ListedType { get; internal set; }

    /// <summary>A video upgrade asked for and not answered yet.</summary>
    public bool UpgradeVideoPending { get; internal set; }

    private readonly ShopList list;
    private readonly ShopDetail detail;
    private readonly ShopPurchase purchase;

    public ShopItemUI()
    {
        list = new ShopList(this);
        detail = new ShopDetail(this);
        purchase = new ShopPurchase(this);
    }

    protected internal override void Awake()
    {
        PersistenData.OnCoinChange += OnCoinChange;
        Texts.OnLanguageChanged += RefreshDetail;
    }

    protected internal override void OnDestroy()
    {
        PersistenData.OnCoinChange -= OnCoinChange;
        Texts.OnLanguageChanged -= RefreshDetail;
    }

    // ---------------------------------------------------------------- screen

    public void ShowShop()
    {
        Show();
        // the shop is where coins are spent: its opening is the event the analytics counts
        var analytics = Owner.Engine?.FindObjectOfType<AnalyticsManager>();
        if (analytics.Exists()) analytics.LogClickShopCoin();
        Show(ShopItemType.Weapon);
        foreach (var t in tweeners)
        {
            t.ResetToBeginning();
            t.PlayForward();
        }
        if (showingItemPrefab.Exists() && Owner.Engine != null)
        {
            var b = showingItemPrefab.GetComponent<Button>();
            if (b != null) Engine.Ui.Navigator.Focus(b);
        }
    }

    public void HideShop()
    {
        Hide();
        OnClosed.Invoke();
    }

    public void ShowOutfit() => Show(ShopItemType.Outfit);
    public void ShowWeapons() => Show(ShopItemType.Weapon);
    public void ShowPowerUps() => Show(ShopItemType.PowerUp);

    /// <summary>
    /// The special-bundle tab: the catalog has no bundles to list, so the list of the tab before stays, as the
    /// shop's rules have it, with its first row (the worn outfit's on the outfit tab) selected again.
    /// </summary>
    public void ShowSpecialPacks() => Show(ShopItemType.SpecialBundle);

    /// <summary>Switches the tab; the list of a tab already shown stays as it is, with its selection.</summary>
    public void Show(ShopItemType type) => list.Show(type);

    public void clearGrid() => list.ClearGrid();

    public void resetPosition() => list.ResetPosition();

    // ---------------------------------------------------------------- details

    public void ShowItemData(Weapon w) => detail.ShowItemData(w);

    public void ShowItemData(PowerUp p) => detail.ShowItemData(p);

    public void ShowItemData(OutfitData o) => detail.ShowItemData(o);

    /// <summary>The buy button shows exactly when the item has a coin price.</summary>
    public void ShowPrices(int coin) => detail.ShowPrices(coin);

    public void CheckShowItemUnlocked(bool unlocked) => detail.CheckShowItemUnlocked(unlocked);

    public void ShowNumberPowerUp() => detail.ShowNumberPowerUp();

    public void CheckOutfit() => detail.CheckOutfit();

    // ---------------------------------------------------------------- actions

    public void BuyWithCoin() => purchase.BuyWithCoin();

    public void UnlockProcess() => purchase.UnlockProcess();

    /// <summary>Puts the shown outfit on; pressed on the worn one, takes it off (back to outfit 0).</summary>
    public void EquipOutfit() => purchase.EquipOutfit();

    public void UpgradeWeapon() => purchase.UpgradeWeapon();

    public void ProccessUpgradeWeapon(bool pay) => purchase.ProccessUpgradeWeapon(pay, showingWeapon);

    public void WatchVideoGet250Coins() => purchase.WatchVideoGet250Coins();

    /// <summary>Video levels: the upgrade from level 4, 9 or 14 is paid by watching a video.</summary>
    public static bool IsVideoLevel(int level) => level is 4 or 9 or 14;

    // ---------------------------------------------------------------- helpers

    internal AdManager? Ads => Owner.Engine?.FindObjectOfType<AdManager>(includeInactive: true);

    private void OnCoinChange(int coin)
    {
        if (Panel.ActiveInHierarchy) CheckShowItemUnlocked(groupUnlocked.ActiveSelf);
    }

    private void RefreshDetail()
    {
        if (!Panel.ActiveInHierarchy) return;
        detail.Refresh();
    }
}
