/*
 * Checks which owned weapons the backpack offers during a match and when it hands one over. Each
 * test stores weapon levels through Owning, starts the fight and then takes weapons by click, by
 * key or by calling EquipWeapon directly. The outcome is read from two sides that must agree: the
 * backpack's list of ids and the weapon the player holds. A refused request has to leave both as
 * they were.
 */
using Ragline.Character;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.UI;

public class BackpackTests
{
    /// <summary>
    /// Plays on match level 4 unless a test names another level.
    /// </summary>
    private static MatchFixture Owning(params (int Id, int Level)[] weapons) => Owning(4, weapons);

    private static MatchFixture Owning(int matchLevel, params (int Id, int Level)[] weapons)
    {
        var m = new MatchFixture(level: matchLevel);
        // Stored before the caller runs StartFighting, after which the tests expect the backpack
        // to list these weapons.
        foreach (var (id, level) in weapons) PersistenData.SetWeaponLevel(id, level);
        return m;
    }

    private static Ragline.Combat.Weapon? Held(CharacterInformation who) => who.GetComponent<CharacterFighting>()!.weapon;

    [Fact]
    public void WithoutAnOwnedWeaponTheBackpackStaysHidden()
    {
        using var m = Owning();
        m.StartFighting();
        var backpack = m.Game.backpackUI!;
        Assert.False(backpack.backPackGroup!.ActiveSelf);
        Assert.Equal(0, backpack.buttonCount);
    }

    [Fact]
    public void TakingAWeaponHandsItOverAtItsLevelClosesTheGapAndClosesTheBackpack()
    {
        // Weapon 2 is at level 0 and is still listed below, so level 0 counts as owned.
        using var m = Owning((0, 2), (1, 5), (2, 0));
        m.StartFighting();
        var backpack = m.Game.backpackUI!;
        Assert.True(backpack.backPackGroup!.ActiveInHierarchy);
        Assert.Equal(new[] { 0, 1, 2 }, backpack.backPackWeapons);
        m.Click("BackpackButton");
        Assert.True(backpack.show);
        var first = backpack.listItems[0].Owner.LocalPosition;

        m.Click("BackpackItem0");
        Assert.False(backpack.show);
        Assert.False(backpack.panel!.ActiveSelf);
        Assert.Equal(new[] { 1, 2 }, backpack.backPackWeapons);
        Assert.Equal(2, backpack.buttonCount);
        // Buttons keep their index when another is taken: item 0 is gone, and items 1 and 2 move
        // to equal distances left and right of the centre.
        float x1 = backpack.listItems[1].Owner.LocalPosition.X, x2 = backpack.listItems[2].Owner.LocalPosition.X;
        Assert.Equal(-x1, x2, 3);                                            // the two left are centred: no gap
        Assert.True(x1 > first.X);
        var w = Held(m.Player);
        Assert.NotNull(w);
        Assert.Equal(0, w!.id);
        Assert.Equal(2, w.Level);

        // the keyboard: B opens, the arrows and Enter take a weapon
        m.Tap(Key.B);
        Assert.True(backpack.show);
        m.Engine.RunSeconds(0.3f);                                           // faded in
        m.Tap(Key.Right);
        m.Tap(Key.Enter);
        Assert.False(backpack.show);
        Assert.Single(backpack.backPackWeapons);

        backpack.EquipWeapon(backpack.backPackWeapons[0]);                   // the last one: the backpack goes
        Assert.Empty(backpack.backPackWeapons);
        Assert.False(backpack.backPackGroup.ActiveSelf);
    }

    [Fact]
    public void NoWeaponIsHandedToAPlayerOutOfControlFrozenDeadOrEnding()
    {
        using var m = Owning((3, 1));
        m.StartFighting();
        var backpack = m.Game.backpackUI!;
        m.Game.PauseGame();                                                // alive and not frozen, but not in control
        // Called directly because the guard under test sits in EquipWeapon itself, whatever the
        // buttons allow.
        backpack.EquipWeapon(3);
        Assert.Equal(new[] { 3 }, backpack.backPackWeapons);
        Assert.Null(Held(m.Player));
        m.Game.ResumeGame();
        m.Player.Freeze(false);
        backpack.EquipWeapon(3);
        Assert.Equal(new[] { 3 }, backpack.backPackWeapons);
        Assert.Null(Held(m.Player));
        // Lifts the freeze so that death is the only thing left to refuse the next request.
        m.Player.DeFreeze();

        m.Kill(m.Player, m.Game.players[1]);
        backpack.EquipWeapon(3);
        Assert.Single(backpack.backPackWeapons);
        Assert.Null(Held(m.Player));

        // A second match on level 0, where killing the three opponents in the player's name starts
        // the end of the game. The winner is alive there, so it is the ending that refuses the
        // weapon.
        using var won = Owning(0, (3, 1));
        won.StartFighting();
        for (int i = 1; i < 4; i++) won.Kill(won.Game.players[i], won.Player);
        Assert.True(won.Game.callingEndGame);
        won.Game.backpackUI!.EquipWeapon(3);
        Assert.Single(won.Game.backpackUI.backPackWeapons);
        Assert.Null(Held(won.Player));
    }

    [Fact]
    public void AWeaponTakenStaysTakenThroughTheNextWave()
    {
        using var m = Owning((0, 0), (5, 0));
        m.StartFighting();
        var backpack = m.Game.backpackUI!;
        backpack.EquipWeapon(5);
        for (int i = 1; i < 4; i++) m.Kill(m.Game.players[i], null);      // no points: the wave is cleared, the level goes on
        Assert.True(m.Engine.RunUntil(() => m.Game.nextGameCoro == null && m.Message == "Fight!", 60 * 10));
        Assert.Equal(new[] { 0 }, backpack.backPackWeapons);
        Assert.Equal(1, backpack.buttonCount);
        // The taken weapon's button still exists and is merely switched off, so it is looked up by
        // weapon id and not by its place in the list.
        Assert.False(backpack.listItems.Single(b => b.id == 5).Owner.ActiveSelf);
    }
}
