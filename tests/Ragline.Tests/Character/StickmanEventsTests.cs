/*
 * Checks the reports that stickmen raise through their `Events` when they hit, are hit, kill, die
 * or jump. Most tests use the pair made in the constructor, whose events are gathered in four
 * lists; the fall runs in a `StickmanArena` with real physics, and the last test in a full match.
 * Attacker and victim must receive equal reports of the same hit or death. Damage is applied only
 * after the spawn protection has run out, so the engine runs for a second first.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Platform;
using Ragline.Tests.Data;
using Ragline.Tests.Game;
using MatchGame = Ragline.Game.Game;

namespace Ragline.Tests.Character;

/// <summary>What a stickman's events carry: who hit whom, how hard, by what, and who is credited with a death.</summary>
public sealed class StickmanEventsTests : IDisposable
{
    private readonly PreferenceScope prefs = new();
    private readonly Engine engine = new(7);
    private readonly CharacterInformation victim;
    private readonly CharacterInformation enemy;
    /// <summary>
    /// The attacker's reports fill `dealt` and `kills`, the victim's fill `taken` and `died`, so
    /// comparing the lists compares both sides of one event.
    /// </summary>
    private readonly List<DamageReport> dealt = new();
    private readonly List<DamageReport> taken = new();
    private readonly List<KillReport> kills = new();
    private readonly List<KillReport> died = new();

    public StickmanEventsTests()
    {
        var template = TestStickman.Template();
        victim = template.Clone(engine.ActiveScene, Vector3.Zero, Quaternion.Identity);
        enemy = template.Clone(engine.ActiveScene, new Vector3(0f, 0f, 3f), Quaternion.Identity);
        victim.characterHealth!.Respawn(100f);
        enemy.characterHealth!.Respawn(100f);
        enemy.Events.DamageDealt += dealt.Add;
        victim.Events.DamageTaken += taken.Add;
        enemy.Events.Kill += kills.Add;
        victim.Events.Died += died.Add;
        // nothing is raised on the wrong side
        enemy.Events.DamageTaken += taken.Add;
        // Because these handlers write to the victim's lists, an event raised on the attacker by
        // mistake would appear as an extra entry and fail the `Assert.Single` checks.
        enemy.Events.Died += died.Add;
        engine.RunSeconds(1f);
    }

    public void Dispose()
    {
        prefs.Dispose();
    }

    [Theory]
    [InlineData(DamageCause.Hit)]
    [InlineData(DamageCause.Weapon)]
    [InlineData(DamageCause.Explosion)]
    public void AHitIsReportedToBothStickmenAndTheLethalOneAsAKillWithItsCause(DamageCause cause)
    {
        victim.characterHealth!.damageReduceMultiplier = 0.5f;
        victim.characterHealth.TakeDamage(10f, enemy, true, cause);

        var hit = Assert.Single(dealt);
        // `Damage` is the raw 10, before the head factor and the reduction; the health's own
        // `OnStickmanTakeDamage` event gives it with the head factor included.
        Assert.Equal((victim, enemy, 10f, true, cause), (hit.Victim, hit.Attacker, hit.Damage, hit.IsHeadShot, hit.Cause));
        Assert.Equal(9f, hit.Taken, 4); // 10 x 1.8 for the head, halved
        Assert.Equal(hit, Assert.Single(taken));
        Assert.Empty(kills);
        Assert.Empty(died);

        engine.RunSeconds(0.2f);
        // 91 health is left and the reduction halves the 500 to 250, so the hit is still lethal.
        // It raises a damage report as well as the kill, which is why `dealt` then holds two
        // entries.
        victim.characterHealth.TakeDamage(500f, enemy, false, cause);
        Assert.Equal(2, dealt.Count);
        var kill = Assert.Single(kills);
        Assert.Equal(new KillReport(victim, enemy, cause, null), kill);
        Assert.Equal(kill, Assert.Single(died));
    }

    [Fact]
    public void AFallIntoAKillZoneIsAFallCreditedToTheLastAttacker()
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        var other = arena.Spawn(5f);
        arena.Settle();
        var deaths = new List<KillReport>();
        var credited = new List<KillReport>();
        var hits = new List<DamageReport>();
        man.Events.Died += deaths.Add;
        man.Events.DamageTaken += hits.Add;
        other.Events.Kill += credited.Add;
        // This hit is survived and only makes `other` the last attacker, so that the fall has
        // someone to be credited to.
        man.characterHealth!.TakeDamage(10f, other, false);

        // The kill zone is placed around the stickman instead of letting it drop. It reaches 1.5
        // to each side, so `other`, standing 5 away, is not touched.
        arena.Wall(StickmanArena.MainBody(man), new Vector3(3f, 3f, 3f), CharacterPart.KillTag, "Pit");
        arena.Run(0.5f);

        var death = Assert.Single(deaths);
        Assert.Equal(new KillReport(man, other, DamageCause.Fall, null), death);
        Assert.Equal(death, Assert.Single(credited));
        // The hit that killed names no attacker, while the kill report does: the credit is added
        // when the death is settled, not in the damage report.
        Assert.Equal((null, DamageCause.Fall), (hits[^1].Attacker, hits[^1].Cause));
    }

    [Fact]
    public void AnOwnGoalIsADeathButNoKill()
    {
        // The constructor listens for kills on the enemy only, so the victim's own event has to be
        // added for the empty list to prove anything.
        victim.Events.Kill += kills.Add;
        victim.characterHealth!.TakeDamage(1000f, victim, false, DamageCause.Explosion);
        Assert.Equal(new KillReport(victim, victim, DamageCause.Explosion, null), Assert.Single(died));
        Assert.Empty(kills);
    }

    [Fact]
    public void InAMatchOnlyThePlayersPickUpsAndShotsCountAndBothControllersJumpsAreRaised()
    {
        using var m = new MatchFixture(stickman: Ragline.Content.StickmanTemplate.Create());
        m.StartFighting();
        m.Engine.RunSeconds(1f);
        var you = m.Player;
        var enemy = m.Game.players[1];
        var jumps = new List<CharacterInformation>();
        you.Events.Jump += jumps.Add;
        enemy.Events.Jump += jumps.Add;

        // The enemy goes first, here and with the attacks below, so that the mission is still at
        // zero when its action is shown not to count.
        m.Game.SpawnWeapon(1, enemy, Vector3.Zero, true, 0);
        Assert.Equal(0f, m.Missions(Ragline.Data.MissionType.PickUpWeapon));
        var weapon = m.Game.SpawnWeapon(1, you, Vector3.Zero, true, 0);
        Assert.NotNull(weapon);
        Assert.Equal(1f, m.Missions(Ragline.Data.MissionType.PickUpWeapon));
        enemy.GetComponent<CharacterFighting>()!.Attack();
        Assert.Equal(0f, m.Missions(Ragline.Data.MissionType.Shoot));
        you.GetComponent<CharacterFighting>()!.Attack();
        Assert.Equal(1f, m.Missions(Ragline.Data.MissionType.Shoot));

        // These lines only print the ground and jump state that the jumps below depend on; they
        // change and assert nothing.
        Console.Error.WriteLine($"DBG you g={you.isGrounded} sg={you.sinceGrounded} jt={you.jumpTick} sj={you.sinceJumped} wall={you.wallNormal} can={m.Game.playerController!.canControl}");
        foreach (var pc in you.groundCheckers) Console.Error.WriteLine($"DBG sensor {pc.Owner.Name} g={pc.isGrounded} at={pc.Owner.Position} en={pc.Enabled} act={pc.Owner.ActiveInHierarchy}");
        Console.Error.WriteLine($"DBG main {you.mainRig!.Position} head={you.headTransform?.Position} map={m.Game.playingMap!.Owner.Name} checkers={you.groundCheckers.Length} frozen={you.freeze}");
        Console.Error.WriteLine($"DBG en g={enemy.isGrounded} sg={enemy.sinceGrounded} jt={enemy.jumpTick} sj={enemy.sinceJumped}");
        m.Game.playerController!.Jump();
        var ai = enemy.GetComponent<Ragline.Control.AIController>()!;
        ai.AIJump();
        ai.AIJump(); // the computer's guard: no second jump within 0.2 s
        // The order matters too: the player's jump comes first, then a single one by the computer,
        // whose second call was refused.
        Assert.Equal(new[] { you, enemy }, jumps);
    }
}
