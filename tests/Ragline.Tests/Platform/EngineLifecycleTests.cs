/*
 * Checks the order in which the engine calls component hooks and what happens to objects as they
 * are added, switched off, destroyed or carried across a scene load. Small trees of Recorder
 * components write each hook into one shared log, and the tests advance the engine by hand and
 * compare the log or the objects' state. The rest cover fixed steps, staged scene loading and
 * delayed calls, all driven by simulated frame times, so no test waits on the real clock.
 */
using Ragline.Platform;

namespace Ragline.Tests.Platform;

public class EngineLifecycleTests
{
    /// <summary>
    /// The log is static so that one list shows the order across objects. It outlives each test, so
    /// a test that compares its contents clears it first.
    /// </summary>
    private sealed class Recorder : Component
    {
        public static readonly List<string> Log = new();
        public string Id = "";

        protected internal override void Awake() => Log.Add($"{Id}.awake");
        protected internal override void OnEnable() => Log.Add($"{Id}.enable");
        protected internal override void Start() => Log.Add($"{Id}.start");
        protected internal override void FixedUpdate() => Log.Add($"{Id}.step");
        protected internal override void Update() => Log.Add($"{Id}.frame");
        protected internal override void LateUpdate() => Log.Add($"{Id}.late");
        protected internal override void OnDisable() => Log.Add($"{Id}.disable");
        protected internal override void OnDestroy() => Log.Add($"{Id}.destroy");
    }

    /// <summary>
    /// Makes a parent and one child, each with a recorder, still outside any scene. The Id is set
    /// before the component is attached, so even the first hook is logged under its name.
    /// </summary>
    private static SceneObject Tree(string a, string b)
    {
        var root = new SceneObject(a);
        root.AddComponent(new Recorder { Id = a });
        var child = new SceneObject(b, root);
        child.AddComponent(new Recorder { Id = b });
        return root;
    }

