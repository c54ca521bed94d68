using Ragline.Platform;
using Ragline.Platform.Services;

namespace Ragline.Services;

/// <summary>
/// Starts the social service before its first frame (or, when it already runs, tells it the app is active
/// again). While the service's own screen covers the game the game is paused (time scale 0); when the game
/// shows again the time scale goes back to what it was, so a game the player had paused stays paused and a
/// slow motion goes on.
/// </summary>
public sealed class SocialManager : Component
{
    public ISocialSdk? sdk;

    private float hiddenFromScale = -1f;

    protected internal override void Start()
    {
        sdk ??= PlatformServices.Social;
        if (sdk == null) return;
        if (!sdk.IsInitialized) sdk.Init(InitCallback, OnHideGame);
        else sdk.ActivateApp();
    }

    public void InitCallback()
    {
        if (sdk != null && sdk.IsInitialized) sdk.ActivateApp();
        else Log.Warning("Failed to Initialize the social stand-in");
    }

    /// <summary>The service's hide callback: false while its screen covers the game, true when the game shows again.</summary>
    public void OnHideGame(bool isGameShown)
    {
        var time = Engine.Time;
        if (!isGameShown)
        {
            if (hiddenFromScale < 0f) hiddenFromScale = time.TimeScale;
            time.TimeScale = 0f;
            return;
        }
        if (hiddenFromScale < 0f) return;
        time.TimeScale = hiddenFromScale;
        hiddenFromScale = -1f;
    }
}
