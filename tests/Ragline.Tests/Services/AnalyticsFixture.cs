using System.Text.Json;
using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Services;
using Ragline.Tests.Data;

namespace Ragline.Tests.Services;

/// <summary>
/// A data folder of its own, the analytics stand-in on it with a clock the test moves, an engine, and the
/// diagnostic log collected. <see cref="StartManager"/> puts a manager into the scene and plays its start-up
/// through: the dependency check and the fetch are awaited for real, then handled in the next frame.
/// </summary>
public sealed class AnalyticsFixture : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("ragline-analytics-").FullName;
    public readonly PreferenceScope Prefs = new();
    public readonly Engine Engine = new(3);
    public readonly List<string> LogLines = new();
    public DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    public LocalAnalytics Sdk;

    public AnalyticsFixture(Func<ServiceSettings, ServiceSettings>? change = null)
    {
        Log.ToStandardError = false;
        Log.Written += LogLines.Add;
        Settings = ServiceSettings.ForDataFolder(Dir);
        if (change != null) Settings = change(Settings);
        Sdk = new LocalAnalytics(Settings, () => Now);
    }

    public ServiceSettings Settings { get; }

    public void Dispose()
    {
        Log.Written -= LogLines.Add;
        Sdk.Dispose();
        Prefs.Dispose();
        Directory.Delete(Dir, recursive: true);
    }

    /// <summary>The interstitial interval as the preferences hold it.</summary>
    public static float StoredInterval => Preferences.Store.GetFloat(AdManager.TimeShowAdsKey, AdManager.DefaultTimeShowAds);

    public void WriteRemoteConfig(string json) => File.WriteAllText(Settings.RemoteConfigPath, json);

    public AnalyticsManager StartManager()
    {
        var manager = new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        manager.sdk = Sdk;
        Engine.ActiveScene.Add(manager.Owner);
        Settle(manager);
        return manager;
    }

    /// <summary>Runs frames until the manager has handled its dependency check and its fetch, if any.</summary>
    public void Settle(AnalyticsManager manager) => Settle(Engine, manager);

    public static void Settle(Engine engine, AnalyticsManager manager)
    {
        engine.RunFrame(1f / 60f);
        Assert.True(manager.DependencyTask?.Wait(TimeSpan.FromSeconds(5)) ?? true);
        engine.RunFrame(1f / 60f);
        if (manager.FetchTask is { } fetch)
        {
            try { fetch.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
            Assert.True(fetch.IsCompleted);
        }
        engine.RunFrame(1f / 60f);
    }

    /// <summary>The log's messages without their time stamp and level.</summary>
    public List<string> Messages()
    {
        var list = new List<string>();
        foreach (var l in LogLines)
        {
            int at = l.IndexOf(": ", 20, StringComparison.Ordinal);
            list.Add(at < 0 ? l : l[(at + 2)..]);
        }
        return list;
    }

    /// <summary>The event file's events as (name, parameters as "key=value" or ""), after waiting for the writer.</summary>
    public List<(string Name, string Parameters)> Events()
    {
        Assert.True(Sdk.Events.Flush(TimeSpan.FromSeconds(5)));
        var result = new List<(string, string)>();
        if (!File.Exists(Settings.EventFilePath)) return result;
        foreach (var line in File.ReadAllLines(Settings.EventFilePath))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var ps = new List<string>();
            foreach (var p in root.GetProperty("parameters").EnumerateObject()) ps.Add(p.Name + "=" + p.Value.GetRawText());
            result.Add((root.GetProperty("name").GetString()!, string.Join(",", ps)));
        }
        return result;
    }
}
