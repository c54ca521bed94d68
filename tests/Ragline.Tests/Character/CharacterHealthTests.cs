/*
 * Checks how a stickman's health takes, refuses and reports damage, and who is credited when it
 * dies. Two stickmen, `victim` and `enemy`, are cloned from one template into a seeded engine;
 * tests hit the victim directly, advance time with the engine, then read the health, the recorded
 * events and the played sounds. xUnit builds a new instance of the class for each case, so the
 * recorded lists start empty. Hits right after a spawn are dropped, so most tests run a second of
 * engine time before the first one. `StartMatchWithPlayer` adds a match around the two where
 * mission progress or damage numbers matter.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Tests.Data;
using Ragline.Tests.Game;
using Ragline.UI;
using MatchGame = Ragline.Game.Game;

namespace Ragline.Tests.Character;

public sealed class CharacterHealthTests : IDisposable
{
    private readonly PreferenceScope prefs = new();
    private readonly Engine engine = new(7);
    private readonly CharacterInformation victim;
    private readonly CharacterInformation enemy;
    /// <summary>
    /// Holds the event's damage, which includes the head factor but not the victim's reduction.
    /// Refused hits leave no entry, so the count doubles as the number of accepted hits.
    /// </summary>
    private readonly List<(CharacterInformation? attacker, float damage)> hits = new();
    /// <summary>
    /// The killer is null when nobody is credited, and equals the victim for a death by its own
    /// blast.
    /// </summary>
    private readonly List<(CharacterInformation victim, CharacterInformation? killer)> deaths = new();

    /// <summary>
    /// The handlers are attached to the victim alone, so hits on the enemy never reach the two
    /// lists.
    /// </summary>
    public CharacterHealthTests()
    {
        var template = TestStickman.Template();
        victim = template.Clone(engine.ActiveScene, Vector3.Zero, Quaternion.Identity);
        enemy = template.Clone(engine.ActiveScene, new Vector3(0f, 0f, 3f), Quaternion.Identity);
        victim.characterHealth!.OnStickmanTakeDamage += (a, d) => hits.Add((a, d));
        victim.characterHealth.OnStickmanDie += (v, k) => deaths.Add((v, k));
        victim.characterHealth.Respawn(100f);
        enemy.characterHealth!.Respawn(100f);
    }

    public void Dispose()
    {
        prefs.Dispose();
    }

    private CharacterHealth Health => victim.characterHealth!;

    // a running match whose player is the enemy stickman, so its hits report mission progress
    private (DailyMissionController missions, ShowDamage display) StartMatchWithPlayer(CharacterInformation player)
    {
        var controls = new SceneObject("Controls").AddComponent<Controller>();
        var missions = new SceneObject("Missions").AddComponent<DailyMissionController>();
        var gameObj = new SceneObject("Game");
        // The match holds its controller and missions before its object enters the scene, so both
        // are there from its first frame.
        var game = gameObj.AddComponent(new MatchGame { playerController = controls, dailyMission = missions });
        var display = new SceneObject("Damage").AddComponent<ShowDamage>();
        engine.ActiveScene.Add(controls.Owner);
        engine.ActiveScene.Add(missions.Owner);
        engine.ActiveScene.Add(display.Owner);
        engine.ActiveScene.Add(gameObj);
        // after the match's first frame, whose menu clears the match's own stickmen
        engine.RunFrames(1);
        // The first stickman in the array becomes the player, and its hits are the ones that count
        // towards missions.
        game.AdoptStickmen(new[] { player, victim });
        return (missions, display);
    }

    /// <summary>
    /// The lethal row ends at 100 - 10 - 500 = -410, so health is not clamped at zero. The same
    /// 0.05 s gap drops a second hit of 10 but lets 500 through, because 500 exceeds the 90 that
    /// are left.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.99f, 0f, 0f, 100f, 0)] // below one point: nothing
    [InlineData(1.0f, 1f, 0f, 0f, 99f, 1)] // one point counts
    [InlineData(1.0f, 10f, 0.05f, 10f, 90f, 1)] // the second hit comes too soon
    [InlineData(1.0f, 10f, 0.2f, 10f, 80f, 2)] // spaced far enough
    [InlineData(1.0f, 10f, 0.05f, 500f, -410f, 2)] // a lethal hit ignores the spacing
    [InlineData(0.3f, 10f, 0f, 0f, 100f, 0)] // spawn protection: dropped without a sound
    public void HitsPassOrAreDropped(float afterSpawn, float first, float gap, float second, float expectedHealth, int getHitSounds)
    {
        engine.RunSeconds(afterSpawn);
        Health.TakeDamage(first, enemy, false);
        // A second damage of 0 stands for a case with a single hit.
        if (second > 0f)
        {
            engine.RunSeconds(gap);
            Health.TakeDamage(second, enemy, false);
        }
        Assert.Equal(expectedHealth, Health.currentHealth, 3);
        Assert.Equal(getHitSounds, TestStickman.Plays(engine, TestStickman.GetHitClip));
        // Sounds and events must agree: a dropped hit gives neither, an accepted one gives both,
        // the lethal one included.
        Assert.Equal(getHitSounds, hits.Count);
        Assert.Equal(expectedHealth > 0f, victim.isAlive);
    }

    /// <summary>
    /// Immortality differs from spawn protection in being audible: the sound plays, but the hit
    /// stops before health, the attacker's figures, the last attacker, missions and the damage
    /// display change.
    /// </summary>
    [Fact]
    public void ImmortalStickmanOnlyPlaysTheGetHitSound()
    {
        var (missions, display) = StartMatchWithPlayer(enemy);
        engine.RunSeconds(1f);
        victim.Immortal(5f);
        Health.TakeDamage(10f, enemy, true);

        Assert.Equal(1, TestStickman.Plays(engine, TestStickman.GetHitClip));
        Assert.Equal(100f, Health.currentHealth);
        Assert.Empty(hits);
        Assert.Equal(0f, enemy.damage);
        Assert.Equal(0, enemy.headShots);
        Assert.Null(Health.lastEnemyAttack);
        Assert.Equal(0f, missions.GetProgress(MissionType.DealDamage));
        Assert.Equal(0, display.shownCount);
    }

    /// <summary>
    /// One hit yields three amounts. The raw 10 goes to the attacker's total and the mission, 10 x
    /// 1.8 = 18 goes to the event, and 18 x 0.75 = 13.5 is taken from the health and shown on the
    /// display.
    /// </summary>
    [Fact]
    public void HeadshotOnAReducedStickmanCountsRawDamageAndShowsTheReducedAmount()
    {
        var (missions, display) = StartMatchWithPlayer(enemy);
        Health.damageReduceMultiplier = 0.75f;
        engine.RunSeconds(1f);
        Health.TakeDamage(10f, enemy, true);

        Assert.Equal(10f, enemy.damage);
        Assert.Equal(1, enemy.headShots);
        Assert.Equal(100f - 13.5f, Health.currentHealth, 4);
        Assert.Equal(13.5f, display.lastAmount, 4);
        Assert.Equal(18f, Assert.Single(hits).damage, 4);
        Assert.Equal(10f, missions.GetProgress(MissionType.DealDamage));
        Assert.Equal(1f, missions.GetProgress(MissionType.Headshot));
    }

    [Fact]
    public void HitsByOtherStickmenReportNoMissionProgress()
    {
        var (missions, _) = StartMatchWithPlayer(enemy);
        engine.RunSeconds(1f);
        // The victim hits itself here; it belongs to the match but is not the player, so even a
        // headshot moves neither mission.
        Health.TakeDamage(10f, victim, true);
        Assert.Equal(0f, missions.GetProgress(MissionType.DealDamage));
        Assert.Equal(0f, missions.GetProgress(MissionType.Headshot));
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.0f, false)]
    public void DeathByAHazardCreditsTheLastAttackerForFiveSeconds(float sinceHit, bool credited)
    {
        engine.RunSeconds(1f);
        Health.TakeDamage(10f, enemy, false);
        // The clock is set by hand instead of running the engine. 4.9 still credits the attacker
        // and exactly 5.0 does not, so the limit itself is outside the window.
        Health.sinceLastEnemyAttack = sinceHit;
        // With no attacker given, the killer can come only from the remembered one. The hit
        // follows the first without a pause and passes because it is lethal.
        Health.TakeDamage(1000f, null, false);
        Health.TakeDamage(1000f, null, false); // the dead ignore every further hit

        var death = Assert.Single(deaths);
        Assert.Same(victim, death.victim);
        Assert.Equal(credited ? enemy : null, death.killer);
        Assert.Equal(credited ? 1 : 0, enemy.kills);
        Assert.Equal(1, TestStickman.Plays(engine, TestStickman.DieClip));
    }

    [Fact]
    public void OwnExplosionMakesTheStickmanItsOwnKiller()
    {
        engine.RunSeconds(1f);
        // through the blast's own way in, which once took the attacker away
        var part = new SceneObject("Blasted part", victim.Owner).AddComponent<CharacterPart>();
        // The part is a child of the victim's object, so the blast reaches the victim's health
        // through it while the victim is also passed as the attacker.
        Ragline.Combat.CombatDamage.FromExplosion(part, 1000f, victim, null);
        Assert.Same(victim, Assert.Single(deaths).killer);
        // The stickman's own counter does include this death, although its `Kill` event is not
        // raised for one.
        Assert.Equal(1, victim.kills);
    }

    [Fact]
    public void RespawnAppliesTheOutfitOrKeepsTheMaximum()
    {
        // The outfit has to be set before the respawn, which is where its modifier turns the base
        // of 100 into 120.
        victim.SetOutFit(new OutfitData { id = 0, hpModifier = 20 });
        Health.Respawn(100f);
        Assert.Equal(120f, Health.maxHealth, 3);
        engine.RunSeconds(1f);
        Health.TakeDamage(1000f, enemy, false);
        Assert.False(victim.isAlive);

        // A negative health means "keep the maximum": the stickman returns with 120, not with the
        // 100 of the first respawn, and the remembered attacker is cleared.
        Health.Respawn(-1f);
        Assert.True(victim.isAlive);
        Assert.Equal(120f, Health.currentHealth, 3);
        Assert.Null(Health.lastEnemyAttack);
        Assert.Equal(0f, victim.isFallen);
    }

    [Fact]
    public void ShowcaseStickmanKeepsItsHealthAndShowsNoNumber()
    {
        var tutorial = new SceneObject("Tutorial").AddComponent<Ragline.Game.TutorialController>();
        // The display sits below the tutorial object, so it can be found without a running match.
        var display = new SceneObject("Damage", tutorial.Owner).AddComponent<ShowDamage>();
        engine.ActiveScene.Add(tutorial.Owner);
        victim.isDemo = true;
        engine.RunSeconds(1f);
        Health.TakeDamage(30f, enemy, false);
        Assert.Equal(100f, Health.currentHealth);
        Assert.Equal(0, display.shownCount);
        // The hit on the showcase stickman is still raised as an event; only the health loss and
        // the number are left out.
        Assert.Single(hits);

        // an ordinary stickman outside a match shows its numbers through the tutorial's display
        enemy.characterHealth!.TakeDamage(30f, victim, false);
        Assert.Equal(1, display.shownCount);
    }

    [Fact]
    public void HealthBarFollowsHealthAndHidesAtZero()
    {
        var seen = new List<(float, float)>();
        Health.OnHealthChange += (c, m) => seen.Add((c, m));
        engine.RunSeconds(1f);
        Health.TakeDamage(25f, enemy, false);
        // The full bar is 1.9 wide and scales with current over maximum health: 75 of 100 gives
        // 1.425.
        Assert.Equal(1.9f * 0.75f, Health.hpBar!.Owner.LocalScale.X, 4);
        Assert.Equal((75f, 100f), seen[^1]);
        engine.RunSeconds(0.2f);
        Health.TakeDamage(500f, enemy, false);
        // Health is now 75 - 500 = -425, yet the bar stops at zero width and does not turn
        // negative.
        Assert.Equal(0f, Health.hpBar.Owner.LocalScale.X);
        Assert.False(Health.hpGroup!.ActiveSelf);
    }
}
