namespace Ragline.Platform.Services;

/// <summary>
/// The analytics, remote-configuration and push-messaging service the game reports to, shaped by the
/// operations the game needs: a dependency check, events with at most one integer parameter, and the two
/// halves reached through <see cref="RemoteConfig"/> and <see cref="Messaging"/>. Asynchronous answers are
/// tasks; the caller decides on which thread it looks at them.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks (and, where it can, repairs) what the service needs; the task's result says whether it can be used.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The service's own name for the event of the app being opened.</summary>
    string AppOpenEventName { get; }

    /// <summary>The service's own name for the event of the tutorial being completed.</summary>
    string TutorialCompleteEventName { get; }

    void LogEvent(string name);

    void LogEvent(string name, string parameterName, long value);

    IRemoteConfig RemoteConfig { get; }

    IMessaging Messaging { get; }
}

/// <summary>Result of the dependency check; only <see cref="Available"/> lets the service be used.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableOther,
}
