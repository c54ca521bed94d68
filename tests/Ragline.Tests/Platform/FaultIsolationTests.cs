/*
 * Checks that one fault stays contained. Each test builds an engine, a match or a headless app,
 * plants something broken (a throwing hook, a missing reference, a throwing sequence), runs
 * frames, and then looks at three things: the error lines, the engine's FaultCount and whether the
 * healthy parts kept running. The constructor subscribes Collect to the log, so it has to run
 * before an engine is built, and Dispose unsubscribes it. Faulty, Counter and Wired are the
 * components planted.
 */
using Ragline.Autoplay;
using Ragline.Content;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.Platform;

/// <summary>One faulty component or sequence is logged, switched off or ended, and the game goes on.</summary>
public sealed class FaultIsolationTests : IDisposable
{
    /// <summary>
    /// Filled only through Collect, so Assert.Single on it means one error was logged in the whole
    /// test, whatever info lines came along.
    /// </summary>
    private readonly List<string> errors = new();

    public FaultIsolationTests()
    {
        Ragline.Platform.Log.ToStandardError = false;
        Ragline.Platform.Log.Written += Collect;
    }

    public void Dispose() => Ragline.Platform.Log.Written -= Collect;

    private void Collect(string line)
    {
        // The spaces and the colon match the level marker in a log line, not the bare word "error"
        // inside a message.
        if (line.Contains(" error: ")) errors.Add(line);
    }

    /// <summary>
    /// Throws from the one hook whose name equals FailIn exactly; the other hooks run normally.
    /// FailIn has to be set before the component is attached, so that the earliest hook already
    /// sees it.
    /// </summary>
    private sealed class Faulty : Component
    {
        public string FailIn = "";
        public int Frames;
        public bool Disabled;

        private void Maybe(string hook)
        {
            if (hook == FailIn) throw new InvalidOperationException("broken on purpose in " + hook);
        }

        protected internal override void Awake() => Maybe("Awake");
        protected internal override void OnEnable() => Maybe("OnEnable");
        protected internal override void Start()
        {
            Maybe("Start");
            // "delayed call" matches no hook name, so Start itself succeeds and the exception
            // comes later, from the queued callback. That checks that a callback's fault is
            // charged to the component that queued it.
            if (FailIn == "delayed call") Invoke("later", 0f, () => throw new InvalidOperationException("broken later"));
        }
        protected internal override void FixedUpdate() => Maybe("FixedUpdate");
        protected internal override void Update()
        {
            Frames++;
            Maybe("Update");
        }
        protected internal override void LateUpdate() => Maybe("LateUpdate");
        protected internal override void OnDisable() => Disabled = true;
    }

