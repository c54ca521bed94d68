/*
 * Strikes a settled stickman in the chest and measures what follows in the body, the particles,
 * the camera and the time scale. Each arena test builds its scene through Arena and hits through
 * the victim's chest part, so the damage takes the same path each time. The last test uses the
 * whole match fixture instead, because it clicks through the options menu. Preferences that steer
 * shake and pause are set inside a PreferenceScope before the arena is built.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Tests.Character;
using Ragline.Tests.Data;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.Combat;

/// <summary>
/// Hits that land, with the real stickman: the impact grows with the damage, a knock-out throws the whole figure
/// along the blow, and the screen shake and hit pause happen only once the player turns them on.
/// </summary>
public sealed class HitWeightTests
{
    /// <summary>
    /// The shake controller is added to the arena's scene by hand, and both figures settle before
    /// the tuple is returned, so later movement comes from the blow and not from the spawn.
    /// </summary>
    private static (StickmanArena arena, CharacterInformation attacker, CharacterInformation victim, CameraShakeController feel) Arena()
    {
        var arena = new StickmanArena();
        var feel = new SceneObject("CameraShake").AddComponent<CameraShakeController>();
        arena.Scene.Add(feel.Owner);
        var attacker = arena.Spawn(3f);
        var victim = arena.Spawn(0f);
        arena.Settle();
        return (arena, attacker, victim, feel);
    }

    private static CharacterPart Chest(CharacterInformation c) => c.mainRig!.GetComponent<CharacterPart>()!;

    [Fact]
    public void AKnockOutThrowsTheWholeFigureAlongTheBlowAndAStumbleDoesNot()
    {
        using var prefs = new PreferenceScope();
        var (arena, attacker, victim, _) = Arena();
        // The blow is (0, 200, -1000): mostly along negative Z with a slight lift, so a throw
        // along it shows as a negative Z velocity.
        var blow = new Vector3(0f, 0.2f, -1f) * 1000f;
        Chest(victim).TakeDamage(10f, attacker, blow);
        arena.Engine.RunFrames(2);
        float stumble = StickmanArena.Body(victim, "Pelvis").Velocity.Z;
        // Gives the victim time to recover, so that speed left from the stumble does not count
        // towards the knock-out.
        arena.Run(1.5f);

        Chest(victim).TakeDamage(500f, attacker, blow);
        arena.Engine.RunFrames(2);
        Assert.False(victim.isAlive);
        float knockOut = StickmanArena.Body(victim, "Pelvis").Velocity.Z;
        // the hips, far from the struck chest, leave along the blow only when it knocks the figure out
        Assert.True(knockOut < -CharacterPart.KnockOutSpeed * 0.6f, $"the knocked-out hips move at {knockOut:0.00}");
        // Velocities along the blow are negative: with a stumble at -0.5 the knock-out must be
        // below -3.5.
        Assert.True(knockOut < stumble - 3f, $"a stumble {stumble:0.00}, a knock-out {knockOut:0.00}");
    }

    [Fact]
    public void TheSparksGrowWithTheDamage()
    {
        var (arena, _, victim, _) = Arena();
        var particles = victim.GetComponent<CharacterParticles>()!;
        particles.PlayTakeDamageEffect(Vector3.Zero, Vector3.UnitZ, 5f);
        // The effect object is reused and its Burst changes with each call, so the light value is
        // copied before the heavy hit.
        int light = particles.takeDamageEffect!.Burst;
        particles.PlayTakeDamageEffect(Vector3.Zero, Vector3.UnitZ, 40f);
        Assert.True(particles.takeDamageEffect.Burst > 2 * light, $"{light} sparks for 5, {particles.takeDamageEffect.Burst} for 40");
        _ = arena;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AKillShakesAndPausesOnlyWhenThePlayerAsks(bool shake, bool pause)
    {
        using var prefs = new PreferenceScope();
        PersistenData.ScreenShake = shake;
        PersistenData.HitPause = pause;
        var (arena, attacker, victim, _) = Arena();
        // Taken after settling and before the blow, this is the position the camera must leave and
        // later return to exactly.
        var rest = arena.Engine.Camera.Position;

        Chest(victim).TakeDamage(500f, attacker, new Vector3(0f, 0f, -1000f));
        // A single frame, since both effects are short and must be sampled while they still run.
        arena.Engine.RunFrame(1f / 60f);
        bool moved = arena.Engine.Camera.Position != rest;
        float scale = arena.Engine.Time.TimeScale;
        // The pause has to run out within this half second although it holds TimeScale at 0, so
        // its end cannot depend on scaled time.
        arena.Run(0.5f);

        Assert.Equal(shake, moved);
        Assert.Equal(pause ? 0f : 1f, scale);
        // both end by themselves: the view back in place, the fight running again
        Assert.Equal(rest, arena.Engine.Camera.Position);
        Assert.Equal(1f, arena.Engine.Time.TimeScale);
    }

    [Fact]
    public void TheOptionsSwitchesAreOffByDefaultAndKeptInThePreferences()
    {
        using var m = new MatchFixture();
        var options = m.Engine.FindObjectOfType<OptionsUI>()!;
        Assert.False(PersistenData.ScreenShake);
        Assert.False(PersistenData.HitPause);
        Assert.Equal(OptionsUI.KnobOff, options.shakeTransform!.LocalPosition);
        m.Click("Options");
        m.Click("ScreenShake");
        m.Click("HitPause");
        // A switch that is on is stored as 1; the fallback of 0 makes a key that was not written
        // fail the check.
        Assert.Equal((1, 1), (m.Prefs.GetInt(PersistenData.ScreenShakeKey, 0), m.Prefs.GetInt(PersistenData.HitPauseKey, 0)));
        Assert.Equal(OptionsUI.KnobOn, options.hitPauseTransform!.LocalPosition);
    }
}
