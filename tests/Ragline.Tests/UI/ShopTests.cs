/*
 * Drives the shop of the real gameplay scene by clicks, key taps and simulated time, then checks
 * what the screen shows against what PersistenData holds. ShopFixture builds a match, stores the
 * coin balance, opens the shop and runs one frame, so a test starts on the open weapons list.
 * Stored levels count from 0 while the label counts from 1, and -1 stands for a weapon not owned.
 * Tests that change a stored level click the row afterwards, which refreshes the detail. A video
 * needs LoadVideo before the click and WatchToTheEnd after it, since its answer arrives only as
 * engine time runs.
 */
using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Services;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>The real gameplay scene's shop, opened from the menu; every video is filled and answers on the main thread.</summary>
public sealed class ShopFixture : IDisposable
{
    public ShopFixture(int coins = 0)
    {
        Match = new MatchFixture(adFill: 1.0);
        // The balance is stored before the click below opens the shop, so the first detail shown
        // already belongs to it.
        Match.Prefs.SetInt("UserCoin", coins);
        // The shop is looked up before it is opened, hence the search among inactive objects too.
        Shop = Match.Engine.FindObjectOfType<ShopItemUI>(includeInactive: true)!;
        Match.Click("Shop");
        Match.Engine.RunFrame(MatchFixture.Frame);
    }

    public MatchFixture Match { get; }
    public ShopItemUI Shop { get; }
    public Engine Engine => Match.Engine;
    public int Coin => PersistenData.Coin;

    /// <summary>
    /// Reads the current list on each call. Switching tabs builds new rows, so a row kept from
    /// before the switch is a destroyed object while Row(i) gives its replacement.
    /// </summary>
    public ShopItemPrefab Row(int i) => Shop.currentListing![i];

    /// <summary>
    /// Looks at the whole chain of parents, so an object switched on under a hidden parent counts
    /// as hidden. A null object counts as hidden too.
    /// </summary>
    public bool Active(SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>Waits for the house network to load a video.</summary>
    public void LoadVideo() => Engine.RunSeconds(HouseAdNetwork.LoadDelay + 0.2f);

    /// <summary>Lets a started video play to its end and its answer arrive.</summary>
    public void WatchToTheEnd() => Engine.RunSeconds(HouseAdNetwork.VideoLength + 1f);

    public void Dispose() => Match.Dispose();
}

public class ShopTests
{
    /// <summary>
    /// The price is the base price times 1.25 to the power of the level, rounded once at the end.
    /// Level 3 shows it: 200 * 1.953125 = 390.625 gives 391, whereas growing the already rounded
    /// 312 of level 2 would give 390.
    /// </summary>
    [Theory]
    [InlineData(0, 200)]
    [InlineData(1, 250)]
    [InlineData(2, 312)]     // 312.5 goes to the even integer
    [InlineData(3, 391)]
    [InlineData(10, 1863)]
    [InlineData(20, 17347)]
    public void UpgradePricesGrowByAQuarterPerLevel(int level, int price)
    {
        var w = new SceneObject("w").AddComponent<Weapon>();
        w.priceCoin = 200;
        w.SetLevel(level);
        Assert.Equal(price, w.PriceUpgrade);
    }

    [Fact]
    public void EveryCatalogWeaponsPriceFitsUpToTheLevelCapAndTheCapIsTheLastLevelWhereItDoes()
    {
        int dearest = 0;
        foreach (var t in Ragline.Content.CatalogContent.CreateWeaponTemplates())
        {
            var w = t.Prototype;
            w.SetLevel(ShopItemUI.MaxWeaponLevel);
            // The lower bound catches a price that wrapped round to a negative or small number,
            // the upper one a price pinned at the largest integer.
            Assert.True(w.PriceUpgrade >= w.priceCoin && w.PriceUpgrade < int.MaxValue, $"{w.itemName}: {w.PriceUpgrade}");
            // Damage is a float, so growth past its range would show as infinity and not as an
            // exception.
            Assert.True(float.IsFinite(w.WeaponDamage), w.itemName);
            dearest = Math.Max(dearest, w.priceCoin);
        }
        // one level more and the dearest weapon's price would no longer fit a balance
        Assert.True(dearest * Math.Pow(1.25, ShopItemUI.MaxWeaponLevel + 1) > int.MaxValue);
        // a level past the cap, stored by hand or dropped at a high level, is held to it
        var held = new SceneObject("w").AddComponent<Weapon>();
        held.SetLevel(1000);
        Assert.Equal(ShopItemUI.MaxWeaponLevel, held.Level);
    }

