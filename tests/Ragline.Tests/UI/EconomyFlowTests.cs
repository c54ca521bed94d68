using Ragline.Character;
using Ragline.Content;
using Ragline.Data;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.UI;

public class EconomyFlowTests
{
    /// <summary>
    /// A player's day through the widgets with the real stickman and maps: the daily reward, every screen of
    /// the menu, a weapon and an outfit bought with coins, the outfit put on, a mission collected, and a match
    /// that hands the bought weapon over from the backpack to the stickman wearing the outfit.
    /// </summary>
    [Fact]
    public void ADayOfShoppingCollectingAndPlaying()
    {
        using var clock = new ClockScope(new DateTime(2026, 7, 1, 18, 0, 0));
        using var m = new MatchFixture(stickman: StickmanTemplate.Create(), dailyReward: true);
        var engine = m.Engine;
        PersistenData.Coin = 2000;

        // the daily reward greets a new player
        m.Click("CollectReward");
        Assert.Equal(2100, PersistenData.Coin);

        // options and back
        m.Click("Options");
        m.Click("Music");
        Assert.False(PersistenData.Music);
        engine.FindObjectOfType<OptionsUI>()!.ClickHide();

        // the shop: a revolver and the ninja outfit, put on at once
        m.Click("Shop");
        var shop = engine.FindObjectOfType<ShopItemUI>()!;
        shop.currentListing![1].ClickItem();
        m.Click("Buy");
        Assert.Equal(0, PersistenData.GetWeaponLevel(1));
        m.Click("TabOutfits");
        shop.currentListing[1].ClickItem();
        m.Click("Buy");
        Assert.Equal(1, PersistenData.UsingOutfit);
        Assert.Equal(2100 - 300 - 500, PersistenData.Coin);
        shop.HideShop();

        // a mission, finished and collected
        var missions = m.Game.dailyMission!;
        var first = missions.todayMissions[0];
        missions.AddMissionProgress(first.type, first.Amount);
        m.Click("Missions");
        m.Click("Collect0");
        Assert.Equal(1300 + first.Reward, PersistenData.Coin);
        engine.FindObjectOfType<DailyMissionUI>()!.HidePanel();

        // a match: the outfit is worn and the revolver comes out of the backpack
        m.StartFighting();
        Assert.Equal(1, m.Player.activeOutfit!.id);
        Assert.Equal(new[] { 1 }, m.Game.backpackUI!.backPackWeapons);
        m.Click("BackpackButton");
        m.Click("BackpackItem1");
        var held = m.Player.GetComponent<CharacterFighting>()!.weapon;
        Assert.NotNull(held);
        Assert.Equal(1, held!.id);
        engine.RunSeconds(1f);
        Assert.True(m.Player.isAlive);
    }
}
