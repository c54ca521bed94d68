using System.Numerics;
using Ragline.Character;
using Ragline.Content;
using Ragline.Control;
using Ragline.Data;
using Ragline.Game;

namespace Ragline.Tests.Game;

/// <summary>
/// No wave can stall, with the real stickman on the real maps: a stickman that stays unhurt and in one place for
/// 20 s of fight, or outside the view for 3 s, is helped back onto a free spawn point with its health kept, one
/// that cannot get up is stood up, a wave in which nobody is hurt brings the fighters together; a revived player
/// stands inside the view.
/// </summary>
public sealed class StallGuardTests
{
    private static MatchFixture Fight(double adFill = 0.0)
    {
        var m = new MatchFixture(level: 4, stickman: StickmanTemplate.Create(), adFill: adFill);
        m.StartFighting();
        // nobody fights: every stickman stands where it is
        foreach (var p in m.Game.players) p.GetComponent<AIController>()!.Enabled = false;
        return m;
    }

    private static float NearestSpawn(MatchFixture m, Vector3 at) =>
        m.Game.playingMap!.spawnPosition.Min(s => MathF.Abs(s.Position.Z - at.Z));

    [Fact]
    public void AStickmanUnhurtAndStillForTwentySecondsIsHelpedOntoASpawnPointWithItsHealth()
    {
        using var m = Fight();
        var enemy = m.Game.players[1];
        enemy.characterHealth!.currentHealth -= 30f;
        float health = enemy.characterHealth.currentHealth;
        // wedged away from every spawn point, as a body slumped on a dead one in a corner
        enemy.Owner.Position += new Vector3(0f, 0f, -1.2f);
        m.Engine.RunSeconds(1f);
        float before = NearestSpawn(m, enemy.mainRig!.Position);
        Assert.True(before > 0.8f, $"starts {before} from a spawn point");

        // someone else is hurt now and then, so the wave itself never goes quiet: only this one's stillness counts
        var other = m.Game.players[3];
        void Run(float seconds)
        {
            for (int s = 0; s < (int)seconds; s++)
            {
                other.characterHealth!.currentHealth -= 0.5f;
                m.Engine.RunSeconds(1f);
            }
        }
        Run(StallGuard.QuietLimit - 3f);
        Assert.Equal(0, m.Game.stallGuard.Helped);
        Run(3f);
        Assert.True(NearestSpawn(m, enemy.mainRig.Position) < 0.5f, $"still at {enemy.mainRig.Position}, helped {m.Game.stallGuard.Helped}");
        Assert.Equal(health, enemy.characterHealth.currentHealth);
        Assert.True(enemy.isAlive);
    }

    [Fact]
    public void ALivingStickmanAboveTheViewComesBackWithinSecondsAndOneBelowItFalls()
    {
        using var m = Fight();
        var high = m.Game.players[2];
        var low = m.Game.players[3];
        // inside the ceiling, where the stalled match's enemy was found; and flung past the side edge, beside
        // the lethal floor, where nothing stops its fall
        high.Owner.Position = new Vector3(0f, 9.4f, -2.6f);
        low.Owner.Position = new Vector3(0f, 2f, 15.5f);
        m.Engine.RunSeconds(StallGuard.OutsideLimit + 2f);
        var at = high.mainRig!.Position;
        Assert.True(MathF.Abs(at.Z) < 10.5f && at.Y < 6f && at.Y > -6f, $"still outside the view at {at}");
        Assert.True(high.isAlive);
        Assert.False(low.isAlive);
    }

    [Fact]
    public void ABodyFoundBelowTheViewFallsAsWhenItWentOutSoTheBlowThatSentItThereKeepsTheKill()
    {
        using var m = Fight();
        var low = m.Game.players[3];
        CharacterInformation? killer = null;
        low.Events.Died += death => killer = death.Killer;
        // the player's blow, then a flight of two and a half seconds out past the side and under the view, where
        // no lethal floor catches it: the lethal bottom would have credited the blow, three seconds later the
        // guard still does, though by then more than five have passed since it
        low.characterHealth!.TakeDamage(5f, m.Player, false);
        m.Engine.RunSeconds(2.5f);
        low.Owner.Position = new Vector3(0f, -12f, 16f);
        m.Engine.RunSeconds(StallGuard.OutsideLimit + 1f);
        Assert.False(low.isAlive);
        Assert.Same(m.Player, killer);
    }

