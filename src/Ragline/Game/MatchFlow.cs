using Ragline.Character;
using Ragline.Combat;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Services;

namespace Ragline.Game;

/// <summary>
/// The course of the gameplay scene: the menu, the pre-game, the countdown, the fight and the reaction to
/// every death, the wave transition and the end of a match. It reports the player's mission progress from
/// the player's stickman's events. It calls no screen: the menu, the balance, the match screen, the backpack
/// and the fight behind the menu follow what it publishes on the game, its stages (menu, pre-game, in play,
/// result), its pauses, the leaving of the menu and the figures shown in play (<see cref="UI.MatchFigures"/>).
/// </summary>
internal sealed class MatchFlow
{
    private static readonly string[] WaveClearedTexts =
    {
        "Good!", "You got'em", "Get rekt", "Next! Please", "Too Easy", "I want more!", "Look at me!", "Master of stickman",
    };

    private readonly Game game;
    private readonly ArenaSetup arena;
    private readonly Drops drops;

    public MatchFlow(Game game, ArenaSetup arena, Drops drops)
    {
        this.game = game;
        this.arena = arena;
        this.drops = drops;
    }

    public SequenceHandle? countCoro;
    public SequenceHandle? endgameCoro;
    public SequenceHandle? nextGameCoro;
    public Game.GameplayMode playingMode = Game.GameplayMode.QUICK_PLAY;
    public int playingLevelID = -1;
    public bool isWinQuickPlay;
    public bool alreadyShowRespawn;
    public bool callingEndGame;

    /// <summary>The match was decided (from <see cref="EndGame"/> until the next match starts): deaths change nothing.</summary>
    public bool matchOver;

    /// <summary>A wave's fight is on: from its "Fight!" until the wave or the match is decided.</summary>
    public bool fightOn;

    /// <summary>Continue offers shown in the match in play.</summary>
    public int offersShown;

    /// <summary>The player's last death was dealt by a kill zone (the lethal floor below the view).</summary>
    public bool playerDiedInKillZone;

    private Engine Engine => game.Engine;
    private QuickplayMode Session => game.gameSession;

    // the recorder of this engine's matches (or, replaying, the replay's check), when there is one
    private IMatchTape? Tape => Engine.FrameTap as IMatchTape;

    private MatchEnd PlayerEnd(bool won, bool left)
    {
        var player = arena.Player;
        return player != null ? new MatchEnd(won, left, player.waves + (won ? 1 : 0), player.kills) : new MatchEnd(won, left, 0, 0);
    }

    public void ForgetSequences() => countCoro = endgameCoro = nextGameCoro = null;

    // ---------------------------------------------------------------- menu

    public void LoadMenu(bool start)
    {
        // a match left for the menu before its result (the pause screen's Menu) ends there, lost
        if (!start) Tape?.MatchEnded(Engine, PlayerEnd(false, true));
        game.ShowBlur(false);
        game.ShowBackdrop(5);
        fightOn = false;
        game.StopAllSequences();
        StopPowerUpFreeze();
        game.ClearOlds();
        // the menu, its caption, its buttons' entrance and the fight behind it follow the stage
        game.FirstMenu = start;
        game.EnterStage(UI.MatchStage.Menu);
        game.Invoke("CheckMissions", 0.1f, CheckMissions);
    }

    private void CheckMissions()
    {
        if (game.dailyMission.Exists()) game.dailyMission.CheckMissions();
    }

    // ---------------------------------------------------------------- match start

    public void LoadGameplay(Game.GameplayMode mode, int levelID)
    {
        Tape?.MatchStarting(game);
        game.ShowBlur(true);
        playingLevelID = levelID;
        playingMode = mode;
        game.RaiseMenuLeft();
        StartNewGame();
    }

