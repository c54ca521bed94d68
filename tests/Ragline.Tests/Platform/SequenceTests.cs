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
        Assert.Equal(new[] { "start", "start" }, probe.Events);
    }
}
