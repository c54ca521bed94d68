using Ragline.Autoplay;
using Ragline.Content;
using Ragline.Data;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Services;
using Ragline.UI;
using MatchGame = Ragline.Game.Game;

namespace Ragline.Tests.EndToEnd;

/// <summary>
/// The end-to-end test's screenshot is autoplay's match shot: it must show the arena, so a shot that falls due
/// while a continue offer or its video covers the arena waits until play is back.
/// </summary>
public sealed class MatchShotTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ragline-shot-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private sealed class Camera : IScreenCapture
    {
        public Func<bool> Covered = () => false;
        public int Shots;
        public bool CoveredAtShot;

        public ScreenImage? Capture()
        {
            Shots++;
            CoveredAtShot = Covered();
            return new ScreenImage(2, 2, new byte[12]);
        }
    }

    [Fact]
    public void AShotDueUnderAContinueOfferWaitsForTheArena()
    {
        Log.ToStandardError = false;
        Preferences.Store = new MemoryPreferenceStore();
        AdSettings.Fill = 1.0;
        AdSettings.Notify = notification => notification();
        var engine = new Engine(3);
        GameScenes.Register(engine);
        engine.LoadScene(GameScenes.Loader);
        var director = AutoplayDirector.Attach(engine, 1);
        director.output = TextWriter.Null;
        director.shotPath = Path.Combine(dir, "shot.png");
        var camera = new Camera();
        PlatformServices.Capture = camera;

        // into the match, then the player dies and the offer to continue by a video opens
        // (autoplay's own opponent logic drives the player's stickman once the fight is on)
        Assert.True(engine.RunUntil(() => MatchGame.instance?.players[0]?.GetComponent<Ragline.Control.AIController>()?.targetEnemy != null, 60 * 30),
            "the match did not start");
        var game = MatchGame.instance!;
        var offer = game.watchToContinue!;
        game.players[0].characterHealth!.TakeDamage(1e6f, null, false);
        Assert.True(engine.RunUntil(() => offer.IsOpen, 60 * 10), "no continue offer opened");
        var overlay = engine.FindObjectOfType<AdOverlayUI>();
        camera.Covered = () => offer.IsOpen || (overlay.Exists() && overlay!.Shown != null);

        // the shot is due at once, with the offer (and then its video) over the arena
        director.shotAfter = 0f;
        Assert.True(engine.RunUntil(() => engine.QuitRequested, 60 * 30), "no shot was taken");

        Assert.Equal(1, camera.Shots);
        Assert.False(camera.CoveredAtShot, "the shot was taken with the offer or its video over the arena");
        Assert.True(File.Exists(director.shotPath));
        Assert.True(game.players[0].isAlive, "the video's reward brought the player back before the shot");
    }
}