    /// <summary>
    /// The healthy neighbour: its counts show whether frames and fixed steps kept coming after
    /// something else failed.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Steps, Frames;
        protected internal override void FixedUpdate() => Steps++;
        protected internal override void Update() => Frames++;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("delayed call")]
    public void AHookThatThrowsSwitchesItsComponentOffWithOneLoggedLineAndTheRestRunsOn(string hook)
    {
        var engine = new Engine();
        // Added ahead of the broken object, while the sibling below is attached after the faulty
        // component, so neighbours on both sides of the failure are watched.
        var before = engine.ActiveScene.Add(new SceneObject("before").AddComponent<Counter>());
        var obj = new SceneObject("broken");
        var faulty = obj.AddComponent(new Faulty { FailIn = hook });
        var sibling = obj.AddComponent<Counter>();
        engine.ActiveScene.Add(obj);
        // Makes a fixed step as long as a 60 Hz frame, so that ten frames give the ten steps
        // asserted at the end.
        engine.Time.FixedDeltaTime = 1f / 60f;
        engine.RunFrames(10);

        Assert.False(faulty.Enabled);
        // Ten frames but one fault: after its first exception the component is off, so a hook such
        // as Update is not called again to fail nine more times.
        Assert.Equal(1, engine.FaultCount);
        var line = Assert.Single(errors);
        Assert.Contains("Faulty on 'broken' failed in", line);
        Assert.Contains("broken ", line); // the exception's message
        Assert.Contains(" at ", line); // its stack trace, on the same line
        Assert.DoesNotContain("\n", line);
        // the frame went on around it, for the other components of the object and for those before it
        Assert.Equal(10, sibling.Frames);
        Assert.Equal(10, before.Frames);
        Assert.Equal(10, sibling.Steps);
    }

    /// <summary>
    /// Has one marked field, one marked property and one marked array, so each kind of wiring is
    /// covered. A missing array entry is reported with its index, as in 'Rows[1]'.
    /// </summary>
    private sealed class Wired : Component
    {
        [Wiring] public SceneObject? Target;
        [Wiring] public Counter? Counter { get; set; }
        [Wiring] public SceneObject?[] Rows = Array.Empty<SceneObject?>();
        public SceneObject? Optional = null; // not wiring: left empty, never checked
        public bool Began;
        public int Frames;

        protected internal override void Start() => Began = true;
        protected internal override void Update() => Frames++;
    }

    [Theory]
    [InlineData("none", null)]
    [InlineData("field", "missing reference 'Target'; switched off")]
    [InlineData("property", "missing reference 'Counter'; switched off")]
    [InlineData("destroyed", "missing references 'Target', 'Rows[0]', 'Rows[1]'; switched off")]
    [InlineData("array entry", "missing reference 'Rows[1]'; switched off")]
    [InlineData("two", "missing references 'Target', 'Counter'; switched off")]
    public void AComponentMissingItsWiringSaysWhichOnceAndIsSwitchedOffBeforeItStarts(string lacking, string? expected)
    {
        var engine = new Engine();
        var target = engine.ActiveScene.Add(new SceneObject("target"));
        var counter = engine.ActiveScene.Add(new SceneObject("counter").AddComponent<Counter>());
        // The same target fills Target and both entries of Rows, which is why destroying it alone
        // reports three missing references while Counter stays valid.
        var wired = new Wired
        {
            Target = lacking is "field" or "two" ? null : target,
            Counter = lacking is "property" or "two" ? null : counter,
            Rows = new[] { target, lacking == "array entry" ? null : target },
        };
        engine.ActiveScene.Add(new SceneObject("screen").AddComponent(wired));
        // The fields still hold the destroyed object, not null, so this case shows that a
        // destroyed object counts as missing. It comes after the component joins the scene and
        // before the first frame, so the check has to happen later than the adding.
        if (lacking == "destroyed") engine.DestroyImmediate(target);
        engine.RunFrames(5);

        Assert.Equal(5, counter.Frames);
        if (expected == null)
        {
            Assert.True(wired.Began);
            Assert.Equal(5, wired.Frames);
            Assert.Empty(errors);
            Assert.Equal(0, engine.FaultCount);
            return;
        }
        Assert.False(wired.Began);
        Assert.False(wired.Enabled);
        Assert.Equal(0, wired.Frames);
        Assert.Equal(1, engine.FaultCount);
        // The marker " error: " is 8 characters long, so the slice starts right after it and the
        // whole message is compared, including the order of the names.
        Assert.Equal("Wired on 'screen': " + expected, Assert.Single(errors)[(errors[0].IndexOf(" error: ") + 8)..]);
    }

    [Fact]
    public void AScreenBuiltWithoutOneOfItsReferencesSaysSoOnceAndTheGameGoesOn()
    {
        // The reference is removed while the match is being set up, before any frame is run by the
        // test. The search includes inactive objects so that a closed options screen is found too.
        using var m = new MatchFixture(built: e => e.FindObjectOfType<OptionsUI>(includeInactive: true)!.tweener = null!);
        var options = m.Engine.FindObjectOfType<OptionsUI>(includeInactive: true)!;
        m.Engine.RunSeconds(1f);

        // a match's scene has no analytics service in tests, which it says: that line is not the screen's
        List<string> Faults() => errors.Where(l => !l.Contains("analytics stand-in")).ToList();
        var line = Assert.Single(Faults());
        Assert.Equal("OptionsUI on 'OptionsScreen': missing reference 'tweener'; switched off", line[(line.IndexOf(" error: ") + 8)..]);
        Assert.False(options.Enabled);
        Assert.Equal(1, m.Engine.FaultCount);
        // the rest of the menu works: a match starts and runs
        m.StartFighting();
        m.Engine.RunSeconds(1f);
        Assert.True(m.Player.isAlive);
        // Faults filters the list afresh on each call, so this also covers the start of the match
        // and the second of fighting.
        Assert.Single(Faults());
    }

    [Fact]
    public void ASequenceThatThrowsIsEndedAndTheOthersGoOn()
    {
        var engine = new Engine();
        var owner = engine.ActiveScene.Add(new SceneObject("owner").AddComponent<Counter>());
        int ticks = 0;
        IEnumerator<Wait> Ticking()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }
        IEnumerator<Wait> Breaking()
        {
            // Yielding first moves the exception out of StartSequence and into a later frame,
            // where the engine resumes the sequence.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("a sequence broken on purpose");
        }
        // Started before Ticking, so the failing sequence is not simply the last one to be
        // resumed.
        var broken = owner.StartSequence(Breaking());
        owner.StartSequence(Ticking());
        engine.RunFrames(5);

        Assert.False(broken.IsRunning);
        // One tick when the sequence starts and runs to its first yield, then one for each of the
        // 5 frames: 6.
        Assert.Equal(6, ticks);
        Assert.Equal(1, engine.FaultCount);
        Assert.Contains("a sequence broken on purpose", Assert.Single(errors));
        // Unlike a throwing hook, a throwing sequence costs its owner nothing: only the sequence
        // ends.
        Assert.True(owner.Enabled);
    }

    [Fact]
    public void AComponentThatThrowsInAMatchIsSwitchedOffAndTheMatchGoesOn()
    {
        using var match = new MatchFixture();
        match.StartFighting();
        // Joins the player's own object in the middle of a fight, so the player's other components
        // share an object with the fault.
        var faulty = match.Player.Owner.AddComponent(new Faulty { FailIn = "FixedUpdate" });
        var enemy = match.Game.players[1];
        var start = enemy.mainRig!.Position;
        double time = match.Engine.Time.TimeExact;
        match.Engine.RunSeconds(3f);

        Assert.False(faulty.Enabled);
        Assert.True(faulty.Disabled);
        Assert.Equal(1, match.Engine.FaultCount);
        // Filtered by text because a match's scene also logs an error line about analytics, which
        // FaultCount does not include.
        Assert.Single(errors, l => l.Contains("failed in"));
        Assert.True(match.Engine.Time.TimeExact - time > 2.9);
        Assert.False(match.Game.callingEndGame);
        Assert.True(match.Player.isAlive);
        // the computer's stickmen still fight: they moved
        Assert.True(System.Numerics.Vector3.Distance(start, enemy.mainRig.Position) > 0.05f);
    }

    [Fact]
    public void AHeadlessAutoplayRunThatLoggedAFaultPlaysOnAndStillExitsWithOne()
    {
        // A fresh folder name for each run keeps saved data and logs apart from those of other
        // runs.
        string dir = Path.Combine(Path.GetTempPath(), "ragline-fault-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = CommandLine.Parse(new[] { "--headless", "--autoplay", "--matches", "1", "--seed", "3", "--data-dir", dir });
            AutoplayDirector? director = null;
            int status = AutoplayHost.Run(options, app =>
            {
                // The director is kept for the assertions after the run, and its report is
                // discarded to keep the test output quiet.
                director = app.Engine.FindObjectOfType<AutoplayDirector>()!;
                director.output = TextWriter.Null;
                var obj = new SceneObject("broken");
                obj.AddComponent(new Faulty { FailIn = "Update" });
                app.Engine.PersistentScene.Add(obj);
                return app.RunHeadless(60 * 60 * 10);
            });

            Assert.Equal(GameApp.CrashExitCode, status);
            // Done shows that the matches were played to the end, so the exit code above comes
            // from the logged fault and not from a run cut short.
            Assert.True(director!.Done);
            Assert.Contains(errors, l => l.Contains("Faulty on 'broken' failed in Update"));
            Assert.Contains(errors, l => l.Contains("1 fault(s) were logged"));
        }
        finally
        {
            // The log is closed first because a file still open in the folder can stop its
            // deletion on Windows. A failed cleanup is swallowed so that it does not hide the
            // test's own result.
            Ragline.Platform.Log.CloseFile();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
