using System.Text.Json;
using Ragline.Autoplay;
using Ragline.Character;
using Ragline.Content;
using Ragline.Control;
using Ragline.Data;
using Ragline.Game;
using Ragline.Platform;

namespace Ragline.Tests.Autoplay;

/// <summary>The real scenes from the start-up scene on, with the director at the controls.</summary>
public class AutoplayDirectorTests
{
    private static readonly Template<CharacterInformation> Stickman = StickmanWithOpponentLogic();

    private readonly Engine engine;
    private readonly StringWriter output = new();

    public AutoplayDirectorTests()
    {
        Log.ToStandardError = false;
        Preferences.Store = new MemoryPreferenceStore();
        // no ads: a death loses at once, so a match at level 0 has the one wave these tests count on
        Ragline.Services.AdSettings.Fill = 0.0;
        engine = new Engine(1);
        GameScenes.Register(engine, Stickman);
        engine.LoadScene(GameScenes.Loader);
    }

    // every stickman of a match carries the opponent logic beside its hub, as the game's template does
    private static Template<CharacterInformation> StickmanWithOpponentLogic()
    {
        var plain = StickmanTemplate.Create();
        return new Template<CharacterInformation>("Stickman", () =>
        {
            var root = plain.Build();
            if (root.GetComponent<AIController>() == null)
            {
                var ai = root.AddComponent<AIController>();
                ai.punchRange = 1.5f;
                ai.gunRange = 6f;
            }
            return root;
        });
    }

    private AutoplayDirector Director(int matches)
    {
        var d = AutoplayDirector.Attach(engine, matches);
        d.output = output;
        return d;
    }

    private static JsonElement Parse(string line) => JsonDocument.Parse(line).RootElement;

