/*
 * Loads two scenes in turn and checks which of their keeper objects lives on. Each scene's builder
 * adds an object made by Keeper and hands it out through a captured variable, and one frame runs
 * after each load before anything is checked. The link between the scenes is the static
 * DontDestroyOnLoadThis.instance.
 */
using Ragline.Platform;
using Ragline.Services;

namespace Ragline.Tests.Services;

public sealed class KeepAliveTests
{
    private static SceneObject Keeper(out AnalyticsManager analytics)
    {
        var obj = new SceneObject("Keep");
        obj.AddComponent<DontDestroyOnLoadThis>();
        analytics = obj.AddComponent<AnalyticsManager>();
        return obj;
    }

    [Fact]
    public void TheFirstKeeperSurvivesSceneLoadsAndLaterCopiesRemoveThemselvesUnstarted()
    {
        var engine = new Engine(1);
        SceneObject? firstObj = null, secondObj = null;
        AnalyticsManager? second = null;
        engine.RegisterScene("A", s => { firstObj = s.Add(Keeper(out _)); });
        engine.RegisterScene("B", s => { secondObj = s.Add(Keeper(out second)); });
        engine.LoadScene("A");
        engine.RunFrame(1f / 60f);
        engine.LoadScene("B");
        engine.RunFrame(1f / 60f);

        Assert.False(firstObj!.Destroyed);
        Assert.Equal(engine.PersistentScene, firstObj.Scene);
        Assert.True(secondObj!.Destroyed);
        // The copy went before its analytics manager could begin, so no second dependency check
        // ran.
        Assert.False(second!.Checked);
        Assert.Same(firstObj.GetComponent<DontDestroyOnLoadThis>(), DontDestroyOnLoadThis.instance);
    }

    [Fact]
    public void ADestroyedKeeperClearsTheInstanceSoTheNextSceneKeepsItsOwn()
    {
        var engine = new Engine(1);
        SceneObject? firstObj = null, secondObj = null;
        engine.RegisterScene("A", s => { firstObj = s.Add(Keeper(out _)); });
        engine.RegisterScene("B", s => { secondObj = s.Add(Keeper(out _)); });
        engine.LoadScene("A");
        engine.RunFrame(1f / 60f);
        // The static instance must be cleared with its object; a stale one would make scene B's
        // keeper take itself for a copy and go.
        engine.DestroyImmediate(firstObj!);
        Assert.Null(DontDestroyOnLoadThis.instance);
        engine.LoadScene("B");
        engine.RunFrame(1f / 60f);
        Assert.False(secondObj!.Destroyed);
        Assert.Same(secondObj.GetComponent<DontDestroyOnLoadThis>(), DontDestroyOnLoadThis.instance);
    }
}
