namespace Ragline.Platform;

/// <summary>
/// The key-value preference store: a flat map from string keys to 32-bit integers, 32-bit floats or strings.
/// A key that was never written reads as the default the caller passes.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Writes pending changes to lasting storage now (on exit).</summary>
    void Flush();

    /// <summary>Called once per frame with the real clock, so a store can write changes out in the background of play.</summary>
    void Tick(double realTime);
}

/// <summary>
/// The store the game reads and writes: the store of the engine running here (<see cref="EngineState"/>), in
/// memory until its host installs a file-backed one. Each engine owns its store; two never share one.
/// </summary>
public static class Preferences
{
    private sealed class Slot : EngineState.Setting
    {
        public IPreferenceStore Store = new MemoryPreferenceStore();
    }

    public static IPreferenceStore Store
    {
        get => EngineState.Current.Get<Slot>().Store;
        set => EngineState.Current.Get<Slot>().Store = value;
    }
}

/// <summary>A store that keeps its values in memory only: for tests and for hosts without a data folder.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, PreferenceValue> Values = new();

    public IReadOnlyDictionary<string, PreferenceValue> Snapshot => Values;

    public int GetInt(string key, int defaultValue) =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed();
    }

    private void Set(string key, PreferenceValue value)
    {
        Values[key] = value;
        Changed();
    }

    /// <summary>Called after every change; a lasting store schedules its write here.</summary>
    protected virtual void Changed() { }

    public virtual void Flush() { }
    public virtual void Tick(double realTime) { }
}

public enum PreferenceKind { Int, Float, String }

public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, 0f, null);
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0, 0f, v);
}
