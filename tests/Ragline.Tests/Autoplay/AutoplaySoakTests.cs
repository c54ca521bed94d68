using Ragline.Autoplay;
using Ragline.Content;
using Ragline.Game;
using Ragline.Platform;

namespace Ragline.Tests.Autoplay;

/// <summary>
/// A short version of the long autoplay soak: several matches in one run, the real game, no fault, and the menu
/// between matches holds no more after the last match than after the first.
/// </summary>
[Collection(RunsAloneCollection.Name)]
public sealed class AutoplaySoakTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.CloseFile();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void MatchAfterMatchNothingIsKept()
    {
        Log.ToStandardError = false;
        var options = CommandLine.Parse(new[] { "--headless", "--autoplay", "--matches", "2", "--seed", "12", "--data-dir", dir });
        AutoplayDirector? director = null;
        Engine? engine = null;
        int status = AutoplayHost.Run(options, app =>
        {
            engine = app.Engine;
            director = app.Engine.FindObjectOfType<AutoplayDirector>()!;
            director.output = TextWriter.Null;
            // short matches: a long one is ended as a loss, so the run costs seconds and still goes through
            // wins, losses, forced ends, menus and the next match's set-up
            director.waveTimeLimit = 10f;
            return app.RunHeadless(60 * 60 * 10);
        });

        Assert.Equal(0, status);
        Assert.Equal(0, engine!.FaultCount);
        Assert.Equal(2, director!.Played);
        var census = director.Census!;
        Assert.Equal(1, census.BaselineMatch);
        var first = census.Baseline!.Value;
        var last = census.Final!.Value;
        // the menu's own scenery differs a little from one visit to the next (a weapon more or less in its
        // demonstration fight); a match's stickmen, map or weapons left behind would be far more
        Assert.True(last.SceneObjects - first.SceneObjects <= 20, $"{first} → {last}");
        Assert.True(last.Components - first.Components <= 40, $"{first} → {last}");
        Assert.True(last.Bodies - first.Bodies <= 4, $"{first} → {last}");
        Assert.True(last.ManagedBytes - first.ManagedBytes < 1 << 20, $"{first} → {last}");
    }
}
