/*
 * Pins down which components the engine calls each frame, in what order, and how its typed
 * registries follow them. Three gives most order tests the same start: tickers a, b and c, already
 * started by one frame, writing their ids to a shared, emptied list. The tests then switch
 * components on or off, either between frames or from inside a pass through OnFrame, and compare
 * the ids of the following frames. Counts and registries are read from the engine directly.
 */
using Ragline.Platform;

namespace Ragline.Tests.Platform;

/// <summary>The engine calls only the hooks a component overrides, keeps their order, and keeps its registries current.</summary>
public class HookListTests
{
    private sealed class Ticker : Component
    {
        public List<string>? Calls;
        public string Id = "";
        /// <summary>
        /// Runs inside the engine's Update pass, after this ticker's id is noted, so it can change
        /// other components while the pass is under way.
        /// </summary>
        public Action? OnFrame;

        protected internal override void Update()
        {
            Calls?.Add(Id);
            OnFrame?.Invoke();
        }
    }

    private sealed class Stepper : Component
    {
        /// <summary>
        /// The empty body matters: overriding the hook is enough to be listed, whatever it does.
        /// </summary>
        protected internal override void FixedUpdate() { }
    }

    private sealed class Quiet : Component { }

    private static (Engine engine, Ticker[] t, List<string> calls) Three()
    {
        var engine = new Engine();
        var calls = new List<string>();
        var t = new[] { "a", "b", "c" }.Select(id => engine.ActiveScene.Add(new SceneObject(id).AddComponent(new Ticker { Id = id, Calls = calls }))).ToArray();
        engine.RunFrame(1f / 60f);
        calls.Clear();
        return (engine, t, calls);
    }

    [Fact]
    public void OnlyOverriddenHooksAreListedAndTheListsFollowEnableDisableAndDestroy()
    {
        var engine = new Engine();
        engine.ActiveScene.Add(new SceneObject("q").AddComponent<Quiet>().Owner);
        var stepper = engine.ActiveScene.Add(new SceneObject("s").AddComponent<Stepper>());
        var ticker = engine.ActiveScene.Add(new SceneObject("t").AddComponent<Ticker>());
        engine.RunFrame(1f / 60f);
        // The first number counts FixedUpdate hooks and the second Update hooks; Quiet overrides
        // nothing and adds to none.
        Assert.Equal((1, 1, 0), engine.HookCounts);

        // One is switched off by its own flag, the other through its object; both ways must take
        // it off the lists.
        stepper.Enabled = false;
        ticker.Owner.SetActive(false);
        Assert.Equal((0, 0, 0), engine.HookCounts);
        stepper.Enabled = true;
        ticker.Owner.SetActive(true);
        Assert.Equal((1, 1, 0), engine.HookCounts);

        engine.Destroy(ticker);
        engine.RunFrame(1f / 60f);
        Assert.Equal((1, 0, 0), engine.HookCounts);
    }

    [Fact]
    public void AComponentSwitchedBackOnKeepsItsPlaceInTheOrder()
    {
        var (engine, t, calls) = Three();
        t[0].Enabled = false;
        t[1].Owner.SetActive(false);
        engine.RunFrame(1f / 60f);
        Assert.Equal(new[] { "c" }, calls);

        calls.Clear();
        // Switched back on in reverse, b before a, so an engine that simply appended them would
        // give c, b, a.
        t[1].Owner.SetActive(true);
        t[0].Enabled = true;
        engine.RunFrame(1f / 60f);
        Assert.Equal(new[] { "a", "b", "c" }, calls);
    }

    [Theory]
    // a switches off b, which is behind it: b is not called this frame
    [InlineData(0, 1, false, "a,c|a,c")]
    // c switches off a, already called this frame
    [InlineData(2, 0, false, "a,b,c|b,c")]
    // a switches b off and on again in the same pass: b is still called, once
    [InlineData(0, 1, true, "a,b,c|a,b,c")]
    public void SwitchingOthersOffDuringThePassTakesEffectInOrder(int actor, int target, bool backOn, string expected)
    {
        var (engine, t, calls) = Three();
        t[actor].OnFrame = () =>
        {
            t[target].Enabled = false;
            if (backOn) t[target].Enabled = true;
            // Acts once only, so the second frame shows the settled state. In the first row a
            // stops b before its turn, which gives "a,c", and the next frame gives "a,c" again.
            t[actor].OnFrame = null;
        };
        engine.RunFrame(1f / 60f);
        string first = string.Join(",", calls);
        calls.Clear();
        engine.RunFrame(1f / 60f);
        Assert.Equal(expected, first + "|" + string.Join(",", calls));
    }

    [Fact]
    public void AComponentSwitchedOnDuringThePassRunsInItsPlace()
    {
        var (engine, t, calls) = Three();
        t[2].Enabled = false;
        t[0].Enabled = false;
        // Lets a frame pass with only b running, so a and c are really off before b turns them on.
        engine.RunFrame(1f / 60f);
        calls.Clear();
        // b turns on a (before it: from the next frame) and c (behind it: this frame)
        t[1].OnFrame = () =>
        {
            t[0].Enabled = true;
            t[2].Enabled = true;
            t[1].OnFrame = null;
        };
        engine.RunFrame(1f / 60f);
        Assert.Equal(new[] { "b", "c" }, calls);
        calls.Clear();
        engine.RunFrame(1f / 60f);
        Assert.Equal(new[] { "a", "b", "c" }, calls);
    }

    [Fact]
    public void ARegistryHoldsTheEnabledComponentsOfItsTypeInTheOrderTheyWereAdded()
    {
        var engine = new Engine();
        var early = engine.ActiveScene.Add(new SceneObject("early").AddComponent<Ticker>());
        // Asked for after the first ticker was added, so the registry must also pick up components
        // that already exist.
        var registry = engine.Registry<Ticker>();
        Assert.Same(registry, engine.Registry<Ticker>());
        var parent = new SceneObject("parent");
        var late = new SceneObject("late", parent).AddComponent<Ticker>();
        engine.ActiveScene.Add(parent);
        engine.ActiveScene.Add(new SceneObject("other").AddComponent<Stepper>().Owner);
        Assert.Equal(new[] { early, late }, registry);

        early.Enabled = false;
        parent.SetActive(false);
        Assert.Empty(registry);
        parent.SetActive(true);
        early.Enabled = true;
        // They came back in the order late, early, yet the registry keeps the order of adding.
        Assert.Equal(new[] { early, late }, registry);

        engine.DestroyImmediate(early.Owner);
        // No frame has run since: immediate destruction updates the registry at once.
        Assert.Equal(new[] { late }, registry);
        Assert.Same(late, registry.First);
    }
}
