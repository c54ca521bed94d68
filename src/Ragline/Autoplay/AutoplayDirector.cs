using System.Globalization;
using Ragline.Character;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Services;

namespace Ragline.Autoplay;

using Ragline.Game;

/// <summary>
/// Plays whole matches with nobody at the controls: from the menu it starts a match, hands the player's
/// stickman to its own <see cref="AIController"/>, starts the wave, waits for the result screen, writes one
/// JSON line about the match and goes back to the menu for the next one. After the last match it asks the
/// host to quit. It lives in the persistent scene so it survives the load of the gameplay scene.
/// </summary>
public sealed class AutoplayDirector : Component
{
    /// <summary>
    /// A wave still running after this much game time (its countdown or transition included) ends the match as a
    /// loss, so a run cannot hang; a long level of many short waves is never cut.
    /// </summary>
    public const float DefaultWaveTimeLimit = 150f;

    /// <summary>How long the end of a forced match may take before it is recorded without its result screen.</summary>
    public const float EndingGrace = 30f;

    private enum Phase { WaitingForMenu, Playing, Ending, Result, Closing }

    /// <summary>Matches to play before quitting.</summary>
    public int matches = 1;

    public float waveTimeLimit = DefaultWaveTimeLimit;

    /// <summary>When false the director stops after its last match but leaves the engine running (tests).</summary>
    public bool quitWhenDone = true;

    /// <summary>Where the match lines go (the host hands standard output); nowhere when none is set.</summary>
    public TextWriter? output;

    /// <summary>The lines written so far, one per finished match.</summary>
    public readonly List<string> results = new();

    private Phase phase = Phase.WaitingForMenu;
    private int menuFrames;
    private bool tutorialSkipped;
    private double matchStart;
    private int coinsAtStart;
    private int levelAtStart;
    private bool forcedEnd;
    private AdManager? ads;
    private Ragline.UI.AdOverlayUI? adOverlay;
    private int offers;
    private bool offerSeen;
    private double offerOpenedAt;

    /// <summary>Game seconds the director looks at a continue offer before it asks for the video.</summary>
    public const float OfferLook = 1f;

    /// <summary>Real seconds an interstitial stays up before the director closes it, as a player would.</summary>
    public const float InterstitialLook = 1f;

    /// <summary>The summary line written after the last match; none before.</summary>
    public string? SummaryLine { get; private set; }

    private readonly AutoplaySummary summary = new();

    private MatchReportFollower? reports;

    // the game's result before this match began, to tell this match's own result from it
    private MatchResult? resultBefore;

    /// <summary>
    /// Play the tutorial as a player would (both pages, the battle with the player's stickman under the
    /// computer, the end screen) instead of skipping it. Window runs do; headless balance runs skip it.
    /// </summary>
    public bool playTutorial;

    /// <summary>A tutorial battle still running after this much game time is given up: the player's stickman falls.</summary>
    public float tutorialTimeLimit = 10f;

    /// <summary>Real seconds each tutorial page and the end screen stay up before the director moves on.</summary>
    public const float TutorialLook = 1f;

    /// <summary>
    /// When set: seconds of game time into the matches after which the screen is saved to <see cref="shotPath"/>, at
    /// the first frame with nothing over the arena (no continue offer, no ad), then the game quits.
    /// </summary>
    public float? shotAfter;
    public string? shotPath;

    /// <summary>When set: the screen is saved to <see cref="shotPath"/> a second after the "Fight!" of this wave (1 is a match's first) in the first match that gets that far, then the game quits.</summary>
    public int? shotAtWave;

    /// <summary>Game seconds from the wave's "Fight!" to its screenshot: the stickmen are let go and stand.</summary>
    public const float WaveShotDelay = 1f;

    private double fightSeenAt = -1;

    private double tutorialStepAt = -1;
    private double tutorialBattleStart;
    private bool tutorialLeft;
    private bool shotTaken;
    private double playedSeconds;

    public int Played => results.Count;

    /// <summary>
    /// All matches played. A screenshot asked for must fall within them: a run that ends without it says so
    /// and ends with status 1 (with no number of matches given, matches go on until it is taken).
    /// </summary>
    public bool Done => Played >= matches;

    private bool ShotPending => (shotAfter != null || shotAtWave != null) && !shotTaken;

    /// <summary>The memory and object counts at the menu after the baseline match and after the last one.</summary>
    public SoakCensus? Census { get; private set; }

