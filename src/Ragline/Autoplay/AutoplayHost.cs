using Ragline.Content;
using Ragline.Platform;

namespace Ragline.Autoplay;

/// <summary>
/// How the autoplay tool joins a run of the game: the host starts the game as usual, and with <c>--autoplay</c>
/// this adds the director to the started engine before the first frame. The game itself never names the tool.
/// </summary>
public static class AutoplayHost
{
    /// <summary>
    /// <see cref="GameApp.Run"/> with the director attached when the options ask for autoplay, writing its lines
    /// to <paramref name="output"/>; otherwise the same run.
    /// </summary>
    public static int Run(CommandLine options, Func<GameApp, int> host, TextWriter? output = null, Action? whileStarting = null) => GameApp.Run(options, app =>
    {
        Attach(app, output);
        return host(app);
    }, whileStarting);

    /// <summary>
    /// Adds the director the options of <paramref name="app"/> ask for to its started engine; none without
    /// <c>--autoplay</c>, and none returned with <c>--versus</c>, which attaches the versus director instead.
    /// </summary>
    public static AutoplayDirector? Attach(GameApp app, TextWriter? output = null)
    {
        var options = app.Options;
        if (!options.Autoplay) return null;
        if (options.Versus is int fighters)
        {
            VersusAutoplay.Attach(app.Engine, fighters, options.Matches ?? int.MaxValue).output = output;
            return null;
        }
        var director = AutoplayDirector.Attach(app.Engine, options.Matches ?? int.MaxValue);
        director.output = output;
        if (options.MatchShotSeconds is int shotAt && options.ScreenshotPath != null)
        {
            director.shotAfter = shotAt;
            director.shotPath = Path.GetFullPath(options.ScreenshotPath);
        }
        if (options.WaveShot is int wave && options.ScreenshotPath != null)
        {
            director.shotAtWave = wave;
            director.shotPath = Path.GetFullPath(options.ScreenshotPath);
        }
        return director;
    }
}
