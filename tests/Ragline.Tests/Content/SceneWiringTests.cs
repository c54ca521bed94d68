using Ragline.Content;
using Ragline.Platform;
using Ragline.Tests.Data;

namespace Ragline.Tests.Content;

/// <summary>
/// Every scene the game registers gives each of its components the references marked as wiring, hidden panels
/// included: a component under a panel that is never opened in a test would otherwise only say so when a
/// player opens it. A component that has not woken yet (it stands under a hidden object) and finds some of
/// its references itself as it wakes is left to the engine's own check at its start.
/// </summary>
public sealed class SceneWiringTests
{
    public static IEnumerable<object[]> Scenes() => GameScenes.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryComponentOfTheSceneHasItsWiring(string name)
    {
        using var prefs = new PreferenceScope();
        Log.ToStandardError = false;
        var engine = new Engine(5);
        GameScenes.Register(engine);
        var scene = engine.LoadScene(name);
        var check = new WiringCheck();
        var missing = new List<string>();
        int checkedComponents = 0;
        foreach (var root in scene.Roots.Concat(engine.PersistentScene.Roots))
            root.Visit(o =>
            {
                foreach (var c in o.Components)
                {
                    if (!c.Awoken && WakesItself(c)) continue;
                    checkedComponents++;
                    var names = check.Missing(c);
                    if (names.Count > 0) missing.Add($"{c.GetType().Name} on '{o.Name}': {string.Join(", ", names)}");
                }
            });

        Assert.True(checkedComponents > 10, $"only {checkedComponents} components in {name}");
        Assert.Empty(missing);
    }

    private static bool WakesItself(Component c) =>
        c.GetType().GetMethod("Awake", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.DeclaringType != typeof(Component);
}
