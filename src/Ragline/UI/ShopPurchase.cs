using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// What the shop's buttons do: buy for coins (an item already owned is never sold again), put an outfit on or
/// take it off, upgrade a weapon for coins or, at the video levels, for a video that raises the weapon shown
/// when it was asked for, once; and the video for free coins.
/// </summary>
internal sealed class ShopPurchase
{
    private readonly ShopItemUI shop;

    public ShopPurchase(ShopItemUI shop)
    {
        this.shop = shop;
    }

    public void BuyWithCoin()
    {
        int price;
        var showingOutfit = shop.showingOutfit;
        var showingWeapon = shop.showingWeapon;
        var showingPowerUp = shop.showingPowerUp;
        switch (shop.showType)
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
        if (coin < price)
        {
            Refuse(shop.lbCoin);
            return;
        }
        PersistenData.Coin = coin - price;
        shop.UnlockProcess();
    }

    // too few coins: the price shakes and the refusal sounds, so the press is not mistaken for a missed click
    private void Refuse(Label price)
    {
        price.GetComponent<ShakeTween>()?.Shake();
        shop.cues.PlayRefuse();
    }

    public void UnlockProcess()
    {
        var showingOutfit = shop.showingOutfit;
        var showingWeapon = shop.showingWeapon;
        var showingPowerUp = shop.showingPowerUp;
        switch (shop.showType)
        {
            case ShopItemType.Weapon when showingWeapon != null:
                if (PersistenData.GetWeaponLevel(showingWeapon.id) < 0) PersistenData.SetWeaponLevel(showingWeapon.id, 0);
                shop.CheckShowItemUnlocked(true);
                shop.ShowItemData(showingWeapon);
                break;
            case ShopItemType.Outfit when showingOutfit != null:
                if (PersistenData.GetOutfitLevel(showingOutfit.id) < 0) PersistenData.SetOutfitLevel(showingOutfit.id, 0);
                shop.CheckShowItemUnlocked(true);
                shop.ShowItemData(showingOutfit);
                EquipOutfit();
                break;
            case ShopItemType.PowerUp when showingPowerUp != null:
                showingPowerUp.Amount = PersistenData.SaturatingSum(showingPowerUp.Amount, 1);
                shop.ShowNumberPowerUp();
                break;
        }
    }

    /// <summary>Puts the shown outfit on; pressed on the worn one, takes it off (back to outfit 0).</summary>
    public void EquipOutfit()
    {
        var showingOutfit = shop.showingOutfit;
        if (showingOutfit == null || PersistenData.GetOutfitLevel(showingOutfit.id) < 0) return;
        if (showingOutfit.id == PersistenData.UsingOutfit && showingOutfit.id != 0) PersistenData.UsingOutfit = 0;
        else PersistenData.UsingOutfit = showingOutfit.id;
        shop.CheckOutfit();
        shop.CheckShowItemUnlocked(true);
    }

    public void UpgradeWeapon()
    {
        var w = shop.showingWeapon;
        if (w == null) return;
        int level = PersistenData.GetWeaponLevel(w.id);
        if (level < 0 || level >= ShopItemUI.MaxWeaponLevel) return;
        if (!ShopItemUI.IsVideoLevel(level))
        {
            w.SetLevel(level);
            if (PersistenData.Coin >= w.PriceUpgrade) ProccessUpgradeWeapon(true, w);
            else Refuse(shop.lbUpgradePrice);
            return;
        }
        var ads = shop.Ads;
        if (ads == null || shop.UpgradeVideoPending) return;
        shop.UpgradeVideoPending = true;
        // the weapon and its level are those shown now, whatever the shop shows when the video ends
        var done = new ActionList();
        done.Add(() =>
        {
            shop.UpgradeVideoPending = false;
            if (PersistenData.GetWeaponLevel(w.id) == level) ProccessUpgradeWeapon(false, w);
        });
        var failed = new ActionList();
        failed.Add(() => shop.UpgradeVideoPending = false);
        ads.ShowRewarded(done, failed);
    }

    public void ProccessUpgradeWeapon(bool pay, Weapon? w)
    {
        if (w == null) return;
        int level = PersistenData.GetWeaponLevel(w.id);
        if (level < 0 || level >= ShopItemUI.MaxWeaponLevel) return;
        if (pay)
        {
            w.SetLevel(level);
            int price = w.PriceUpgrade;
            int coin = PersistenData.Coin;
            if (price <= 0 || coin < price) return;
            PersistenData.Coin = coin - price;
        }
        PersistenData.SetWeaponLevel(w.id, level + 1);
        if (shop.showingWeapon == w) shop.ShowItemData(w);
        else w.SetLevel(level + 1);
    }

    public void WatchVideoGet250Coins()
    {
        var ads = shop.Ads;
        if (ads == null) return;
        var done = new ActionList();
        done.Add(() => PersistenData.AddCoins(ShopItemUI.VideoCoins));
        ads.ShowRewarded(done, null);
    }
}