    [Fact]
    public void WhenNobodyIsHurtForAWhileThePlayerGoesToASpawnPointAndTheComputerStickmenNearIt()
    {
        using var m = Fight();
        var g = m.Game;
        g.players[2].characterHealth!.TakeDamage(100000f, null, false);
        g.players[3].characterHealth!.TakeDamage(100000f, null, false);
        var enemy = g.players[1];
        // the enemy keeps moving, so its own stillness never shows: back and forth on its side, out of reach;
        // and after a while the player stands two units off its spawn point, wherever it got stuck
        float Apart() => MathF.Abs(enemy.mainRig!.Position.Z - m.Player.mainRig!.Position.Z);
        float before = 0f;
        for (int i = 0; i < 4; i++)
        {
            enemy.Owner.Position += new Vector3(0f, 0f, i % 2 == 0 ? 2.5f : -2.5f);
            m.Engine.RunSeconds(i < 3 ? 4f : StallGuard.WaveQuietLimit - 12f + 1f);
            if (i == 1) m.Player.Owner.Position += new Vector3(0f, 0f, -2.5f);
            if (i == 2) before = Apart();
        }
        float playerOff = NearestSpawn(m, m.Player.mainRig!.Position);
        Assert.True(before > 8f, $"only {before:0.0} apart before");
        Assert.True(Apart() < 6f, $"still {Apart():0.0} from the player");
        Assert.True(playerOff < 0.5f, $"the player stands {playerOff:0.0} from the nearest spawn point");
    }

    [Fact]
    public void ADeadBodyFlungPastTheEdgesIsHeldWithinReachOfTheArena()
    {
        using var m = Fight();
        var enemy = m.Game.players[3];
        enemy.characterHealth!.TakeDamage(1000f, null, false);
        // thrown up and over the side, as a blast throws it: past the ceiling's end nothing stops it
        enemy.Owner.Position = new Vector3(0f, 9f, 12f);
        foreach (var rb in enemy.rigidbodies) rb.Velocity = new Vector3(0f, 5f, 30f);
        float farthest = 0f;
        for (int i = 0; i < 5 * 60; i++)
        {
            m.Engine.RunFrame(MatchFixture.Frame);
            var at = enemy.mainRig!.Position;
            farthest = MathF.Max(farthest, new Vector2(at.Z, at.Y).Length());
        }
        Assert.True(farthest < 20f, $"the body went {farthest:0.0} from the centre");
    }

    [Fact]
    public void ARevivedPlayerStandsOnGroundInsideTheViewWithinASecond()
    {
        using var m = new MatchFixture(level: 4, stickman: StickmanTemplate.Create(), adFill: 1.0);
        PersistenData.Coin = 5000;
        m.StartFighting();
        foreach (var p in m.Game.players) p.GetComponent<AIController>()!.Enabled = false;
        // it died lying high over the arena's top, where the old revive left it
        m.Player.Owner.Position = new Vector3(0f, 8.5f, 3f);
        m.Player.characterHealth!.TakeDamage(1000f, null, false);
        Assert.True(m.Engine.RunUntil(() => m.Game.watchToContinue!.IsOpen, 60));
        m.Engine.RunSeconds(1.2f);
        m.Game.watchToContinue!.PayGoldToRevive();
        m.Engine.RunSeconds(1f);

        var at = m.Player.mainRig!.Position;
        Assert.True(m.Player.isAlive);
        Assert.True(MathF.Abs(at.Z) < 10f && at.Y < 5f && at.Y > -5.5f, $"revived at {at}");
        Assert.True(m.Player.isGrounded, $"not on ground at {at}");
        Assert.True(StickmanArenaHead(m.Player) - at.Y > 0.2f, "not on its feet");
    }

    private static float StickmanArenaHead(CharacterInformation c) => c.headTransform!.Position.Y;

    [Fact]
    public void AStickmanPinnedUnderAFrozenOneIsStoodUpWhereItLayWithItsHealth()
    {
        var field = Maps.Designs.First(d => d.Name == "Field");
        using var m = new MatchFixture(level: 4, stickman: StickmanTemplate.Create(), maps: new[] { field.ToTemplate() });
        m.StartFighting();
        foreach (var p in m.Game.players) p.GetComponent<AIController>()!.Enabled = false;
        var live = m.Game.players[1];
        var frozen = m.Game.players[2];
        // on the floor (top at -4) between the crates: one lies on its back, and a frozen one lies across it,
        // held where it fell
        Lay(live, new Vector3(0f, -3.85f, -0.8f), 1f);
        Lay(frozen, new Vector3(0f, -3.5f, 1.6f), -1f);
        frozen.Freeze(true);
        live.characterHealth!.currentHealth -= 20f;
        float health = live.characterHealth.currentHealth;
        m.Engine.RunSeconds(3f);
        // held down, it cannot get up by itself
        Assert.True(live.IsLying, "it got up by itself: the fixture shows nothing");

        m.Engine.RunSeconds(StallGuard.LyingLimit);
        var at = live.mainRig!.Position;
        Assert.False(live.IsLying, $"still lying at {at}");
        Assert.True(MathF.Abs(at.Z - 0.5f) < 1.5f, $"stood up at {at}, not where it lay");
        Assert.Equal(health, live.characterHealth.currentHealth);
    }

    // every body of the figure turned flat about its soles, its head toward headWay
    internal static void Lay(CharacterInformation c, Vector3 soles, float headWay)
    {
        c.Owner.Position = soles;
        c.ResetPose();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, headWay * MathF.PI / 2f);
        foreach (var rb in c.rigidbodies)
        {
            rb.Owner.Position = soles + Vector3.Transform(rb.Owner.Position - soles, turn);
            rb.Owner.Rotation = turn * rb.Owner.Rotation;
        }
    }
}
