using System.Globalization;

namespace Ragline.Platform;

/// <summary>
/// Reads of stored numbers that must lie in a range. The preference file is the player's to edit (or to
/// damage), and a balance of 2147483647, a level of -65 or an upgrade level of 1000 would wrap coins or
/// make the game's figures infinite. A value outside its range is read as the nearest one inside, which is
/// written back so that the key's one log line is said once.
/// </summary>
public static class StoredRange
{
    /// <summary>The integer under <paramref name="key"/> within <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static int GetIntWithin(this IPreferenceStore store, string key, int defaultValue, int min, int max)
    {
        int v = store.GetInt(key, defaultValue);
        if (v >= min && v <= max) return v;
        int kept = Math.Clamp(v, min, max);
        Say(key, v.ToString(CultureInfo.InvariantCulture), min, max, kept.ToString(CultureInfo.InvariantCulture));
        store.SetInt(key, kept);
        return kept;
    }

    /// <summary>The number under <paramref name="key"/> within <paramref name="min"/> to <paramref name="max"/>; not a number reads as the default.</summary>
    public static float GetFloatWithin(this IPreferenceStore store, string key, float defaultValue, float min, float max)
    {
        float v = store.GetFloat(key, defaultValue);
        if (v >= min && v <= max) return v;
        float kept = float.IsNaN(v) ? Math.Clamp(defaultValue, min, max) : Math.Clamp(v, min, max);
        Say(key, v.ToString(CultureInfo.InvariantCulture), min, max, kept.ToString(CultureInfo.InvariantCulture));
        store.SetFloat(key, kept);
        return kept;
    }

    private static void Say<T>(string key, string held, T min, T max, string kept) where T : IFormattable =>
        Log.Warning($"Preference '{key}' holds {held}, outside {min.ToString(null, CultureInfo.InvariantCulture)} to {max.ToString(null, CultureInfo.InvariantCulture)}; it is read as {kept}.");
}
