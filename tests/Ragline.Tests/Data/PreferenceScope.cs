using Ragline.Platform;

namespace Ragline.Tests.Data;

/// <summary>Gives a test a fresh in-memory preference store and puts the previous one back afterwards.</summary>
public sealed class PreferenceScope : IDisposable
{
    private readonly IPreferenceStore previous = Preferences.Store;

    public PreferenceScope() => Preferences.Store = Store;

    public MemoryPreferenceStore Store { get; } = new();

    public void Dispose() => Preferences.Store = previous;
}
