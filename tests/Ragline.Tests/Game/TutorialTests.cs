/*
 * Runs the tutorial scene on an engine stepped by hand and checks its path from dialog pages
 * through the locked battle button, the four-way fight and the reward to the gameplay menu. Tests
 * in the first class call Load to open the scene and fetch its controller, then press buttons by
 * name; ToBattleNow takes the short way into the fight and Kill decides it. The second class lets
 * the autoplay director press through the same path. Progress and coins live in static
 * PersistenData, so both classes hold a PreferenceScope from construction to Dispose.
 */
using System.Numerics;
using Ragline.Autoplay;
using Ragline.Character;
using Ragline.Content;
using Ragline.Data;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Services;
using Ragline.Tests.Data;
using Ragline.Tests.Services;

namespace Ragline.Tests.Game;

public sealed class TutorialTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly PreferenceScope prefs = new();
    private readonly Engine engine = new(11);
    /// <summary>
    /// Null until Load has run, so a test calls Load before it touches this field or a helper that
    /// reads it.
    /// </summary>
    private TutorialController tutorial = null!;

    public TutorialTests()
    {
        Log.ToStandardError = false;
    }

    public void Dispose()
    {
        prefs.Dispose();
    }

    /// <summary>
    /// Registers the scenes with the small test stickman unless a template is given, loads the
    /// tutorial, then runs one frame so the asserts that follow see a scene that has started.
    /// Registration comes first because LoadScene finds the scene by name.
    /// </summary>
    private void Load(Template<CharacterInformation>? stickman = null)
    {
        GameScenes.Register(engine, stickman ?? TestStickman.Template());
        engine.LoadScene(GameScenes.Tutorial);
        tutorial = engine.FindObjectOfType<TutorialController>()!;
        engine.RunFrame(Frame);
    }

    private Button ButtonNamed(string name) => engine.ActiveScene.Find(name)!.GetComponent<Button>()!;

    private string ToBattleCaption => tutorial.lbToBattle!.Text;

    /// <summary>
    /// Goes through the pages as a player would: the wait outlasts the lock by a tenth of a second,
    /// since a click on the battle button during the lock does nothing. The dialog is left and the
    /// fight one second old on return.
    /// </summary>
    private void ToBattleNow()
    {
        ButtonNamed(TutorialScene.NextName).Click();
        engine.RunSeconds(TutorialController.LockSeconds + 0.1f);
        ButtonNamed(TutorialScene.ToBattleName).Click();
        // past the spawn protection, so hits count
        engine.RunSeconds(1f);
    }

    /// <summary>
    /// A million points is meant to exceed whatever health a stickman has, and the null names no
    /// attacker. Call it after ToBattleNow, because a hit during spawn protection would not count.
    /// </summary>
    private static void Kill(CharacterInformation who) => who.characterHealth!.TakeDamage(1e6f, null, false);

    [Fact]
    public void ItIsMarkedDoneAtOnceAndHoldsEveryoneStillThroughTheDialogPages()
    {
        Load();
        Assert.True(PersistenData.TutorialCompleted);
        Assert.True(tutorial.panelFirst!.ActiveSelf);
        Assert.False(tutorial.panelSecond!.ActiveSelf);
        Assert.False(tutorial.panelPost!.ActiveSelf);
        Assert.False(tutorial.playerController!.Owner.ActiveSelf);
        Assert.All(tutorial.players, p => Assert.True(p.freeze));
        // Stickman i starts exactly on spawn point i, with index 0 the player; the other tests
        // lean on the same order when they pick whom to kill.
        for (int i = 0; i < 4; i++)
            Assert.Equal(tutorial.tutorialMap!.spawnPosition[i].Position, tutorial.players[i].Owner.Position);

        // well past the spawn protection and into the second page: still held
        engine.RunSeconds(3f);
        ButtonNamed(TutorialScene.NextName).Click();
        engine.RunSeconds(2f);
        Assert.All(tutorial.players, p => Assert.True(p.freeze));
        Assert.False(tutorial.BattleStarted);
        Assert.Equal(0, PersistenData.Coin);
    }

    [Fact]
    public void TheBattleButtonIsLockedForFiveSecondsCountingDown()
    {
        Load();
        ButtonNamed(TutorialScene.NextName).Click();
        Assert.True(tutorial.panelSecond!.ActiveSelf);
        Assert.False(tutorial.panelFirst!.ActiveSelf);
        Assert.True(tutorial.playerController!.Owner.ActiveSelf);
        Assert.False(tutorial.playerController.canControl);

        var seen = new List<string>();
        // 298 frames are 4.97 s, just short of the five-second lock, so a click in any of them
        // must be ignored. A caption is stored only when it differs from the last one, which
        // leaves five entries for the whole countdown.
        for (int f = 0; f < 298; f++)
        {
            engine.RunFrame(Frame);
            if (seen.Count == 0 || seen[^1] != ToBattleCaption) seen.Add(ToBattleCaption);
            ButtonNamed(TutorialScene.ToBattleName).Click();
            Assert.False(tutorial.BattleStarted, $"started at frame {f}");
        }
        Assert.Equal(new[] { "Continue... 5", "Continue... 4", "Continue... 3", "Continue... 2", "Continue... 1" }, seen);
        // Three more frames make 301, or 5.02 s, which carries the countdown over its end.
        engine.RunFrames(3);
        Assert.Equal("To Battle", ToBattleCaption);
        Assert.True(tutorial.CanStartBattle);
        ButtonNamed(TutorialScene.ToBattleName).Click();
        Assert.True(tutorial.BattleStarted);
        Assert.All(tutorial.players, p => Assert.False(p.freeze));
        Assert.True(tutorial.playerController.canControl);
        Assert.False(tutorial.panelSecond.ActiveSelf);
        Assert.False(tutorial.dialogPanel!.Owner.ActiveSelf);
    }

    [Fact]
    public void ThePlayersWeaponIsLevelFourTheEnemiesLevelZero()
    {
        Load();
        ToBattleNow();
        for (int i = 0; i < 4; i++)
        {
            var weapon = tutorial.players[i].GetComponent<CharacterFighting>()!.weapon;
            Assert.NotNull(weapon);
            Assert.Equal(i == 0 ? 4 : 0, weapon!.Level);
        }
    }

    [Fact]
    public void AnEmptyCatalogHandsOutNoWeapons()
    {
        Load();
        // The catalog is emptied between loading and the battle, which works only because weapons
        // are taken from it after the scene has loaded. With nothing to hand out, the battle must
        // still start.
        Storage.instance!.weaponTemplates.Clear();
        ToBattleNow();
        Assert.All(tutorial.players, p => Assert.Null(p.GetComponent<CharacterFighting>()!.weapon));
        Assert.True(tutorial.BattleStarted);
    }

    [Fact]
    public void DyingFirstPaysOnceEvenWhenTheEnemiesFinishEachOther()
    {
        using var analytics = new AnalyticsFixture();
        // the fixture brings an engine of its own; the service goes to the tutorial's
        engine.MakeCurrent();
        Ragline.Platform.Services.PlatformServices.Analytics = analytics.Sdk;
        Load();
        ToBattleNow();
        Kill(tutorial.players[0]);
        // The end screen is due one second after the player's death: still hidden at 0.9 s, shown
        // at 1.1 s. The two enemies killed in between must not restart that delay.
        engine.RunSeconds(0.9f);
        Assert.False(tutorial.panelPost!.ActiveSelf);
        Kill(tutorial.players[1]);
        Kill(tutorial.players[2]);
        engine.RunSeconds(0.2f);
        Assert.True(tutorial.panelPost.ActiveSelf);
        Assert.False(tutorial.panelStart!.ActiveSelf);
        // The last enemy falls after the result is in, leaving nobody alive; this second way to
        // end the fight must add neither coins nor another completion event.
        Kill(tutorial.players[3]);
        engine.RunSeconds(2f);
        Assert.Equal(TutorialController.Reward, PersistenData.Coin);
        Assert.Single(analytics.Events(), e => e.Name == "tutorial_complete");
    }

    [Fact]
    public void WinningAloneEndsTheBattleOneSecondAfterTheLastEnemyFalls()
    {
        // Starting from 40 shows that the reward is added to the balance and does not replace it:
        // 40 plus 500 gives the 540 checked at the end.
        PersistenData.Coin = 40;
        Load();
        ToBattleNow();
        Kill(tutorial.players[1]);
        Kill(tutorial.players[2]);
        // Three seconds with one enemy left is well beyond the one-second end delay, so a battle
        // decided too early would show here.
        engine.RunSeconds(3f);
        Assert.False(tutorial.BattleDecided);
        Kill(tutorial.players[3]);
        engine.RunSeconds(0.95f);
        Assert.False(tutorial.panelPost!.ActiveSelf);
        engine.RunSeconds(0.1f);
        Assert.True(tutorial.panelPost.ActiveSelf);
        Assert.Equal(540, PersistenData.Coin);
    }

    [Fact]
    public void TheEndScreenHandsOverThroughTheLoaderToTheGameplayMenuAndTheNextLaunchSkipsTheTutorial()
    {
        Load();
        ToBattleNow();
        Kill(tutorial.players[0]);
        engine.RunSeconds(1.1f);
        ButtonNamed(TutorialScene.FinishName).Click();
        Assert.True(engine.RunUntil(() => engine.ActiveScene.Name == GameScenes.Loader, 10));
        Assert.True(engine.RunUntil(() => engine.ActiveScene.Name == GameScenes.Gameplay, 60));
        Assert.NotNull(Ragline.Game.Game.instance);
        Assert.Equal(TutorialController.Reward, PersistenData.Coin);

        // Loading the loader again stands for the next launch. With the tutorial marked done it
        // must lead to gameplay, whereas the autoplay test below, where it is not yet done, is led
        // from the loader to the tutorial.
        engine.LoadScene(GameScenes.Loader);
        Assert.True(engine.RunUntil(() => engine.ActiveScene.Name != GameScenes.Loader, 60));
        Assert.Equal(GameScenes.Gameplay, engine.ActiveScene.Name);
    }

    [Theory]
    // how the pages are left: Escape on the first page, or the "Skip" button on the second while the battle button is locked
    [InlineData(false)]
    [InlineData(true)]
    public void ThePagesCanBeSkippedToTheMenuWhichCountsAsDoneAndPaysNothing(bool fromSecondPage)
    {
        Load();
        engine.RunSeconds(1f);
        if (fromSecondPage)
        {
            ButtonNamed(TutorialScene.NextName).Click();
            engine.RunSeconds(1f);
            // Confirms the lock is still on, so the Skip click that follows is tested while the
            // battle button cannot be used.
            Assert.False(tutorial.CanStartBattle);
            ButtonNamed(TutorialScene.SkipName).Click();
        }
        else
        {
            engine.Input.HasKeyboard = true;
            engine.Input.Tap(Key.Escape);
            engine.RunFrame(Frame);
        }
        Assert.False(tutorial.BattleStarted);
        Assert.True(engine.RunUntil(() => engine.ActiveScene.Name == GameScenes.Gameplay, 120));
        Assert.True(PersistenData.TutorialCompleted);
        Assert.Equal(0, PersistenData.Coin);
    }

    [Fact]
    public void EnterThroughThePagesStartsTheBattleAndNeverLandsOnSkip()
    {
        Load();
        engine.Input.HasKeyboard = true;
        void Enter()
        {
            engine.Input.Tap(Key.Enter);
            engine.RunFrame(Frame);
        }
        // Two presses are needed for one page: the first only brings up the focus, the second
        // activates the button and opens the second page.
        Enter();
        Enter();
        Assert.True(tutorial.panelSecond!.ActiveSelf);
        // pressing on while the battle button counts down, then once it is ready: the first press shows the focus
        for (int i = 0; i < 14 && !tutorial.BattleStarted; i++)
        {
            Enter();
            engine.RunSeconds(0.5f);
        }
        Assert.True(tutorial.BattleStarted);
        Assert.Equal(GameScenes.Tutorial, engine.ActiveScene.Name);
    }

    [Fact]
    public void OnceTheBattleRunsEscapeNoLongerLeavesTheTutorial()
    {
        Load();
        ToBattleNow();
        // Calls the skip directly as well as through Escape, since its button is gone with the
        // dialog. The kill afterwards proves the battle was left intact and still pays.
        tutorial.SkipTutorial();
        engine.Input.HasKeyboard = true;
        engine.Input.Tap(Key.Escape);
        engine.RunSeconds(1f);
        Assert.Equal(GameScenes.Tutorial, engine.ActiveScene.Name);
        Kill(tutorial.players[0]);
        engine.RunSeconds(1.1f);
        Assert.Equal(TutorialController.Reward, PersistenData.Coin);
    }

    [Fact]
    public void TheRealStickmenWaitOnTheRealMapThenFight()
    {
        Load(StickmanTemplate.Create());
        var before = tutorial.players.Select(p => p.mainRig!.Position).ToArray();
        ButtonNamed(TutorialScene.NextName).Click();
        engine.RunSeconds(TutorialController.LockSeconds + 0.1f);
        // Real bodies are under physics, so being held is judged by a drift below one
        // centimetre-sized step of 0.01 units over the whole lock, not by exact equality.
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(before[i], tutorial.players[i].mainRig!.Position) < 0.01f);
        ButtonNamed(TutorialScene.ToBattleName).Click();
        engine.RunSeconds(8f);
        // The movement is summed over the four, so one stickman standing still does not fail the
        // test; the height range below catches a body that drops through the map or flies off.
        Assert.True(tutorial.players.Sum(p => Vector3.Distance(p.mainRig!.Position, before[Array.IndexOf(tutorial.players, p)])) > 1f);
        Assert.All(tutorial.players, p => Assert.InRange(p.mainRig!.Position.Y, -12f, 12f));
    }
}

