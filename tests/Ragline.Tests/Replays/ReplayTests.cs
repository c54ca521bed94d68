/*
 * Plays matches of the real game through simulated input, records them to files, and simulates
 * those files again to see whether they end in the same digest. LiveGame drives one engine with a
 * recorder attached; a test scripts keys and touches on it, runs until the recorder has saved,
 * loads that file and hands it to ReplaySimulation. Other tests check what a replay must leave
 * alone, such as the running game's preferences and clock, what it must not show, and that changed
 * input or a changed digest is noticed.
 */
using Ragline.Content;
using Ragline.Data;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Replays;
using Ragline.Services;
using Ragline.Tests.Data;
using MatchGame = Ragline.Game.Game;

namespace Ragline.Tests.Replays;

/// <summary>
/// Matches of the real game played through its input (keys, touches on its own buttons) with a recorder on,
/// then simulated again from the file in a fresh engine: the digests must agree.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Every live frame advances by this same step, so frame counts below are game time: 60 frames
    /// are one second.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly string folder = Directory.CreateTempSubdirectory("ragline-replays-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>The gameplay scene with a recorder, played frame by frame through the engine's input as a host would fill it.</summary>
    private sealed class LiveGame : IDisposable
    {
        /// <summary>
        /// Created by a field initialiser, so the scope is in place before the constructor body
        /// stores anything.
        /// </summary>
        private readonly PreferenceScope prefs = new();
        /// <summary>
        /// Touches waiting for the next frame. Run hands them all to its first frame and empties
        /// the list, so each phase is delivered once.
        /// </summary>
        private readonly List<(int Id, TouchPhase Phase, System.Numerics.Vector2 At)> touches = new();

        /// <summary>
        /// The order matters: preferences and ad fill are set before the engine exists, and the
        /// recorder is attached before the scene loads, so no frame runs without it.
        /// </summary>
        public LiveGame(string folder, int seed, double adFill, int coins = 0)
        {
            Log.ToStandardError = false;
            AdSettings.Fill = adFill;
            prefs.Store.SetInt(PersistenData.TutorialCompletedKey, 1);
            prefs.Store.SetString("DailyRewardDay", StoredFields.Join(GameClock.Now().Year, GameClock.Now().Month, GameClock.Now().Day, -1));
            if (coins > 0) PersistenData.Coin = coins;
            Engine = new Engine(seed);
            AdSettings.Notify = Engine.Post;
            Recorder = new ReplayRecorder(folder, autoplay: false);
            Engine.FrameTap = Recorder;
            GameScenes.Register(Engine);
            // straight to the gameplay scene: the replay's game comes through the loader instead, a history of its own
            Engine.LoadScene(GameScenes.Gameplay);
            // A few frames let the scene start up; only then is the match instance expected to
            // exist.
            Run(5);
            Game = MatchGame.instance ?? throw new InvalidOperationException("no match");
        }

        public Engine Engine { get; }
        public ReplayRecorder Recorder { get; }
        public MatchGame Game { get; }

        /// <summary>Runs frames with <paramref name="held"/> keys held down (pressed on the first, released after the last).</summary>
        public void Run(int frames, params Key[] held)
        {
            var input = Engine.Input;
            for (int i = 0; i < frames; i++)
            {
                // Input is rebuilt for each frame: begin, set the held keys again, add the waiting
                // touches, then let the engine read it all in RunFrame.
                input.BeginFrame();
                input.HasKeyboard = true;
                foreach (var k in held) input.SetKey(k, true);
                foreach (var t in touches) input.Touches.Add(new TouchPoint { Id = t.Id, Phase = t.Phase, Position = t.At });
                touches.Clear();
                Engine.RunFrame(Frame);
            }
            // The release is set without running a frame, so the game sees the keys up only when
            // the next frame runs.
            input.BeginFrame();
            foreach (var k in held) input.SetKey(k, false);
        }

        /// <summary>Presses a button of the screen with a touch: down one frame, up the next, as a finger would.</summary>
        public void Touch(string name)
        {
            var obj = Engine.ActiveScene.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");
            var w = obj.GetComponent<Widget>() ?? throw new InvalidOperationException($"'{name}' is no widget");
            Assert.True(w.IsActiveAndEnabled, $"'{name}' is not on screen");
            // Widgets are placed in layout units while touches arrive in pixels, so the position
            // is converted at the moment of the touch.
            var px = Engine.Screen.LayoutToPixel(w.LayoutPosition);
            touches.Add((0, TouchPhase.Began, px));
            Run(1);
            // The same id 0 makes this the end of the touch begun a frame earlier, at the same
            // spot.
            touches.Add((0, TouchPhase.Ended, px));
            Run(1);
        }

        public void Tap(Key key)
        {
            // Runs its one frame directly and not through Run, so touches still waiting are not
            // delivered by it.
            Engine.Input.BeginFrame();
            Engine.Input.HasKeyboard = true;
            Engine.Input.Tap(key);
            Engine.RunFrame(Frame);
            Engine.Input.BeginFrame();
        }

        /// <summary>Plays on, idle, until the recorder has written the match; true when it did within the limit.</summary>
        public bool PlayToEnd(int limit = 60 * 240)
        {
            // The default limit of 60 * 240 is 14400 frames, four minutes of game time. Recording
            // must have begun before the call: otherwise the loop ends at once and the result
            // depends only on LastSaved.
            for (int i = 0; i < limit && Recorder.Recording; i++) Run(1);
            return !Recorder.Recording && Recorder.LastSaved != null;
        }

        public void Dispose()
        {
            prefs.Dispose();
        }
    }

    /// <summary>
    /// The names are more than labels: Play and the test look for the words "pause", "left",
    /// "continue", "video" and "coins" in them, so rewording one changes what is played. The number
    /// is the ad fill, 1.0 where an offer is needed.
    /// </summary>
    public static IEnumerable<object[]> Scripts() => new[]
    {
        new object[] { "walking, jumping and attacking", 0.0 },
        new object[] { "a pause in the middle", 0.0 },
        new object[] { "a continue offer taken with the video", 1.0 },
        new object[] { "a continue offer taken for coins", 1.0 },
        new object[] { "left from the pause screen", 0.0 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void AMatchPlayedThroughItsInputEndsInTheSameDigestWhenReplayed(string script, double adFill)
    {
        // Play returns null when a seed's match did not give the needed situation, and the next
        // seed is tried, up to twelve. A failed assertion inside Play is not retried.
        ReplayData? recorded = null;
        // the first seed whose match gives what the script needs (an offer needs a death inside the arena)
        for (int seed = 1; seed <= 12 && recorded == null; seed++)
            recorded = Play(script, adFill, seed);
        Assert.True(recorded != null, "no seed gave the match the script needs");
        // Holds both ways: the script that leaves must be recorded as Left, and no other script
        // may be.
        Assert.Equal(script.Contains("left"), recorded!.End.Result == ReplayResult.Left);
        using var sim = ReplaySimulation.Start(recorded, GameApp.ReplayBuild);
        sim.RunToEnd();
        Assert.True(sim.Ended, "the replayed match did not end");
        // Frames are compared before digests, so a replay ending at another moment is reported as
        // that and not just as a different digest.
        Assert.Equal(recorded.End.Frames, sim.EndFrames);
        Assert.Equal(recorded.End.Digest.ToString("x16"), sim.Digest!.Value.ToString("x16"));
    }

    /// <summary>
    /// Plays one script on one seed and returns the saved replay, or null when the match ended or
    /// the player died too early for the script.
    /// </summary>
    private ReplayData? Play(string script, double adFill, int seed)
    {
        // Only the coin script starts with money, so that it can pay for the continue.
        using var live = new LiveGame(folder, seed, adFill, coins: script.Contains("coins") ? 5000 : 0);
        live.Touch("Play");
        // no weapon owned: the countdown runs at once; then the player walks, jumps and attacks
        live.Run(200);
        live.Run(40, Key.A);
        live.Tap(Key.W);
        live.Run(30, Key.J, Key.D);
        if (script.Contains("pause") || script.Contains("left"))
        {
            // With the match over or the player dead there is nothing to pause, so this seed is
            // given up.
            if (!live.Recorder.Recording || !live.Game.players[0].isAlive) return null;
            live.Tap(Key.Escape);
            live.Run(90);
            // The pause is checked after 90 frames: frames go on running while game time stands
            // still, and the replay has to reproduce that stretch too.
            Assert.Equal(0f, live.Engine.Time.TimeScale);
            // The "left" script also contains "pause" and so gets here too; it quits by the menu
            // button, while the plain pause is closed by a second Escape.
            if (script.Contains("left")) live.Touch("PauseMenu");
            else live.Tap(Key.Escape);
        }
        if (script.Contains("continue"))
        {
            // the player stands still until an enemy kills it and the offer opens, then takes it
            var offer = live.Game.watchToContinue!;
            // Waits at most 12000 frames, or 200 seconds, and stops early once the match is over
            // without an offer.
            for (int i = 0; i < 60 * 200 && !offer.IsOpen && live.Recorder.Recording; i++) live.Run(1);
            if (!offer.IsOpen) return null;
            live.Run(70);
            live.Touch(script.Contains("video") ? "ContinueVideo" : "ContinueCoins");
            // Closing the offer may take a while after the press, so up to ten seconds are allowed
            // before it counts as stuck.
            for (int i = 0; i < 60 * 10 && offer.IsOpen; i++) live.Run(1);
            Assert.False(offer.IsOpen);
            Assert.True(live.Game.players[0].isAlive, "the offer did not bring the player back");
            live.Run(120, Key.D, Key.J);
        }
        Assert.True(live.PlayToEnd(), "the match did not end");
        // Loaded from disk and not taken from the recorder's memory, so what is replayed has been
        // through the file format.
        return ReplayFile.Load(live.Recorder.LastSaved!);
    }

    [Fact]
    public void AutoplayMatchesOneAfterAnotherEachReplayToTheirDigest()
    {
        // later matches start from what the earlier ones left (the group cycle, the ads' state after a video,
        // the director's clocks): each must still repeat from its own file
        using var prefs = new PreferenceScope();
        Log.ToStandardError = false;
        AdSettings.Fill = 1.0;
        var engine = new Engine(7);
        AdSettings.Notify = engine.Post;
        var recorder = new ReplayRecorder(folder, autoplay: true);
        // Attached before the first scene loads, so the recorder sees the run from its first
        // frame.
        engine.FrameTap = recorder;
        GameScenes.Register(engine);
        engine.LoadScene(GameApp.FirstScene);
        var director = Ragline.Autoplay.AutoplayDirector.Attach(engine, 8);
        director.output = TextWriter.Null;
        // The director asks to quit when its matches are done; the limit of 108000 frames, half an
        // hour of game time, ends a run that never does.
        engine.RunUntil(() => engine.QuitRequested, 60 * 60 * 30);
        Assert.Equal(8, director.Played);
        var files = ReplayFolder.Files(folder);
        Assert.Equal(8, files.Count);
        // At least one match must have had a continue offer, or the run would not cover what an
        // offer leaves behind for later matches.
        Assert.Contains(director.results, line => !line.Contains("\"offers\":0"));
        foreach (var file in files)
        {
            var data = ReplayFile.Load(file);
            // These matches were played by the director and not by keys, so the simulation is
            // given the means to attach one as well. Each file gets a fresh simulation, with
            // nothing carried over from the file before.
            using var sim = ReplaySimulation.Start(data, GameApp.ReplayBuild, autoplay: Ragline.Autoplay.AutoplayDirector.AttachForReplay);
            sim.RunToEnd();
            Assert.True(sim.Matches, $"{Path.GetFileName(file)} ended in {sim.Digest:x16} after {sim.EndFrames} frames, recorded {data.End.Digest:x16} after {data.End.Frames}");
        }
    }

    [Fact]
    public void AVersusMatchOfAKeyboardPlayerAndTheComputerReplaysToItsDigest()
    {
        ReplayData recorded;
        using (var live = new LiveGame(folder, seed: 4, 0.0))
        {
            var versus = live.Engine.FindObjectOfType<VersusMatch>(includeInactive: true)!;
            // Three slots are filled, one keyboard player and two computers; the rest stay as
            // NewSlots made them. The fighter count of 3 read back from the file below depends on
            // this.
            var slots = VersusSettings.NewSlots();
            slots[0] = new VersusSlot { Kind = VersusSlotKind.Human, Device = new VersusDevice(VersusDeviceKind.Keyboard), Color = 0 };
            slots[1] = new VersusSlot { Kind = VersusSlotKind.Computer, Color = 1, Strength = 50 };
            slots[2] = new VersusSlot { Kind = VersusSlotKind.Computer, Color = 2, Strength = 50 };
            var viewer = new WatchedPaths();
            // Stands in as the viewer, so the click further down leaves a path to compare and
            // opens no replay.
            live.Engine.ReplayViewer = viewer;
            Assert.True(versus.StartMatch(new VersusSettings { RoundsToWin = 1, Slots = slots }));
            var watch = live.Engine.ActiveScene.Find(VersusScreens.WatchReplayName)!;
            // Checked before the fight as well, so that finding the button active afterwards
            // proves the match's end brought it up.
            Assert.False(watch.ActiveInHierarchy);
            live.Run(150);
            live.Run(60, Key.D, Key.J);
            live.Tap(Key.W);
            live.Run(60, Key.A, Key.J);
            Assert.True(live.PlayToEnd(), "the versus match did not end");
            recorded = ReplayFile.Load(live.Recorder.LastSaved!);
            // the results table offers the match just written
            Assert.True(watch.ActiveInHierarchy);
            watch.GetComponent<Button>()!.Click();
            Assert.Equal(new[] { live.Recorder.LastSaved }, viewer.Paths);
        }
        Assert.Equal(ReplayFile.VersusMode, recorded.Header.Mode);
        // The settings travel in the header as JSON; reading them back shows that the replay knows
        // its fighters without the live game.
        Assert.Equal(3, VersusSettings.FromJson(recorded.Header.Settings).FighterCount);
        using var sim = ReplaySimulation.Start(recorded, GameApp.ReplayBuild);
        sim.RunToEnd();
        Assert.True(sim.Matches, $"ended in {sim.Digest:x16} after {sim.EndFrames} frames, recorded {recorded.End.Digest:x16} after {recorded.End.Frames}");
    }

    [Fact]
    public void AReplayWatchedAndLeftLetsGoOfItsEngineAndGivesTheFacadesBack()
    {
        ReplayData recorded;
        using (var live = new LiveGame(folder, seed: 6, 0.0))
        {
            live.Touch("Play");
            live.Run(1);
            Assert.True(live.PlayToEnd());
            recorded = ReplayFile.Load(live.Recorder.LastSaved!);
        }
        // Taken after the live game is disposed, so this is the store the replay must put back,
        // the very same object.
        var store = Preferences.Store;
        var weak = Watch(recorded);
        Assert.Same(store, Preferences.Store);
        // One collection may not be enough, since objects with finalizers are freed only after
        // these have run; three rounds are tried before the engine counts as held.
        for (int i = 0; i < 3 && weak.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(weak.IsAlive, "the replay's engine is still held after it was left");
    }

    [Fact]
    public void AGameRunningBesideAReplayKeepsItsOwnProfileAndClockThroughout()
    {
        // This live game stays open to the end of the test, because its frames must alternate with
        // the replay's.
        using var live = new LiveGame(folder, seed: 6, 0.0);
        live.Touch("Play");
        live.Run(1);
        Assert.True(live.PlayToEnd());
        var recorded = ReplayFile.Load(live.Recorder.LastSaved!);
        var store = Preferences.Store;
        // The clock is kept as an object and compared by reference below: what must stay is the
        // clock itself, not the time it tells.
        var clock = GameClock.Now;

        using var sim = ReplaySimulation.Start(recorded, GameApp.ReplayBuild);
        for (int i = 0; i < 30; i++)
        {
            // Preferences and clock are reached through statics, so a step has to hand them back
            // before it returns or the game's next frame would run on the replay's.
            sim.Step();
            // the game's own frame between two of the replay's, as the window runs them while watching
            live.Run(1);
            Assert.Same(store, Preferences.Store);
            Assert.Same(clock, GameClock.Now);
        }
    }

    [Fact]
    public void AReplayEndsOnTheFightWithoutTheResultScreenItsButtonsCouldNotServe()
    {
        ReplayData recorded;
        using (var live = new LiveGame(folder, seed: 6, 0.0))
        {
            live.Touch("Play");
            live.Run(1);
            Assert.True(live.PlayToEnd());
            var shown = live.Engine.FindObjectOfType<Ragline.UI.IngameUI>()!.panelPostGame!;
            // Shows that this match does bring up the panel when live; without that, its absence
            // in the replay would prove nothing.
            Assert.True(shown.ActiveSelf, "the live match shows its result screen");
            recorded = ReplayFile.Load(live.Recorder.LastSaved!);
        }
        using var sim = ReplaySimulation.Start(recorded, GameApp.ReplayBuild);
        sim.RunToEnd();
        Assert.True(sim.Matches);
        var ui = sim.Engine.FindObjectOfType<Ragline.UI.IngameUI>()!;
        Assert.False(ui.panelPostGame!.ActiveSelf, "the replay ends on a result screen");
    }

    [Fact]
    public void TheFirstMatchsLineOfKeysIsNotDrawnUnderTheReplaysControls()
    {
        ReplayData recorded;
        // Asks for activity in the whole hierarchy, so a hint under a hidden parent counts as not
        // shown.
        bool HintOn(Engine e) => e.FindObjectOfType<Ragline.Control.OnScreenControls>()!.keysHint.Owner.ActiveInHierarchy;
        using (var live = new LiveGame(folder, seed: 3, 0.0))
        {
            live.Touch("Play");
            live.Run(200);
            // a key after the touch: the player is on the keyboard, and the first match names its keys
            live.Tap(Key.D);
            live.Run(2);
            Assert.True(HintOn(live.Engine), "the live match shows the line of keys");
            // Leaves through the pause menu, which ends the match soon after the hint was seen and
            // keeps the recording short.
            live.Tap(Key.Escape);
            live.Run(2);
            live.Touch(HudScreens.PauseMenuName);
            Assert.True(live.PlayToEnd());
            recorded = ReplayFile.Load(live.Recorder.LastSaved!);
        }
        using var sim = ReplaySimulation.Start(recorded, GameApp.ReplayBuild);
        bool shown = false;
        while (!sim.Finished)
        {
            sim.Step();
            // Gathered over every step, so a hint visible for a single frame is enough to fail the
            // test.
            shown |= HintOn(sim.Engine);
        }
        Assert.False(shown, "the replay drew the line of keys");
        Assert.True(sim.Matches);
    }

    // in a method of its own, so no local of the test keeps the engine
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Watch(ReplayData data)
    {
        // Leaves the replay after 120 frames, two seconds in. The weak reference is made first and
        // the simulation disposed as the method returns, so the caller holds nothing that keeps
        // the engine alive.
        using var sim = ReplaySimulation.Start(data, GameApp.ReplayBuild);
        for (int i = 0; i < 120; i++) sim.Step();
        return new WeakReference(sim.Engine);
    }

    [Fact]
    public void AReplayWhoseInputIsChangedNoLongerMatches()
    {
        // the check must be able to fail: the same file with one key taken out of its frames ends elsewhere
        ReplayData recorded;
        using (var live = new LiveGame(folder, seed: 9, 0.0))
        {
            live.Touch("Play");
            live.Run(200);
            live.Run(60, Key.A, Key.J);
            Assert.True(live.PlayToEnd());
            recorded = ReplayFile.Load(live.Recorder.LastSaved!);
        }
        // Only the frames are altered; the recorded end stays as it was, so a mismatch has to come
        // from the simulation.
        var bytes = recorded.Frames;
        // the A key (bit 1 of the held keys, 10 bytes into a record) is dropped from every record that holds it
        int changed = 0;
        var reader = new FrameTapeReader(bytes);
        var writer = new FrameTapeWriter();
        var copy = new byte[FrameRecord.MaxBytes];
        while (reader.Next(out var record))
        {
            // Each record is copied out and edited in the buffer, so the tape being read is not
            // changed under its reader.
            record.CopyTo(copy);
            // The cast needs unchecked because ~2 is the int -3, which no byte holds; its low
            // eight bits are 0xFD, all set but bit 1. A byte of 3 (bits 0 and 1) becomes 1, so
            // other keys held at the time stay down.
            if ((copy[10] & 2) != 0) { copy[10] &= unchecked((byte)~2); changed++; }
            // The same bit is cleared eight bytes further on as well, but only changes at byte 10
            // are counted.
            if ((copy[18] & 2) != 0) copy[18] &= unchecked((byte)~2);
            // The record keeps its length, so the new tape has as many frames as the old one and
            // differs only in the cleared bits.
            writer.Add(copy.AsSpan(0, record.Length));
        }
        // Without at least one changed record the test would replay the original input and prove
        // nothing.
        Assert.True(changed > 0);
        recorded.Frames = writer.ToArray();
        using var sim = ReplaySimulation.Start(recorded, GameApp.ReplayBuild);
        sim.RunToEnd();
        Assert.False(sim.Matches);
    }

    [Fact]
    public void TheCheckPrintsBothDigestsAndItsStatusSaysWhetherTheyMatch()
    {
        string path;
        using (var live = new LiveGame(folder, seed: 3, 0.0))
        {
            live.Touch("Play");
            live.Run(1);
            Assert.True(live.PlayToEnd());
            path = live.Recorder.LastSaved!;
        }
        var output = new StringWriter();
        var error = new StringWriter();
        // Status 0 stands for matching digests and 1, further down, for differing ones; a file
        // that cannot be played has a status of its own.
        Assert.Equal(0, ReplayCheck.Run(path, output, error, GameApp.ReplayBuild));
        var line = output.ToString().Trim();
        Assert.DoesNotContain('\n', line);
        Assert.Contains("\"match\":true", line);
        var data = ReplayFile.Load(path);
        Assert.Contains($"\"recorded\":\"{data.End.Digest:x16}\",\"resimulated\":\"{data.End.Digest:x16}\"", line);

        // Flipping the lowest bit always gives another digest. Saving writes a sound file again,
        // so the check simulates it and reports a mismatch where a byte changed on disk would be
        // refused as damaged.
        data.End.Digest ^= 1;
        ReplayFile.Save(path, data);
        // A new writer keeps the first run's line out of the second check. The error writer is
        // shared, so the last assertion covers both runs: a mismatch is a result, not an error.
        output = new StringWriter();
        Assert.Equal(1, ReplayCheck.Run(path, output, error, GameApp.ReplayBuild));
        Assert.Contains("\"match\":false", output.ToString());
        Assert.Equal("", error.ToString());
    }

    /// <summary>
    /// Notes the paths it is asked to show, in order, and plays nothing.
    /// </summary>
    private sealed class WatchedPaths : IReplayViewer
    {
        public List<string> Paths { get; } = new();
        public void Watch(string path) => Paths.Add(path);
    }
}
