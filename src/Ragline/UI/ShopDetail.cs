using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.UI;

using static WidgetValues;

/// <summary>
/// The shop's detail area for the selected item: a weapon's bars, ammunition, level and upgrade price (a weapon
/// not owned shown at level 0), a power-up's description and stock, an outfit's bars and equip button, and the
/// buy button exactly when the item has a coin price. It works on the references the scene builder gave
/// <see cref="ShopItemUI"/>.
/// </summary>
internal sealed class ShopDetail
{
    private readonly ShopItemUI shop;

    public ShopDetail(ShopItemUI shop)
    {
        this.shop = shop;
    }

    public void ShowItemData(Weapon w)
    {
        shop.showType = ShopItemType.Weapon;
        ShowGroup(shop.groupWeapon);
        int level = PersistenData.GetWeaponLevel(w.id);
        bool owned = level >= 0;
        // a weapon not owned is shown as it would be bought: at level 0
        int shown = Math.Clamp(level, 0, ShopItemUI.MaxWeaponLevel);
        w.SetLevel(shown);
        shop.showingWeapon = w;
        shop.lbName.Text = Texts.Get(w.itemName);
        shop.weaponspricon.SpriteName = w.sprName;
        SetFill(shop.sprDamage, w.WeaponBaseDamage / 100f);
        SetFill(shop.sprDamageUpgr, w.WeaponDamage / 100f);
        SetFill(shop.sprROF, 1f - w.WeaponBaseShootCooldown);
        SetFill(shop.sprROFUpg, 1f - w.WeaponShootCooldown);
        SetFill(shop.sprRecoil, w.WeaponBaseRecoilForce / 500f);
        SetFill(shop.sprRecoilUpg, w.WeaponRecoilForce / 500f);
        var sprRecoil = shop.sprRecoil;
        var sprRecoilUpg = shop.sprRecoilUpg;
        bool atBase = shown == 0;
        sprRecoil.Depth = atBase ? sprRecoilUpg.Depth + 1 : sprRecoilUpg.Depth - 1;
        sprRecoil.Color = atBase ? ShopItemUI.RecoilBaseColor : ShopItemUI.RecoilUnderColor;
        sprRecoilUpg.Color = ShopItemUI.RecoilBaseColor;
        string ammo = "[FFFFFFFF]" + Digits(w.baseAmmo) + "[-]";
        if (shown >= 1) ammo += " [FFEA00FF]+" + Digits(w.upgradeAmmo * shown) + "[-]";
        shop.lbAmmoCount.Text = ammo;
        bool atCap = shown >= ShopItemUI.MaxWeaponLevel;
        shop.lbUpgradePrice.Text = atCap ? Texts.Get("Max level") : Digits(w.PriceUpgrade);
        ShowPrices(owned ? 0 : w.priceCoin);
        shop.btnUse.SetActive(false);
        var btnUpgrade = shop.btnUpgrade;
        btnUpgrade.SetActive(owned && !atCap);
        bool video = ShopItemUI.IsVideoLevel(shown);
        var children = btnUpgrade.Children;
        if (children.Count > 0) children[0].SetActive(!video);
        if (children.Count > 1) children[1].SetActive(video);
        shop.lbLevel.Text = owned ? Digits(shown + 1) : Texts.Get("Not Unlocked");
        CheckShowItemUnlocked(owned);
    }

    public void ShowItemData(PowerUp p)
    {
        shop.showType = ShopItemType.PowerUp;
        ShowGroup(shop.groupPowerUp);
        shop.showingPowerUp = p;
        shop.lbName.Text = Texts.Get(p.itemName);
        shop.boosterspricon.SpriteName = p.sprName;
        shop.lbDesc.Text = Texts.Get(p.desc);
        ShowNumberPowerUp();
        ShowPrices(p.price);
    }

    public void ShowItemData(OutfitData o)
    {
        shop.showType = ShopItemType.Outfit;
        ShowGroup(shop.groupOutfit);
        shop.showingOutfit = o;
        shop.lbName.Text = Texts.Get(o.name);
        shop.outfitspricon.SpriteName = o.spriteName;
        SetFill(shop.sprHealth, o.hpModifier / 250f + 0.25f);
        SetFill(shop.sprSpeed, o.speedModifier / 25f + 0.25f);
        bool owned = PersistenData.GetOutfitLevel(o.id) >= 0;
        ShowPrices(owned ? 0 : o.price);
        shop.btnUse.SetActive(true);
        shop.btnUpgrade.SetActive(false);
        CheckShowItemUnlocked(owned);
        CheckOutfit();
    }

    /// <summary>The buy button shows exactly when the item has a coin price.</summary>
    public void ShowPrices(int coin)
    {
        shop.buttonCoin.SetActive(coin > 0);
        shop.lbCoin.Text = Digits(coin);
        shop.gridBuy.Reposition();
    }

    public void CheckShowItemUnlocked(bool unlocked)
    {
        if (shop.currentListing != null)
            foreach (var row in shop.currentListing)
                if (row.Exists()) row.UpdateShowItem();
        shop.groupNotUnlocked.SetActive(!unlocked);
        shop.groupUnlocked.SetActive(unlocked);
    }

    public void ShowNumberPowerUp()
    {
        shop.groupNotUnlocked.SetActive(true);
        shop.groupUnlocked.SetActive(false);
        if (shop.showingPowerUp != null) shop.lbAmount.Text = "x" + Digits(shop.showingPowerUp.Amount);
    }

    public void CheckOutfit()
    {
        var lbEquip = shop.lbEquip;
        var showingOutfit = shop.showingOutfit;
        if (showingOutfit == null) return;
        bool worn = showingOutfit.id == PersistenData.UsingOutfit;
        // the basic outfit cannot be taken off, so the button of a worn other outfit offers just that
        lbEquip.Text = Texts.Get(worn ? "Equipping" : "Equip");
        lbEquip.Color = worn ? ShopItemUI.EquippedColor : Colors.White;
    }

    /// <summary>The shown item again, as after a change of language.</summary>
    public void Refresh()
    {
        switch (shop.showType)
        {
            case ShopItemType.Weapon when shop.showingWeapon != null: ShowItemData(shop.showingWeapon); break;
            case ShopItemType.Outfit when shop.showingOutfit != null: ShowItemData(shop.showingOutfit); break;
            case ShopItemType.PowerUp when shop.showingPowerUp != null: ShowItemData(shop.showingPowerUp); break;
        }
    }

    private void ShowGroup(SceneObject group)
    {
        shop.groupWeapon.SetActive(group == shop.groupWeapon);
        shop.groupPowerUp.SetActive(group == shop.groupPowerUp);
        shop.groupOutfit.SetActive(group == shop.groupOutfit);
    }
}
