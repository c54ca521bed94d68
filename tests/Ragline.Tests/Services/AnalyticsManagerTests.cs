using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Services;

namespace Ragline.Tests.Services;

public sealed class AnalyticsManagerTests : IDisposable
{
    private AnalyticsFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    // the new level after a win: logged only when it is one of the reported levels
    [InlineData(5, true)]
    [InlineData(25, false)]
    [InlineData(100, true)]
    [InlineData(110, false)]
    [InlineData(0, false)]
    public void LogLevelReportsOnlyTheListedLevels(int level, bool reported)
    {
        var m = f.StartManager();
        Assert.Equal(reported, m.LogLevel(level));
        // Start-up has already written app_open to the same file, so only the level events are
        // compared.
        var levelEvents = f.Events().FindAll(e => e.Parameters.StartsWith("level_reach", StringComparison.Ordinal));
        Assert.Equal(reported ? new[] { ("player_data", "level_reach=" + level) } : Array.Empty<(string, string)>(), levelEvents);
    }

    [Fact]
    public void StartUpLogsTheAppOpenFetchesAndEveryOperationWritesItsEvent()
    {
        // Must be written before StartManager, which has finished its fetch by the time it
        // returns.
        f.WriteRemoteConfig("{\"game_time_show_ad\": 90}");
        var m = f.StartManager();
        Assert.Equal(DependencyStatus.Available, m.dependencyStatus);
        m.LogTutorialCompleted();
        m.LogKillPerGame(7);
        m.LogClickCrossPromotion();
        m.LogShareGame();
        m.LogClickShopCoin();
        // The file keeps the order of the calls, with app_open first because start-up logs it.
        Assert.Equal(new[]
        {
            ("app_open", ""), ("tutorial_complete", ""), ("player_data", "enemies_killed=7"),
            ("player_click_crosspromotion", ""), ("player_share_game", ""), ("player_click_shop_coin", ""),
        }, f.Events());
        var log = f.Messages();
        // The third line is the fetched value itself. Lines starting with "analytics" are filtered
        // out before the comparison.
        Assert.Equal(new[] { "Fetching data...", "Fetch completed successfully!", "90" }, log.FindAll(l => !l.StartsWith("analytics", StringComparison.Ordinal)));
        Assert.Equal(90f, AnalyticsFixture.StoredInterval);
    }

    [Fact]
    public void EventLinesCarryTheUtcTime()
    {
        // The fixture's clock is normally UTC; a local time makes the conversion visible wherever
        // the machine's zone is not UTC. At two hours ahead, 14:30:05.250 has to be written as
        // 12:30:05.250Z.
        f.Now = new DateTime(2026, 5, 1, 14, 30, 5, 250, DateTimeKind.Local);
        var m = f.StartManager();
        m.LogShareGame();
        // Called only for its flush: without it the last line might not be in the file yet.
        f.Events();
        var line = File.ReadAllLines(f.Settings.EventFilePath)[^1];
        Assert.Contains("\"time\":\"" + f.Now.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff") + "Z\"", line);
    }

    [Fact]
    public void UnavailableDependenciesSetNothingUpButTheGameStillLogs()
    {
        // The old fixture goes first, so that only one at a time is hooked to the static log event
        // and holds a preference scope.
        f.Dispose();
        f = new AnalyticsFixture(s => s with { AnalyticsStatus = DependencyStatus.UnavailableDisabled });
        // A valid value lies ready, so the default interval found below shows that it was never
        // fetched.
        f.WriteRemoteConfig("{\"game_time_show_ad\": 90}");
        var m = f.StartManager();
        Assert.Equal(DependencyStatus.UnavailableDisabled, m.dependencyStatus);
        Assert.Null(m.FetchTask);
        Assert.Contains("Could not resolve all dependencies of the analytics stand-in: UnavailableDisabled", f.Messages());
        Assert.Equal(AdManager.DefaultTimeShowAds, AnalyticsFixture.StoredInterval);
        f.Sdk.LocalMessaging.InjectMessage("nobody listens");
        m.LogKillPerGame(3);
        // An injected message would be handled in a frame, so one has to run before its absence
        // means anything.
        f.Engine.RunFrame(1f / 60f);
        Assert.DoesNotContain(f.Messages(), l => l.StartsWith("Received", StringComparison.Ordinal));
        // The event is written although the set-up was skipped; app_open is missing because it
        // belongs to that set-up.
        Assert.Equal(new[] { ("player_data", "enemies_killed=3") }, f.Events());
    }

