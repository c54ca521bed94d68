namespace Ragline.Platform.Services;

/// <summary>
/// The services the host installs for the game's service components, the way it installs the preference store:
/// the desktop host puts the stand-ins of Services/ here at start-up (and the window's capture and clipboard
/// once the window is open), tests put fakes. A component finds its service here when its scene data names
/// none; with none installed, the service component does nothing and says so in the log.
/// </summary>
public static class PlatformServices
{
    public static IAnalyticsSdk? Analytics { get; set; }
    public static IScreenCapture? Capture { get; set; }
    public static IClipboard? Clipboard { get; set; }
    public static IShareFacility? Share { get; set; }
    public static IAddressOpener? Opener { get; set; }
    public static ISocialSdk? Social { get; set; }
}
