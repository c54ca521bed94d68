namespace Ragline.Platform.Services;

/// <summary>The social service: started once, told when the app becomes active; its own screens may cover the game.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the service; <paramref name="onInitComplete"/> when done, <paramref name="onHideGame"/> with false while its own screen covers the game and true when the game shows again.</summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    void ActivateApp();
}