    [Fact]
    public void OpeningTheShopIsCountedAndTheSpecialPacksTabKeepsTheListOfTheTabBefore()
    {
        using var analytics = new Ragline.Tests.Services.AnalyticsFixture();
        // The analytics object is static and must be in place before the fixture is built, because
        // the fixture's constructor opens the shop and that is the event counted here.
        Ragline.Platform.Services.PlatformServices.Analytics = analytics.Sdk;
        try
        {
            using var f = new ShopFixture(coins: 1000);
            Assert.Single(analytics.Events(), e => e.Name == "player_click_shop_coin");

            var shop = f.Shop;
            // A copy, so the comparison below still notices rows being replaced if the shop
            // refills the same list object.
            var rows = shop.currentListing!.ToList();
            f.Row(2).ClickItem();
            shop.ShowSpecialPacks();
            // no bundles to list: the weapons stay, and the detail shows the first again
            Assert.Equal(rows, shop.currentListing);
            Assert.Same(f.Row(0), shop.showingItemPrefab);
            Assert.Same(f.Row(0).weaponData, shop.showingWeapon);
        }
        finally
        {
            // Runs after the shop fixture is disposed and before the analytics fixture is, so
            // nothing later reports to a disposed object through the static property.
            Ragline.Platform.Services.PlatformServices.Analytics = null;
        }
    }

    [Fact]
    public void BuyingAWeaponOwnsItAtLevelOneAndAnOwnedWeaponIsNeverSoldAgain()
    {
        using var f = new ShopFixture(coins: 1000);
        var shop = f.Shop;
        Assert.Equal(ShopItemType.Weapon, shop.ListedType);
        f.Row(1).ClickItem();                                  // the revolver, 300 coins
        Assert.Equal("Not Unlocked", shop.lbLevel!.Text);
        Assert.True(f.Active(shop.buttonCoin));
        Assert.False(f.Active(shop.btnUpgrade));               // not owned: only buying is offered
        Assert.Equal("300", shop.lbCoin!.Text);
        Assert.Equal(ShopItemPrefab.NotOwned, f.Row(1).sprIcon!.Color);

        f.Match.Click("Buy");
        Assert.Equal(700, f.Coin);
        // Level 0 is the first owned level and is shown as "1"; before the purchase the stored
        // value was -1.
        Assert.Equal(0, PersistenData.GetWeaponLevel(1));
        Assert.Equal("1", shop.lbLevel.Text);
        Assert.False(f.Active(shop.buttonCoin));
        Assert.True(f.Active(shop.btnUpgrade));
        Assert.Equal(new System.Numerics.Vector4(1f, 1f, 1f, 1f), f.Row(1).sprIcon!.Color);

        // The level is raised to 3 so that a second purchase would betray itself twice: 300 coins
        // gone and the level back at 0.
        PersistenData.SetWeaponLevel(1, 3);
        shop.BuyWithCoin();                                    // as a stale button would
        Assert.Equal(700, f.Coin);
        Assert.Equal(3, PersistenData.GetWeaponLevel(1));

        f.Row(6).ClickItem();                                  // 900 coins: not enough
        var audio = (NullAudioOutput)f.Engine.Audio;
        // The resting place is taken before the refused click, as the shake moves the label away
        // from it and must bring it back exactly.
        var rest = shop.lbCoin.Owner.LocalPosition;
        f.Match.Click("Buy");
        Assert.Equal(700, f.Coin);
        Assert.Equal(-1, PersistenData.GetWeaponLevel(6));
        // refused where it is seen and heard: the price shakes and the refusal sounds
        Assert.Equal("refuse", audio.Played[^1]);
        // 0.1 seconds falls inside the shake; the further 0.5 seconds are enough for it to end.
        f.Engine.RunSeconds(0.1f);
        Assert.NotEqual(rest, shop.lbCoin.Owner.LocalPosition);
        f.Engine.RunSeconds(0.5f);
        Assert.Equal(rest, shop.lbCoin.Owner.LocalPosition);
    }

