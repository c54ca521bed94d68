using Ragline.Platform;
using Ragline.Services;
using Ragline.Tests.Data;

namespace Ragline.Tests.Services;

/// <summary>
/// An ad manager on the house network in an empty scene, at 1/60 s frames. Notifications go to a queue the
/// test delivers (at once by default), so their order and lateness are in the test's hands.
/// </summary>
public sealed class AdFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly PreferenceScope prefs = new();
    private readonly Queue<Action> pending = new();

    public AdFixture(double fill = 1.0, bool deliverAtOnce = true)
    {
        Log.ToStandardError = false;
        DeliverAtOnce = deliverAtOnce;
        Engine = new Engine(5);
        Engine.RegisterScene("Empty", _ => { });
        Engine.LoadScene("Empty");
        Network = new HouseAdNetwork(fill, () => Engine.Time.RealTimeExact, 3, Enqueue);
        var obj = new SceneObject("Ads");
        Manager = obj.AddComponent<AdManager>();
        Manager.network = Network;
        Engine.ActiveScene.Add(obj);
        Engine.RunFrame(Frame);
    }

    public Engine Engine { get; }
    public HouseAdNetwork Network { get; }
    public AdManager Manager { get; }
    public bool DeliverAtOnce { get; set; }
    public int Pending => pending.Count;

    /// <summary>Waits until a video is loaded (the network's load delay).</summary>
    public void WaitForLoad() => Engine.RunSeconds(HouseAdNetwork.LoadDelay + 0.1f);

    /// <summary>Delivers the notifications raised so far, in the order raised.</summary>
    public void Deliver()
    {
        while (pending.Count > 0) pending.Dequeue()();
    }

    public (ActionList done, ActionList fail) Lists(List<string> log, string name)
    {
        var done = new ActionList();
        done.Add(() => log.Add(name + " done"));
        var fail = new ActionList();
        fail.Add(() => log.Add(name + " failed"));
        return (done, fail);
    }

    private void Enqueue(Action notification)
    {
        if (DeliverAtOnce) notification();
        else pending.Enqueue(notification);
    }

    public void Dispose() => prefs.Dispose();
}
