/*
 * Checks when sequences, which are iterators yielding a Wait, resume and when they end. Each test
 * builds its own Engine, attaches a component, and advances time with RunFrame, RunFrames or
 * RunSeconds before looking at the outcome, mostly through what the iterators logged.
 * StartSequence runs an iterator up to its first yield at once, so a first entry can appear before
 * a frame has run. The closing test covers a ScaleTween under a stopped clock instead.
 */
using Ragline.Platform;

namespace Ragline.Tests.Platform;

public class SequenceTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Events = new();

        public IEnumerator<Wait> GameWait()
        {
            Events.Add("start");
            yield return Wait.ForSeconds(1f);
            Events.Add($"game {Engine.Time.Time:0.00}");
        }

        public IEnumerator<Wait> RealWait()
        {
            yield return Wait.ForRealSeconds(0.5f);
            Events.Add("real");
        }
    }

    /// <summary>
    /// At scale 0.5 one real second ends the 0.5 s real wait but gives the 1 s game wait half its
    /// time. Five seconds at scale 0 add nothing, and 0.6 s at scale 1 bring it to 1.1 s, past its
    /// end.
    /// </summary>
    [Fact]
    public void GameTimeWaitsStretchWithTimeScaleAndStopAtZero()
    {
        var engine = new Engine();
        var probe = engine.ActiveScene.Add(new SceneObject("p")).AddComponent<Probe>();
        engine.Time.TimeScale = 0.5f;
        probe.StartSequence(probe.GameWait());
        probe.StartSequence(probe.RealWait());
        Assert.Equal(new[] { "start" }, probe.Events);

        engine.RunSeconds(1.0f);
        Assert.Contains("real", probe.Events);
        Assert.DoesNotContain(probe.Events, e => e.StartsWith("game"));

        engine.Time.TimeScale = 0f;
        engine.RunSeconds(5f);
        Assert.DoesNotContain(probe.Events, e => e.StartsWith("game"));

        engine.Time.TimeScale = 1f;
        engine.RunSeconds(0.6f);
        Assert.Contains(probe.Events, e => e.StartsWith("game"));
    }

    [Fact]
    public void StoppedSequenceNeverResumesAndDestroyedOwnerStopsItsSequences()
    {
        var engine = new Engine();
        var probe = engine.ActiveScene.Add(new SceneObject("p")).AddComponent<Probe>();
        var h = probe.StartSequence(probe.GameWait());
        probe.StopSequence(h);
        Assert.False(h.IsRunning);

        var h2 = probe.StartSequence(probe.GameWait());
        probe.DestroyObject();
        engine.RunSeconds(2f);
        Assert.False(h2.IsRunning);
        // One start per sequence and no game entry, though two seconds would have ended either
        // wait.
        Assert.Equal(new[] { "start", "start" }, probe.Events);
    }

    /// <summary>
    /// Starts its sequences from inside Update or FixedUpdate, because the place where a wait
    /// begins matters to when it ends. A flag is cleared as it is used, so it starts one sequence;
    /// with both unset the component is a plain owner.
    /// </summary>
    private sealed class Stepper : Component
    {
        public readonly List<string> Events = new();
        public bool StartInFrame, StartInStep;

        protected internal override void Update()
        {
            if (!StartInFrame) return;
            StartInFrame = false;
            StartSequence(Waits(Wait.NextFrame, "frame"));
        }

        protected internal override void FixedUpdate()
        {
            if (!StartInStep) return;
            StartInStep = false;
            StartSequence(Waits(Wait.PhysicsStep, "step"));
        }

        private IEnumerator<Wait> Waits(Wait wait, string label)
        {
            Events.Add($"{label} {Engine.Time.FrameCount}/{Engine.Time.FixedStepCount}");
            yield return wait;
            Events.Add($"{label} {Engine.Time.FrameCount}/{Engine.Time.FixedStepCount}");
        }
    }

    [Fact]
    public void NextFrameAndNextStepWaitsResumeOneFrameOrStepLater()
    {
        var engine = new Engine();
        engine.Time.FixedDeltaTime = 1f / 60f;
        var s = engine.ActiveScene.Add(new SceneObject("s")).AddComponent<Stepper>();
        // Uses up frame 1, so the flags act in frame 2. There FixedUpdate runs ahead of Update,
        // which puts the step entry before the frame entry.
        engine.RunFrame(1f / 60f);
        s.StartInFrame = true;
        s.StartInStep = true;
        engine.RunFrames(3);
        // one step per frame here: started in frame 2 (step 2), resumed in frame 3 (step 3)
        Assert.Equal(new[] { "step 2/2", "frame 2/2", "step 3/3", "frame 3/3" }, s.Events);
    }

    /// <summary>A routine that runs again from its start each time it is begun: two frames, logging each.</summary>
    private sealed class Rerun : IEnumerator<Wait>
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// state is the next part to log, 0 to 2; 3 means ended, -1 disposed or not yet begun. run
        /// counts the calls of Begin, so 2.0 in the log is the first part of the second run.
        /// </summary>
        private int state = -1, run;
        public void Begin() { state = 0; run++; }
        public Wait Current => Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;
        /// <summary>
        /// At state 2 it logs, moves to 3 and returns false in the same call: three entries, but
        /// two waits.
        /// </summary>
        public bool MoveNext()
        {
            if (state < 0 || state > 2) return false;
            Log.Add($"{run}.{state++}");
            return state <= 2;
        }
        public void Reset() => throw new NotSupportedException();
        public void Dispose() => state = -1;
    }

    [Fact]
    public void AnEndedSequenceRestartsUnderItsHandleAndARunningOneCannot()
    {
        var engine = new Engine();
        var owner = engine.ActiveScene.Add(new SceneObject("o")).AddComponent<Stepper>();
        var routine = new Rerun();
        routine.Begin();
        var h = owner.StartSequence(routine);
        Assert.Throws<InvalidOperationException>(() => engine.Sequences.Restart(h));
        engine.RunFrames(3);
        Assert.False(h.IsRunning);

        // Begin has to come before Restart, which runs the first part at once; a routine left at
        // its end would return false and log nothing.
        routine.Begin();
        engine.Sequences.Restart(h);
        Assert.True(h.IsRunning);
        Assert.Equal(1, engine.Sequences.Count);
        // stopped halfway, it is ended for good; restarted, it runs once, from its start
        owner.StopSequence(h);
        engine.RunFrames(2);
        routine.Begin();
        engine.Sequences.Restart(h);
        engine.RunFrames(3);
        Assert.False(h.IsRunning);
        Assert.Equal(0, engine.Sequences.Count);
        // Run 2 shows its first part alone, because it was stopped before a frame ran.
        Assert.Equal(new[] { "1.0", "1.1", "1.2", "2.0", "3.0", "3.1", "3.2" }, routine.Log);

        // a destroyed owner's restarted sequence ends with the owner's other sequences
        routine.Begin();
        engine.Sequences.Restart(h);
        owner.DestroyObject();
        engine.RunFrames(2);
        Assert.False(h.IsRunning);
        Assert.Equal(0, engine.Sequences.Count);
    }

    /// <summary>
    /// All three wait for the same frame. If stopping the first took it out of a list being walked,
    /// the third would slide into the slot just visited and be passed over. A single frame is run,
    /// so a later one cannot hide the skip.
    /// </summary>
    [Fact]
    public void ASequenceThatStopsAnEarlierOneDoesNotMakeTheSchedulerSkipTheNext()
    {
        var engine = new Engine();
        var owner = engine.ActiveScene.Add(new SceneObject("o")).AddComponent<Stepper>();
        var log = new List<string>();
        SequenceHandle? first = null, second = null;
        first = owner.StartSequence(Loop("a"));
        second = owner.StartSequence(Stopper());
        owner.StartSequence(Loop("c"));
        engine.RunFrame(1f / 60f);
        Assert.Contains("c", log);
        Assert.False(first!.IsRunning);
        Assert.False(second!.IsRunning);

        IEnumerator<Wait> Loop(string label)
        {
            while (true)
            {
                yield return Wait.NextFrame;
                log.Add(label);
            }
        }

        IEnumerator<Wait> Stopper()
        {
            yield return Wait.NextFrame;
            owner.StopSequence(first);
        }
    }

    [Fact]
    public void AOneShotTweenPlayedWhilePausedWaitsInsteadOfEndingAtItsStart()
    {
        var engine = new Engine();
        var obj = engine.ActiveScene.Add(new SceneObject("t"));
        var t = obj.AddComponent<ScaleTween>();
        t.From = System.Numerics.Vector3.Zero;
        t.To = System.Numerics.Vector3.One;
        t.Duration = 0.5f;
        engine.Time.TimeScale = 0f;
        t.ResetToBeginning();
        t.PlayForward();
        engine.RunFrames(10);
        // No game time has passed, so the tween still stands at its start; being enabled shows
        // that this was not taken for its end.
        Assert.True(t.Enabled);
        engine.Time.TimeScale = 1f;
        // 0.6 s outlasts the 0.5 s duration, and the exact comparison needs the tween to land on
        // To itself.
        engine.RunSeconds(0.6f);
        Assert.Equal(System.Numerics.Vector3.One, obj.LocalScale);
    }
}