    public void StartNewGame()
    {
        Tape?.MatchStarting(game);
        isWinQuickPlay = false;
        callingEndGame = false;
        matchOver = false;
        offersShown = 0;
        fightOn = false;
        FillBackpack();
        game.playerController.Owner.SetActive(true);
        StopPowerUpFreeze();
        game.ClearOlds();
        game.StopAllSequences();
        var figures = game.Figures;
        game.EnterStage(UI.MatchStage.PreGame);
        arena.SpawnPlayers(OnStickmanDie);
        WatchPlayer(arena.Player);
        game.RaiseMatchStarted();
        Session.ResetSessionData();
        CreateSession();
        arena.PlacePlayersOnSpawns();
        figures.PowerUpsChanged();
        drops.StartWeaponDrops();
        if (game.watchToContinue.Exists()) game.watchToContinue.HidePanel();
        // the bar starts at 0 of 100 whatever the target; the real target arrives with the first counted death
        figures.SetProgress(0f, 100f);
        figures.SetPlayingInfo(Session.Level, OutfitName(PersistenData.UsingOutfit));
        var player = arena.Player;
        if (player != null)
        {
            player.characterHealth.OnHealthChange += figures.SetHealth;
            figures.SetHealth(1f, 1f);
        }
    }

    private static string OutfitName(int id)
    {
        var storage = Storage.instance;
        return storage.Exists() && (uint)id < (uint)storage.outfits.Count ? Texts.Get(storage.outfits[id].name) : "";
    }

    // the owned weapons, in catalog order, are what the backpack offers
    private void FillBackpack()
    {
        var storage = Storage.instance;
        var owned = new List<int>();
        if (storage.Exists())
        {
            foreach (var w in storage.weapons)
                if (PersistenData.GetWeaponLevel(w.id) >= 0) owned.Add(w.id);
        }
        game.Figures.FillBackpack(owned);
    }

    // ---------------------------------------------------------------- the player's mission progress

    public void WatchPlayer(CharacterInformation? player)
    {
        if (player == null) return;
        var events = player.Events;
        events.DamageDealt += OnPlayerDealtDamage;
        events.Kill += OnPlayerKill;
        events.Died += OnPlayerDied;
        events.PickUp += OnPlayerPickUp;
        events.Shot += OnPlayerShot;
    }

    private void AddMission(MissionType type, float amount)
    {
        if (game.dailyMission.Exists()) game.dailyMission.AddMissionProgress(type, amount);
    }

    private void OnPlayerDealtDamage(DamageReport hit)
    {
        AddMission(MissionType.DealDamage, hit.Damage);
        if (hit.IsHeadShot) AddMission(MissionType.Headshot, 1f);
    }

    private void OnPlayerDied(KillReport death) => playerDiedInKillZone = death.Cause == DamageCause.Fall;

    private void OnPlayerKill(KillReport kill)
    {
        // kills after the match was decided earn nothing
        if (!callingEndGame && !matchOver) AddMission(MissionType.Kill, 1f);
    }

    private void OnPlayerPickUp(CharacterInformation who, Combat.Weapon weapon) => AddMission(MissionType.PickUpWeapon, 1f);

    private void OnPlayerShot(CharacterInformation who, Combat.Weapon weapon) => AddMission(MissionType.Shoot, 1f);

    /// <summary>
    /// Once per frame, deliberately not scaled by the frame time: the running mission follows the player's speed.
    /// While the game is paused (time scale 0) the body keeps the speed it had but does not move, so it counts nothing.
    /// </summary>
    public void Tick()
    {
        if (Engine.Time.TimeScale <= 0f) return;
        var player = arena.Player;
        if (player != null)
            AddMission(MissionType.Run, player.mainRig.Velocity.Length() / 250f);
    }

    // ---------------------------------------------------------------- waves

