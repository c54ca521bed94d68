using System.Collections.Concurrent;
using System.Globalization;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Services;

namespace Ragline.Services;

/// <summary>
/// The game's one component for analytics, remote configuration and push messaging. Before its first frame it
/// asks the service to check its dependencies; when they are available it logs the app-open event, listens for
/// push messages and fetches the remote configuration once, from which it takes the interval between
/// interstitial ads. The game calls the <c>Log*</c> operations at fixed moments; they hand the event to the
/// service and return at once, whatever the dependency check said. The service's answers arrive as tasks or as
/// notifications on any thread: this component looks at them only in its own frame hook, on the main thread.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public const string RemoteAdIntervalKey = "game_time_show_ad";

    /// <summary>
    /// Remote intervals outside 0 s to an hour are refused: a negative one would mean "always", a huge one
    /// "never", and both come only from a typing slip on the server.
    /// </summary>
    public const long MaxAdInterval = 3600;

    /// <summary>A sender is written to the log at most this long, without control characters.</summary>
    public const int MaxSenderLength = 80;

    public const string PlayerDataEvent = "player_data";
    public const string LevelReachParameter = "level_reach";
    public const string EnemiesKilledParameter = "enemies_killed";
    public const string ClickCrossPromotionEvent = "player_click_crosspromotion";
    public const string ShareGameEvent = "player_share_game";
    public const string ClickShopCoinEvent = "player_click_shop_coin";

    /// <summary>The level values that are reported; others are not worth an event.</summary>
    public int[] levelToLog = { 5, 10, 15, 20, 30, 40, 50, 60, 70, 80, 90, 100 };

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>The service; when scene data sets none, the one the host installed.</summary>
    public IAnalyticsSdk? sdk;

    private readonly ConcurrentQueue<Action> fromService = new();
    private Task<DependencyStatus>? dependencyCheck;
    private Task? fetch;
    private IMessaging? listeningTo;

    /// <summary>True once the dependency check has answered.</summary>
    public bool Checked { get; private set; }

    /// <summary>The fetch started by this manager, once started (tests wait on it).</summary>
    public Task? FetchTask { get; private set; }

    /// <summary>The dependency check, once started (tests wait on it).</summary>
    public Task<DependencyStatus>? DependencyTask => dependencyCheck;

    // ---------------------------------------------------------------- start-up

    protected internal override void Start()
    {
        if (Sdk == null)
        {
            // a replay's game runs without analytics on purpose: the match already reported itself when it was played
            if (Engine.FrameTap is IAdTape { Replaying: true })
            {
                Checked = true;
                dependencyStatus = DependencyStatus.UnavailableMissing;
                return;
            }
            OnDependencyCheck(DependencyStatus.UnavailableMissing);
            return;
        }
        try
        {
            dependencyCheck = sdk!.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Log.Warning("analytics: the dependency check could not start: " + e.Message);
            OnDependencyCheck(DependencyStatus.UnavailableOther);
        }
    }

    protected internal override void Update()
    {
        if (dependencyCheck is { IsCompleted: true } check)
        {
            dependencyCheck = null;
            OnDependencyCheck(check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther);
        }
        if (fetch is { IsCompleted: true } done)
        {
            fetch = null;
            FetchComplete(done);
        }
        while (fromService.TryDequeue(out var action)) action();
    }

    protected internal override void OnDestroy()
    {
        if (listeningTo == null) return;
        listeningTo.TokenReceived -= TokenArrived;
        listeningTo.MessageReceived -= MessageArrived;
        listeningTo = null;
    }

    private void OnDependencyCheck(DependencyStatus status)
    {
        Checked = true;
        dependencyStatus = status;
        if (status != DependencyStatus.Available || sdk == null)
        {
            Log.Error("Could not resolve all dependencies of the analytics stand-in: " + status);
            return;
        }
        sdk.LogEvent(sdk.AppOpenEventName);
        listeningTo = sdk.Messaging;
        listeningTo.TokenReceived += TokenArrived;
        listeningTo.MessageReceived += MessageArrived;
        FetchDataAsync();
    }

    // notifications may come on the service's thread: they are only queued there
    private void TokenArrived(object? sender, TokenReceivedEventArgs e) => fromService.Enqueue(() => OnTokenReceived(sender, e));

    private void MessageArrived(object? sender, MessageReceivedEventArgs e) => fromService.Enqueue(() => OnMessageReceived(sender, e));

    // ---------------------------------------------------------------- remote configuration

    /// <summary>Starts a fetch that always asks the server; its end is handled by <see cref="FetchComplete"/>.</summary>
    public Task FetchDataAsync()
    {
        Task task;
        try
        {
            task = sdk!.RemoteConfig.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception e)
        {
            task = Task.FromException(e);
        }
        fetch = task;
        FetchTask = task;
        return task;
    }

    public void FetchComplete(Task task)
    {
        // a player's machine usually has no configuration file at all: that is one quiet line, not a failed fetch;
        // so the fetch's lines are written together once it has ended
        if (task.IsFaulted && task.Exception?.GetBaseException() is RemoteConfigException { IsMissing: true })
        {
            Log.Info($"no remote configuration file; the ad interval stays {StoredTimeShowAds.ToString("0.##", CultureInfo.InvariantCulture)} s");
            return;
        }
        Log.Info("Fetching data...");
        if (task.IsCanceled) Log.Info("Fetch canceled.");
        else if (task.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (task.IsCompleted) Log.Info("Fetch completed successfully!");
        if (task.IsFaulted && task.Exception?.GetBaseException() is { } why) Log.Info("analytics: " + why.Message);

        var config = sdk!.RemoteConfig;
        var info = config.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                return;
            case LastFetchStatus.Success:
                config.Activate();
                GetData();
                return;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    Log.Info("Fetch failed for unknown reason");
                return;
        }
    }

    /// <summary>Takes the interstitial interval from the configuration, when it holds a sane one.</summary>
    public void GetData()
    {
        var value = sdk!.RemoteConfig.GetValue(RemoteAdIntervalKey);
        if (value.TryGetLong(out long v)) Log.Info(v.ToString(CultureInfo.InvariantCulture));
        var ads = Engine.FindObjectOfType<AdManager>(true);
        if (TryAdInterval(value, out long seconds, out string? problem)) SetTimeShowAds(ads, seconds);
        else Log.Warning($"analytics: {problem}; the ad interval stays {StoredTimeShowAds.ToString("0.##", CultureInfo.InvariantCulture)} s");
    }

    /// <summary>The interval a remote value sets, or why it sets none: absent, not a whole number, or outside 0 to <see cref="MaxAdInterval"/>.</summary>
    public static bool TryAdInterval(RemoteValue value, out long seconds, out string? problem)
    {
        seconds = 0;
        problem = null;
        if (value.Source != RemoteValueSource.Remote)
            problem = $"the remote configuration has no \"{RemoteAdIntervalKey}\"";
        else if (!value.TryGetLong(out seconds))
            problem = $"the remote \"{RemoteAdIntervalKey}\" is \"{CleanSender(value.Text)}\", not a whole number of seconds";
        else if (seconds < 0 || seconds > MaxAdInterval)
            problem = $"the remote \"{RemoteAdIntervalKey}\" of {seconds} s is outside 0 to {MaxAdInterval} s";
        return problem == null;
    }

    // through the ad component when the scene has one; its property is a plain read and write of its key
    private static void SetTimeShowAds(AdManager? ads, float seconds)
    {
        if (ads != null) ads.TimeShowAds = seconds;
        else Preferences.Store.SetFloat(AdManager.TimeShowAdsKey, seconds);
    }

    private static float StoredTimeShowAds => Preferences.Store.GetFloatWithin(AdManager.TimeShowAdsKey, AdManager.DefaultTimeShowAds, 0f, MaxAdInterval);

    // ---------------------------------------------------------------- messaging

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token)
    {
        // the token identifies the device to the service: it is never written anywhere
        Log.Info("Received a registration token.");
    }

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs message)
    {
        Log.Info("Received a new message from: " + CleanSender(message.From));
    }

    /// <summary>
    /// The sender as it may be logged: no control characters (C0, C1, the invisible format and direction
    /// marks, line and paragraph separators), at most <see cref="MaxSenderLength"/> characters, cut between
    /// letters and never inside one; a broken surrogate half becomes U+FFFD.
    /// </summary>
    public static string CleanSender(string? from)
    {
        if (string.IsNullOrEmpty(from)) return "";
        var sb = new System.Text.StringBuilder(Math.Min(from.Length, MaxSenderLength + 1));
        foreach (var rune in from.EnumerateRunes())
        {
            var kind = System.Text.Rune.GetUnicodeCategory(rune);
            if (kind is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                continue;
            if (sb.Length + rune.Utf16SequenceLength > MaxSenderLength) { sb.Append('\u2026'); break; }
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    // ---------------------------------------------------------------- events

    /// <summary>The service: scene data's, else the host's; the logging operations may run before the first frame.</summary>
    private IAnalyticsSdk? Sdk => sdk ??= PlatformServices.Analytics;

    public void LogTutorialCompleted()
    {
        if (Sdk is { } s) s.LogEvent(s.TutorialCompleteEventName);
    }

    /// <summary>Reports a newly reached level when it is one of <see cref="levelToLog"/>; true when it was reported.</summary>
    public bool LogLevel(int level)
    {
        for (int i = 0; i < levelToLog.Length; i++)
        {
            if (levelToLog[i] != level) continue;
            Sdk?.LogEvent(PlayerDataEvent, LevelReachParameter, level);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The match's end as the analytics record it: a won match reports the level it reached (the one after the
    /// level played) through <see cref="LogLevel"/>; true when that was reported. The kill count is the result
    /// screen's own report (<see cref="LogKillPerGame"/>), made as it shows.
    /// </summary>
    public bool LogMatchEnd(MatchResult result) => result.Won && LogLevel(result.Level + 1);

    public void LogKillPerGame(int num) => Sdk?.LogEvent(PlayerDataEvent, EnemiesKilledParameter, num);

    public const string VersusMatchEvent = "versus_match";

    /// <summary>The one event of a versus match, at its end, with the number of fighters (an event carries one figure).</summary>
    public void LogVersusMatch(int fighters) => Sdk?.LogEvent(VersusMatchEvent, "fighters", fighters);

    public void LogClickCrossPromotion() => Sdk?.LogEvent(ClickCrossPromotionEvent);

    public void LogShareGame() => Sdk?.LogEvent(ShareGameEvent);

    public void LogClickShopCoin() => Sdk?.LogEvent(ClickShopCoinEvent);

}
