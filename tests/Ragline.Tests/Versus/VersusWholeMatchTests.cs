using Ragline.Data;
using Ragline.Game;
using Ragline.Platform;

namespace Ragline.Tests.Versus;

/// <summary>A whole versus match of four real stickmen on the real maps, played through the join screen's own buttons.</summary>
public sealed class VersusWholeMatchTests
{
    [Fact]
    public void FourStickmenPlayFromTheMenuThroughTheJoinScreenToTheResultsAndBack()
    {
        using var f = new VersusFixture(seed: 21);
        f.Click("Versus");
        f.Frame();
        // two keyboard halves and two gamepads join by their attack
        f.Connect(0, 1);
        f.TapKeys(Key.F);
        f.TapKeys(Key.K);
        f.TapPad(0, GamepadButton.West);
        f.TapPad(1, GamepadButton.West);
        Assert.Equal(4, f.Lobby.Settings.FighterCount);
        // the fourth seat takes the next colour free, the first its outfit button's next outfit (the first is owned)
        f.Click("Slot3", "Colour");
        f.Click("Slot0", "Outfit");
        // rounds to win: the default 3 goes round to 1 and on to 2
        for (int i = 0; i < VersusSettings.MaxRoundsToWin - 1; i++) f.Click("VersusJoin", "Rounds");
        Assert.Equal(2, f.Lobby.Settings.RoundsToWin);
        Assert.Equal(2, f.Prefs.GetInt(VersusSettings.RoundsToWinKey, 0));
        Assert.Equal(4, f.Lobby.Settings.Slots.Select(s => s.Color).Distinct().Count());
        f.Click("VersusJoin", "Start");
        f.UntilFighting();
        Assert.Equal(4, f.Versus.Fighters.Count(p => p != null));
        Assert.True(f.Versus.hud!.Panel!.ActiveSelf);
        Assert.False(f.QuickPlay.menuUI!.Panel!.ActiveInHierarchy);

        // the computer plays behind every device
        for (int s = 0; s < 4; s++) f.Versus.HandToComputer(s);
        f.Until(() => f.Versus.Phase == VersusMatch.MatchPhase.Results, 900f, "the results");
        int winner = f.Versus.Winner;
        Assert.InRange(winner, 0, 3);
        Assert.Equal(2, f.Versus.RoundWins[winner]);
        Assert.Equal(f.Versus.RoundsPlayed - f.Versus.Draws, f.Versus.RoundWins.Sum());
        Assert.True(f.Versus.results!.Panel!.ActiveSelf);
        Assert.Contains(f.Versus.NameOf(winner), f.Versus.results.title!.Text);
        // a row per fighter, the winner's rounds in it
        Assert.Contains(f.Versus.results.rows, r => r[0].Text.StartsWith(f.Versus.NameOf(winner), StringComparison.Ordinal) && r[1].Text == "2");

        f.Click("VersusResults", "Menu");
        f.Frame();
        Assert.Equal(VersusMatch.MatchPhase.Idle, f.Versus.Phase);
        Assert.True(f.QuickPlay.menuUI.Panel.ActiveInHierarchy);
        Assert.All(f.Versus.Fighters, p => Assert.Null(p));
        // the quick play starts as before
        f.Click("Play");
        f.Frame();
        Assert.True(f.QuickPlay.players[0].Exists());
    }
}