    /// <summary>
    /// Broken JSON or a top-level array fails the fetch itself. In the other rows the fetch
    /// succeeds and the value is turned down: a missing key, a number outside 0 to 3600, or
    /// something that is no whole number, such as 45.5 or null. The control character after "soon"
    /// must not reach the log.
    /// </summary>
    [Theory]
    // a remote value that sets no interval leaves the last good one (30 here), with one line saying why
    [InlineData("{\"game_time_show_ad\": 9", "Fetch encountered an error.", "Fetch failed for unknown reason")]
    [InlineData("[90]", "Fetch encountered an error.", "Fetch failed for unknown reason")]
    [InlineData("{\"other\": 1}", "Fetch completed successfully!", "has no \"game_time_show_ad\"")]
    [InlineData("{\"game_time_show_ad\": -5}", "Fetch completed successfully!", "of -5 s is outside 0 to 3600 s")]
    [InlineData("{\"game_time_show_ad\": 86400}", "Fetch completed successfully!", "of 86400 s is outside")]
    [InlineData("{\"game_time_show_ad\": 99999999999999999999}", "Fetch completed successfully!", "not a whole number")]
    [InlineData("{\"game_time_show_ad\": 45.5}", "Fetch completed successfully!", "not a whole number")]
    [InlineData("{\"game_time_show_ad\": \"soon\\u0007\"}", "Fetch completed successfully!", "is \"soon\", not a whole number")]
    [InlineData("{\"game_time_show_ad\": null}", "Fetch completed successfully!", "not a whole number")]
    public void ARemoteValueThatIsMissingOrInsaneKeepsTheStoredInterval(string? file, string taskLine, string reason)
    {
        // 30 differs from the default of 45, so falling back to the default would be caught as
        // well as taking the bad value.
        AnalyticsManager_SetStored(30f);
        if (file != null) f.WriteRemoteConfig(file);
        f.StartManager();
        Assert.Equal(30f, AnalyticsFixture.StoredInterval);
        var log = f.Messages();
        Assert.Contains(taskLine, log);
        Assert.Single(log, l => l.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void NoConfigurationFileIsOneQuietLineAndKeepsTheStoredInterval()
    {
        AnalyticsManager_SetStored(30f);
        f.StartManager();
        Assert.Equal(30f, AnalyticsFixture.StoredInterval);
        // The filter also catches lines starting with "Fetch", so the exact match shows that not
        // even "Fetching data..." is logged without a file.
        Assert.Equal(new[] { "no remote configuration file; the ad interval stays 30 s" },
            f.Messages().FindAll(l => l.Contains("remote", StringComparison.OrdinalIgnoreCase) || l.StartsWith("Fetch", StringComparison.Ordinal)));
        // Uses the raw lines, because Messages strips the level.
        Assert.DoesNotContain(f.LogLines, l => l.Contains("warning:", StringComparison.Ordinal) || l.Contains("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void ARemoteStringOfDigitsCountsAsTheNumberAndZeroIsAllowed()
    {
        f.WriteRemoteConfig("{\"game_time_show_ad\": \"0\"}");
        f.StartManager();
        // StoredInterval gives 45 when nothing is stored, so 0 shows that the string was read and
        // written.
        Assert.Equal(0f, AnalyticsFixture.StoredInterval);
    }

    [Fact]
    public void ASecondFetchWithinTheIntervalIsThrottledAndAfterItFetchesAgain()
    {
        f.WriteRemoteConfig("{\"game_time_show_ad\": 90}");
        f.StartManager();
        f.WriteRemoteConfig("{\"game_time_show_ad\": 20}");
        // The first fetch was at 12:00:00 on the fixture's clock. At 12:00:10 the throttle has 50
        // s left, until 12:01:00; the minute added further down leads to 12:01:10, past it.
        f.Now += TimeSpan.FromSeconds(10);
        f.LogLines.Clear();
        f.StartManager();
        Assert.Equal(90f, AnalyticsFixture.StoredInterval);
        var until = f.Now + TimeSpan.FromSeconds(50);
        Assert.Contains("Fetch encountered an error.", f.Messages());
        Assert.Contains("Fetch throttled until " + until.ToString("yyyy-MM-dd HH:mm:ss") + "Z", f.Messages());

        f.Now += TimeSpan.FromMinutes(1);
        f.StartManager();
        Assert.Equal(20f, AnalyticsFixture.StoredInterval);
    }

    [Fact]
    public async Task AFetchThatEndsWhileAnotherIsOnItsWayReportsPendingAndSetsNothing()
    {
        f.Dispose();
        // A zero interval rules out throttling as the reason why the value is not taken.
        f = new AnalyticsFixture(s => s with { FetchThrottleInterval = TimeSpan.Zero });
        using var release = new ManualResetEventSlim();
        int reads = 0;
        f.Sdk.Config.ReadFile = (_, _) =>
        {
            // the first read (a fetch started elsewhere) waits until the test lets it go
            if (Interlocked.Increment(ref reads) == 1) release.Wait(TimeSpan.FromSeconds(5));
            return "{\"game_time_show_ad\": 70}"u8.ToArray();
        };
        var first = f.Sdk.Config.FetchAsync(TimeSpan.Zero);
        // The first fetch must be inside its read before the manager starts; otherwise the
        // manager's own read could be number one and block.
        SpinWait.SpinUntil(() => Volatile.Read(ref reads) == 1, 5000);
        var m = f.StartManager();
        Assert.Contains("Fetch completed successfully!", f.Messages());
        Assert.Contains("Latest Fetch call still pending.", f.Messages());
        // The manager's fetch did complete with 70, but the service still reports the older one as
        // pending, so the value is left alone.
        Assert.Equal(AdManager.DefaultTimeShowAds, AnalyticsFixture.StoredInterval);
        release.Set();
        await first.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(LastFetchStatus.Success, f.Sdk.Config.Info.LastFetchStatus);
        GC.KeepAlive(m);
    }

    [Fact]
    public void AReadThatHangsPastTheTimeoutIsCancelled()
    {
        f.Dispose();
        // The read below blocks for up to 10 s, far beyond these 50 ms, so only the timeout can
        // end the fetch in time. Settle swallows the exception of the cancelled task, so
        // StartManager returns normally.
        f = new AnalyticsFixture(s => s with { FetchTimeout = TimeSpan.FromMilliseconds(50) });
        using var never = new ManualResetEventSlim();
        f.Sdk.Config.ReadFile = (_, _) => { never.Wait(TimeSpan.FromSeconds(10)); return Array.Empty<byte>(); };
        var m = f.StartManager();
        Assert.True(m.FetchTask!.IsCanceled);
        Assert.Contains("Fetch canceled.", f.Messages());
        Assert.Contains("Fetch failed for unknown reason", f.Messages());
        // Lets the blocked read go before the event is disposed, instead of leaving it to wait out
        // its 10 s.
        never.Set();
    }

    [Fact]
    public async Task MessagingRaisesNothingUnlessInjectedAndNeverWritesTheToken()
    {
        var m = f.StartManager();
        f.Engine.RunFrames(30);
        Assert.DoesNotContain(f.Messages(), l => l.StartsWith("Received", StringComparison.Ordinal));

        const string token = "tok-3f9a1c-secret";
        // Holds a line break that would forge a log line, a terminal escape, and enough letters to
        // pass the length limit.
        string sender = "evil\n2026-01-01 00:00:00 error: forged\u001b[31m" + new string('x', 500);
        // notifications come on the service's thread; they are handled in the next frame
        await Task.Run(() =>
        {
            f.Sdk.LocalMessaging.InjectToken(token);
            f.Sdk.LocalMessaging.InjectMessage(sender);
        });
        Assert.DoesNotContain(f.Messages(), l => l.StartsWith("Received", StringComparison.Ordinal));
        f.Engine.RunFrame(1f / 60f);

        var received = f.Messages().FindAll(l => l.StartsWith("Received", StringComparison.Ordinal));
        Assert.Equal(2, received.Count);
        Assert.Equal("Received a registration token.", received[0]);
        string logged = received[1]["Received a new message from: ".Length..];
        // Only the line break and the escape character are dropped; the printable rest, such as
        // "[31m", stays as plain text.
        Assert.StartsWith("evil2026-01-01 00:00:00 error: forged[31m", logged);
        // The one extra character is the ellipsis that marks the cut.
        Assert.Equal(AnalyticsManager.MaxSenderLength + 1, logged.Length);
        Assert.DoesNotContain(f.LogLines, l => l.Contains('\n') || l.Contains('\u001b'));
        // Flushes the event writer, so the search below sees everything written.
        f.Events();
        foreach (var file in Directory.GetFiles(f.Dir, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(token, File.ReadAllText(file));
        Assert.DoesNotContain(f.LogLines, l => l.Contains(token, StringComparison.Ordinal));
        GC.KeepAlive(m);
    }

    /// <summary>
    /// Tabs, line breaks, direction marks, zero-width characters and Unicode line separators are
    /// removed, not replaced by spaces: "a\tb" becomes "ab".
    /// </summary>
    [Theory]
    // what a sender may hold and how it is logged
    [InlineData("news", "news")]
    [InlineData("a\tb\r\nc\u0085d\u007f", "abcd")]
    [InlineData("admin\u202e\u2066gnp.exe\u200b", "admingnp.exe")]
    [InlineData("one\u2028two\u2029", "onetwo")]
    public void ASenderIsLoggedWithoutControlCharacters(string sender, string logged) =>
        Assert.Equal(logged, AnalyticsManager.CleanSender(sender));

    [Fact]
    public void ALongSenderIsCutBetweenLettersNeverInsideOne()
    {
        string exact = new('x', AnalyticsManager.MaxSenderLength);
        // Exactly at the limit nothing is cut and no ellipsis is added.
        Assert.Equal(exact, AnalyticsManager.CleanSender(exact));
        // a letter outside the basic plane takes two UTF-16 units: it goes whole or not at all
        string straddling = new string('x', AnalyticsManager.MaxSenderLength - 1) + "\U0001F600tail";
        string cut = AnalyticsManager.CleanSender(straddling);
        // One unit is left before the limit but the letter needs two, so it is dropped whole and
        // the ellipsis follows the last x.
        Assert.Equal(new string('x', AnalyticsManager.MaxSenderLength - 1) + "\u2026", cut);
        Assert.DoesNotContain(cut, char.IsSurrogate);
        // Here two units are left, so the letter just fits and only "tail" is cut.
        string fits = new string('x', AnalyticsManager.MaxSenderLength - 2) + "\U0001F600tail";
        Assert.EndsWith("\U0001F600\u2026", AnalyticsManager.CleanSender(fits), StringComparison.Ordinal);
        // half a pair on its own is no letter at all
        Assert.Equal("half \ufffd pair", AnalyticsManager.CleanSender("half \ud800 pair"));
    }

    [Fact]
    public void ASettingInjectsOneMessageOnceTheGameListens()
    {
        f.Dispose();
        f = new AnalyticsFixture(s => s with { InjectedMessageSender = "tester" });
        f.StartManager();
        Assert.Single(f.Messages(), "Received a new message from: tester");
    }

    /// <summary>
    /// Writes the key that StoredInterval reads; call it before StartManager, whose fetch may
    /// overwrite it.
    /// </summary>
    private static void AnalyticsManager_SetStored(float seconds) => Preferences.Store.SetFloat(AdManager.TimeShowAdsKey, seconds);
}

public sealed class RemoteAdIntervalTests
{
    [Fact]
    public void ARemoteNinetyMakesTheNextInterstitialWaitNinetySecondsOfGameTime()
    {
        using var ads = new AdFixture();
        var dir = Directory.CreateTempSubdirectory("ragline-remote-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, ServiceSettings.RemoteConfigFileName), "{\"game_time_show_ad\": 90}");
            // Declared inside the try, so it is disposed before the finally deletes the folder it
            // works in.
            using var sdk = new LocalAnalytics(ServiceSettings.ForDataFolder(dir));
            var analytics = new SceneObject("Analytics").AddComponent<AnalyticsManager>();
            analytics.sdk = sdk;
            ads.Engine.ActiveScene.Add(analytics.Owner);
            // The static form is needed because the manager runs in the ad fixture's engine.
            AnalyticsFixture.Settle(ads.Engine, analytics);
            Assert.Equal(90f, ads.Manager.TimeShowAds);

            // 50 s in: past the default 45 s, short of the remote 90 s
            ads.WaitForLoad();
            ads.Engine.RunSeconds(50f - (float)ads.Engine.Time.TimeExact);
            ads.Manager.ShowInterstial();
            // Still 0, so no interstitial has been shown and the wait goes on counting from the
            // start.
            Assert.Equal(0f, ads.Manager.lastTimeShowAd);
            // 50 s and 41 s make 91 s, just past the 90 s counted from zero.
            ads.Engine.RunSeconds(41f);
            ads.Manager.ShowInterstial();
            Assert.True(ads.Manager.lastTimeShowAd > 90f);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
