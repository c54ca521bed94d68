using System.Globalization;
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
    public Grid? grid;
    public ScrollView? scrollView;
    public Template<ShopItemPrefab>? shopItemPrefab;
    public List<ShopItemPrefab>? currentListing;
    public UISprite? sprShowing;
    public UISprite? sprButtonOutfit, sprButtonWeapons, sprButtonPowerUps;
    public Label? lbName;
    public Label? lbCoin;
    public Grid? gridBuy;
    public SceneObject? buttonCoin;
    public SceneObject? groupWeapon, groupPowerUp, groupOutfit;
    public SceneObject? btnUpgrade;
    public SceneObject? btnUse;
    public SceneObject? groupNotUnlocked, groupUnlocked;
    public List<Tween> tweeners = new();
    public ShopItemType showType = ShopItemType.Outfit;
    public Weapon? showingWeapon;
    public PowerUp? showingPowerUp;
    public OutfitData? showingOutfit;
    public ShopItemPrefab? showingItemPrefab;
    public UISprite? weaponspricon;
    public UISprite? sprDamage, sprDamageUpgr, sprROF, sprROFUpg, sprRecoil, sprRecoilUpg;
    public Label? lbAmmoCount, lbUpgradePrice, lbLevel;
    public UISprite? boosterspricon;
    public Label? lbAmount, lbDesc;
    public UISprite? outfitspricon;
    public UISprite? sprHealth, sprSpeed;
    public Label? lbEquip;

    /// <summary>The kind whose rows the list holds now, or none before the first tab.</summary>
    public ShopItemType? ListedType { get; private set; }

    /// <summary>A video upgrade asked for and not answered yet.</summary>
    public bool UpgradeVideoPending { get; private set; }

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
        Show(ShopItemType.Weapon);
        foreach (var t in tweeners)
        {
            if (!t.Exists()) continue;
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

    /// <summary>Switches the tab; the list of a tab already shown stays as it is, with its selection.</summary>
    public void Show(ShopItemType type)
    {
        if (type == ShopItemType.SpecialBundle) return;
        if (ListedType == type) return;
        currentListing ??= new List<ShopItemPrefab>();
        if (sprShowing.Exists())
        {
            sprShowing.SpriteName = "bt_select";
            SetTabWidth(sprShowing, 200f);
        }
        showType = type;
        ListedType = type;
        sprShowing = type switch
        {
            ShopItemType.Outfit => sprButtonOutfit,
            ShopItemType.Weapon => sprButtonWeapons,
            _ => sprButtonPowerUps,
        };
        clearGrid();
        var storage = Storage.instance;
        if (storage.Exists() && shopItemPrefab != null && grid.Exists())
        {
            switch (type)
            {
                case ShopItemType.Outfit:
                    foreach (var o in storage.outfits) NewRow().SetItem(this, o);
                    break;
                case ShopItemType.Weapon:
                    foreach (var w in storage.weapons) NewRow().SetItem(this, w);
                    break;
                case ShopItemType.PowerUp:
                    foreach (var p in storage.powerUps) NewRow().SetItem(this, p);
                    break;
            }
        }
        if (sprShowing.Exists())
        {
            sprShowing.SpriteName = "bt";
            SetTabWidth(sprShowing, 250f);
        }
        if (currentListing.Count > 0) currentListing[RowToSelect(type)].ClickItem();
        resetPosition();
        if (Owner.Engine != null) Invoke("resetPosition", 0.02f, resetPosition);
    }

    // the worn outfit's row on the outfit tab (row 0 when the worn id is not listed), else the first row
    private int RowToSelect(ShopItemType type)
    {
        if (type != ShopItemType.Outfit) return 0;
        int worn = PersistenData.UsingOutfit;
        for (int i = 0; i < currentListing!.Count; i++)
            if (currentListing[i].outfitData?.id == worn) return i;
        return 0;
    }

    private ShopItemPrefab NewRow()
    {
        var row = shopItemPrefab!.Clone(grid!.Owner.Scene!, Vector3.Zero, Quaternion.Identity, grid.Owner);
        var b = row.GetComponent<Button>();
        if (b != null)
        {
            b.OnClick.Add(row.ClickItem);
            if (scrollView.Exists()) scrollView.AttachDrag(b);
        }
        currentListing!.Add(row);
        return row;
    }

    public void clearGrid()
    {
        if (grid.Exists())
        {
            var children = grid.Owner.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var c = children[i];
                c.SetActive(false);
                if (Owner.Engine != null) Engine.Destroy(c);
            }
        }
        currentListing?.Clear();
        showingItemPrefab = null;
    }

    public void resetPosition()
    {
        if (!grid.Exists()) return;
        grid.Reposition();
        if (!scrollView.Exists()) return;
        scrollView.ContentHeight = grid.ContentHeight;
        scrollView.ResetPosition();
    }

    // ---------------------------------------------------------------- details

    public void ShowItemData(Weapon w)
    {
        showType = ShopItemType.Weapon;
        ShowGroup(groupWeapon);
        int level = PersistenData.GetWeaponLevel(w.id);
        bool owned = level >= 0;
        // a weapon not owned is shown as it would be bought: at level 0
        int shown = Math.Clamp(level, 0, MaxWeaponLevel);
        w.SetLevel(shown);
        showingWeapon = w;
        SetText(lbName, Texts.Get(w.itemName));
        SetSprite(weaponspricon, w.sprName);
        SetFill(sprDamage, w.WeaponBaseDamage / 100f);
        SetFill(sprDamageUpgr, w.WeaponDamage / 100f);
        SetFill(sprROF, 1f - w.WeaponBaseShootCooldown);
        SetFill(sprROFUpg, 1f - w.WeaponShootCooldown);
        SetFill(sprRecoil, w.WeaponBaseRecoilForce / 500f);
        SetFill(sprRecoilUpg, w.WeaponRecoilForce / 500f);
        if (sprRecoil.Exists() && sprRecoilUpg.Exists())
        {
            bool atBase = shown == 0;
            sprRecoil.Depth = atBase ? sprRecoilUpg.Depth + 1 : sprRecoilUpg.Depth - 1;
            sprRecoil.Color = atBase ? RecoilBaseColor : RecoilUnderColor;
            sprRecoilUpg.Color = RecoilBaseColor;
        }
        string ammo = "[FFFFFFFF]" + Digits(w.baseAmmo) + "[-]";
        if (shown >= 1) ammo += " [FFEA00FF]+" + Digits(w.upgradeAmmo * shown) + "[-]";
        SetText(lbAmmoCount, ammo);
        bool atCap = shown >= MaxWeaponLevel;
        SetText(lbUpgradePrice, atCap ? Texts.Get("Max level") : Digits(w.PriceUpgrade));
        ShowPrices(owned ? 0 : w.priceCoin);
        if (btnUse.Exists()) btnUse.SetActive(false);
        if (btnUpgrade.Exists())
        {
            btnUpgrade.SetActive(owned && !atCap);
            bool video = IsVideoLevel(shown);
            var children = btnUpgrade.Children;
            if (children.Count > 0) children[0].SetActive(!video);
            if (children.Count > 1) children[1].SetActive(video);
        }
        SetText(lbLevel, owned ? Digits(shown + 1) : Texts.Get("Not Unlocked"));
        CheckShowItemUnlocked(owned);
    }

    public void ShowItemData(PowerUp p)
    {
        showType = ShopItemType.PowerUp;
        ShowGroup(groupPowerUp);
        showingPowerUp = p;
        SetText(lbName, Texts.Get(p.itemName));
        SetSprite(boosterspricon, p.sprName);
        SetText(lbDesc, Texts.Get(p.desc));
        ShowNumberPowerUp();
        ShowPrices(p.price);
    }

    public void ShowItemData(OutfitData o)
    {
        showType = ShopItemType.Outfit;
        ShowGroup(groupOutfit);
        showingOutfit = o;
        SetText(lbName, Texts.Get(o.name));
        SetSprite(outfitspricon, o.spriteName);
        SetFill(sprHealth, o.hpModifier / 250f + 0.25f);
        SetFill(sprSpeed, o.speedModifier / 25f + 0.25f);
        bool owned = PersistenData.GetOutfitLevel(o.id) >= 0;
        ShowPrices(owned ? 0 : o.price);
        if (btnUse.Exists()) btnUse.SetActive(true);
        if (btnUpgrade.Exists()) btnUpgrade.SetActive(false);
        CheckShowItemUnlocked(owned);
        CheckOutfit();
    }

    /// <summary>The buy button shows exactly when the item has a coin price.</summary>
    public void ShowPrices(int coin)
    {
        if (buttonCoin.Exists()) buttonCoin.SetActive(coin > 0);
        SetText(lbCoin, Digits(coin));
        if (gridBuy.Exists()) gridBuy.Reposition();
    }

    public void CheckShowItemUnlocked(bool unlocked)
    {
        if (currentListing != null)
            foreach (var row in currentListing)
                if (row.Exists()) row.UpdateShowItem();
        if (groupNotUnlocked.Exists()) groupNotUnlocked.SetActive(!unlocked);
        if (groupUnlocked.Exists()) groupUnlocked.SetActive(unlocked);
    }

    public void ShowNumberPowerUp()
    {
        if (groupNotUnlocked.Exists()) groupNotUnlocked.SetActive(true);
        if (groupUnlocked.Exists()) groupUnlocked.SetActive(false);
        if (showingPowerUp != null) SetText(lbAmount, "x" + Digits(showingPowerUp.Amount));
    }

    public void CheckOutfit()
    {
        if (!lbEquip.Exists() || showingOutfit == null) return;
        bool worn = showingOutfit.id == PersistenData.UsingOutfit;
        // the basic outfit cannot be taken off, so the button of a worn other outfit offers just that
        lbEquip.Text = Texts.Get(worn ? "Equiping" : "Equip");
        lbEquip.Color = worn ? EquippedColor : Colors.White;
    }

    // ---------------------------------------------------------------- actions

    public void BuyWithCoin()
    {
        int price;
        switch (showType)
        {
            case ShopItemType.Outfit when showingOutfit != null:
                if (PersistenData.GetOutfitLevel(showingOutfit.id) >= 0) return;   // owned: never sold again
                price = showingOutfit.price;
                break;
            case ShopItemType.Weapon when showingWeapon != null:
                if (PersistenData.GetWeaponLevel(showingWeapon.id) >= 0) return;   // owned: its level is kept
                price = showingWeapon.priceCoin;
                break;
            case ShopItemType.PowerUp when showingPowerUp != null:
                price = showingPowerUp.price;
                break;
            default:
                return;
        }
        if (price <= 0) return;
        int coin = PersistenData.Coin;
        if (coin < price) return;
        PersistenData.Coin = coin - price;
        UnlockProcess();
    }

    public void UnlockProcess()
    {
        switch (showType)
        {
            case ShopItemType.Weapon when showingWeapon != null:
                if (PersistenData.GetWeaponLevel(showingWeapon.id) < 0) PersistenData.SetWeaponLevel(showingWeapon.id, 0);
                CheckShowItemUnlocked(true);
                ShowItemData(showingWeapon);
                break;
            case ShopItemType.Outfit when showingOutfit != null:
                if (PersistenData.GetOutfitLevel(showingOutfit.id) < 0) PersistenData.SetOutfitLevel(showingOutfit.id, 0);
                CheckShowItemUnlocked(true);
                ShowItemData(showingOutfit);
                EquipOutfit();
                break;
            case ShopItemType.PowerUp when showingPowerUp != null:
                showingPowerUp.Amount = PersistenData.SaturatingSum(showingPowerUp.Amount, 1);
                ShowNumberPowerUp();
                break;
        }
    }

    /// <summary>Puts the shown outfit on; pressed on the worn one, takes it off (back to outfit 0).</summary>
    public void EquipOutfit()
    {
        if (showingOutfit == null || PersistenData.GetOutfitLevel(showingOutfit.id) < 0) return;
        if (showingOutfit.id == PersistenData.UsingOutfit && showingOutfit.id != 0) PersistenData.UsingOutfit = 0;
        else PersistenData.UsingOutfit = showingOutfit.id;
        CheckOutfit();
        CheckShowItemUnlocked(true);
    }

    public void UpgradeWeapon()
    {
        var w = showingWeapon;
        if (w == null) return;
        int level = PersistenData.GetWeaponLevel(w.id);
        if (level < 0 || level >= MaxWeaponLevel) return;
        if (!IsVideoLevel(level))
        {
            w.SetLevel(level);
            if (PersistenData.Coin >= w.PriceUpgrade) ProccessUpgradeWeapon(true, w);
            return;
        }
        var ads = Ads;
        if (ads == null || UpgradeVideoPending) return;
        UpgradeVideoPending = true;
        // the weapon and its level are those shown now, whatever the shop shows when the video ends
        var done = new ActionList();
        done.Add(() =>
        {
            UpgradeVideoPending = false;
            if (PersistenData.GetWeaponLevel(w.id) == level) ProccessUpgradeWeapon(false, w);
        });
        var failed = new ActionList();
        failed.Add(() => UpgradeVideoPending = false);
        ads.ShowRewarded(done, failed);
    }

    public void ProccessUpgradeWeapon(bool pay) => ProccessUpgradeWeapon(pay, showingWeapon);

    private void ProccessUpgradeWeapon(bool pay, Weapon? w)
    {
        if (w == null) return;
        int level = PersistenData.GetWeaponLevel(w.id);
        if (level < 0 || level >= MaxWeaponLevel) return;
        if (pay)
        {
            w.SetLevel(level);
            int price = w.PriceUpgrade;
            int coin = PersistenData.Coin;
            if (price <= 0 || coin < price) return;
            PersistenData.Coin = coin - price;
        }
        PersistenData.SetWeaponLevel(w.id, level + 1);
        if (showingWeapon == w) ShowItemData(w);
        else w.SetLevel(level + 1);
    }

    public void WatchVideoGet250Coins()
    {
        var ads = Ads;
        if (ads == null) return;
        var done = new ActionList();
        done.Add(() => PersistenData.AddCoins(VideoCoins));
        ads.ShowRewarded(done, null);
    }

    /// <summary>Video levels: the upgrade from level 4, 9 or 14 is paid by watching a video.</summary>
    public static bool IsVideoLevel(int level) => level is 4 or 9 or 14;

    // ---------------------------------------------------------------- helpers

    private AdManager? Ads => Owner.Engine?.FindObjectOfType<AdManager>(includeInactive: true);

    private void OnCoinChange(int coin)
    {
        if (Panel.Exists() && Panel.ActiveInHierarchy) CheckShowItemUnlocked(groupUnlocked.Exists() && groupUnlocked.ActiveSelf);
    }

    private void RefreshDetail()
    {
        if (!Panel.Exists() || !Panel.ActiveInHierarchy) return;
        switch (showType)
        {
            case ShopItemType.Weapon when showingWeapon != null: ShowItemData(showingWeapon); break;
            case ShopItemType.Outfit when showingOutfit != null: ShowItemData(showingOutfit); break;
            case ShopItemType.PowerUp when showingPowerUp != null: ShowItemData(showingPowerUp); break;
        }
    }

    private void ShowGroup(SceneObject? group)
    {
        if (groupWeapon.Exists()) groupWeapon.SetActive(group == groupWeapon);
        if (groupPowerUp.Exists()) groupPowerUp.SetActive(group == groupPowerUp);
        if (groupOutfit.Exists()) groupOutfit.SetActive(group == groupOutfit);
    }

    private static void SetTabWidth(UISprite tab, float width)
    {
        tab.Width = width;
        var b = tab.GetComponent<Button>();
        if (b != null) b.Width = width;
    }

    private static void SetText(Label? label, string text)
    {
        if (label.Exists()) label.Text = text;
    }

    private static void SetSprite(UISprite? sprite, string name)
    {
        if (sprite.Exists()) sprite.SpriteName = name;
    }

    private static void SetFill(UISprite? sprite, float fill)
    {
        if (sprite.Exists()) sprite.FillAmount = Math.Clamp(fill, 0f, 1f);
    }

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
