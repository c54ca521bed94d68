using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Services;

namespace Ragline.Tests.Platform;

/// <summary>
/// Two engines in one process keep apart what the static names of the game reach: each its own preferences,
/// clock, language, ads, services, listeners and single instances, whether they run on one thread in turns or
/// on two threads at once.
/// </summary>
public sealed class EngineStateTests
{
    // what a component of the engine sees during its frame, through the static names only
    private sealed class Witness : Component
    {
        public int Coins = -1;
        public DateTime Day;
        public string Hello = "";
        public double Fill = -1;
        public CameraShakeController? Shake;

        protected internal override void Update()
        {
            Coins = PersistenData.Coin;
            Day = GameClock.Today;
            Hello = Texts.Get("You Win");
            Fill = AdSettings.Fill;
            Shake = CameraShakeController.Instance;
        }
    }

    private sealed class Setup
    {
        public required Engine Engine;
        public required Witness Witness;
        public readonly List<int> CoinsHeard = new();
        public required IClipboard Clipboard;
    }

    private sealed class NoteClipboard : IClipboard
    {
        public string? Text;
        public void SetText(string text) => Text = text;
    }

    // one engine filled through the static names, as a host fills the engine it makes
    private static Setup Make(int coins, DateTime day, string language, double fill)
    {
        var engine = new Engine(1);
        Preferences.Store = new MemoryPreferenceStore();
        PersistenData.LanguageCode = language;
        GameClock.Now = () => day;
        AdSettings.Fill = fill;
        var clipboard = new NoteClipboard();
        PlatformServices.Clipboard = clipboard;
        var obj = new SceneObject("Witness");
        var witness = obj.AddComponent<Witness>();
        obj.AddComponent<CameraShakeController>();
        engine.ActiveScene.Add(obj);
        var setup = new Setup { Engine = engine, Witness = witness, Clipboard = clipboard };
        PersistenData.OnCoinChange += setup.CoinsHeard.Add;
        PersistenData.Coin = coins;
        return setup;
    }

    private static void Check(Setup s, int coins, DateTime day, string youWin, double fill)
    {
        s.Engine.RunFrame(1f / 60f);
        Assert.Equal(coins, s.Witness.Coins);
        Assert.Equal(day.Date, s.Witness.Day);
        Assert.Equal(youWin, s.Witness.Hello);
        Assert.Equal(fill, s.Witness.Fill);
        Assert.Same(s.Witness.Owner.GetComponent<CameraShakeController>(), s.Witness.Shake);
        Assert.Same(s.Clipboard, PlatformServices.Clipboard);
        Assert.Equal(new[] { coins }, s.CoinsHeard);
    }

    [Fact]
    public void TwoEnginesOnOneThreadSeeTheirOwnPreferencesClockLanguageAdsServicesAndListeners()
    {
        var a = Make(100, new DateTime(2026, 3, 1), "en", 0.25);
        var b = Make(200, new DateTime(2026, 7, 9), "fr", 0.75);
        string bWins = Texts.Get("You Win");
        Assert.NotEqual("You Win", bWins);
        // in turns, several times over: running a frame makes its engine the one the static names reach
        for (int i = 0; i < 2; i++)
        {
            Check(a, 100, new DateTime(2026, 3, 1), "You Win", 0.25);
            Check(b, 200, new DateTime(2026, 7, 9), bWins, 0.75);
        }
        b.Engine.MakeCurrent();
        Assert.NotEqual("You Win", Texts.Get("You Win"));
        a.Engine.MakeCurrent();
        Assert.Equal("You Win", Texts.Get("You Win"));
    }

    [Fact]
    public async Task TwoEnginesOnTwoThreadsAtOnceNeverSeeEachOthersState()
    {
        using var go = new Barrier(2);
        void Run(int coins, int month, string language, double fill)
        {
            var s = Make(coins, new DateTime(2026, month, 1), language, fill);
            string youWin = Texts.Get("You Win");
            go.SignalAndWait();
            for (int frame = 0; frame < 200; frame++)
            {
                PersistenData.Coin = coins;
                s.CoinsHeard.Clear();
                s.CoinsHeard.Add(coins);
                Check(s, coins, new DateTime(2026, month, 1), youWin, fill);
            }
        }
        // each on a thread of its own, so neither waits on the barrier for a pool thread that the other holds
        var first = Task.Factory.StartNew(() => Run(1, 2, "de", 0.1), TaskCreationOptions.LongRunning);
        var second = Task.Factory.StartNew(() => Run(2, 9, "es", 0.9), TaskCreationOptions.LongRunning);
        await Task.WhenAll(first, second);
    }

    [Fact]
    public void ANewEngineStartsWithTheSettingsJustGivenButNoListenersOrInstancesOfTheEngineBefore()
    {
        var a = Make(5, new DateTime(2026, 1, 1), "en", 0.5);
        a.Engine.RunFrame(1f / 60f);
        var aStore = Preferences.Store;
        var b = new Engine(2);
        // the settings carry over, as a test that makes its engines one after another expects
        Assert.Equal(0.5, AdSettings.Fill);
        Assert.Same(a.Clipboard, PlatformServices.Clipboard);
        Assert.Same(aStore, Preferences.Store);
        // but not a's listeners or its single instances
        PersistenData.Coin = 6;
        Assert.Equal(new[] { 5 }, a.CoinsHeard);
        Assert.Null(CameraShakeController.Instance);
        // and a setting changed for b stays b's
        AdSettings.Fill = 0.9;
        a.Engine.RunFrame(1f / 60f);
        Assert.Equal(0.5, a.Witness.Fill);
        b.MakeCurrent();
        Assert.Equal(0.9, AdSettings.Fill);
    }
}
