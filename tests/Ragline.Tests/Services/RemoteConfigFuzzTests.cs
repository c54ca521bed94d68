/*
 * Damages good remote configuration texts and checks that both the parser and a whole manager
 * start survive them. Mutate applies one to three random edits to one of the Seeds; each test's
 * Random has a fixed seed, so a failure can be replayed. One test hands the texts straight to
 * RemoteConfigFile.Parse and then to AnalyticsManager.TryAdInterval. Another writes them to the
 * fixture's configuration path and starts a manager for each, carrying the last accepted interval
 * from round to round. Broken byte sequences are built by hand and go through Parse and a
 * FileRemoteConfig fetch.
 */
using System.Globalization;
using System.Text;
using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Services;

namespace Ragline.Tests.Services;

/// <summary>
/// Damaged remote configurations, made from good ones by a seeded generator: whatever the file holds, the
/// game runs on, the interval is either a sane value written in the file or the last good one, and a
/// refused file says why in the log.
/// </summary>
public sealed class RemoteConfigFuzzTests
{
    /// <summary>
    /// The interval stands here as a number, as a string and as zero between other keys, so that
    /// edits fall on each of these forms.
    /// </summary>
    private static readonly string[] Seeds =
    {
        "{\"game_time_show_ad\": 90}",
        "{\"game_time_show_ad\": \"120\", \"other\": [1, 2, {\"x\": null}]}",
        "{\"a\": true, \"game_time_show_ad\": 0, \"b\": \"\\u00e9\"}",
        "{\"game_time_show_ad\": 3600}",
    };

    /// <summary>
    /// Pieces that upset JSON where they land: loose brackets and quotes, comment openers, a second
    /// interval key, a number of twenty nines that no long can hold, and half of a surrogate pair.
    /// </summary>
    private static readonly string[] Splices =
    {
        "-", "9", "99999999999999999999", "\"", "{", "}", "[", "]", ",", ":", "null", "1e3", ".5", "\u0000", "\uFEFF",
        "\\u0000", "\n", "NaN", "-0", "/*", "//", "\"game_time_show_ad\":", "\ud800",
    };

