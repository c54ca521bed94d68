/*
 * Plays quick-play matches through MatchFixture and checks the path from menu to pre-game,
 * countdown, waves, result and back. A test opens its own fixture, drives it with clicks, kills
 * and engine time, then reads the texts, panels, points and stored level. Who is credited with a
 * kill matters: at level 4 an enemy killed by the player earns 100 points and one dying by another
 * cause 40, which decides whether a cleared wave wins the level or leads to another. To hold the
 * match at the pre-game panel, a weapon level must be stored before Play is clicked.
 */
using System.Numerics;
using Ragline.Content;
using Ragline.Data;
using Ragline.Platform;
using Ragline.UI;

namespace Ragline.Tests.Game;

public sealed class MatchFlowTests
{
    [Fact]
    public void CountdownShowsItsTextsAndHandsOverControlAfter275Seconds()
    {
        using var m = new MatchFixture();
        // a weapon owned: the pre-game panel waits for the start button
        PersistenData.SetWeaponLevel(0, 0);
        m.Click("Play");
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.True(m.Game.ingameUI!.panelPregame!.ActiveSelf);
        Assert.All(m.Game.players, p => Assert.True(p.freeze));

        m.Click("Start");
        // The list starts with the text shown right after the click, before a frame has run, so
        // "3" has to appear at once. Later texts are added only when they change.
        var texts = new List<string> { m.Message };
        int frames = 0;
        while (!m.Game.playerController!.canControl && frames < 400)
        {
            m.Engine.RunFrame(MatchFixture.Frame);
            frames++;
            if (m.Message != texts[^1]) texts.Add(m.Message);
        }
        Assert.Equal(new[] { "3", "2", "1", "Fight!", "" }, texts);
        // At 1/60 s a frame, 2.75 s is 165 frames. The range admits 165 or 166 frames (2.75 or
        // 2.767 s) and rejects 164 and 167.
        Assert.InRange(frames * MatchFixture.Frame, 2.74f, 2.78f);
        Assert.All(m.Game.players, p => Assert.False(p.freeze));
        Assert.True(m.Game.allowSpawn);
        Assert.True(m.Game.ingameUI.panelInplay!.ActiveSelf);
    }

    [Fact]
    public void TheHudShowsTheNamesTheLevelTheHealthAndTheProgressAsTheyChange()
    {
        using var m = new MatchFixture(level: 4);
        m.StartFighting();
        var ui = m.Game.ingameUI!;
        // The stored level counts from zero, so 4 is shown as "Level 5" with 6 as the next.
        Assert.Equal(("Level 5", "6"), (ui.lbCLevel!.Text, ui.lbNLevel!.Text));
        Assert.Equal((1f, 0f), (ui.sprHealth!.FillAmount, ui.sprLevelProgress!.FillAmount));
        // every stickman's name in its own colour
        Assert.Equal(m.Game.playerColors, ui.lbName.Select(l => l.Color));

        var health = m.Player.characterHealth!;
        health.TakeDamage(10f, m.Game.players[1], false);
        // The hit must hurt without killing, or the fill compared below would be trivially full or
        // empty.
        Assert.InRange(health.currentHealth, 1f, health.maxHealth - 1f);
        Assert.Equal(health.currentHealth / health.maxHealth, ui.sprHealth.FillAmount, 4);
        m.Kill(m.Game.players[1], m.Player);
        // One kill by the player is worth 100 points. With level 4's target of 121.55 the bar
        // stands at about 0.82, so the level is still open.
        Assert.Equal(100f / m.Game.gameSession.GetLevelTarget(), ui.sprLevelProgress.FillAmount, 4);
    }

    [Fact]
    public void ClearingTheFirstWaveWinsLevelZeroAndRaisesTheLevelOnlyWithTheResult()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        // This key leaves the player alone alive and credits him with the three kills, as the
        // checks below show.
        m.Tap(Key.H);

