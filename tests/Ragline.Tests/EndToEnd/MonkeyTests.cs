using System.Numerics;
using Ragline.Autoplay;
using Ragline.Character;
using Ragline.Content;
using Ragline.Game;
using Ragline.Tests.Data;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Services;
using Ragline.Tests.Game;
using Ragline.UI;
using MatchGame = Ragline.Game.Game;

namespace Ragline.Tests.EndToEnd;

/// <summary>
/// A seeded monkey on the gameplay scene: random taps, drags, held keys and pad buttons on whatever screen is
/// up, for minutes of game time, headless. It checks as it goes that nothing throws, coins never go negative
/// and no living stickman stays outside the arena; and every so often that the menu can be reached from
/// wherever it got to, with the buttons a player would use to leave (close, decline, to the menu) and Escape.
/// </summary>
public sealed class MonkeyTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public MonkeyTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    private const float Frame = 1f / 60f;

    /// <summary>Buttons that lead out of a screen, the first found that can be pressed is pressed.</summary>
    private static readonly string[] WayOut = { "AdClose", "Close", "ContinueDecline", "CollectReward", "ToMenu", "PauseMenu", "Menu", "Back" };

    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] Pads = Enum.GetValues<GamepadButton>();

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    public void RandomPlayOnEveryScreenKeepsTheGameSound(int seed, int minutes)
    {
        using var m = new MatchFixture(seed: seed, adFill: 0.5, dailyReward: true);
        var engine = m.Engine;
        var hands = new Hands(new Random(seed));
        var visited = new HashSet<string>();
        var outside = new Dictionary<CharacterInformation, float>();
        int homeChecks = 0;
        int frames = minutes * 60 * 60;
        for (int f = 0; f < frames; f++)
        {
            hands.Act(engine.Input);
            engine.RunFrame(Frame);
            Check(m.Engine, visited, outside, f);

            // every 40 s of play: the way back to the menu from wherever the monkey is
            if (f % (40 * 60) == 40 * 60 - 1)
            {
                hands.Release(engine.Input);
                GoHome(m.Engine, visited, outside);
                homeChecks++;
            }
        }
        Assert.Equal(0, engine.FaultCount);
        output.WriteLine($"seed {seed}: {minutes} min of game time, the menu reached {homeChecks} times, screens seen: {string.Join(", ", visited.Order())}");
        Assert.True(homeChecks >= minutes, "the menu was checked for too rarely");
        // the monkey got around: the menu, the match's screens and at least some of the menu's own
        Assert.True(visited.Count >= 5, "screens seen: " + string.Join(", ", visited.Order()));
    }

    /// <summary>
    /// A new player's first minutes: the monkey on the tutorial's pages and its battle for a minute, then the
    /// way a player leaves it from there, which must end on the gameplay scene's menu.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void RandomPlayThroughTheTutorialEndsOnTheMenu(int seed)
    {
        using var prefs = new PreferenceScope();
        Log.ToStandardError = false;
        AdSettings.Fill = 0.5;
        AdSettings.Notify = notification => notification();
        PlayTheTutorial(seed);
    }

    private void PlayTheTutorial(int seed)
    {
        var engine = new Engine(seed);
        GameScenes.Register(engine, TestStickman.Template());
        engine.LoadScene(GameScenes.Tutorial);
        var hands = new Hands(new Random(seed));
        var visited = new HashSet<string>();
        var outside = new Dictionary<CharacterInformation, float>();
        // a minute of nonsense on the pages and, if it gets there, the battle
        for (int f = 0; f < 60 * 60 && engine.FindObjectOfType<TutorialController>().Exists(); f++)
        {
            hands.Act(engine.Input);
            engine.RunFrame(Frame);
            Check(engine, visited, outside, f);
        }
        hands.Release(engine.Input);
        // then out as a player goes, from wherever the monkey left it: autoplay plays the tutorial as the window's
        // autoplay does (the page buttons, the battle, the end screen's button)
        var player = AutoplayDirector.Attach(engine, 1);
        player.playTutorial = true;
        player.output = TextWriter.Null;
        int leaving = 0;
        for (; leaving < 180 * 60 && engine.FindObjectOfType<TutorialController>().Exists(); leaving++)
        {
            engine.Input.BeginFrame();
            engine.RunFrame(Frame);
            Check(engine, visited, outside, leaving);
        }
        var stuck = engine.FindObjectOfType<TutorialController>();
        Assert.False(stuck.Exists(), "the tutorial could not be left in three minutes; buttons up: "
            + string.Join(", ", engine.FindObjectsOfType<Button>().Where(b => b.IsVisible).Select(b => b.Owner.Name + (b.Interactable ? "" : "(off)")))
            + $"; alive {stuck?.AlivePlayers}, decided {stuck?.BattleDecided}");
        // the player's part ends here: the menu must come up on its own
        engine.Destroy(player);
        // the loader hands over to the gameplay scene; a new player's menu opens with its offers over it
        for (int f = 0; f < 10 * 60 && !MatchGame.instance.Exists(); f++) engine.RunFrame(Frame);
        Assert.True(MatchGame.instance.Exists(), "the tutorial did not hand over to the gameplay scene");
        GoHome(engine, visited, outside);
        output.WriteLine($"seed {seed}: 1 min of random play on the tutorial, left by autoplay in {leaving / 60f:0.0} s of game time, then the menu; screens seen: {string.Join(", ", visited.Order())}");
        Assert.True(PersistenData.TutorialCompleted);
        Assert.Equal(0, engine.FaultCount);
    }

    /// <summary>The monkey's hands: key taps and holds, pad buttons, touch taps and drags anywhere on the 1280 × 720 layout.</summary>
    private sealed class Hands
    {
        private readonly Random random;
        private readonly List<(Key Key, int Frames)> held = new();
        private (int Id, Vector2 At, Vector2 Step, int Frames)? drag;
        private int nextTouchId = 1;

        public Hands(Random random) => this.random = random;

        public void Act(InputState input)
        {
            input.BeginFrame();
            // keys: mostly taps, some held for a while (walking, holding attack)
            for (int i = held.Count - 1; i >= 0; i--)
            {
                if (--CollectionsMarshalRef(held, i).Frames > 0) continue;
                input.SetKey(held[i].Key, false);
                held.RemoveAt(i);
            }
            double roll = random.NextDouble();
            if (roll < 0.04) input.Tap(Keys[random.Next(Keys.Length)]);
            else if (roll < 0.06)
            {
                var k = Keys[random.Next(Keys.Length)];
                input.SetKey(k, true);
                held.Add((k, random.Next(5, 120)));
            }
            if (random.NextDouble() < 0.01) input.SetPad(Pads[random.Next(Pads.Length)], true);
            if (random.NextDouble() < 0.02) input.SetPad(Pads[random.Next(Pads.Length)], false);
            // touches: taps anywhere, and drags
            if (drag is { } d)
            {
                var at = d.At + d.Step;
                bool last = d.Frames <= 1;
                input.Touches.Add(new TouchPoint { Id = d.Id, Position = at, Phase = last ? TouchPhase.Ended : TouchPhase.Moved });
                drag = last ? null : (d.Id, at, d.Step, d.Frames - 1);
            }
            else if (random.NextDouble() < 0.06)
            {
                var at = new Vector2(random.Next(0, 1280), random.Next(0, 720));
                int id = nextTouchId++;
                input.Touches.Add(new TouchPoint { Id = id, Position = at, Phase = TouchPhase.Began });
                drag = (id, at, new Vector2(random.Next(-20, 21), random.Next(-20, 21)), random.Next(1, 40));
            }
        }

        /// <summary>Lets go of every key, pad button and touch.</summary>
        public void Release(InputState input)
        {
            foreach (var h in held) input.SetKey(h.Key, false);
            held.Clear();
            drag = null;
            foreach (var b in Pads) input.SetPad(b, false);
        }
    }

    // List<T> of tuples: decrement in place without copying the whole entry back by hand
    private static ref (Key Key, int Frames) CollectionsMarshalRef(List<(Key Key, int Frames)> list, int i) =>
        ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[i];

    private static void Check(Engine engine, HashSet<string> visited, Dictionary<CharacterInformation, float> outside, int frame)
    {
        Assert.True(PersistenData.Coin >= 0, $"coins {PersistenData.Coin} at frame {frame}");
        foreach (var ui in engine.FindObjectsOfType<GameUI>())
            if (ui.Panel.Exists() && ui.Panel.ActiveInHierarchy) visited.Add(ui.GetType().Name);
        var players = MatchGame.instance.Exists() ? MatchGame.instance!.players
            : engine.FindObjectOfType<TutorialController>() is { } tutorial && tutorial.Exists() ? tutorial.players : null;
        if (players == null) return;
        foreach (var p in players)
        {
            if (!p.Exists() || !p.isAlive || !p.mainRig.Exists())
            {
                if (p != null) outside.Remove(p);
                continue;
            }
            var at = p.mainRig.Position;
            bool isOutside = MathF.Abs(at.Z) > 12f || at.Y < -9f || at.Y > 14f;
            if (!isOutside) { outside.Remove(p); continue; }
            outside[p] = outside.GetValueOrDefault(p) + Frame;
            Assert.True(outside[p] < 3f, $"{p.Name} alive outside the arena at {at} for 3 s (frame {frame})");
        }
    }

    private static bool MenuShown(MatchGame game) =>
        game.menuUI.Exists() && game.menuUI.Panel.Exists() && game.menuUI.Panel.ActiveInHierarchy
        && !(game.ingameUI.Exists() && game.ingameUI.Panel.Exists() && game.ingameUI.Panel.ActiveInHierarchy)
        && !OverlayUp(game.Engine);

    private static bool OverlayUp(Engine engine)
    {
        foreach (var b in engine.FindObjectsOfType<Button>())
            if (b.Owner.Name is "AdClose" or "Close" or "CollectReward" && b.IsVisible) return true;
        return false;
    }

    private static void GoHome(Engine engine, HashSet<string> visited, Dictionary<CharacterInformation, float> outside)
    {
        var game = MatchGame.instance!;
        for (int step = 0; step < 240; step++)
        {
            if (MenuShown(game)) return;
            engine.Input.BeginFrame();
            var button = FindWayOut(engine);
            if (button != null) button.Click();
            else if (step % 4 == 0) engine.Input.Tap(Key.Escape);
            // a quarter of a second, each frame with fresh input as a host gives it
            for (int f = 0; f < 15; f++)
            {
                if (f > 0) engine.Input.BeginFrame();
                engine.RunFrame(Frame);
                Check(engine, visited, outside, -1);
            }
        }
        var up = engine.FindObjectsOfType<GameUI>().Where(u => u.Panel.Exists() && u.Panel.ActiveInHierarchy).Select(u => u.GetType().Name);
        var buttons = engine.FindObjectsOfType<Button>().Where(b => b.IsVisible).Select(b => b.Owner.Name + (b.Interactable ? "" : "(off)"));
        Assert.Fail("the menu could not be reached in 60 s; screens up: " + string.Join(", ", up) + "; buttons: " + string.Join(", ", buttons)
            + "; time scale " + engine.Time.TimeScale + "; can control " + game.playerController?.canControl + "; player alive " + game.players[0]?.isAlive
            + "; ending " + game.callingEndGame + "; controls active " + game.playerController?.Owner.ActiveInHierarchy
            + "; panels " + string.Join(",", game.ingameUI!.Panel!.Children.Where(c => c.ActiveSelf).Select(c => c.Name)));
    }

    private static Button? FindWayOut(Engine engine)
    {
        var buttons = engine.FindObjectsOfType<Button>();
        foreach (var name in WayOut)
            foreach (var b in buttons)
                if (b.Owner.Name == name && b.Interactable && b.IsVisible) return b;
        return null;
    }
}