    /// <summary>Prepares one wave: health for the level, the opponents' waiting time, no control yet, the wave's map.</summary>
    public void CreateSession()
    {
        var players = arena.players;
        arena.SetPlayersHealth(Session);
        for (int i = 1; i < players.Length; i++)
        {
            var ai = players[i].Exists() ? players[i].GetComponent<AIController>() : null;
            if (ai == null) continue;
            ai.startDelay = 2f;
            ai.ResetTarget();
        }
        game.playerController.canControl = false;
        game.playerController.holdAttack = false;
        game.SpawnMap(Session.currentMapID);
        alreadyShowRespawn = false;
    }

    public void TouchToStartGame()
    {
        game.EnterStage(UI.MatchStage.InPlay);
        game.StopSequence(countCoro);
        countCoro = game.StartSequence(CoroCount(0.75f));
    }

    private IEnumerator<Wait> CoroCount(float waitTime)
    {
        // each number stays until the next, each with its tick, and "Fight!" with its chord
        ShowCountdown("3", waitTime, false);
        yield return Wait.ForSeconds(waitTime);
        ShowCountdown("2", waitTime, false);
        yield return Wait.ForSeconds(waitTime);
        ShowCountdown("1", waitTime, false);
        yield return Wait.ForSeconds(waitTime);
        ShowCountdown("Fight!", 0.5f, true);
        yield return Wait.ForSeconds(0.5f);
        AfterCount();
        ShowTime("", 0.5f);
        countCoro = null;
    }

    public void ShowTime(string text, float duration) => game.Figures.ShowMessage(text, duration);

    private void ShowCountdown(string text, float duration, bool go) => game.Figures.ShowCountdown(text, duration, go);

    public void AfterCount()
    {
        foreach (var p in arena.players)
            if (p.Exists()) p.DeFreeze();
        drops.GiveStartWeapons(arena.players, Session);
        game.playerController.ShowController();
        drops.BeginFight();
        fightOn = true;
        game.stallGuard.Reset();
    }

    public void OnStickmanDie(CharacterInformation caller, CharacterInformation? attacker)
    {
        // the stickmen stay in the arena behind the result screen: a death there neither offers nor counts
        if (callingEndGame || matchOver) return;
        var player = arena.Player;
        if (playingMode != Game.GameplayMode.QUICK_PLAY) return;
        if (caller == player)
        {
            game.Invoke("ShowCallRespawn", 0.5f, game.ShowCallRespawn);
            return;
        }
        // enemy deaths after the player's own death earn nothing
        if (player == null || !player.isAlive) return;
        Session.EnemyDie(attacker != null && attacker == player);
        DecideWave();
    }

    /// <summary>
    /// With only the player left the wave is over: the level is won when its target is reached, otherwise the
    /// next wave follows. Also asked after a revive, since the last enemies may have died while the player lay dead.
    /// </summary>
    public void DecideWave()
    {
        if (callingEndGame || nextGameCoro is { IsRunning: true }) return;
        var player = arena.Player;
        if (player == null || !player.isAlive) return;
        if (CharacterInformation.CountAlive(arena.players) > 1) return;
        fightOn = false;
        if (Session.IsCompleted())
        {
            isWinQuickPlay = true;
            EndGame();
        }
        else
        {
            game.StopSequence(nextGameCoro);
            nextGameCoro = game.StartSequence(CoroNextWave());
        }
    }

