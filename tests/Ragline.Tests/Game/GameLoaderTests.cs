/*
 * Launches the loader scene headlessly and checks where it leads: to the tutorial while
 * PersistenData.TutorialCompleted is unset, otherwise to the gameplay. A test works on its own
 * preference scope and seeded engine, since xUnit builds a new instance for it, so a stored flag
 * carries over only between launches within one test.
 */
using Ragline.Content;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Tests.Data;

namespace Ragline.Tests.Game;

public sealed class GameLoaderTests : IDisposable
{
    private readonly PreferenceScope prefs = new();
    private readonly Engine engine = new(5);

    public GameLoaderTests()
    {
        Log.ToStandardError = false;
        GameScenes.Register(engine, TestStickman.Template());
    }

    public void Dispose()
    {
        prefs.Dispose();
    }

    private string LaunchAndSettle()
    {
        engine.LoadScene(GameScenes.Loader);
        Assert.True(engine.RunUntil(() => engine.ActiveScene.Name != GameScenes.Loader, 30));
        return engine.ActiveScene.Name;
    }

    [Fact]
    public void FreshInstallStartsWithTheTutorialAndALaunchAfterLeavingItOnItsFirstPageDoesNot()
    {
        Assert.Equal(GameScenes.Tutorial, LaunchAndSettle());
        // A single frame in the tutorial scene is enough to store the flag that the second launch
        // reads.
        engine.RunFrame(1f / 60f);
        Assert.True(PersistenData.TutorialCompleted);
        Assert.Equal(GameScenes.Gameplay, LaunchAndSettle());
    }

    [Fact]
    public void LaterLaunchesGoStraightToTheGameplayAndShowTheLoadOnTheBar()
    {
        PersistenData.TutorialCompleted = true;
        engine.LoadScene(GameScenes.Loader);
        var bar = engine.ActiveScene.Find("BarFill")!.GetComponent<Ragline.Platform.Widgets.UISprite>()!;
        var widths = new List<float>();
        while (engine.ActiveScene.Name == GameScenes.Loader && widths.Count < 30)
        {
            engine.RunFrame(1f / 60f);
            // The bar goes away with the loader scene, so the frame that switches scenes may add
            // no width.
            if (!bar.Destroyed) widths.Add(bar.Width);
        }
        Assert.Equal(GameScenes.Gameplay, engine.ActiveScene.Name);
        // A width strictly between the ends shows partial progress, which a jump from empty to
        // full would not.
        Assert.Contains(widths, w => w > 0f && w < 900f);
        for (int i = 1; i < widths.Count; i++) Assert.True(widths[i] >= widths[i - 1]);
        Assert.All(widths, w => Assert.Equal(MathF.Round(w), w));
        Assert.NotNull(Ragline.Game.Game.instance);
    }
}
