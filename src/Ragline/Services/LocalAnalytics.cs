using Ragline.Platform.Services;

namespace Ragline.Services;

/// <summary>
/// The analytics stand-in: events go to the <see cref="EventFile"/> in the data folder, the remote configuration
/// is <see cref="FileRemoteConfig"/>, messaging is <see cref="LocalMessaging"/>. Its dependency check answers
/// what <see cref="ServiceSettings.AnalyticsStatus"/> says.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsSdk, IDisposable
{
    public const string AppOpen = "app_open";
    public const string TutorialComplete = "tutorial_complete";

    private readonly ServiceSettings settings;
    private readonly LocalMessaging messaging;

    public LocalAnalytics(ServiceSettings settings, Func<DateTime>? utcNow = null)
    {
        this.settings = settings;
        messaging = new LocalMessaging(settings.InjectedMessageSender);
        Events = new EventFile(settings.EventFilePath, settings.EventFileMaxBytes, utcNow);
        Config = new FileRemoteConfig(settings.RemoteConfigPath, settings.FetchThrottleInterval, settings.FetchTimeout, utcNow);
    }

    public EventFile Events { get; }
    public FileRemoteConfig Config { get; }
    public LocalMessaging LocalMessaging => messaging;

    public string AppOpenEventName => AppOpen;
    public string TutorialCompleteEventName => TutorialComplete;
    public IRemoteConfig RemoteConfig => Config;
    public IMessaging Messaging => messaging;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => settings.AnalyticsStatus);

    public void LogEvent(string name) => Events.Append(name);

    public void LogEvent(string name, string parameterName, long value) => Events.Append(name, parameterName, value);

    public void Dispose() => Events.Dispose();
}
