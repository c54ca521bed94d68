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
        SetText(shop.lbName, Texts.Get(w.itemName));
        SetSprite(shop.weaponspricon, w.sprName);
        SetFill(shop.sprDamage, w.WeaponBaseDamage / 100f);
        SetFill(shop.sprDamageUpgr, w.WeaponDamage / 100f);
        SetFill(shop.sprROF, 1f - w.WeaponBaseShootCooldown);
        SetFill(shop.sprROFUpg, 1f - w.WeaponShootCooldown);
        SetFill(shop.sprRecoil, w.WeaponBaseRecoilForce / 500f);
        SetFill(shop.sprRecoilUpg, w.WeaponRecoilForce / 500f);
        var sprRecoil = shop.sprRecoil;
        var sprRecoilUpg = shop.sprRecoilUpg;
        if (sprRecoil.Exists() && sprRecoilUpg.Exists())
        {
            bool atBase = shown == 0;
            sprRecoil.Depth = atBase ? sprRecoilUpg.Depth + 1 : sprRecoilUpg.Depth - 1;
            sprRecoil.Color = atBase ? ShopItemUI.RecoilBaseColor : ShopItemUI.RecoilUnderColor;
            sprRecoilUpg.Color = ShopItemUI.RecoilBaseColor;
        }
        string ammo = "[FFFFFFFF]" + Digits(w.baseAmmo) + "[-]";
        if (shown >= 1) ammo += " [FFEA00FF]+" + Digits(w.upgradeAmmo * shown) + "[-]";
        SetText(shop.lbAmmoCount, ammo);
        bool atCap = shown >= ShopItemUI.MaxWeaponLevel;
        SetText(shop.lbUpgradePrice, atCap ? Texts.Get("Max level") : Digits(w.PriceUpgrade));
        ShowPrices(owned ? 0 : w.priceCoin);
        if (shop.btnUse.Exists()) shop.btnUse.SetActive(false);
        var btnUpgrade = shop.btnUpgrade;
        if (btnUpgrade.Exists())
        {
            btnUpgrade.SetActive(owned && !atCap);
            bool video = ShopItemUI.IsVideoLevel(shown);
            var children = btnUpgrade.Children;
            if (children.Count > 0) children[0].SetActive(!video);
            if (children.Count > 1) children[1].SetActive(video);
        }
        SetText(shop.lbLevel, owned ? Digits(shown + 1) : Texts.Get("Not Unlocked"));
        CheckShowItemUnlocked(owned);
    }

    public void ShowItemData(PowerUp p)
    {
        shop.showType = ShopItemType.PowerUp;
        ShowGroup(shop.groupPowerUp);
        shop.showingPowerUp = p;
        SetText(shop.lbName, Texts.Get(p.itemName));
        SetSprite(shop.boosterspricon, p.sprName);
        SetText(shop.lbDesc, Texts.Get(p.desc));
        ShowNumberPowerUp();
        ShowPrices(p.price);
    }

    public void ShowItemData(OutfitData o)
    {
        shop.showType = ShopItemType.Outfit;
        ShowGroup(shop.groupOutfit);
        shop.showingOutfit = o;
        SetText(shop.lbName, Texts.Get(o.name));
        SetSprite(shop.outfitspricon, o.spriteName);
        SetFill(shop.sprHealth, o.hpModifier / 250f + 0.25f);
        SetFill(shop.sprSpeed, o.speedModifier / 25f + 0.25f);
        bool owned = PersistenData.GetOutfitLevel(o.id) >= 0;
        ShowPrices(owned ? 0 : o.price);
        if (shop.btnUse.Exists()) shop.btnUse.SetActive(true);
        if (shop.btnUpgrade.Exists()) shop.btnUpgrade.SetActive(false);
        CheckShowItemUnlocked(owned);
        CheckOutfit();
    }

    /// <summary>The buy button shows exactly when the item has a coin price.</summary>
    public void ShowPrices(int coin)
    {
        if (shop.buttonCoin.Exists()) shop.buttonCoin.SetActive(coin > 0);
        SetText(shop.lbCoin, Digits(coin));
        if (shop.gridBuy.Exists()) shop.gridBuy.Reposition();
    }

    public void CheckShowItemUnlocked(bool unlocked)
    {
        if (shop.currentListing != null)
            foreach (var row in shop.currentListing)
                if (row.Exists()) row.UpdateShowItem();
        if (shop.groupNotUnlocked.Exists()) shop.groupNotUnlocked.SetActive(!unlocked);
        if (shop.groupUnlocked.Exists()) shop.groupUnlocked.SetActive(unlocked);
    }

    public void ShowNumberPowerUp()
    {
        if (shop.groupNotUnlocked.Exists()) shop.groupNotUnlocked.SetActive(true);
        if (shop.groupUnlocked.Exists()) shop.groupUnlocked.SetActive(false);
        if (shop.showingPowerUp != null) SetText(shop.lbAmount, "x" + Digits(shop.showingPowerUp.Amount));
    }

    public void CheckOutfit()
    {
        var lbEquip = shop.lbEquip;
        var showingOutfit = shop.showingOutfit;
        if (!lbEquip.Exists() || showingOutfit == null) return;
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

    private void ShowGroup(SceneObject? group)
    {
        if (shop.groupWeapon.Exists()) shop.groupWeapon.SetActive(group == shop.groupWeapon);
        if (shop.groupPowerUp.Exists()) shop.groupPowerUp.SetActive(group == shop.groupPowerUp);
        if (shop.groupOutfit.Exists()) shop.groupOutfit.SetActive(group == shop.groupOutfit);
    }
}
