using Ragline.Platform;

namespace Ragline.Tests.Data;

/// <summary>
/// A store of memory for the test's engine: set in the engine state current where the scope is made (the one the
/// test's engine takes over, or the engine already running), and given back to that same state afterwards.
/// </summary>
public sealed class PreferenceScope : IDisposable
{
    private readonly EngineState state = EngineState.Current;
    private readonly IPreferenceStore previous = Preferences.Store;

    public PreferenceScope() => Preferences.Store = Store;

    public MemoryPreferenceStore Store { get; } = new();

    public void Dispose() => state.Within(() => Preferences.Store = previous);
}
