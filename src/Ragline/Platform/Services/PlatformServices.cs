namespace Ragline.Platform.Services;

/// <summary>
/// The services the host installs for the game's service components, the way it installs the preference store:
/// the desktop host puts the stand-ins of Services/ here at start-up (and the window's capture and clipboard
/// once the window is open), tests put fakes. A component finds its service here when its scene data names
/// none; with none installed, the service component does nothing and says so in the log. The slots are the
/// running engine's (<see cref="EngineState"/>): two engines never share a service.
/// </summary>
public static class PlatformServices
{
    private sealed class Slots : EngineState.Setting
    {
        public IAnalyticsSdk? Analytics;
        public IScreenCapture? Capture;
        public IClipboard? Clipboard;
        public IShareFacility? Share;
        public IAddressOpener? Opener;
        public ISocialSdk? Social;
    }

    private static Slots Here => EngineState.Current.Get<Slots>();

    public static IAnalyticsSdk? Analytics { get => Here.Analytics; set => Here.Analytics = value; }
    public static IScreenCapture? Capture { get => Here.Capture; set => Here.Capture = value; }
    public static IClipboard? Clipboard { get => Here.Clipboard; set => Here.Clipboard = value; }
    public static IShareFacility? Share { get => Here.Share; set => Here.Share = value; }
    public static IAddressOpener? Opener { get => Here.Opener; set => Here.Opener = value; }
    public static ISocialSdk? Social { get => Here.Social; set => Here.Social = value; }
}