    /// <summary>Adds a director to the persistent scene of <paramref name="engine"/>.</summary>
    public static AutoplayDirector Attach(Engine engine, int matchCount)
    {
        var obj = new SceneObject("Autoplay");
        var director = obj.AddComponent<AutoplayDirector>();
        director.matches = Math.Max(1, matchCount);
        director.playTutorial = !engine.Headless;
        engine.PersistentScene.Add(obj);
        return director;
    }

    protected internal override void Update()
    {
        if (Done && phase != Phase.Closing) return;
        CloseInterstitial();
        var game = Game.instance;
        if (!game.Exists())
        {
            if (playTutorial) PlayTutorial();
            else SkipTutorial();
            return;
        }

        switch (phase)
        {
            case Phase.WaitingForMenu:
                // one full frame of menu first, so the menu's own start-up has run before the match replaces it
                Census ??= new SoakCensus(matches);
                if (!replayOnly && ++menuFrames > 1)
                {
                    Census.Take(Engine, Played, false);
                    StartMatch(game);
                }
                break;
            case Phase.Closing:
                // after the last match, back at the menu: the closing census, then the end of the run
                if (++menuFrames > 1)
                {
                    Census!.Take(Engine, Played, true);
                    Census.Report(Played);
                    phase = Phase.Result;
                    if (ShotPending)
                        Log.Error(string.Create(CultureInfo.InvariantCulture, $"autoplay: the {Played} matches asked for ended before the screenshot's moment ({(shotAtWave is int w ? $"wave {w}" : $"{shotAfter} s of play")}; {playedSeconds:0.0} s were played); no screenshot was saved"));
                    Engine.Quit(ShotPending ? 1 : 0);
                }
                break;
            case Phase.Playing:
                TakeContinueOffer(game);
                // counted over the matches' play only, so a match that ends early hands over to the next one
                playedSeconds += Engine.Time.DeltaTime;
                // the picture is of the arena: taken once nothing covers it (a continue offer, its video, an ad)
                if (shotAfter is float at && !shotTaken && playedSeconds >= at && ArenaInView(game)) TakeShot();
                if (shotAtWave is int wave && !shotTaken)
                {
                    if (fightSeenAt < 0 && AtFight(game, wave)) fightSeenAt = Engine.Time.TimeExact;
                    if (fightSeenAt >= 0 && Engine.Time.TimeExact - fightSeenAt >= WaveShotDelay) TakeShot();
                }
                FollowWave(game);
                if (game.callingEndGame) phase = Phase.Ending;
                else if (Engine.Time.TimeExact - waveStart > waveTimeLimit) ForceEnd(game);
                break;
            case Phase.Ending:
                if (!game.callingEndGame) phase = Phase.Result;
                else if (Engine.Time.TimeExact - waveStart > waveTimeLimit + EndingGrace)
                {
                    Log.Warning($"autoplay: match {Played + 1} did not reach its result screen; recording it as a loss");
                    Finish(game, false);
                }
                break;
            case Phase.Result:
                Finish(game, game.isWinQuickPlay && !forcedEnd);
                break;
        }
    }

    protected internal override void LateUpdate()
    {
        // the match shows the player's controls after every countdown and revive; with the player's stickman
        // under the computer's control they must stay idle, or the two would fight over walking and aiming.
        // Done after the frame's sequences, so the physics steps of the next frame never see them active.
        var game = Game.instance;
        if (!game.Exists() && tutorialBattleStart > 0)
        {
            var tutorial = Engine.FindObjectOfType<TutorialController>();
            if (tutorial.Exists()) tutorial.playerController.canControl = false;
        }
        if (phase == Phase.WaitingForMenu || !game.Exists()) return;
        game.playerController.canControl = false;
        game.playerController.holdAttack = false;
    }

    // a continue offer is taken with the video when one can play, else with coins when there are enough;
    // otherwise the countdown runs out, as for a player who lets it
    private void TakeContinueOffer(Game game)
    {
        var offer = game.watchToContinue;
        bool open = offer.Exists() && offer.IsOpen;
        if (!open)
        {
            offerSeen = false;
            return;
        }
        if (!offerSeen)
        {
            offerSeen = true;
            offers++;
            offerOpenedAt = Engine.Time.TimeExact;
            Log.Info($"autoplay: match {Played + 1} offers to continue");
            return;
        }
        if (offer!.WaitingForVideo || Engine.Time.TimeExact - offerOpenedAt < OfferLook) return;
        if (ads.Exists() && ads.IsRewardedReady()) offer.WatchAdsToRevive();
        else offer.PayGoldToRevive();
    }

