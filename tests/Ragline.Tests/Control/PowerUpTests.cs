/*
 * Plays the three power-ups (0 heal, 1 immortality, 2 world freeze) in a running engine and checks
 * what a use costs, how long it lasts and what the screen shows. The match tests build a
 * MatchFixture, call StartFighting, then use a power-up through a button, a key or the
 * controller's own methods. The tutorial test starts an engine of its own and walks to the battle
 * first. Game time moves only when a test runs frames, so the timed checks sit just before and
 * just after the moment an effect should end. Stock and prices come from Storage.instance, which
 * must be set before Catalog is called.
 */
using Ragline.Content;
using Ragline.Data;
using Ragline.Platform;
using System.Numerics;
using Ragline.Control;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.Control;

public sealed class PowerUpTests
{
    private static PowerUp Catalog(int id) => Storage.instance!.powerUps[id];

    /// <summary>
    /// Writes half health straight into the field instead of dealing damage, so the result does not
    /// depend on whether the player can be hurt at that moment.
    /// </summary>
    private static void Hurt(MatchFixture m) => m.Player.characterHealth!.currentHealth = m.Player.characterHealth.maxHealth * 0.5f;

    /// <summary>
    /// Exact equality is intended: a heal has to fill the bar to its maximum, and a partial one
    /// counts as not healed.
    /// </summary>
    private static bool Healed(MatchFixture m) => m.Player.characterHealth!.currentHealth == m.Player.characterHealth.maxHealth;

    /// <summary>
    /// Three uses from a stock of 1, a price of 40 and 50 coins: the first takes the stock to 0 and
    /// leaves 50 coins, the second takes 40 and leaves 10, the third finds 10 below 40 and changes
    /// nothing.
    /// </summary>
    [Fact]
    public void StockIsSpentFirstThenCoinsThenNothing()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        Catalog(0).Amount = 1;
        Catalog(0).price = 40;
        PersistenData.Coin = 50;
        // The same label shows the count while there is stock and the price once it is gone, so it
        // is kept for the later checks.
        var counter = m.Game.ingameUI!.lbPowerUpCount[0];

        Hurt(m);
        m.Click(ControlPanel.PowerUpNames[0]);
        Assert.True(Healed(m));
        Assert.Equal((0, 50), (Catalog(0).Amount, PersistenData.Coin));
        // none left: the price shows where the count was, after a coin
        Assert.Equal("40", counter.Text);
        Assert.True(m.Game.ingameUI.powerUpCoins[0].ActiveSelf);

        Hurt(m);
        m.Click(ControlPanel.PowerUpNames[0]);
        Assert.True(Healed(m));
        Assert.Equal((0, 10), (Catalog(0).Amount, PersistenData.Coin));

