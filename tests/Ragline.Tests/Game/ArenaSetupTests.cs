/*
 * Checks how a match fills its arena: the stickmen's names, layers and health, the map with its
 * spawn points and backdrop, and the weapons handed out or dropped. Each test builds its own
 * MatchFixture, brings it to a fight through the menu or pre-game screen, then reads the state of
 * m.Game directly. Some tests change that state in mid-match and call SpawnMap or SpawnWeapon
 * themselves. What depends on time or on a frame's work is checked only after the engine has been
 * stepped.
 */
using System.Numerics;
using Ragline.Content;
using Ragline.Data;

namespace Ragline.Tests.Game;

public sealed class ArenaSetupTests
{
    [Fact]
    public void StickmenAreNamedLayeredAndGivenTheLevelsHealth()
    {
        using var m = new MatchFixture(level: 10);
        // The outfit has to be chosen before Play, since it is read while the stickmen are being
        // set up.
        m.Prefs.SetInt(PersistenData.UsingOutfitKey, 4);
        m.Click("Play");
        m.Engine.RunFrame(MatchFixture.Frame);

        var p = m.Game.players;
        Assert.Equal(new[] { "You", "Enemy 2", "Enemy 3", "Enemy 4" }, p.Select(s => s.Name));
        // Player i gets layer 9 + i, so the four use 9 to 12, and every child object has to carry
        // it, not just the root.
        for (int i = 0; i < 4; i++)
            Assert.All(p[i].Owner.SelfAndDescendants(), o => Assert.Equal(9 + i, o.Layer));
        Assert.Equal(0.75f, p[0].characterHealth!.damageReduceMultiplier);
        Assert.Equal(1f, p[1].characterHealth!.damageReduceMultiplier);

        // the player's outfit is the chosen one and its modifier scales the level's health
        var outfits = Storage.instance!.outfits;
        Assert.Same(outfits[4], p[0].activeOutfit);
        // The modifier is a percentage on top of the level's base: with 10, the player's 132.55
        // would become about 145.8. At level 10 the enemies start from 88.37, about two thirds of
        // the player's base.
        Assert.Equal(132.55f * (1f + outfits[4].hpModifier / 100f), p[0].characterHealth!.maxHealth, 0.01f);
        for (int i = 1; i < 4; i++)
            Assert.Equal(88.37f * (1f + p[i].activeOutfit!.hpModifier / 100f), p[i].characterHealth!.maxHealth, 0.01f);
        Assert.Equal(1f, p[0].characterHealth!.hpGroup!.LocalScale.X);
        Assert.Equal(0.75f, p[1].characterHealth!.hpGroup!.LocalScale.X);
    }