    // interstitials wait for their close button; rewarded videos are watched to the end
    private void CloseInterstitial()
    {
        if (!ads.Exists()) ads = Engine.FindObjectOfType<AdManager>();
        if (!ads.Exists() || ads.network is not HouseAdNetwork house) return;
        var shown = house.Showing;
        if (shown != null && shown.Kind == HouseAdKind.Interstitial && Engine.Time.RealTimeExact - shown.StartedAt >= InterstitialLook)
            house.Close();
    }

    private double Elapsed => Engine.Time.TimeExact - matchStart;

    // the wave in play and when it began: the limit is per wave, and the report counts each wave's fight
    private int wave;
    private double waveStart;

    private void FollowWave(Game game)
    {
        var player = game.players[0];
        int now = player.Exists() ? player.waves : 0;
        if (now != wave)
        {
            wave = now;
            waveStart = Engine.Time.TimeExact;
        }
        if (reports == null) return;
        float before = reports.Current.QuietSeconds;
        reports.Current.Tick(Engine.Time.DeltaTime, game.FightRunning, CharacterInformation.CountAlive(game.players), wave);
        // a long quiet spell shows what each stickman was doing, every few seconds while it lasts
        float quiet = reports.Current.QuietSeconds;
        if (quiet >= QuietReportAfter && MathF.Floor(quiet / QuietReportEvery) > MathF.Floor(before / QuietReportEvery))
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"autoplay: match {Played + 1}, wave {wave + 1} on {(game.playingMap.Exists() ? game.playingMap.Owner.Name : "no map")}, {Elapsed:0.0} s into the match: nobody hurt for {quiet:0} s"));
            LogStates(game);
        }
    }

    // one step per look: the first page, the second page once its button unlocks, the battle under the
    // computer (given up after the time limit), the end screen's button
    private void PlayTutorial()
    {
        if (tutorialLeft || Engine.ActiveScene.Name != GameLoader.TutorialScene) return;
        var tutorial = Engine.FindObjectOfType<TutorialController>();
        if (!tutorial.Exists()) return;
        double now = Engine.Time.RealTimeExact;
        if (tutorialStepAt < 0) tutorialStepAt = now + TutorialLook;
        if (!tutorial.BattleStarted)
        {
            if (now < tutorialStepAt) return;
            if (tutorial.panelFirst.ActiveSelf)
            {
                Log.Info("autoplay: tutorial, to the controls");
                tutorial.ShowSecondPanel();
                tutorialStepAt = now + TutorialLook;
            }
            else if (tutorial.CanStartBattle)
            {
                Log.Info("autoplay: tutorial, to battle");
                tutorial.ToBattle();
                tutorialBattleStart = Engine.Time.TimeExact;
                var ai = tutorial.players[0].GetComponent<AIController>();
                if (ai != null)
                {
                    ai.Enabled = true;
                    ai.RegisterEnemies(tutorial.players);
                    ai.playerControls = tutorial.playerController;
                }
            }
            return;
        }
        if (!tutorial.RewardPaid)
        {
            var player = tutorial.players[0];
            if (!tutorial.BattleDecided && Engine.Time.TimeExact - tutorialBattleStart > tutorialTimeLimit)
            {
                Log.Info($"autoplay: the tutorial battle ran {tutorialTimeLimit:0} s; the player's stickman gives up");
                player.characterHealth.TakeDamage(1e6f, null, false);
            }
            tutorialStepAt = now + TutorialLook;
            return;
        }
        if (now < tutorialStepAt) return;
        Log.Info("autoplay: tutorial done");
        tutorialLeft = true;
        tutorial.CompleteTutorial();
    }

    // the countdown's last word of the given wave: the stickmen stand on the wave's map, still held
    private static bool AtFight(Game game, int wave)
    {
        var player = game.players.Length > 0 ? game.players[0] : null;
        if (!player.Exists() || player.waves + 1 != wave || game.nextGameCoro != null) return false;
        var label = game.ingameUI.Exists() ? game.ingameUI.lbTime : null;
        return label.Exists() && label.Text == Texts.Get("Fight!");
    }

    private bool ArenaInView(Game game)
    {
        if (game.watchToContinue.Exists() && game.watchToContinue.IsOpen) return false;
        if (!adOverlay.Exists()) adOverlay = Engine.FindObjectOfType<Ragline.UI.AdOverlayUI>();
        return !(adOverlay.Exists() && adOverlay.Shown != null);
    }

    // the screen as drawn at the end of this frame, for the end-to-end check; then the run ends
    private void TakeShot()
    {
        shotTaken = true;
        StartSequence(coroShot());
    }

    private IEnumerator<Wait> coroShot()
    {
        yield return Wait.EndOfFrame;
        var image = Platform.Services.PlatformServices.Capture?.Capture();
        int status = 1;
        if (image == null) Log.Error("autoplay: the screen cannot be captured here");
        else if (shotPath != null)
        {
            try
            {
                ScreenFiles.WritePng(shotPath, image);
                Log.Info($"screenshot saved to {shotPath}");
                status = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"screenshot could not be written to {shotPath}: {e.Message}");
            }
        }
        Engine.Quit(status);
    }

    private void SkipTutorial()
    {
        if (!tutorialSkipped) tutorialSkipped = LeaveTutorial(Engine);
    }

    /// <summary>Goes from the tutorial straight to the gameplay scene, as a headless run does; true when it asked for the scene.</summary>
    internal static bool LeaveTutorial(Engine engine)
    {
        if (engine.ActiveScene.Name != GameLoader.TutorialScene) return false;
        Log.Info("autoplay: skipping the tutorial");
        engine.LoadSceneAsync(GameLoader.GameplayScene);
        return true;
    }

    private void StartMatch(Game game)
    {
        // the report starts with the match, so the director follows the game before it starts one
        if (reports?.Game != game) reports = new MatchReportFollower(game);
        resultBefore = game.LastResult;
        matchStart = Engine.Time.TimeExact;
        waveStart = matchStart;
        wave = 0;
        coinsAtStart = PersistenData.Coin;
        levelAtStart = game.gameSession.Level;
        forcedEnd = false;
        offers = 0;
        offerSeen = false;
        // the match begins at the top of the next frame, as every match does
        game.RequestQuickPlay(() => TakeOverMatch(game));
        phase = Phase.Playing;
    }

    /// <summary>
    /// What the director does as its match begins: the player's stickman to the computer, the wave started. A
    /// replay of an autoplay match runs it at the same moment; <see cref="replayOnly"/> keeps such a director
    /// from starting matches of its own.
    /// </summary>
    public void TakeOverMatch(Game game)
    {
        // the limits count from here, where the match begins: a replay's director starts its clocks at the same moment
        matchStart = Engine.Time.TimeExact;
        waveStart = matchStart;
        wave = 0;
        TakeOverPlayer(game);
        // the pre-game panel starts the wave at once when no weapon is owned; otherwise it waits for a choice
        if (game.countCoro is not { IsRunning: true })
        {
            if (game.ingameUI.Exists()) game.ingameUI.StartPlayGame();
            else game.TouchToStartGame();
        }
        phase = Phase.Playing;
    }

    /// <summary>Set for the director of a replay: it starts no match, only plays the one the replay starts.</summary>
    public bool replayOnly;

    /// <summary>
    /// A director for the replay of an autoplay match in <paramref name="engine"/>: it starts nothing itself; the
    /// returned call is what it does as the replayed match begins, as it did when the match was recorded.
    /// </summary>
    public static Action<Game> AttachForReplay(Engine engine)
    {
        var director = Attach(engine, 1);
        director.replayOnly = true;
        director.quitWhenDone = false;
        director.playTutorial = false;
        director.output = TextWriter.Null;
        return director.TakeOverMatch;
    }

    private static void TakeOverPlayer(Game game)
    {
        var player = game.players[0];
        var ai = player.Exists() ? player.GetComponent<AIController>() : null;
        if (ai == null)
        {
            Log.Warning("autoplay: the player's stickman has no AIController; it stands idle");
            return;
        }
        ai.Enabled = true;
        ai.RegisterEnemies(game.players);
        ai.playerControls = game.playerController;
    }

    private void ForceEnd(Game game)
    {
        Log.Warning($"autoplay: match {Played + 1}, wave {wave + 1} ran {waveTimeLimit:0} s of game time; ending it as a loss");
        if (reports != null) reports.Current.WaveAtLimit = true;
        // what each stickman was doing, so a fight that stalls can be told apart from a long one
        LogStates(game);
        forcedEnd = true;
        game.EndMatchAsLoss();
        phase = Phase.Ending;
    }

    /// <summary>A quiet spell this long is told in the log with each stickman's state, and again every <see cref="QuietReportEvery"/> seconds.</summary>
    public const float QuietReportAfter = 25f;
    public const float QuietReportEvery = 5f;

    private static void LogStates(Game game)
    {
        foreach (var man in game.players)
        {
            if (!man.Exists()) continue;
            // every stickman fights through its own fighting part (its wiring)
            var gun = man.GetComponent<CharacterFighting>()!.weapon;
            var ai = man.GetComponent<AIController>();
            var at = man.mainRig.Position;
            string armed = gun.Exists()
                ? string.Create(CultureInfo.InvariantCulture, $"{gun.itemName} ({gun.currentAmmo} shots, {gun.sinceShoot:0.0} s since the last)")
                : "unarmed";
            string target = ai.Exists() && ai.targetEnemy.Exists() ? ai.targetEnemy.Owner.Name : "none";
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"autoplay:   {man.Owner.Name}: {(man.isAlive ? "alive" : "dead")} at (y {at.Y:0.0}, z {at.Z:0.0}), health {man.characterHealth.currentHealth:0.#}, {(man.isGrounded ? "grounded" : "off the ground")}{(man.isAlive && man.IsLying ? ", lying" : "")}, {armed}, target {target}, in range {(ai.Exists() && ai.canAttack)}"));
        }
    }

    private void Finish(Game game, bool won)
    {
        fightSeenAt = -1;
        // the match's own result when it reached its result screen; else the player's counters as they stand
        var result = game.LastResult;
        if (result == null || ReferenceEquals(result, resultBefore))
        {
            var player = game.players[0];
            result = player.Exists()
                ? new MatchResult(levelAtStart, won, player.waves + (won ? 1 : 0), player.kills, player.headShots, player.damage,
                    default, offers, Array.Empty<StickmanResult>())
                : new MatchResult(levelAtStart, won, 0, 0, 0, 0f, default, offers, Array.Empty<StickmanResult>());
        }
        string line = FormatResult(Played + 1, levelAtStart, result.Won && won, result.Waves, result.Kills, result.Damage, result.HeadShots,
            PersistenData.Coin - coinsAtStart, (float)Elapsed, result.Offers, reports?.Current, PersistenData.Coin);
        results.Add(line);
        summary.Add(line);
        var writer = output ?? TextWriter.Null;
        writer.WriteLine(line);

        if (Done)
        {
            SummaryLine = summary.Format();
            writer.WriteLine(SummaryLine);
            writer.Flush();
            Log.Info($"autoplay: {Played} matches played");
            if (!quitWhenDone) return;
        }
        // back through the menu, as a player would between matches
        if (game.ingameUI.Exists()) game.ingameUI.ToMenu();
        else
        {
            game.ResumeGame();
            game.LoadMenu(false);
        }
        writer.Flush();
        menuFrames = 0;
        phase = Done ? Phase.Closing : Phase.WaitingForMenu;
    }

    /// <summary>
    /// One match as a JSON object on one line: the player's figures (<paramref name="coins"/> is the change of the
    /// balance over the match, <paramref name="balance"/> the coins held after it, <paramref name="offers"/> the
    /// continue offers shown), then, with a <paramref name="report"/>, the maps of its waves and every stickman's
    /// figures.
    /// </summary>
    public static string FormatResult(int match, int level, bool won, int waves, int kills, float damage, int headShots,
        int coins, float seconds, int offers = 0, MatchReport? report = null, int? balance = null)
    {
        var c = CultureInfo.InvariantCulture;
        string held = balance is int b ? string.Create(c, $",\"balance\":{b}") : "";
        string head = string.Create(c,
            $"{{\"match\":{match},\"level\":{level},\"won\":{(won ? "true" : "false")},\"waves\":{waves},\"kills\":{kills},\"damage\":{MatchReport.Figure(damage)},\"headshots\":{headShots},\"coins\":{coins}{held},\"offers\":{offers},\"seconds\":{MatchReport.Figure(seconds)}");
        var sb = new System.Text.StringBuilder(head);
        if (report != null)
        {
            sb.Append(',');
            report.WriteJsonMembers(sb);
        }
        return sb.Append('}').ToString();
    }
}