        // too few coins: refused, with the price shaken and the refusal heard
        var audio = (NullAudioOutput)m.Engine.Audio;
        // Counted before the click so that only the refusal this click causes is measured.
        int refusals = audio.Played.Count(n => n == "refuse");
        Hurt(m);
        m.Click(ControlPanel.PowerUpNames[0]);
        Assert.False(Healed(m));
        Assert.Equal((0, 10), (Catalog(0).Amount, PersistenData.Coin));
        Assert.Equal(refusals + 1, audio.Played.Count(n => n == "refuse"));
        Assert.True(counter.Owner.GetComponent<ShakeTween>()!.Enabled);
        // Taken before another frame runs. The label has to be away from this spot 0.1 s into the
        // shake and exactly back on it by 0.6 s, so the tween must not leave an offset behind.
        var rest = counter.Owner.LocalPosition;
        m.Engine.RunSeconds(0.1f);
        Assert.NotEqual(rest, counter.Owner.LocalPosition);
        m.Engine.RunSeconds(0.5f);
        Assert.Equal(rest, counter.Owner.LocalPosition);
    }

    /// <summary>
    /// Immortality lasts 5 s and the freeze 3 s, started almost together. After 2.5 s both still
    /// run, after 3.5 s only immortality does, and after 5.5 s neither.
    /// </summary>
    [Fact]
    public void RunningPowerUpsShowAnAuraAFrostTintAndTheirSecondsLeft()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        var status = m.Engine.FindObjectOfType<PowerUpStatus>()!;
        Assert.False(status.aura!.Owner.ActiveSelf);
        m.Tap(Key.Digit2);
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.True(status.aura.Owner.ActiveSelf);
        Assert.Equal("5", status.auraSeconds!.Text);
        Assert.True(status.timerSweeps[Controller.ImmortalPowerUp]!.Owner.ActiveSelf);
        // World position turned into layout coordinates, the space the aura is placed in, so that
        // the two can be compared.
        var player = m.Engine.Camera.WorldToLayout(m.Player.mainRig!.Position);
        Assert.True(Vector2.Distance(player, status.aura.LayoutPosition) < 40f, "the aura is not on the player");

        m.Tap(Key.Digit3);
        m.Engine.RunFrame(MatchFixture.Frame);
        // One tint for each of the three opponents; the player is not frozen and gets none.
        Assert.Equal(3, status.frostTints.Count(t => t.Owner.ActiveSelf));
        Assert.Equal("3", status.timerSeconds[Controller.FreezePowerUp]!.Text);
        var enemy = m.Engine.Camera.WorldToLayout(m.Game.players[1].mainRig!.Position);
        // Looks for a match among the tints because which tint goes with which opponent is not
        // part of the rule.
        Assert.Contains(status.frostTints, t => Vector2.Distance(enemy, t.LayoutPosition) < 40f);

        m.Engine.RunSeconds(2.5f);
        Assert.Equal("3", status.auraSeconds.Text);                          // about 2.4 s of the 5 left, shown rounded up
        m.Engine.RunSeconds(1f);
        Assert.DoesNotContain(status.frostTints, t => t.Owner.ActiveSelf);  // the freeze is over
        Assert.False(status.timerSweeps[Controller.FreezePowerUp]!.Owner.ActiveSelf);
        m.Engine.RunSeconds(2f);
        Assert.False(status.aura.Owner.ActiveSelf);
        // The aura and the protection have to end together, or the screen would promise an
        // immunity the player no longer has.
        Assert.True(m.Player.characterHealth!.CanTakeDamage);
    }

    [Fact]
    public void TheKeysPressTheButtonsAndTheCountersFollow()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        // The second press comes while the first effect still runs and is charged all the same:
        // the starting stock of 3 goes down to 1.
        m.Tap(Key.Digit2);
        m.Tap(Key.Digit2);
        Assert.Equal(1, Catalog(1).Amount);
        Assert.Equal("x1", m.Game.ingameUI!.lbPowerUpCount[1].Text);
        Assert.False(m.Player.characterHealth!.CanTakeDamage);
    }

    [Fact]
    public void NoUseWhileDeadOrWithTheControlsOff()
    {
        // Calls the controller directly, past the keys and buttons, so the refusal has to come
        // from the Use methods themselves. Stock and coins are both plentiful, which rules out a
        // refusal for lack of means.
        using var m = new MatchFixture();
        m.StartFighting();
        PersistenData.Coin = 1000;
        var c = m.Game.playerController!;
        c.canControl = false;
        c.UseImmoPowerUp();
        c.UseFreezePowerUp();
        // Control is handed back before the kill, so that the heal is tried for a dead player
        // rather than for one whose controls this test switched off.
        c.canControl = true;
        m.Kill(m.Player, null);
        c.UseHealthPowerUp();
        Assert.All(new[] { 0, 1, 2 }, i => Assert.Equal(PowerUp.DefaultAmount, Catalog(i).Amount));
        Assert.Equal(1000, PersistenData.Coin);
        // A heal that went through could have brought the player back, so death is checked as well
        // as the stock.
        Assert.False(m.Player.isAlive);
        Assert.False(m.Game.players[1].freeze);
    }

    /// <summary>
    /// Timeline in seconds: both start at 0, the freeze again at 2 and immortality again at 3. A
    /// restart makes them end at 5 and 8. Keeping the first timers would end them at 3 and 5, and
    /// adding the times up would end them at 6 and 10.
    /// </summary>
    [Fact]
    public void ImmortalityAndTheWorldFreezeRestartFromTheSecondUse()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        var c = m.Game.playerController!;
        var others = m.Game.players.Skip(1).ToArray();
        m.Kill(others[0], null);

        c.UseImmoPowerUp();
        c.UseFreezePowerUp();
        // the dead stickman hangs still with the living
        Assert.All(others, o => Assert.True(o.freeze));
        Assert.False(m.Player.freeze);
        m.Engine.RunSeconds(2f);
        c.UseFreezePowerUp();
        m.Engine.RunSeconds(1f);
        c.UseImmoPowerUp();

        // Now at 4.9, past the first freeze's end at 3 but before the second's at 5.
        m.Engine.RunSeconds(1.9f);
        Assert.All(others, o => Assert.True(o.freeze));
        // Now at 5.1: the freeze is over, while immortality has outlived its first end at 5.
        m.Engine.RunSeconds(0.2f);
        Assert.All(others, o => Assert.False(o.freeze));
        Assert.False(m.Player.characterHealth!.CanTakeDamage);
        // Now at 7.9, and 0.2 s later at 8.1, on either side of the end at 8.
        m.Engine.RunSeconds(2.8f);
        Assert.False(m.Player.characterHealth.CanTakeDamage);
        m.Engine.RunSeconds(0.2f);
        Assert.True(m.Player.characterHealth.CanTakeDamage);
    }

    /// <summary>
    /// Three cases where the freeze runs out while the match itself is holding the stickmen. Each
    /// one starts the freeze, brings on the other hold, lets the three seconds pass and expects
    /// everyone to be frozen still.
    /// </summary>
    [Fact]
    public void TheThawLeavesAloneTheStickmenTheMatchHoldsMeanwhile()
    {
        // the continue offer freezes everyone: the power-up's thaw must not free them behind the panel
        using (var m = new MatchFixture(level: 4, adFill: 1.0))
        {
            m.StartFighting();
            m.Game.playerController!.UseFreezePowerUp();
            m.Kill(m.Player, null);
            // Longer than the freeze's 3 s, so its thaw has already come due under the open offer.
            m.Engine.RunSeconds(4f);
            Assert.True(m.Game.watchToContinue!.IsOpen);
            Assert.All(m.Game.players, p => Assert.True(p.freeze));
        }

        // nor the stickmen that the wave transition holds until the next wave's countdown is over
        using (var m = new MatchFixture(level: 4))
        {
            m.StartFighting();
            m.Game.playerController!.UseFreezePowerUp();
            // deaths that earn the player nothing: the level goes on to its next wave
            for (int i = 1; i < 4; i++) m.Kill(m.Game.players[i], null);
            Assert.True(m.Engine.RunUntil(() => m.Game.countCoro is { IsRunning: true } && m.Game.nextGameCoro == null, 60 * 5));
            // the power-up's three seconds run out during the countdown
            m.Engine.RunSeconds(2.2f);
            Assert.True(m.Game.countCoro is { IsRunning: true });
            Assert.All(m.Game.players, p => Assert.True(p.freeze));
        }

        // nor the stickmen of the next match, held until its countdown
        using (var m = new MatchFixture())
        {
            PersistenData.SetWeaponLevel(0, 0);
            m.StartFighting();
            m.Game.playerController!.UseFreezePowerUp();
            m.Tap(Key.H);
            // The freeze has to expire after the restart: 2.6 s pass before the click and 1 s
            // after it, so the third second ends inside the new match.
            m.Engine.RunSeconds(2.6f);
            m.Click("Replay");
            m.Engine.RunSeconds(1f);
            Assert.True(m.Game.ingameUI!.panelPregame!.ActiveSelf);
            Assert.All(m.Game.players, p => Assert.True(p.freeze));
        }
    }

    [Fact]
    public void InTheTutorialTheStockIsNeverSpentButAnEmptyOneStillCostsCoins()
    {
        // Made before the engine, which takes over the state current at that point and the memory
        // store with it.
        using var prefs = new Ragline.Tests.Data.PreferenceScope();
        Log.ToStandardError = false;
        var engine = new Engine(11);
        GameScenes.Register(engine, TestStickman.Template());
        engine.LoadScene(GameScenes.Tutorial);
        engine.RunFrame(MatchFixture.Frame);
        engine.ActiveScene.Find(TutorialScene.NextName)!.GetComponent<Ragline.Platform.Widgets.Button>()!.Click();
        // The button to the battle is locked for LockSeconds; the extra 0.1 s puts the click past
        // the lock.
        engine.RunSeconds(Ragline.Game.TutorialController.LockSeconds + 0.1f);
        engine.ActiveScene.Find(TutorialScene.ToBattleName)!.GetComponent<Ragline.Platform.Widgets.Button>()!.Click();
        engine.RunSeconds(1f);
        var c = engine.FindObjectOfType<Ragline.Control.Controller>()!;
        var tutorial = engine.FindObjectOfType<Ragline.Game.TutorialController>()!;
        Assert.True(c.canControl);

        c.UseHealthPowerUp();
        // The use left the stock as it was, unlike in a match, where it would have dropped by one.
        Assert.Equal(PowerUp.DefaultAmount, Catalog(0).Amount);
        Catalog(1).Amount = 0;
        // Five coins more than the price, so the 5 left over shows that the price was taken
        // exactly once.
        PersistenData.Coin = Catalog(1).price + 5;
        c.UseImmoPowerUp();
        Assert.Equal(5, PersistenData.Coin);
        Assert.False(tutorial.players[0].characterHealth!.CanTakeDamage);
        c.UseFreezePowerUp();
        Assert.True(tutorial.players[1].freeze);
        Assert.Equal(PowerUp.DefaultAmount, Catalog(2).Amount);
    }
}