        Assert.Equal(1, m.Game.AlivePlayers);
        Assert.Equal("Level Completed!", m.Message);
        Assert.Equal(3f, m.Missions(MissionType.Kill));
        Assert.Equal(1f, m.Missions(MissionType.Win));
        Assert.Equal(3, m.Player.kills);

        // The two waits bracket the result: 2.4 s after the win it is still closed and the stored
        // level is still 0, and at 2.6 s both have changed.
        m.Engine.RunSeconds(2.4f);
        Assert.False(m.Game.ingameUI!.panelPostGame!.ActiveSelf);
        Assert.Equal(0, m.Level);
        m.Engine.RunSeconds(0.2f);
        Assert.True(m.Game.ingameUI.panelPostGame.ActiveSelf);
        Assert.Equal("You Win", m.Game.ingameUI.lbWinOrLose!.Text);
        Assert.Equal("Level 1 completed", m.Game.ingameUI.lbMissionLevel!.Text);
        Assert.Equal(1, m.Level);
        Assert.False(m.Game.callingEndGame);
    }

    [Fact]
    public void DeathOfThePlayerLosesTheMatchAndKeepsTheLevel()
    {
        using var m = new MatchFixture(level: 2);
        // The owned weapon matters only at the end: it makes the replayed match stop at its
        // pre-game panel instead of going straight into the countdown.
        PersistenData.SetWeaponLevel(0, 0);
        m.StartFighting();
        m.Kill(m.Player, null);
        // The failure text comes between 0.45 and 0.55 s after the death. The fixture fills no ad
        // requests by default, so no offer to continue delays it.
        m.Engine.RunSeconds(0.45f);
        Assert.Equal("", m.Message);
        m.Engine.RunSeconds(0.1f);
        Assert.Equal("Level Failed!", m.Message);
        Assert.False(m.Game.playerController!.Owner.ActiveSelf);

        m.Engine.RunSeconds(2.6f);
        Assert.Equal("You Lose", m.Game.ingameUI!.lbWinOrLose!.Text);
        Assert.Equal(2, m.Level);

        // replay builds a fresh match at the same level
        var oldPlayer = m.Player;
        // The old player is kept in a variable because m.Player reads the current match and
        // returns the new stickman after the replay.
        m.Click("Replay");
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.True(oldPlayer.Destroyed);
        Assert.True(m.Player.isAlive);
        Assert.True(m.Game.ingameUI.panelPregame!.ActiveSelf);
    }

    [Fact]
    public void WaveTransitionRunsInSlowMotionThenCountsDownByItself()
    {
        using var m = new MatchFixture(level: 4);
        m.StartFighting();
        Assert.Equal(0.02f, m.Engine.Time.FixedDeltaTime);
        var firstMap = m.Game.playingMap;

        // three deaths by other causes give 120 points, short of level 4's 121.55
        for (int i = 1; i < 4; i++) m.Kill(m.Game.players[i], null);
        Assert.Equal(120f, m.Game.gameSession.CurrentLevelPoint);
        Assert.Equal(0.5f, m.Engine.Time.TimeScale);
        // The physics step is halved along with the time scale, from 1/60 to 1/120, so slow motion
        // keeps the same number of physics steps per real second.
        Assert.Equal(1f / 120f, m.Engine.Time.FixedDeltaTime, 6);
        Assert.Equal(1, m.Player.waves);

        // Just over the one second of slow motion: normal speed is back, and the new map and four
        // living stickmen at full health are in place.
        m.Engine.RunSeconds(1.05f);
        Assert.Equal(1f, m.Engine.Time.TimeScale);
        Assert.Equal(1f / 60f, m.Engine.Time.FixedDeltaTime, 6);
        Assert.True(firstMap!.Destroyed);
        Assert.Equal(4, m.Game.AlivePlayers);
        Assert.All(m.Game.players, p => Assert.Equal(p.characterHealth!.maxHealth, p.characterHealth.currentHealth));

        // The countdown starts by itself by 1.9 s after the last death, without the pre-game
        // panel. The 2.8 s that follow cover its 2.75 s.
        m.Engine.RunSeconds(0.85f);
        Assert.Equal("3", m.Message);
        Assert.False(m.Game.ingameUI!.panelPregame!.ActiveSelf);
        Assert.True(m.Game.ingameUI.panelInplay!.ActiveSelf);
        m.Engine.RunSeconds(2.8f);
        Assert.True(m.Game.playerController!.canControl);
        // Points carry over from wave to wave, so the next wave starts only 1.55 short of the
        // target.
        Assert.Equal(120f, m.Game.gameSession.CurrentLevelPoint);
    }

    [Fact]
    public void TheNextWaveStartsOnTheNewMapsSpawnPointsAndCanBeWon()
    {
        using var m = new MatchFixture(level: 4, stickman: StickmanTemplate.Create());
        m.StartFighting();
        // the wave has been fought: every stickman's figure stands a few units from where the wave began,
        // as after walking, while its root object stays behind
        for (int i = 0; i < 4; i++)
            foreach (var body in m.Game.players[i].rigidbodies)
                body.Owner.Position += new Vector3(0f, 0.5f, i % 2 == 0 ? 3f : -3f);
        m.Engine.RunSeconds(0.5f);
        for (int i = 1; i < 4; i++) m.Kill(m.Game.players[i], null);

        // Stops at "Fight!", which is shown before control is handed over, so the places are
        // checked before the fight can move anyone.
        Assert.True(m.Engine.RunUntil(() => m.Game.nextGameCoro == null && m.Message == "Fight!", 60 * 10));
        var map = m.Game.playingMap!;
        Assert.Equal(Vector3.Zero, map.Owner.Position);
        for (int i = 0; i < 4; i++)
        {
            var p = m.Game.players[i];
            var chest = p.mainRig!.Owner.Position;
            // The bodies were shifted by 0.5 up and 3 sideways, about 3.04 units in all. If that
            // shift survived into the new wave, it would exceed the tolerance of 1.
            Assert.True(Vector3.Distance(chest, map.spawnPosition[i].Position) < 1f,
                $"stickman {i} stands at {chest}, its spawn point is {map.spawnPosition[i].Position}");
            // upright, the dead of the last wave too: the head above the chest
            Assert.True(p.headTransform!.Position.Y > chest.Y + 0.3f, $"stickman {i} does not stand: head {p.headTransform.Position}, chest {chest}");
        }

        // thawed, they stand on the new map rather than fall past it
        m.Engine.RunSeconds(1.5f);
        Assert.True(m.Game.playerController!.canControl);
        Assert.Equal(4, m.Game.AlivePlayers);
        for (int i = 0; i < 4; i++)
            Assert.True(m.Game.players[i].mainRig!.Owner.Position.Y > map.spawnPosition[i].Position.Y - 1.5f, $"stickman {i} fell");

        // Credited to the player this time: the first kill lifts the carried 120 points to 220,
        // past the target of 121.55, so clearing this wave wins the level.
        for (int i = 1; i < 4; i++) m.Kill(m.Game.players[i], m.Player);
        Assert.Equal("Level Completed!", m.Message);
        m.Engine.RunSeconds(2.6f);
        Assert.Equal(5, m.Level);
    }

    [Fact]
    public void APlayerKilledDuringTheSlowMotionLosesAndNoWaveFollowsBehindTheResult()
    {
        using var m = new MatchFixture(level: 4);
        m.StartFighting();
        for (int i = 1; i < 4; i++) m.Kill(m.Game.players[i], null);
        // a shot still in flight ends the player's life inside the one-second slow motion
        m.Engine.RunSeconds(0.3f);
        m.Kill(m.Player, null);

        // Long enough for a whole transition and countdown, about 4.7 s, so a wave wrongly started
        // behind the result would show up here.
        m.Engine.RunSeconds(8f);
        Assert.False(m.Player.isAlive);
        Assert.False(m.Game.isWinQuickPlay);
        Assert.False(m.Game.playerController!.Owner.ActiveSelf);
        Assert.True(m.Game.countCoro == null || !m.Game.countCoro.IsRunning);
        Assert.Equal(4, m.Level);
        // The death must not leave the game stuck at half speed: the time scale and physics step
        // still return to normal.
        Assert.Equal(1f, m.Engine.Time.TimeScale);
        Assert.Equal(1f / 60f, m.Engine.Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void APauseDuringTheSlowMotionHoldsUntilResumed()
    {
        using var m = new MatchFixture(level: 4);
        m.StartFighting();
        for (int i = 1; i < 4; i++) m.Kill(m.Game.players[i], null);
        m.Engine.RunSeconds(0.5f);
        m.Game.PauseGame();
        // Runs well past the half second of slow motion that was left. A slow motion that reset
        // the time scale on ending would lift the pause here.
        m.Engine.RunSeconds(3f);
        Assert.Equal(0f, m.Engine.Time.TimeScale);
        m.Game.ResumeGame();
        m.Engine.RunSeconds(0.2f);
        Assert.Equal(1f, m.Engine.Time.TimeScale);
        Assert.Equal(1f / 60f, m.Engine.Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void DeathsDuringTheEndOfTheMatchChangeNothing()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        m.Tap(Key.H);
        // Taken after the win, so the comparison below covers only what the player's late death
        // might add or remove.
        float points = m.Game.gameSession.CurrentLevelPoint;

        m.Kill(m.Player, m.Game.players[1]);
        m.Engine.RunSeconds(1f);
        Assert.Equal("Level Completed!", m.Message);
        Assert.Equal(points, m.Game.gameSession.CurrentLevelPoint);
        Assert.Equal(3f, m.Missions(MissionType.Kill));

        // Together with the second above this makes 2.6 s, past the moment when the result opens
        // and the level is stored.
        m.Engine.RunSeconds(1.6f);
        Assert.Equal("You Win", m.Game.ingameUI!.lbWinOrLose!.Text);
        Assert.Equal(1, m.Level);
    }

    [Fact]
    public void EnemyDeathsAfterThePlayersDeathEarnNothing()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        m.Kill(m.Player, null);
        // All enemies are dead and credited to the player, which for a living player would earn
        // points and end the wave. With him dead first, neither happens.
        for (int i = 1; i < 4; i++) m.Kill(m.Game.players[i], m.Player);

        Assert.Equal(0f, m.Game.gameSession.CurrentLevelPoint);
        Assert.Null(m.Game.nextGameCoro);
        Assert.False(m.Game.isWinQuickPlay);
        // a late shot by the dead player still counts for the daily mission
        Assert.Equal(3f, m.Missions(MissionType.Kill));
        m.Engine.RunSeconds(0.6f);
        Assert.Equal("Level Failed!", m.Message);
    }

    [Fact]
    public void LeavingTheResultForTheMenuClearsTheArena()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        // A copy of the array keeps the old stickmen within reach after the match has let go of
        // them.
        var stickmen = m.Game.players.ToArray();
        var map = m.Game.playingMap!;
        m.Tap(Key.H);
        m.Engine.RunSeconds(2.6f);

        m.Click("ToMenu");
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.All(stickmen, s => Assert.True(s.Destroyed));
        Assert.True(map.Destroyed);
        Assert.Null(m.Game.playingMap);
        Assert.Empty(m.Game.createdBox);
        Assert.True(m.Game.menuUI!.Panel!.ActiveSelf);
        Assert.False(m.Game.ingameUI!.Panel!.ActiveSelf);
        // The win raised the stored level from 0 to 1, which the menu shows as 2.
        Assert.Equal("Level 2", m.Game.lbLevelOutMenu!.Text);
    }

    [Fact]
    public void AVersusMatchTakesTheQuickPlayScreensAwayUntilTheMenuReturns()
    {
        using var m = new MatchFixture();
        var coins = m.Engine.FindObjectOfType<ShopCoinUI>()!;
        var backdrop = m.Engine.FindObjectOfType<MenuVisualEffectController>()!.visualObject!;
        // A function rather than a value, so each call reads the panels afresh. The order is menu,
        // coins, in-game screen, backdrop.
        var shown = () => (m.Game.menuUI!.Panel!.ActiveSelf, coins.coinTopRight!.ActiveSelf, m.Game.ingameUI!.Panel!.ActiveSelf, backdrop.ActiveSelf);
        Assert.Equal((true, true, false, true), shown());
        m.Game.EnterVersus();
        Assert.Equal((false, false, false, false), shown());
        m.Game.LoadMenu(false);
        Assert.Equal((true, true, false, true), shown());
    }

    [Fact]
    public void TheScreensShowEachStageTheMatchPublishesAndHoldItThroughAPause()
    {
        using var m = new MatchFixture();
        var ui = m.Game.ingameUI!;
        var coins = m.Engine.FindObjectOfType<ShopCoinUI>()!;
        // heard after the screens' own handlers: each stage has shown its panels by then
        var seen = new List<(MatchStage Stage, bool Menu, bool Coins, bool Hud, bool Pre, bool InPlay, bool Post)>();
        m.Game.StageChanged += s => seen.Add((s, m.Game.menuUI!.Panel!.ActiveSelf, coins.coinTopRight!.ActiveSelf,
            ui.Panel!.ActiveSelf, ui.panelPregame!.ActiveSelf, ui.panelInplay!.ActiveSelf, ui.panelPostGame!.ActiveSelf));
        // With a weapon owned the pre-game remains a stage of its own. Without one the listener
        // would hear InPlay first, as the last test shows.
        PersistenData.SetWeaponLevel(0, 0);
        m.StartFighting();
        m.Game.PauseGame();
        Assert.True(ui.panelPause!.ActiveSelf);
        m.Game.ResumeGame();
        Assert.False(ui.panelPause.ActiveSelf);
        // A pause is not a stage: it opens its own panel, leaves Stage at InPlay and adds no entry
        // to the list.
        Assert.Equal(MatchStage.InPlay, m.Game.Stage);
        m.Tap(Key.H);
        m.Engine.RunSeconds(2.6f);
        m.Click("ToMenu");

        // In the last row the post-game panel still reads true, because returning to the menu
        // hides the in-game screen's own panel and leaves that flag as it was.
        Assert.Equal(new[]
        {
            (MatchStage.PreGame, false, false, true, true, false, false),
            (MatchStage.InPlay, false, false, true, false, true, false),
            (MatchStage.Result, false, true, true, false, false, true),
            (MatchStage.Menu, true, true, false, false, false, true),
        }, seen);
        Assert.Equal(MatchStage.Menu, m.Game.Stage);
    }

    [Fact]
    public void APreGameWithNothingToChooseMovesOnAndLaterListenersHearOnlyTheNewerStage()
    {
        using var m = new MatchFixture();
        var seen = new List<MatchStage>();
        m.Game.StageChanged += seen.Add;
        // no weapon owned: the pre-game panel starts the countdown while its own stage is being told
        m.OpenPreGame();
        // The move to InPlay happens inside the announcement of PreGame, so this later listener
        // gets InPlay once and PreGame not at all.
        Assert.Equal(new[] { MatchStage.InPlay }, seen);
        Assert.Equal(MatchStage.InPlay, m.Game.Stage);
        Assert.True(m.Game.ingameUI!.panelInplay!.ActiveSelf);
        // The coin display must also end in the newer stage's state, not in one left by the
        // overtaken announcement.
        Assert.False(m.Engine.FindObjectOfType<ShopCoinUI>()!.coinTopRight!.ActiveSelf);
    }
}
