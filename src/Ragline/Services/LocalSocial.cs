using Ragline.Platform.Services;

namespace Ragline.Services;

/// <summary>
/// The social stand-in: it starts as the settings say (initialised or not), counts the activations it is
/// told of, and has a screen of its own only when a test opens one (<see cref="CoverGame"/>).
/// </summary>
public sealed class LocalSocial : ISocialSdk
{
    private readonly bool initialises;
    private Action<bool>? onHideGame;

    public LocalSocial(bool initialises = true) => this.initialises = initialises;

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }
    public int InitCalls { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        InitCalls++;
        this.onHideGame = onHideGame;
        IsInitialized = initialises;
        onInitComplete();
    }

    public void ActivateApp() => Activations++;

    /// <summary>The stand-in's own screen opens over the game (true) or closes (false).</summary>
    public void CoverGame(bool covered) => onHideGame?.Invoke(!covered);
}
