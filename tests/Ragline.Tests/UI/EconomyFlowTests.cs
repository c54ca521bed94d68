using Ragline.Character;
using Ragline.Content;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Tests.Data;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.UI;

public class EconomyFlowTests
{
    /// <summary>Presses the button called <paramref name="name"/> inside <paramref name="screen"/>, as a player's tap does.</summary>
    private static void Press(Component screen, string name)
    {
        var button = screen.Owner.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.Owner.Name == name)
            ?? throw new InvalidOperationException($"No button '{name}' in {screen.Owner.Name}.");
        Press(button);
    }

    private static void Press(Button button)
    {
        Assert.True(button.IsActiveAndEnabled && button.Interactable, $"'{button.Owner.Name}' cannot be pressed.");
        button.Click();
    }

    private static void Press(Component row) => Press(row.GetComponent<Button>()!);

    /// <summary>
    /// A player's day through the widgets with the real stickman and maps: the daily reward, every screen of
    /// the menu opened and closed by its own buttons, a weapon and an outfit bought with coins, the outfit
    /// taken off and put on again, a mission collected, and a match that hands the bought weapon out at the
    /// start of the wave and again from the backpack, to the stickman wearing the outfit.
    /// </summary>
    [Fact]
    public void ADayOfShoppingCollectingAndPlaying()
    {
        using var clock = new ClockScope(new DateTime(2026, 7, 1, 18, 0, 0));
        using var m = new MatchFixture(stickman: StickmanTemplate.Create(), dailyReward: true);
        var engine = m.Engine;
        var menu = engine.FindObjectOfType<MenuUI>()!;
        PersistenData.Coin = 2000;

        // the daily reward greets a new player; its first card pays 100
        var reward = engine.FindObjectOfType<DailyRewardUI>(includeInactive: true)!;
        Assert.True(reward.Panel!.ActiveSelf);
        m.Click("CollectReward");
        Assert.False(reward.Panel.ActiveSelf);
        Assert.Equal(2100, PersistenData.Coin);
        Assert.Equal(0, PersistenData.DailyRewardProgress);

        // options: the music off, the language changed and back, closed by its own button
        var options = engine.FindObjectOfType<OptionsUI>(includeInactive: true)!;
        m.Click("Options");
        Press(options, "Music");
        Assert.False(PersistenData.Music);
        Press(options, "Language");
        Assert.Equal("JUGAR", engine.ActiveScene.Find("Play")!.GetComponentInChildren<Label>(includeInactive: true)!.PlainText);
        for (int i = 1; i < Texts.Count; i++) Press(options, "Language");
        Assert.Equal(0, PersistenData.Language);
        Press(options, "Close");
        Assert.True(menu.outmenu!.ActiveSelf);

        // the shop: the revolver (300) and the ninja outfit (500), which is put on at once
        var shop = engine.FindObjectOfType<ShopItemUI>(includeInactive: true)!;
        m.Click("Shop");
        Press(shop.currentListing![1]);
        Assert.Equal(1, shop.showingWeapon!.id);
        Press(shop, "Buy");
        Assert.Equal(0, PersistenData.GetWeaponLevel(1));
        Press(shop, "TabOutfits");
        Press(shop.currentListing[1]);
        Press(shop, "Buy");
        Assert.Equal(1, PersistenData.UsingOutfit);
        Assert.Equal(2100 - 300 - 500, PersistenData.Coin);
        Press(shop, "Equip");                                   // taken off: the basic outfit again
        Assert.Equal(0, PersistenData.UsingOutfit);
        Press(shop, "Equip");                                   // and put on
        Assert.Equal(1, PersistenData.UsingOutfit);
        Assert.Equal("Equipping", shop.lbEquip!.Text);
        Press(shop, "Close");
        Assert.True(menu.outmenu.ActiveSelf);

        // a mission, finished and collected, then the panel closed
        var missions = m.Game.dailyMission!;
        var first = missions.todayMissions[0];
        missions.AddMissionProgress(first.type, first.Amount);
        var panel = engine.FindObjectOfType<DailyMissionUI>(includeInactive: true)!;
        m.Click("Missions");
        Press(panel, "Collect0");
        Assert.Equal(1300 + first.Reward, PersistenData.Coin);
        Assert.True(first.Collected);
        Press(panel, "Close");
        Assert.True(menu.outmenu.ActiveSelf);

        // a match: the revolver chosen on the pre-game panel is in the hands when the wave starts
        m.OpenPreGame();
        var hud = m.Game.ingameUI!;
        var row = hud.currentListing!.Single(r => r.connectWeaponID == 1);
        Press(row);
        Assert.Equal(1, PersistenData.UsingWeapon);
        m.StartFromPreGame();
        var fighting = m.Player.GetComponent<CharacterFighting>()!;
        Assert.Equal(1, m.Player.activeOutfit!.id);
        Assert.Equal(1, fighting.weapon?.id);

        // and once more from the backpack, which then hides
        Assert.Equal(new[] { 1 }, m.Game.backpackUI!.backPackWeapons);
        m.Click("BackpackButton");
        m.Click("BackpackItem1");
        Assert.Equal(1, fighting.weapon?.id);
        Assert.Empty(m.Game.backpackUI.backPackWeapons);
        Assert.False(m.Game.backpackUI.backPackGroup!.ActiveSelf);
        engine.RunSeconds(1f);
        Assert.True(m.Player.isAlive);
    }
}
