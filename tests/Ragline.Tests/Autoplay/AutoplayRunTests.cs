using System.Text.Json;
using Ragline.Autoplay;
using Ragline.Content;
using Ragline.Game;
using Ragline.Platform;

namespace Ragline.Tests.Autoplay;

/// <summary>The autoplay options as the host runs them: the bootstrap starts the director, which ends the run.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.CloseFile();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void HeadlessAutoplayPlaysTheMatchesAskedAndExitsWithZero()
    {
        Log.ToStandardError = false;
        var options = CommandLine.Parse(new[] { "--headless", "--autoplay", "--matches", "1", "--seed", "1", "--data-dir", dir });
        var output = new StringWriter();
        AutoplayDirector? director = null;

        int status = AutoplayHost.Run(options, app =>
        {
            director = app.Engine.FindObjectOfType<AutoplayDirector>();
            Assert.NotNull(director);
            director.output = output;
            // a cap far beyond one match's time limit, so a broken run fails instead of hanging
            return app.RunHeadless(60 * 60 * 10);
        });

        Assert.Equal(0, status);
        Assert.True(director!.Done);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // one line for the match and the run's summary, both JSON
        Assert.Equal(2, lines.Length);
        using var json = JsonDocument.Parse(lines[0]);
        using var summary = JsonDocument.Parse(lines[1]);
        Assert.True(summary.RootElement.GetProperty("summary").GetBoolean());
        foreach (var key in new[] { "level", "won", "waves", "kills", "damage", "headshots", "coins", "seconds" })
            Assert.True(json.RootElement.TryGetProperty(key, out _), key);
    }

    // stored values that once made a match figure infinite, so that the director faulted on its own line
    // and the run never ended, or wrapped the balance
    public static TheoryData<string, string> HugeStoredValues => new()
    {
        { "a weapon upgraded a million times, held", "{\"Weapon3\":{\"type\":\"int\",\"value\":1000000},\"UsingWeapon\":{\"type\":\"int\",\"value\":3}}" },
        { "level 100001", "{\"QuickPlayLevel\":{\"type\":\"int\",\"value\":100000}}" },
        { "a balance at the top", "{\"UserCoin\":{\"type\":\"int\",\"value\":2147483647}}" },
    };

    [Theory]
    [MemberData(nameof(HugeStoredValues))]
    public async Task StoredValuesNeverMakeAFigureInfiniteNorStopTheRun(string what, string prefs)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, JsonFilePreferenceStore.DefaultFileName), prefs);
        // the game's own process: matches played here fight as they do for a player
        using var game = StartGame("--matches", "2", "--seed", "2", "--data-dir", dir);
        var lines = await FirstLines(game, 3, any: true);
        Assert.True(game.WaitForExit(10_000) && game.ExitCode == 0, $"{what}: exit status {(game.HasExited ? game.ExitCode : -1)}");
        foreach (var line in lines)
        {
            using var json = JsonDocument.Parse(line);
            AssertFinite(json.RootElement, what);
            // a balance that wrapped would be negative
            if (json.RootElement.TryGetProperty("balance", out var balance)) Assert.True(balance.GetInt32() >= 0, $"{what}: {line}");
        }
    }

    [Fact]
    public async Task TheFirstMatchesOfARunAreTheSameWhateverNumberIsAsked()
    {
        // the soak census's first count falls after match N / 10; it once held the menu longer there only
        const int k = 3;
        var few = StartGame("--matches", k.ToString(), "--seed", "7", "--data-dir", Path.Combine(dir, "few"));
        var many = StartGame("--matches", "40", "--seed", "7", "--data-dir", Path.Combine(dir, "many"));
        using (few) using (many)
        {
            var a = await FirstLines(few, k);
            var b = await FirstLines(many, k);
            for (int i = 0; i < k; i++) Assert.True(a[i] == b[i], $"match {i + 1} differs:\n{a[i]}\n{b[i]}");
        }
    }

    private static System.Diagnostics.Process StartGame(params string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Ragline.Tests.Content.RepeatableRunTests.GameAssembly());
        foreach (var a in new[] { "--headless", "--autoplay" }.Concat(args)) info.ArgumentList.Add(a);
        var p = System.Diagnostics.Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// The first <paramref name="count"/> match lines (with <paramref name="any"/>, lines of any kind, the summary
    /// too) within two minutes; without <paramref name="any"/> the game is then ended, whatever it had left to play.
    /// </summary>
    private static async Task<List<string>> FirstLines(System.Diagnostics.Process game, int count, bool any = false)
    {
        var lines = new List<string>();
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try
        {
            while (lines.Count < count && await game.StandardOutput.ReadLineAsync(cancel.Token) is string line)
                if (any || line.StartsWith("{\"match\":", StringComparison.Ordinal)) lines.Add(line);
        }
        catch (OperationCanceledException)
        {
            // a run that no longer ends: counted short below
        }
        if (!any && !game.HasExited) game.Kill(entireProcessTree: true);
        if (any && lines.Count < count && !game.HasExited) game.Kill(entireProcessTree: true);
        Assert.True(lines.Count == count, $"{lines.Count} of {count} lines within two minutes");
        return lines;
    }

    private static void AssertFinite(JsonElement e, string what)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) AssertFinite(p.Value, what);
                break;
            case JsonValueKind.Array:
                foreach (var v in e.EnumerateArray()) AssertFinite(v, what);
                break;
            case JsonValueKind.Number:
                Assert.True(double.IsFinite(e.GetDouble()) && Math.Abs(e.GetDouble()) < float.MaxValue, $"{what}: {e.GetRawText()}");
                break;
        }
    }
}