public sealed class TutorialAutoplayTests : IDisposable
{
    private readonly PreferenceScope prefs = new();

    public TutorialAutoplayTests()
    {
        Log.ToStandardError = false;
    }

    public void Dispose()
    {
        prefs.Dispose();
    }

    [Fact]
    public void AutoplayPlaysTheTutorialThroughBothPagesAndTheBattleToTheMenu()
    {
        var engine = new Engine(8);
        GameScenes.Register(engine, TestStickman.Template());
        engine.LoadScene(GameScenes.Loader);
        var director = AutoplayDirector.Attach(engine, 1);
        director.playTutorial = true;
        // Keeps the director from ending the run when it is done, as the test goes on stepping the
        // engine and checking the menu afterwards.
        director.quitWhenDone = false;
        director.output = TextWriter.Null;
        Assert.True(engine.RunUntil(() => engine.ActiveScene.Name == GameScenes.Tutorial, 30));
        var tutorial = engine.FindObjectOfType<TutorialController>()!;
        Assert.True(engine.RunUntil(() => tutorial.BattleStarted, 60 * 10));
        // past the second page's lock, and not before
        Assert.True(engine.Time.TimeExact > TutorialController.LockSeconds);
        Assert.True(engine.RunUntil(() => engine.ActiveScene.Name == GameScenes.Gameplay, 60 * 30));
        Assert.Equal(TutorialController.Reward, PersistenData.Coin);
        // The condition is polled while the game may not be there yet, so Exists comes first and
        // countCoro is read only once an instance is present.
        Assert.True(engine.RunUntil(() => Ragline.Game.Game.instance.Exists() && Ragline.Game.Game.instance!.countCoro != null, 120));
    }
}
