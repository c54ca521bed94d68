using System.Text.Json;
using Ragline.Autoplay;
using Ragline.Content;
using Ragline.Game;
using Ragline.Platform;

namespace Ragline.Tests.Autoplay;

/// <summary>The autoplay options as the host runs them: the bootstrap starts the director, which ends the run.</summary>
[Collection(ProcessLogCollection.Name)]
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
}
