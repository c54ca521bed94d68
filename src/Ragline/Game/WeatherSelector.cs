using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.Game;

/// <summary>Weather effects of the arena, of which at most one plays at a time.</summary>
public sealed class WeatherSelector : Component
{
    public ParticleEffect[] Weather = Array.Empty<ParticleEffect>();

    /// <summary>Plays one effect or none: with n effects, each and clear weather have a chance of 1/(n+1).</summary>
    public void SetRandomWeather()
    {
        int r = Engine.Random.Range(0, Weather.Length + 1);
        for (int i = 0; i < Weather.Length; i++)
            if (Weather[i].Exists()) Weather[i].Stop();
        if (r < Weather.Length && Weather[r].Exists()) Weather[r].Play();
    }
}