    [Fact]
    public void PlaysAMatchFromTheMenuToItsResultAndQuits()
    {
        var director = Director(1);

        // 300 s of match and the way there, at 60 frames a second
        engine.RunFrames(60 * 340);

        Assert.True(engine.QuitRequested);
        Assert.Equal(0, engine.ExitCode);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // the match's line, then the summary of the run
        Assert.Equal(2, lines.Length);
        Assert.Equal(director.results[0], lines[0].TrimEnd('\r'));
        Assert.Equal(director.SummaryLine, lines[1].TrimEnd('\r'));

        var r = Parse(lines[0]);
        Assert.Equal(1, r.GetProperty("match").GetInt32());
        Assert.Equal(0, r.GetProperty("level").GetInt32());
        bool won = r.GetProperty("won").GetBoolean();
        // the countdown alone takes 2.75 s, and the result screen opens 2.5 s after the end
        Assert.InRange(r.GetProperty("seconds").GetDouble(), 5.25, 300 + 2.5 + 0.1);
        Assert.True(r.GetProperty("kills").GetInt32() >= 0);
        Assert.True(r.GetProperty("damage").GetDouble() >= 0);
        Assert.True(r.GetProperty("headshots").GetInt32() >= 0);
        Assert.Equal(r.GetProperty("coins").GetInt32(), PersistenData.Coin);
        Assert.Equal(PersistenData.Coin, r.GetProperty("balance").GetInt32());
        // a won match raises the level; at level 0 the first cleared wave wins it
        Assert.Equal(won ? 1 : 0, Ragline.Game.Game.instance!.gameSession.Level);
        Assert.Equal(won ? 1 : 0, r.GetProperty("waves").GetInt32());
        Assert.Equal(4, r.GetProperty("stickmen").GetArrayLength());
        Assert.Equal(1, r.GetProperty("maps").GetArrayLength());

        var sum = Parse(lines[1]);
        Assert.True(sum.GetProperty("summary").GetBoolean());
        Assert.Equal((1, won ? 1 : 0, won ? 1 : 0), (sum.GetProperty("matches").GetInt32(), sum.GetProperty("won").GetInt32(),
            sum.GetProperty("highestLevel").GetInt32()));
        // the player either won or died; everyone who died is counted once by cause
        int died = r.GetProperty("stickmen").EnumerateArray().Sum(x => x.GetProperty("deaths").EnumerateObject().Sum(d => d.Value.GetInt32()));
        Assert.Equal(died, sum.GetProperty("deaths").EnumerateObject().Sum(d => d.Value.GetInt32()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScreenshotTheMatchesNeverReachSaysSoAndEndsTheRunWithOne(bool atWave)
    {
        using var log = new LogCapture();
        var screen = new Ragline.Tests.Services.FakeScreen();
        Ragline.Platform.Services.PlatformServices.Capture = screen;
        try
        {
            var director = Director(1);
            director.waveTimeLimit = 5f;
            if (atWave) director.shotAtWave = 50;
            else director.shotAfter = 3600f;
            director.shotPath = Path.Combine(Path.GetTempPath(), $"ragline-never-{Guid.NewGuid():N}.png");

            Assert.True(engine.RunUntil(() => engine.QuitRequested, 60 * 60), "the run went on past its one match");

            Assert.Equal(1, engine.ExitCode);
            Assert.Single(director.results);
            Assert.False(File.Exists(director.shotPath));
            Assert.Single(log.Lines(), l => l.Contains("no screenshot was saved", StringComparison.Ordinal));
        }
        finally
        {
            Ragline.Platform.Services.PlatformServices.Capture = null;
        }
    }

    [Fact]
    public void MatchesThatRunTooLongEndAsLossesAndTheNextStartsFromTheMenu()
    {
        var director = Director(2);
        // nobody acts before the countdown (2.75 s) and the start delay (2 s) are over: every match hits the limit
        director.waveTimeLimit = 5f;
        director.quitWhenDone = false;

        // the player's stickman fights on its own while its controls stay idle
        Assert.True(engine.RunUntil(() => Ragline.Game.Game.instance?.players[0]?.GetComponent<AIController>()?.targetEnemy != null, 60 * 20));
        var game = Ragline.Game.Game.instance!;
        Assert.True(game.players[0].GetComponent<AIController>()!.Enabled);
        Assert.False(game.playerController!.canControl);
        var firstPlayer = game.players[0];

        Assert.True(engine.RunUntil(() => director.Done, 60 * 60));

        Assert.False(engine.QuitRequested);
        Assert.Equal(2, director.results.Count);
        for (int i = 0; i < 2; i++)
        {
            var r = Parse(director.results[i]);
            Assert.Equal(i + 1, r.GetProperty("match").GetInt32());
            Assert.Equal(0, r.GetProperty("level").GetInt32());
            Assert.False(r.GetProperty("won").GetBoolean());
            Assert.InRange(r.GetProperty("seconds").GetDouble(), 7.5, 7.6);
        }
        // the second match has stickmen of its own
        Assert.NotSame(firstPlayer, game.players[0]);
        Assert.False(firstPlayer.Exists());
    }

    [Fact]
    public void AWaveShotIsSavedASecondAfterTheSecondWavesFightThenTheRunEnds()
    {
        // a level whose target three falls do not reach: clearing the first wave brings a second
        Preferences.Store.SetInt("QuickPlayLevel", 4);
        var screen = new Ragline.Tests.Services.FakeScreen();
        Ragline.Platform.Services.PlatformServices.Capture = screen;
        string shot = Path.Combine(Path.GetTempPath(), $"ragline-waveshot-{Guid.NewGuid():N}.png");
        try
        {
            var director = Director(3);
            director.shotAtWave = 2;
            director.shotPath = shot;

            Assert.True(engine.RunUntil(() => Ragline.Game.Game.instance?.playerController?.canControl == false
                && Ragline.Game.Game.instance.countCoro == null && Ragline.Game.Game.instance.players[1]?.freeze == false, 60 * 20));
            var game = Ragline.Game.Game.instance!;
            for (int i = 1; i < 4; i++) game.players[i].characterHealth!.TakeDamage(1000f, null, false);

            double fightAt = -1;
            Assert.True(engine.RunUntil(() =>
            {
                if (fightAt < 0 && game.players[0].waves == 1 && game.ingameUI!.lbTime!.Text == Texts.Get("Fight!")) fightAt = engine.Time.TimeExact;
                return screen.CapturedAtFrame >= 0;
            }, 60 * 20), "no screenshot");
            double shotAt = engine.Time.TimeExact;

            Assert.True(fightAt > 0, "the second wave's Fight! was not seen");
            Assert.InRange(shotAt - fightAt, AutoplayDirector.WaveShotDelay, AutoplayDirector.WaveShotDelay + 0.05);
            engine.RunFrames(2);
            Assert.True(File.Exists(shot));
            Assert.True(engine.QuitRequested);
            Assert.Equal(0, engine.ExitCode);
            Assert.Empty(director.results); // taken inside the first match, which the run does not finish
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
