using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.Game;

/// <summary>
/// Weather effects of the arena, of which at most one plays at a time. Each effect is known by its object's
/// name ("Rain", "Snow", ...), which is how a map says which effects suit it.
/// <para>
/// A map draws among the effects that suit it (its file's "weather" list), not among all: each group of maps is
/// painted for a climate (meadow rain and leaves, desert sand and embers, snow alone on the lake, glacier and
/// pass), and snow falling on the dunes or leaves blowing across the glacier would read as a fault, not as variety.
/// Among those effects the odds are the plain ones: with n of them each plays with a chance of 1/(n+1), and
/// clear weather has the same chance; a map that names none draws among them all.
/// </para>
/// </summary>
public sealed class WeatherSelector : Component
{
    [Wiring] public ParticleEffect[] Weather { get; internal set; } = Array.Empty<ParticleEffect>();

    private readonly List<ParticleEffect> choices = new();

    /// <summary>The effect playing now, or none for clear weather.</summary>
    public ParticleEffect? Current { get; private set; }

    /// <summary>Plays one effect or none: with n effects, each and clear weather have a chance of 1/(n+1).</summary>
    public void SetRandomWeather()
    {
        choices.Clear();
        choices.AddRange(Weather);
        PlayOneOf(choices);
    }

    /// <summary>
    /// As <see cref="SetRandomWeather()"/>, but only among the effects named in <paramref name="suited"/>: with
    /// n of them, each and clear weather have a chance of 1/(n+1). Names without an effect are skipped.
    /// </summary>
    public void SetRandomWeather(IReadOnlyList<string> suited)
    {
        choices.Clear();
        foreach (var fx in Weather)
        {
            for (int i = 0; i < suited.Count; i++)
                if (suited[i] == fx.Owner.Name) { choices.Add(fx); break; }
        }
        PlayOneOf(choices);
    }

    /// <summary>The weather of a new map: among the effects that suit it, or among all when it names none.</summary>
    public void SetRandomWeather(Map map)
    {
        if (map.suitedWeather.Length > 0) SetRandomWeather(map.suitedWeather);
        else SetRandomWeather();
    }

    /// <summary>Stops every effect: clear weather, as in the menu.</summary>
    public void Clear()
    {
        for (int i = 0; i < Weather.Length; i++)
            Weather[i].Stop();
        Current = null;
    }

    private void PlayOneOf(List<ParticleEffect> pool)
    {
        int r = Engine.Random.Range(0, pool.Count + 1);
        Clear();
        if (r < pool.Count)
        {
            pool[r].Play();
            Current = pool[r];
        }
    }
}