    private static string Mutate(Random random, string text)
    {
        var sb = new StringBuilder(text);
        // The upper bound is exclusive, so a text gets one, two or three edits.
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits; e++)
        {
            // An earlier edit may have emptied the text, which is why the cases below check the
            // length before they touch a character.
            int at = sb.Length == 0 ? 0 : random.Next(sb.Length);
            switch (random.Next(5))
            {
                case 0: sb.Length = at; break;                                          // truncated
                case 1: if (sb.Length > 0) sb[at] = (char)random.Next(0x20, 0x7f); break; // one character changed
                case 2: sb.Insert(at, Splices[random.Next(Splices.Length)]); break;
                // Takes out one to seven characters, cut short at the end of the text: at 20 of 23
                // no more than three go.
                case 3: if (sb.Length > at) sb.Remove(at, Math.Min(sb.Length - at, random.Next(1, 8))); break;
                default: sb.Insert(at, (char)random.Next(0, 0x3000)); break;
            }
        }
        return sb.ToString();
    }

    [Fact]
    public void ThousandsOfDamagedFilesParseOrAreRefusedWithAReasonAndNeverSetAnInsaneInterval()
    {
        var random = new Random(20261223);
        int parsed = 0, refused = 0;
        for (int i = 0; i < 4000; i++)
        {
            string text = Mutate(random, Seeds[random.Next(Seeds.Length)]);
            Dictionary<string, string> values;
            try
            {
                // Only a FormatException counts as a refusal; another exception type escapes the
                // catch and fails the test.
                values = RemoteConfigFile.Parse(text);
                parsed++;
            }
            catch (FormatException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                refused++;
                continue;
            }
            // Damage to the key leaves valid JSON without an interval. That case goes on as Absent
            // and has to be turned down with a reason too.
            var value = values.TryGetValue(AnalyticsManager.RemoteAdIntervalKey, out var t)
                ? new RemoteValue(RemoteValueSource.Remote, t) : RemoteValue.Absent;
            if (AnalyticsManager.TryAdInterval(value, out long seconds, out string? problem))
            {
                Assert.InRange(seconds, 0, AnalyticsManager.MaxAdInterval);
                // The accepted number must stand in the value's own text, so a clamped or default
                // result fails: 1e3 taken as 1000 would not pass.
                Assert.Contains(seconds.ToString(CultureInfo.InvariantCulture), t);
            }
            else
            {
                Assert.False(string.IsNullOrEmpty(problem));
                Assert.DoesNotContain('\n', problem);
            }
        }
        // the generator must reach both sides, or it tests nothing
        Assert.True(parsed > 400 && refused > 400, $"parsed {parsed}, refused {refused}");
    }

    // bytes no text edit can make: the string fuzzing above always writes valid UTF-8
    public static TheoryData<string, byte[]> NotUtf8 => new()
    {
        { "a lone continuation byte in a value", Bytes("{\"game_time_show_ad\": \"9", 0x80, "0\"}") },
        { "0xFF in a key", Bytes("{\"game_time", 0xFF, "\": 90}") },
        { "an overlong slash", Bytes("{\"a\": \"", 0xC0, 0xAF, "\", \"game_time_show_ad\": 90}") },
        { "a cut sequence before the quote", Bytes("{\"b\": \"", 0xE2, 0x82, "\"}") },
        { "an encoded surrogate", Bytes("{\"b\": \"", 0xED, 0xA0, 0x80, "\"}") },
    };

    /// <summary>
    /// Joins ASCII strings and single byte values in order: "9" followed by 0x80 gives the bytes
    /// 0x39 0x80. A number outside 0 to 255 makes Convert.ToByte throw.
    /// </summary>
    private static byte[] Bytes(params object[] parts)
    {
        var all = new List<byte>();
        foreach (var p in parts) all.AddRange(p is string s ? Encoding.ASCII.GetBytes(s) : new[] { Convert.ToByte(p, CultureInfo.InvariantCulture) });
        return all.ToArray();
    }

    [Theory]
    [MemberData(nameof(NotUtf8))]
    public async Task AFileThatIsNotUtf8IsARefusedFetchThatEnds(string what, byte[] bytes)
    {
        Assert.Throws<FormatException>(() => RemoteConfigFile.Parse(bytes));
        string path = Path.Combine(Directory.CreateTempSubdirectory("ragline-remote-utf8-").FullName, "remote-config.json");
        try
        {
            File.WriteAllBytes(path, bytes);
            // Ten seconds leave ample time for the read, so the fetch has to fail on the content
            // and not by running out of time.
            var config = new FileRemoteConfig(path, TimeSpan.Zero, TimeSpan.FromSeconds(10));
            var e = await Assert.ThrowsAsync<RemoteConfigException>(() => config.FetchAsync(TimeSpan.Zero));
            Assert.Contains("UTF-8", e.Message);
            Assert.True(config.Info.LastFetchStatus == LastFetchStatus.Failure, what + ": " + config.Info.LastFetchStatus);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [Fact]
    public void DamagedFilesFetchedByTheGameLeaveTheLastGoodIntervalWithOneLineSayingWhy()
    {
        using var f = new AnalyticsFixture(s => s with { FetchThrottleInterval = TimeSpan.Zero });
        var random = new Random(77);
        float lastGood = AnalyticsFixture.StoredInterval;
        for (int i = 0; i < 300; i++)
        {
            // About one file in four stays undamaged, so good values keep arriving between the
            // refused ones.
            string text = random.Next(4) == 0 ? Seeds[random.Next(Seeds.Length)] : Mutate(random, Seeds[random.Next(Seeds.Length)]);
            File.WriteAllBytes(f.Settings.RemoteConfigPath, Encoding.UTF8.GetBytes(text));
            // Cleared before the start, so that the reasons counted below belong to this round
            // alone.
            f.LogLines.Clear();
            var m = f.StartManager();
            float now = AnalyticsFixture.StoredInterval;
            var log = f.Messages();
            if (now != lastGood)
            {
                Assert.InRange(now, 0f, AnalyticsManager.MaxAdInterval);
                Assert.Contains(((long)now).ToString(CultureInfo.InvariantCulture), text);
                lastGood = now;
            }
            else
            {
                int reasons = log.Count(l => l.StartsWith("analytics: ", StringComparison.Ordinal));
                // an unchanged value can also be the same good value fetched again
                Assert.True(reasons == 1 || log.Contains(((long)now).ToString(CultureInfo.InvariantCulture)), string.Join(" | ", log));
            }
            // Each round starts its own manager, so the old one must be gone before the next file
            // is written.
            f.Engine.DestroyImmediate(m.Owner);
        }
    }
}