    [Fact]
    public void AWeaponNotOwnedShowsItsLevelZeroStatsAndCannotBeUpgradedIntoOwnership()
    {
        // 5000 coins are far more than the upgrade price asked, so the refusal below comes from
        // the missing ownership and not from the balance.
        using var f = new ShopFixture(coins: 5000);
        var shop = f.Shop;
        f.Row(3).ClickItem();
        var w = shop.showingWeapon!;
        Assert.Equal(0, w.Level);
        // A bar's fill is the damage divided by 100. At level 0 the upgraded bar adds nothing, so
        // both bars stand at the base damage; they part from level 1 on.
        Assert.Equal(w.WeaponBaseDamage / 100f, shop.sprDamageUpgr!.FillAmount, 4);
        Assert.Equal(w.WeaponBaseDamage / 100f, shop.sprDamage!.FillAmount, 4);
        Assert.Equal(w.priceCoin.ToString(), shop.lbUpgradePrice!.Text);
        // Called directly because the upgrade button is hidden for a weapon not owned.
        shop.UpgradeWeapon();
        Assert.Equal(-1, PersistenData.GetWeaponLevel(w.id));
        Assert.Equal(5000, f.Coin);
    }

    [Fact]
    public void CoinUpgradesPayTheShownPriceAndTheMarkupShowsTheExtraAmmunition()
    {
        using var f = new ShopFixture(coins: 1000);
        var shop = f.Shop;
        // Makes the weapon owned without paying, so the whole 1000 coins are left for the upgrade:
        // 1000 - 300 = 700.
        PersistenData.SetWeaponLevel(1, 0);
        f.Row(1).ClickItem();
        var w = shop.showingWeapon!;
        Assert.Equal("[FFFFFFFF]" + w.baseAmmo + "[-]", shop.lbAmmoCount!.Text);
        Assert.Equal("300", shop.lbUpgradePrice!.Text);
        f.Match.Click("UpgradeCoins");
        Assert.Equal(700, f.Coin);
        Assert.Equal(1, PersistenData.GetWeaponLevel(1));
        Assert.Equal("2", shop.lbLevel!.Text);
        // 300 * 1.25 = 375, the price of the next step from stored level 1.
        Assert.Equal("375", shop.lbUpgradePrice.Text);
        // The second coloured part appears only when there is extra ammunition: one level adds one
        // upgradeAmmo, and level 0 above shows the base alone.
        Assert.Equal("[FFFFFFFF]" + w.baseAmmo + "[-] [FFEA00FF]+" + w.upgradeAmmo + "[-]", shop.lbAmmoCount.Text);
        Assert.True(shop.sprDamageUpgr!.FillAmount > shop.sprDamage!.FillAmount);

        // 100 coins are below the 375 now asked, so neither the level nor the balance may change.
        PersistenData.Coin = 100;
        shop.UpgradeWeapon();
        Assert.Equal(1, PersistenData.GetWeaponLevel(1));
        Assert.Equal(100, f.Coin);
    }

    [Fact]
    public void AtLevelFiveTheUpgradeIsAVideoThatRaisesTheWeaponAskedForWithoutPayment()
    {
        using var f = new ShopFixture(coins: 100000);
        var shop = f.Shop;
        // Stored level 4 is shown level 5. Weapon 2 gets the same level so that a reward given to
        // the weapon on show, and not to the one asked for, would be seen.
        PersistenData.SetWeaponLevel(0, 4);
        PersistenData.SetWeaponLevel(2, 4);
        f.LoadVideo();
        f.Row(0).ClickItem();
        Assert.Equal("5", shop.lbLevel!.Text);
        // The upgrade button carries two faces as children, coins first and video second, and one
        // of them is switched on at a time.
        var coinFace = shop.btnUpgrade!.Children[0];
        var videoFace = shop.btnUpgrade.Children[1];
        Assert.False(coinFace.ActiveSelf);
        Assert.True(videoFace.ActiveSelf);

        f.Match.Click("UpgradeVideo");
        Assert.True(shop.UpgradeVideoPending);
        shop.UpgradeWeapon();                                   // a second press while it plays asks nothing more
        f.Row(2).ClickItem();                                   // another weapon shown when the video ends
        f.WatchToTheEnd();
        Assert.False(shop.UpgradeVideoPending);
        Assert.Equal(5, PersistenData.GetWeaponLevel(0));
        Assert.Equal(4, PersistenData.GetWeaponLevel(2));
        // The balance could have paid for the upgrade many times over, so an unchanged one proves
        // that the video was the whole price.
        Assert.Equal(100000, f.Coin);

        f.Row(0).ClickItem();
        Assert.Equal("6", shop.lbLevel.Text);
        Assert.True(coinFace.ActiveSelf);                       // level 5: coins again
        Assert.False(videoFace.ActiveSelf);
    }