    [Fact]
    public void SpawnPointsAboveTheLimitAreLowered()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        // spawn points stand 1 above the surface: at 4, at exactly 2.5, and below
        var high = new MapDesign(99, 0, "High").Ground(0f, -4f, 10f).Ground(3f, 3f, 2f).Ground(-3f, 1.5f, 2f)
            .Spawn(3f, 3f).Spawn(-3f, 1.5f).Spawn(0f, -4f).Spawn(1f, -4f);
        // the match's map list is fixed: the last of this engine's maps gives way to the high one
        m.Game.mapPrefabs[^1] = high.ToTemplate();
        // SpawnMap finds the map by this id among mapPrefabs, so it must equal the 99 given to the
        // design above.
        m.Game.gameSession.currentMapID = 99;
        m.Game.SpawnMap(0);
        var points = m.Game.playingMap!.spawnPosition;
        // A design's horizontal coordinate becomes Z in the world. Ground at 3 puts this point at
        // 4, which is cut to 2.5; the next has 1.5 + 1 = 2.5 and stays, and the third has -4 + 1 =
        // -3, which shows that low points are not raised.
        Assert.Equal(new Vector3(0f, 2.5f, 3f), points[0].Position);
        Assert.Equal(new Vector3(0f, 2.5f, -3f), points[1].Position);
        Assert.Equal(-3f, points[2].Position.Y);
    }

    [Fact]
    public void EveryMapShowsItsGroupsBackdropAndIdsWithoutATemplateCreateNothing()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        foreach (var design in Maps.Designs.Reverse())
        {
            m.Game.gameSession.currentMapID = design.Id;
            m.Game.SpawnMap(0);
            Assert.Equal(design.Id, m.Game.playingMap!.id);
            Assert.Equal(Maps.BackgroundSprites[design.Group], m.Game.mapBackground!.SpriteName);
        }
        // Kept so that its destruction can be checked once playingMap no longer refers to it.
        var last = m.Game.playingMap!;
        int created = m.Game.weaponCreated.Count;
        // An unknown weapon id gives null and must leave weaponCreated as it was, with no
        // half-made entry.
        Assert.Null(m.Game.SpawnWeapon(9999, m.Player, Vector3.Zero, true, 0));
        Assert.Equal(created, m.Game.weaponCreated.Count);

        // the arena is left empty, not holding the last map
        m.Game.gameSession.currentMapID = 9999;
        m.Game.SpawnMap(0);
        Assert.Null(m.Game.playingMap);
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.True(last.Owner.Destroyed);
    }

    /// <summary>
    /// The two rows are the ends of the chance: at level 0 no enemy starts armed, at level 200 all
    /// three do, so neither result depends on the seed.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(200, 3)]
    public void EnemiesStartArmedByTheLevelsChance(int level, int armed)
    {
        using var m = new MatchFixture(level);
        m.StartFighting();
        int n = 0;
        foreach (var w in m.Game.weaponCreated)
        {
            // Weapons lying in the arena have no owner, and the player's own does not count; what
            // remains is held by enemies.
            if (w.owner == null || w.owner == m.Player) continue;
            n++;
            Assert.Equal(40, w.Level);
        }
        Assert.Equal(armed, n);
    }

    [Fact]
    public void ADropRemovesOnlyUnclaimedWeaponsOfThePreviousDrop()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        var first = m.Game.previousSpawn.ToArray();
        Assert.Equal(m.Game.weaponSpawns.Length, first.Length);
        Assert.All(first, w => Assert.Null(w.owner));
        // Picking it up gives the first weapon an owner, which is what must spare it when the next
        // drop clears the old one.
        m.Game.players[1].GetComponent<Ragline.Character.CharacterFighting>()!.PickupWeapon(first[0], true);

        // Long enough for the next drop to come, which replaces the list in previousSpawn instead
        // of adding to it; hence the unchanged count at the end.
        m.Engine.RunSeconds(18.1f);
        Assert.False(first[0].Destroyed);
        Assert.True(first[1].Destroyed && first[2].Destroyed);
        Assert.Contains(first[0], m.Game.weaponCreated);
        Assert.DoesNotContain(first[1], m.Game.weaponCreated);
        Assert.Equal(first.Length, m.Game.previousSpawn.Count);
    }

    [Fact]
    public void TheChosenWeaponIsHandedOutAndATrialLastsOneWave()
    {
        using var m = new MatchFixture(level: 4);
        PersistenData.SetWeaponLevel(2, 3);
        PersistenData.UseWeapon(2);
        m.OpenPreGame();
        // The trial is set between opening the pre-game screen and starting from it, and it wins
        // over the saved weapon 2: the player holds weapon 5 at level 10.
        m.Game.FreePlayingWeaponID = 5;
        m.StartFromPreGame();
        var held = m.Player.GetComponent<Ragline.Character.CharacterFighting>()!.weapon!;
        Assert.Equal((5, 10), (held.id, held.Level));

        // At level 4 three kills clear the wave without winning the match, so a second wave
        // follows and the weapon is handed out again.
        for (int i = 1; i < 4; i++) m.Kill(m.Game.players[i], null);
        m.Engine.RunSeconds(1.05f + 0.85f + 2.8f);
        held = m.Player.GetComponent<Ragline.Character.CharacterFighting>()!.weapon!;
        Assert.Equal((2, 3), (held.id, held.Level));
        // -1 means that no trial is pending; the backpack lists only the owned weapon, so the
        // trial leaves nothing behind.
        Assert.Equal(-1, m.Game.FreePlayingWeaponID);
        Assert.Equal(new[] { 2 }, m.Game.backpackUI!.backPackWeapons);
    }
}