    private IEnumerator<Wait> CoroNextWave()
    {
        StopPowerUpFreeze();
        drops.StopBoxes();
        drops.DestroyBoxes();
        ShowTime(WaveClearedTexts[Engine.Random.Range(0, WaveClearedTexts.Length)], 0.5f);

        // slow motion: half the time scale and half the physics step at once, so physics stays smooth
        Engine.Time.TimeScale = 0.5f;
        Engine.Time.FixedDeltaTime = Game.SlowMotionStep;
        var player = arena.Player;
        if (player != null) player.waves += 1;
        drops.allowSpawn = false;
        yield return Wait.ForRealSeconds(1f);
        // a pause during the slow motion holds it: resuming sets the time scale, the step follows here
        while (Engine.Time.TimeScale == 0f) yield return Wait.NextFrame;
        Engine.Time.TimeScale = 1f;
        Engine.Time.FixedDeltaTime = Game.NormalStep;

        // a shot still in flight may have killed the player during the slow motion: that match is lost
        // (its death handling ends it), and the next wave must not revive the player behind the result
        if (player == null || !player.isAlive || callingEndGame)
        {
            nextGameCoro = null;
            yield break;
        }

        drops.DestroyProjectiles();
        foreach (var p in arena.players)
        {
            if (!p.Exists()) continue;
            p.DropWeapon();
            p.Freeze(false);
            // upright again and gathered at its root, which the slide below aims at the next spawn point
            p.ResetPose();
        }
        drops.DestroyWeapons();
        ShowTime("", 0.5f);

        Session.NextMap();
        CreateSession();
        arena.SlideMapIn();
        arena.SlidePlayersToSpawns();
        yield return Wait.ForSeconds(0.8f);
        if (arena.playingMap.Exists()) arena.playingMap.DoneTween();

        // the backpack is filled once per match: a weapon taken stays taken through the later waves
        game.Figures.BackpackForWave();
        game.StopSequence(countCoro);
        // later waves count down at once, without the pre-game panel
        countCoro = game.StartSequence(CoroCount(0.75f));
        nextGameCoro = null;
    }

    // ---------------------------------------------------------------- the end

    public void EndGame()
    {
        matchOver = true;
        fightOn = false;
        StopPowerUpFreeze();
        foreach (var p in arena.players)
            if (p.Exists()) p.DeFreeze();
        // the level is decided here: its one result is built now, the missions count it at once and the
        // result screen shows it 2.5 s later
        var result = game.RecordResult(Session.Level, isWinQuickPlay, offersShown);
        if (game.dailyMission.Exists()) game.dailyMission.CountMatch(result);
        if (isWinQuickPlay)
        {
            ShowTime("Level Completed!", 2f);
        }
        else
        {
            ShowTime("Level Failed!", 1.5f);
        }
        var player = arena.Player;
        var step = player != null ? player.GetComponent<CharacterStep>() : null;
        if (step.Exists()) step.StopRunAnimation();
        game.StopSequence(endgameCoro);
        endgameCoro = game.StartSequence(CoroEndgame(result));
    }

    /// <summary>Ends the match in play as lost, wherever it stands (a countdown or a wave transition included).</summary>
    public void EndAsLoss()
    {
        // a wave transition cut short would leave its slow motion on for every later match
        Engine.Time.TimeScale = 1f;
        Engine.Time.FixedDeltaTime = Game.NormalStep;
        game.StopSequence(nextGameCoro);
        game.StopSequence(countCoro);
        isWinQuickPlay = false;
        EndGame();
    }

    private IEnumerator<Wait> CoroEndgame(MatchResult result)
    {
        callingEndGame = true;
        drops.StopAll();
        drops.DestroyProjectiles();
        game.playerController.Owner.SetActive(false);
        yield return Wait.ForSeconds(2.5f);
        ShowTime("", 0.5f);
        Tape?.MatchEnded(Engine, new MatchEnd(result.Won, false, result.Waves, result.Kills));
        game.EnterStage(UI.MatchStage.Result);
        if (result.Won) Session.Level += 1;
        // told once the screen showed and the level moved on: its listeners (the analytics' level reached)
        // report after the screen's own kill count, as they always have
        game.PublishResult(result);
        callingEndGame = false;
        endgameCoro = null;
    }

    // the match holds or clears the stickmen itself from here: a power-up's freeze must not thaw them later
    public void StopPowerUpFreeze()
    {
        game.playerController.StopWorldFreeze();
    }

    public void PauseGame()
    {
        Engine.Time.TimeScale = 0f;
        game.playerController.HideController(true);
        game.RaisePauseChanged(true);
    }

    public void ResumeGame()
    {
        Engine.Time.TimeScale = 1f;
        game.playerController.ShowController();
        game.RaisePauseChanged(false);
    }
}
