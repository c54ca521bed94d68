/*
 * Checks how a WeatherSelector chooses between its particle effects and clear weather. Two tests
 * build a selector by hand on a seeded engine, draw thousands of times through Draw and compare
 * the tallies with equal shares. The last test goes through a running match instead, spawning each
 * map repeatedly and then loading the menu, and compares what plays with the weather each map
 * lists.
 */
using Ragline.Content;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.Tests.Game;

public sealed class WeatherTests
{
    /// <summary>
    /// Builds one looping effect per name under a shared root. The root joins the active scene only
    /// after the Weather array is filled, so the selector is complete when it comes alive.
    /// </summary>
    private static WeatherSelector Selector(Engine engine, params string[] names)
    {
        var root = new SceneObject("Weather");
        var selector = root.AddComponent<WeatherSelector>();
        selector.Weather = names.Select(n =>
        {
            var fx = new SceneObject(n, root).AddComponent<ParticleEffect>();
            fx.Looping = true;
            return fx;
        }).ToArray();
        engine.ActiveScene.Add(root);
        return selector;
    }

    private static Dictionary<string, int> Draw(WeatherSelector selector, int times, Action draw)
    {
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < times; i++)
        {
            draw();
            // at most one effect plays, and it is the one reported
            var playing = selector.Weather.Where(w => w.IsEmitting).ToArray();
            Assert.True(playing.Length <= 1);
            Assert.Equal(playing.FirstOrDefault(), selector.Current);
            // Clear weather has no effect object, so a null Current is tallied under its own key.
            string key = selector.Current?.Owner.Name ?? "clear";
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts;
    }

    [Fact]
    public void WithThreeEffectsEachAndClearWeatherComeOneWaveInFour()
    {
        var engine = new Engine(7);
        var selector = Selector(engine, "Rain", "Snow", "Sand");
        var counts = Draw(selector, 4000, selector.SetRandomWeather);
        Assert.Equal(4, counts.Count);
        // Four equally likely outcomes over 4000 draws give about 1000 each; the band allows 100
        // either way.
        Assert.All(counts.Values, n => Assert.InRange(n, 900, 1100));
    }

    [Fact]
    public void AMapOffersOnlyTheEffectsThatSuitIt()
    {
        var engine = new Engine(3);
        var selector = Selector(engine, WeatherContent.All);
        var counts = Draw(selector, 3000, () => selector.SetRandomWeather(new[] { WeatherContent.Sand, "Fog", WeatherContent.Embers }));
        // the name without an effect is skipped: two effects and clear weather, a third each
        Assert.Equal(new[] { "Embers", "Sand", "clear" }, counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.InRange(n, 900, 1100));
    }

    [Fact]
    public void EveryMapPlaysOnlyWeatherThatSuitsItAndSoDoesTheMenusFight()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        foreach (var design in Maps.Designs)
        {
            var seen = new HashSet<string>();
            for (int i = 0; i < 20; i++)
            {
                // SpawnMap is called after the id is set, so each pass spawns this design and
                // draws its weather anew.
                m.Game.gameSession.currentMapID = design.Id;
                m.Game.SpawnMap(0);
                var current = m.Game.weather!.Current;
                if (current != null) seen.Add(current.Owner.Name);
            }
            Assert.Subset(design.Weather.ToHashSet(), seen);
            // Clear weather adds nothing to the set, so without this check a map that never played
            // an effect would pass. Even with one suitable effect at equal shares, twenty clear
            // draws in a row have a chance of about one in a million.
            Assert.NotEmpty(seen);
        }
        var demo = (Ragline.Game.Map)m.Game.visualEffect!.demoMap!;
        for (int i = 0; i < 10; i++)
        {
            m.Game.LoadMenu(false);
            var current = m.Game.weather!.Current;
            Assert.True(current == null || demo.suitedWeather.Contains(current.Owner.Name), current?.Owner.Name);
        }
    }
}