    [Fact]
    public void TheVideoFaceShowsAtLevelsFourNineAndFourteenOnly()
    {
        using var f = new ShopFixture();
        var faces = f.Shop.btnUpgrade!.Children;
        // Runs past 14 so that the levels on both sides of each video level are checked as well.
        for (int level = 0; level <= 16; level++)
        {
            PersistenData.SetWeaponLevel(0, level);
            f.Row(0).ClickItem();
            bool video = level is 4 or 9 or 14;
            // Both faces are compared, so neither two faces at once nor none passes. At level 9
            // the video face must be on and the coin face off; at level 10 the reverse.
            Assert.True(video == faces[1].ActiveSelf && video != faces[0].ActiveSelf, $"level {level}");
        }
    }

    [Fact]
    public void AtTheLevelCapNoUpgradeIsOffered()
    {
        // With the largest possible balance, only the cap can be what withholds the upgrade.
        using var f = new ShopFixture(coins: int.MaxValue);
        PersistenData.SetWeaponLevel(0, ShopItemUI.MaxWeaponLevel);
        f.Row(0).ClickItem();
        Assert.False(f.Active(f.Shop.btnUpgrade));
        Assert.Equal("Max level", f.Shop.lbUpgradePrice!.Text);
        f.Shop.UpgradeWeapon();
        Assert.Equal(ShopItemUI.MaxWeaponLevel, PersistenData.GetWeaponLevel(0));
    }

    [Fact]
    public void ABoughtOutfitIsPutOnItsButtonTakesItOffAndTheBasicOutfitStaysOn()
    {
        using var f = new ShopFixture(coins: 600);
        var shop = f.Shop;
        f.Match.Click("TabOutfits");
        Assert.Equal(ShopItemType.Outfit, shop.ListedType);
        Assert.Same(f.Row(0), shop.showingItemPrefab);
        Assert.Equal("Equipping", shop.lbEquip!.Text);
        // Pressing Equip on a worn outfit takes it off and returns to outfit 0; for outfit 0
        // itself that leaves it worn.
        f.Match.Click("Equip");                                 // the basic outfit, worn: stays worn
        Assert.Equal(0, PersistenData.UsingOutfit);

        f.Row(1).ClickItem();                                   // 500 coins
        Assert.False(f.Active(shop.btnUse));
        f.Match.Click("Buy");
        Assert.Equal(100, f.Coin);
        Assert.Equal(0, PersistenData.GetOutfitLevel(1));
        // Buying also puts the outfit on, with no press of Equip in between.
        Assert.Equal(1, PersistenData.UsingOutfit);
        Assert.Equal("Equipping", shop.lbEquip.Text);
        Assert.Equal(ShopItemUI.EquippedColor, shop.lbEquip.Color);
        Assert.Equal(ShopItemPrefab.Worn, f.Row(1).lbName!.Color);

        f.Match.Click("Equip");
        Assert.Equal(0, PersistenData.UsingOutfit);
        Assert.Equal("Equip", shop.lbEquip.Text);
        Assert.Equal(ShopItemPrefab.Worn, f.Row(0).lbName!.Color);
        shop.BuyWithCoin();
        Assert.Equal(100, f.Coin);
    }

    [Fact]
    public void TheOutfitTabOpensOnTheOutfitWornEvenInACatalogOfOne()
    {
        using var f = new ShopFixture();
        // Level 0 makes outfit 3 owned before it is worn.
        PersistenData.SetOutfitLevel(3, 0);
        PersistenData.UsingOutfit = 3;
        f.Shop.ShowOutfit();
        Assert.Same(f.Row(3), f.Shop.showingItemPrefab);
        Assert.True(f.Row(3).Selected);
        Assert.Equal(3, f.Shop.showingOutfit!.id);

        var storage = Storage.instance!;
        storage.outfits.RemoveRange(1, storage.outfits.Count - 1);
        // The list is rebuilt on a change of tab, so the detour through the weapons lets the
        // shortened catalog take effect. Outfit 3 is still the stored choice but has no row now,
        // and the first row is shown instead.
        f.Shop.ShowWeapons();
        f.Shop.ShowOutfit();
        Assert.Single(f.Shop.currentListing!);
        Assert.Same(f.Row(0), f.Shop.showingItemPrefab);
    }

