using Ragline.Platform;
using Ragline.Platform.Services;

namespace Ragline.Services;

/// <summary>
/// Build settings of the service stand-ins: where their files are, their limits, the addresses they open.
/// <see cref="ForDataFolder"/> gives the shipped values; tests and developer runs make changed copies with <c>with</c>.
/// </summary>
public sealed record ServiceSettings
{
    public const string EventFileName = "events.jsonl";
    public const string RemoteConfigFileName = "remote-config.json";

    /// <summary>What the analytics stand-in's dependency check answers.</summary>
    public DependencyStatus AnalyticsStatus { get; init; } = DependencyStatus.Available;

    /// <summary>The analytics event file (JSON lines); its one older generation sits beside it with ".1" before the extension.</summary>
    public required string EventFilePath { get; init; }

    /// <summary>Size past which the event file is rotated: big enough for years of play, small enough to mail.</summary>
    public long EventFileMaxBytes { get; init; } = 1024 * 1024;

    /// <summary>The remote configuration the stand-in "fetches": a JSON object of keys and values. Absent on a fresh install.</summary>
    public required string RemoteConfigPath { get; init; }

    /// <summary>A second fetch sooner than this after the last one is throttled, as a real service would.</summary>
    public TimeSpan FetchThrottleInterval { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>A fetch that has not read its file after this long is cancelled (a file that blocks, a hung disk).</summary>
    public TimeSpan FetchTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>When set, the messaging stand-in delivers one message from this sender once the game listens (for trying the path out).</summary>
    public string? InjectedMessageSender { get; init; }

    /// <summary>What the social stand-in's start-up reports: initialised or not.</summary>
    public bool SocialInitialises { get; init; } = true;

    public const string DefaultStoreUrl = "market://details?id=org.ragline.game";

    /// <summary>The game's store address as the share text and the rating link carry it.</summary>
    public string StoreUrl { get; init; } = DefaultStoreUrl;

    /// <summary>
    /// The web page that stands for a "market://details?id=" address on a desktop, with the id appended. The
    /// game has no store page yet, so the shipped value is empty and rating opens nothing (it says so in the log).
    /// </summary>
    public string StoreWebPagePrefix { get; init; } = "";

    /// <summary>Address the cross-promotion icon opens; empty (no icon) until there is something to promote.</summary>
    public string CrossPromotionUrl { get; init; } = "";

    /// <summary>Where the developer screenshots (F12) go.</summary>
    public required string ScreenshotFolder { get; init; }

    /// <summary>The game's own folder in the system's temporary folder, for the shared picture.</summary>
    public string TempFolder { get; init; } = Path.Combine(Path.GetTempPath(), "Ragline");

    private sealed class Slot : EngineState.Setting
    {
        public ServiceSettings? Current;
    }

    /// <summary>The settings of the running engine, installed by its host; null in tests that install none.</summary>
    public static ServiceSettings? Current
    {
        get => EngineState.Current.Get<Slot>().Current;
        set => EngineState.Current.Get<Slot>().Current = value;
    }

    /// <summary>The players' maps folder, or none in runs without a data folder.</summary>
    public string? MapFolder { get; init; }

    /// <summary>The shipped settings, with the files in <paramref name="dataFolder"/>.</summary>
    public static ServiceSettings ForDataFolder(string dataFolder) => new()
    {
        EventFilePath = Path.Combine(dataFolder, EventFileName),
        RemoteConfigPath = Path.Combine(dataFolder, RemoteConfigFileName),
        ScreenshotFolder = Path.Combine(dataFolder, "screenshots"),
        MapFolder = Path.Combine(dataFolder, "maps"),
    };
}
