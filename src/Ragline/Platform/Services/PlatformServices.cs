namespace Ragline.Platform.Services;

/// <summary>
/// The services the host installs for the game's service components, the way it installs the preference store:
/// the desktop host puts the stand-ins of Services/ here at start-up, tests put fakes. A component finds its
/// service here when its scene data names none; with none installed, the service component does nothing.
/// </summary>
public static class PlatformServices
{
    public static IAnalyticsSdk? Analytics { get; set; }
}