    [Fact]
    public void EveryRowsIconStaysInsideItsRowOnEveryTab()
    {
        using var f = new ShopFixture();
        foreach (var tab in new[] { "TabOutfits", "TabWeapons", "TabPowerUps" })
        {
            f.Match.Click(tab);
            foreach (var row in f.Shop.currentListing!)
            {
                var frame = row.GetComponent<Button>()!;
                var icon = row.sprIcon!;
                // The icon's distance from the row's centre plus half its height must stay under
                // half the row's height. In a row of 100, an icon of 60 placed 10 off centre
                // reaches 40 and fits under 50.
                Assert.True(MathF.Abs(icon.Owner.LocalPosition.Y) + icon.Height * 0.5f < frame.Height * 0.5f,
                    $"{tab}: the icon {icon.SpriteName} is {icon.Height} tall in a row of {frame.Height}");
                // A lower bound, so that an icon cannot pass the check above merely by being tiny.
                Assert.True(icon.Height > frame.Height * 0.3f, $"{tab}: the icon {icon.SpriteName} shrank to {icon.Height}");
            }
        }
    }

    [Fact]
    public void APowerUpFromTheDefaultStockOfThreeIsBoughtAsAFourth()
    {
        using var f = new ShopFixture(coins: 1000);
        f.Match.Click("TabPowerUps");
        var p = f.Shop.showingPowerUp!;
        Assert.Equal("x3", f.Shop.lbAmount!.Text);
        f.Match.Click("Buy");
        Assert.Equal("x4", f.Shop.lbAmount.Text);
        // For a power-up the amount owned is counted, not a level, so it can be bought again and
        // again.
        Assert.Equal(4, p.Amount);
        Assert.Equal(1000 - p.price, f.Coin);
    }

    [Fact]
    public void ReopeningOnTheSameTabRebuildsNothingAndSwitchingTabsRebuildsTheList()
    {
        using var f = new ShopFixture();
        var before = f.Shop.currentListing!.ToList();
        f.Row(2).ClickItem();
        f.Match.Tap(Key.Escape);
        Assert.False(f.Shop.Panel!.ActiveSelf);
        f.Match.Click("Shop");
        Assert.Equal(before, f.Shop.currentListing);
        Assert.Same(f.Row(2), f.Shop.showingItemPrefab);
        f.Match.Click("TabOutfits");
        f.Match.Click("TabWeapons");
        // The same weapon is listed first again, but by a newly built row.
        Assert.NotSame(before[0], f.Row(0));
        // The old rows are given two frames for their destruction to be carried out.
        f.Engine.RunFrames(2);
        Assert.All(before, r => Assert.True(r.Destroyed));
    }

    [Fact]
    public void TheFreeCoinsVideoPaysTwoHundredFiftyWhenWatchedToTheEnd()
    {
        using var f = new ShopFixture(coins: 10);
        f.LoadVideo();
        f.Match.Click("FreeCoins");
        f.WatchToTheEnd();
        // 10 coins at the start plus 250 for the video.
        Assert.Equal(260, f.Coin);
    }

    [Fact]
    public void TheKeyboardWalksDownTheListAndTheListScrollsToKeepTheFocusInSight()
    {
        using var f = new ShopFixture();
        // Six steps carry the focus beyond the rows visible at first, which is what forces the
        // list to scroll.
        for (int i = 0; i < 6; i++) f.Match.Tap(Key.Down);
        var focused = f.Engine.Ui.Navigator.Focused;
        Assert.NotNull(focused);
        Assert.True(f.Shop.scrollView!.Offset > 0f);
        var row = focused!.GetComponent<ShopItemPrefab>();
        Assert.NotNull(row);
        // Moving the focus does not by itself choose a row; Enter acts as a click on the focused
        // one.
        f.Match.Tap(Key.Enter);
        Assert.Same(row, f.Shop.showingItemPrefab);
        f.Match.Tap(Key.Escape);
        Assert.False(f.Shop.Panel!.ActiveSelf);
    }
}