    [Fact]
    public void HooksRunInOrderAndWholeTreeIsCreatedBeforeAnyIsEnabled()
    {
        Recorder.Log.Clear();
        var engine = new Engine();
        var root = Tree("a", "b");
        Assert.Empty(Recorder.Log); // detached objects are inert
        engine.ActiveScene.Add(root);
        Assert.Equal(new[] { "a.awake", "b.awake", "a.enable", "b.enable" }, Recorder.Log);

        Recorder.Log.Clear();
        // The step is made as long as the frame so that one fixed step falls within it. At 0.02 s,
        // a single frame of about 0.0167 s would not reach a step.
        engine.Time.FixedDeltaTime = 1f / 60f;
        engine.RunFrame(1f / 60f);
        Assert.Equal(new[] { "a.start", "b.start", "a.step", "b.step", "a.frame", "b.frame", "a.late", "b.late" }, Recorder.Log);
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrameOrItsDelay()
    {
        Recorder.Log.Clear();
        var engine = new Engine();
        var root = engine.ActiveScene.Add(Tree("a", "b"));
        var other = engine.ActiveScene.Add(Tree("c", "d"));
        engine.Destroy(root);
        // Destroy only schedules the removal, so code later in the same frame can still use the
        // object.
        Assert.False(root.Destroyed);
        engine.Destroy(other, 1f);
        engine.RunFrame(1f / 60f);
        Assert.True(root.Destroyed && root.Children[0].Destroyed);
        Assert.Contains("b.destroy", Recorder.Log);
        Assert.False(other.Destroyed);
        // With the frame before it, this passes the one-second delay of the second tree.
        engine.RunSeconds(1.1f);
        Assert.True(other.Destroyed);
        Assert.Empty(engine.FindObjectsOfType<Recorder>());
    }

    [Fact]
    public void DestroyedComponentsLeaveTheRestInOrderEachAtItsPlace()
    {
        var engine = new Engine();
        var roots = Enumerable.Range(0, 8).Select(i => engine.ActiveScene.Add(Tree($"r{i}", $"c{i}"))).ToArray();
        // The count is compared by difference, so components the engine itself may hold do not
        // matter.
        int before = engine.ComponentCount;
        // a gap in the middle, then gaps before and after it in one frame
        engine.Destroy(roots[5]);
        engine.RunFrame(1f / 60f);
        engine.Destroy(roots[1]);
        engine.Destroy(roots[7]);
        engine.RunFrame(1f / 60f);
        Assert.Equal(new[] { "r0", "c0", "r2", "c2", "r3", "c3", "r4", "c4", "r6", "c6" }, engine.FindObjectsOfType<Recorder>().Select(r => r.Id));
        // Three trees of two recorders each are gone, which makes six.
        Assert.Equal(before - 6, engine.ComponentCount);
        // every survivor still knows its place: taking one out takes out that one only
        engine.DestroyComponent(roots[6].Children[0].GetComponent<Recorder>()!);
        // Only the root's component goes here; its child c0 stays, so removing a component leaves
        // the object and its children alone.
        engine.DestroyComponent(roots[0].GetComponent<Recorder>()!);
        engine.RunFrame(1f / 60f);
        Assert.Equal(new[] { "c0", "r2", "c2", "r3", "c3", "r4", "c4", "r6" }, engine.FindObjectsOfType<Recorder>().Select(r => r.Id));
        Assert.Equal(before - 8, engine.ComponentCount);
    }

    [Fact]
    public void DeactivationDisablesDescendantsAndStopsTheirHooks()
    {
        Recorder.Log.Clear();
        var engine = new Engine();
        var root = engine.ActiveScene.Add(Tree("a", "b"));
        engine.RunFrame(1f / 60f);
        root.SetActive(false);
        // The log also holds the hooks of the first frame, so only its last two entries are
        // compared. The parent is disabled before the child.
        Assert.Equal(new[] { "a.disable", "b.disable" }, Recorder.Log.TakeLast(2));
        Recorder.Log.Clear();
        engine.RunFrame(1f / 60f);
        Assert.Empty(Recorder.Log);
        root.SetActive(true);
        // Coming back calls only the enable hooks at once; the objects are not woken a second
        // time.
        Assert.Equal(new[] { "a.enable", "b.enable" }, Recorder.Log);
    }

    [Theory]
    [InlineData(0.02f, 1f, 1f / 60f, 60, 50)]   // default step: 50 steps per game second
    [InlineData(1f / 120f, 0.5f, 1f / 60f, 60, 60)] // slow motion: half the time, half the step
    [InlineData(0.02f, 0f, 1f / 60f, 60, 0)]    // paused: no steps
    [InlineData(0.02f, 1f, 1f, 3, 50)]          // a long frame advances at most 0.333 s: 0.999 s, 49 steps
    public void PhysicsStepsFollowAccumulatedScaledTime(float step, float scale, float frame, int frames, int expectedSteps)
    {
        var engine = new Engine();
        engine.Time.FixedDeltaTime = step;
        engine.Time.TimeScale = scale;
        engine.RunFrames(frames, frame);
        // One step fewer is allowed because summed float times can end just short of the last
        // step. The long-frame row needs it too: 0.999 s at 0.02 s makes 49 whole steps.
        Assert.InRange(engine.Time.FixedStepCount, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void AsyncSceneLoadReportsProgressAndKeepsPersistentObjects()
    {
        var engine = new Engine();
        engine.RegisterScene("Big", Steps);
        var keep = engine.ActiveScene.Add(new SceneObject("keep"));
        engine.DontDestroyOnLoad(keep);
        var drop = engine.ActiveScene.Add(new SceneObject("drop"));

        var op = engine.LoadSceneAsync("Big");
        var seen = new List<float>();
        // Each frame moves the load on, so the loop has to run frames until it is done.
        while (!op.IsDone)
        {
            engine.RunFrame(1f / 60f);
            seen.Add(op.Progress);
        }
        // Three yielded values and the final 1 need at least four frames.
        Assert.True(seen.Count >= 4);
        Assert.Equal(1f, seen[^1]);
        Assert.True(drop.Destroyed);
        Assert.False(keep.Destroyed);
        Assert.Equal("Big", engine.ActiveScene.Name);
        Assert.NotNull(engine.ActiveScene.Find("built"));

        static IEnumerable<float> Steps(Scene s)
        {
            // Yields 0.25, 0.5 and 0.75, never 1, which is reported once the load is complete. The
            // object is added after the last yield, so finding it later proves the steps were run
            // to their end.
            for (int i = 1; i <= 3; i++) yield return i / 4f;
            s.Add(new SceneObject("built"));
        }
    }

    [Fact]
    public void DelayedCallsRunInGameTimeAndCanBeCancelledByName()
    {
        var engine = new Engine();
        var c = engine.ActiveScene.Add(new SceneObject("x")).AddComponent<Recorder>();
        int a = 0, b = 0;
        // Both calls share one delay, so B would run together with A if cancelling by name failed.
        // At 0.45 s neither is due; at 0.55 s A has run once.
        c.Invoke("A", 0.5f, () => a++);
        c.Invoke("B", 0.5f, () => b++);
        c.CancelInvoke("B");
        engine.RunSeconds(0.45f);
        Assert.Equal(0, a);
        engine.RunSeconds(0.1f);
        Assert.Equal(1, a);
        Assert.Equal(0, b);
    }
}
