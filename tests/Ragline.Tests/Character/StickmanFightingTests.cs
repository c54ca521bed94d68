/*
 * Checks how stickmen fight: which limb an attack throws, when a fist contact hurts, and what a
 * hit does to a body part. Each test spawns stickmen in a `StickmanArena` and usually lets them
 * settle, which also outlasts the spawn protection. Some tests let the physics land the blow.
 * Others set the punch state on `CharacterFighting` and the fist by hand and pass a contact from
 * `ContactWith` straight to the handler, so the result depends on those values alone.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Tests.Data;
using MatchGame = Ragline.Game.Game;

namespace Ragline.Tests.Character;

/// <summary>Punches, knee strikes, fist contacts and body-part damage.</summary>
public sealed class StickmanFightingTests : IDisposable
{
    private readonly PreferenceScope prefs = new();

    public void Dispose()
    {
        prefs.Dispose();
    }

    private static CharacterFighting Fighting(CharacterInformation info) => info.GetComponent<CharacterFighting>()!;

    /// <summary>A contact as the physics world reports it to <paramref name="self"/>'s object.</summary>
    private static Contact ContactWith(Collider self, Collider other, float speed, Vector3 point = default)
    {
        var contact = new Contact
        {
            ThisCollider = self,
            OtherCollider = other,
            OtherBody = other.AttachedRigidbody,
            RelativeVelocity = new Vector3(0f, 0f, speed),
            PointCount = 1,
        };
        // The normal points up in each contact made here, so the cases differ only in the
        // colliders, the speed and the point.
        contact.Set(0, point, Vector3.UnitY);
        return contact;
    }

    private static Collider PartCollider(CharacterInformation info, string name) =>
        StickmanArena.Body(info, name).GetComponent<Collider>()!;

    [Fact]
    public void APunchOnANeighbourWithinReachTakesTheHandDamageTimesItsFactors()
    {
        var arena = new StickmanArena();
        var puncher = arena.Spawn(0f);
        var target = arena.Spawn(0.7f);
        target.characterHealth!.damageReduceMultiplier = 0.5f;
        var hits = new List<(CharacterInformation? attacker, float damage, float healthAfter)>();
        // The health is read inside the handler. The final check relies on the event coming after
        // the loss has been applied.
        target.characterHealth.OnStickmanTakeDamage += (attacker, damage) => hits.Add((attacker, damage, target.characterHealth.currentHealth));
        arena.Settle();

        // Aim and attack are repeated in every physics step; the cooldown inside the attack turns
        // this into separate punches.
        arena.Drive(() =>
        {
            puncher.aimHelper!.TargetAim(target.mainRig!.Position);
            Fighting(puncher).Attack();
        });
        Assert.True(arena.Engine.RunUntil(() => hits.Count > 0, 10 * 60), "no punch landed in 10 s");

        var (by, dealt, after) = hits[0];
        Assert.Same(puncher, by);
        // a body part takes the hand damage, the head that times the headshot factor
        Assert.Contains(dealt, new[] { 20f, 20f * target.characterHealth.headshotMultiplier });
        // The event gives the damage before the reduction of 0.5: a body hit reports 20 and leaves
        // 90, a head hit reports 20 x 1.8 = 36 and leaves 82.
        Assert.Equal(100f - dealt * 0.5f, after, 3);
    }

    /// <summary>
    /// After 0.4 s the cooldown of half a second refuses the second attack and no fist is set.
    /// After 0.6 s it is accepted, and the turn has passed to the left hand.
    /// </summary>
    [Theory]
    [InlineData(0.4f, new[] { "right", "none" })]
    [InlineData(0.6f, new[] { "right", "left" })]
    public void AttacksCloserThanHalfASecondThrowOnePunchAndHandsAlternateFromTheRight(float gap, string[] expected)
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();
        var fighting = Fighting(man);
        var thrown = new List<string>();

        // The right fist is looked at first, so a right punch still running would hide a left one;
        // both gaps are longer than a punch for that reason.
        string Thrown() =>
            fighting.rightHandPunch!.isSetPunch ? "right" : fighting.leftHandPunch!.isSetPunch ? "left" : fighting.leftKneePunch!.isSetPunch ? "knee" : "none";

        fighting.Attack();
        thrown.Add(Thrown());
        arena.Run(gap);
        // the first punch (0.25 s) is over by now, so any fist set was set by the second command
        fighting.Attack();
        thrown.Add(Thrown());

        Assert.Equal(expected, thrown);
    }

    [Fact]
    public void APunchStillSwingingKeepsGoingBesideTheNextAndEndedPunchesRunAgain()
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();
        var fighting = Fighting(man);
        // a swing longer than twice the cooldown, so the right fist strikes again while its first strike still runs
        fighting.punchTime = 2f;
        // Sequences are counted relative to this number, since others may already be running in
        // the engine.
        int before = arena.Engine.Sequences.Count;

        for (int i = 0; i < 3; i++)
        {
            // Setting the clock to the cooldown makes the next punch acceptable whatever the frame
            // rounding. The strikes begin at about 0, 0.5 and 1 s as right, left and right again.
            fighting.sincePunch = CharacterFighting.PunchCooldown;
            Assert.True(fighting.DoPunch());
            arena.Run(0.5f);
        }
        // It is now 1.5 s and the first strike lasts until 2 s, so all three run side by side, two
        // of them on the right fist.
        Assert.Equal(before + 3, arena.Engine.Sequences.Count);
        // each strike ends on its own time, 2 s after it began, not on a later one's
        arena.Run(0.6f);
        // At 2.1 s the first strike is over; the others end at 2.5 and 3 s, just before the checks
        // at 2.6 and 3.1 s.
        Assert.Equal(before + 2, arena.Engine.Sequences.Count);
        arena.Run(0.5f);
        Assert.Equal(before + 1, arena.Engine.Sequences.Count);
        arena.Run(0.5f);
        Assert.Equal(before, arena.Engine.Sequences.Count);
        Assert.False(fighting.rightHandPunch!.isSetPunch || fighting.leftHandPunch!.isSetPunch);

        // ended motions run the next punches: each one starts, swings and ends as the first did
        fighting.punchTime = 0.25f;
        for (int i = 0; i < 3; i++)
        {
            fighting.sincePunch = CharacterFighting.PunchCooldown;
            // The fist has to be picked before `DoPunch`, which passes the turn to the other hand.
            var fist = fighting.hitLeft ? fighting.leftHandPunch : fighting.rightHandPunch;
            Assert.True(fighting.DoPunch());
            Assert.True(fist.isSetPunch);
            Assert.Equal(before + 1, arena.Engine.Sequences.Count);
            // 0.4 s outlasts the punch of 0.25 s, so its sequence must be gone and the count back
            // at the baseline.
            arena.Run(0.4f);
            Assert.False(fist.isSetPunch);
            Assert.Equal(before, arena.Engine.Sequences.Count);
        }
    }

    /// <summary>
    /// Either condition is enough: the first row has a recent jump with no time off the ground, the
    /// second an old jump but half a second in the air.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f)]   // just jumped
    [InlineData(2f, 0.5f)]   // airborne for half a second
    public void InTheAirOrRightAfterAJumpTheKneeStrikesAndTheHandsKeepTheirTurn(float sinceJumped, float sinceGrounded)
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();
        var fighting = Fighting(man);
        man.sinceJumped = sinceJumped;
        man.sinceGrounded = sinceGrounded;

        Assert.True(fighting.DoPunch());

        Assert.True(fighting.leftKneePunch!.isSetPunch);
        Assert.False(fighting.rightHandPunch!.isSetPunch || fighting.leftHandPunch!.isSetPunch);
        // The hands start from the right, so a false value here means that the knee has not used
        // up the right hand's turn.
        Assert.False(fighting.hitLeft);
    }

    /// <summary>
    /// Up to 1 s the punch length selects a rule by time or flag, above it the swinging flag
    /// decides. At exactly 1 s even 5 s since the punch still hurts, while at 0.5 s a contact after
    /// 0.25 s does nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.15f, false, true, 6f, 20f)]
    [InlineData(0.5f, 0.25f, false, true, 6f, 0f)]    // a short punch hurts only in its first 0.2 s
    [InlineData(0.5f, 0.10f, false, true, 4.9f, 0f)]  // too slow to count as a blow
    [InlineData(0.5f, 0.10f, false, false, 6f, 0f)]   // this fist is not the one punching
    [InlineData(1f, 5f, false, true, 6f, 20f)]        // exactly 1 s: only the punching flag matters
    [InlineData(2f, 0.1f, false, true, 6f, 0f)]       // a long punch hurts only once its curve is positive
    [InlineData(2f, 0.9f, true, true, 6f, 20f)]
    public void AFistContactHurtsOnlyInsideThePunchWindow(float punchTime, float sincePunch, bool swinging, bool punching, float speed, float expected)
    {
        var arena = new StickmanArena();
        var puncher = arena.Spawn(0f);
        // The target stands 3 away, out of reach, so the contact passed in below is the only one
        // that can hurt it.
        var target = arena.Spawn(3f);
        arena.Settle();
        var fighting = Fighting(puncher);
        var fist = fighting.rightHandPunch!;
        // No frame runs between these settings and the contact, so the handler sees exactly these
        // values.
        fighting.punchTime = punchTime;
        fighting.sincePunch = sincePunch;
        fighting.isSwinging = swinging;
        fist.isSetPunch = punching;

        fist.OnContactBegin(ContactWith(PartCollider(puncher, "ForearmR"), PartCollider(target, "Chest"), speed));

        Assert.Equal(100f - expected, target.characterHealth!.currentHealth, 3);
    }

    [Fact]
    public void AFistDealsItsStickmansHandDamageAndAMatchHandsOverTheLevels()
    {
        var arena = new StickmanArena();
        var puncher = arena.Spawn(0f);
        var target = arena.Spawn(3f);
        arena.Settle();
        Assert.Equal(CharacterPunch.DefaultHandDamage, puncher.handDamage);
        // The damage is changed on the stickman, not on the fist, to show that the fist reads it
        // from its owner at the time of the blow.
        puncher.handDamage = 17f;
        var fighting = Fighting(puncher);
        fighting.sincePunch = 0.1f;
        fighting.rightHandPunch!.isSetPunch = true;

        fighting.rightHandPunch.OnContactBegin(ContactWith(PartCollider(puncher, "ForearmR"), PartCollider(target, "Head"), 6f));

        // 17 x 1.8 = 30.6 is lost, which leaves 69.4.
        Assert.Equal(100f - 17f * target.characterHealth!.headshotMultiplier, target.characterHealth.currentHealth, 3);
        Assert.Equal(1, puncher.headShots);

        // in a match every stickman's fists deal the level's base hand damage
        using var m = new Ragline.Tests.Game.MatchFixture(level: 10);
        m.StartFighting();
        // The base of 15 grows by 2 % a level, so level 10 gives about 18.28, for the player as
        // well as the enemies.
        Assert.All(m.Game.players, p => Assert.Equal(15f * MathF.Pow(1.02f, 10), p.handDamage, 3));
    }

    [Fact]
    public void AFistThatStrikesAWallEndsThePunchAtTheNextStepAndWalkingWaitsAgain()
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();
        var fighting = Fighting(man);
        var fist = fighting.rightHandPunch!;
        var head = StickmanArena.Body(man, "Head");

        fighting.Attack();
        // Six frames are about 0.1 s, so the punch of 0.25 s is still under way when the fist
        // strikes.
        arena.Engine.RunFrames(6);
        Assert.True(fist.isSetPunch);
        // The floor stands in for the wall. The contact only raises `stopHit` and restarts the
        // punch clock; the fist stays set until the next physics step clears it.
        fist.OnContactBegin(ContactWith(PartCollider(man, "ForearmR"), arena.Floor.GetComponent<Collider>()!, 6f));
        Assert.True(fighting.stopHit);
        Assert.Equal(0f, fighting.sincePunch);

        // Starting from a value other than zero makes the last check fail if the driver never ran.
        Vector3 pushed = Vector3.One;
        bool moved = false;
        arena.Drive(() =>
        {
            // Only the first step after the contact is measured, while the punch clock has just
            // restarted; later steps must not overwrite the result.
            if (moved) return;
            moved = true;
            // Taking the velocity right before and after `Move` isolates its own push from gravity
            // and the other forces of the step.
            var v0 = head.Velocity;
            man.characterMovement!.Move(1f);
            pushed = head.Velocity - v0;
        });
        arena.Engine.RunFrames(2);

        Assert.False(fist.isSetPunch || fighting.stopHit || fighting.isSwinging);
        Assert.Equal(Vector3.Zero, pushed);
    }

    [Theory]
    [InlineData("Floor", false, 0f)]
    [InlineData("Bottom", true, -90f)]
    [InlineData("Left", true, 180f)]
    [InlineData("Top", true, 90f)]
    public void AKillZoneKillsAndOnlyTheNamedEdgesPlayTheFallOutEffectTurnedOutward(string name, bool effect, float turnX)
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();
        // The zone lies far below the stickman and never touches it; its tag and name are what the
        // handler reads from the contact.
        var zone = arena.Wall(new Vector3(0f, -20f, 0f), Vector3.One, "KillOnTouch", name);
        var part = StickmanArena.Body(man, "ShinL").GetComponent<CharacterPart>()!;
        var fallOut = man.GetComponent<CharacterParticles>()!.fallOutEffect!;
        var at = new Vector3(0f, -0.4f, 1.5f);

        part.OnContactBegin(ContactWith(PartCollider(man, "ShinL"), zone.GetComponent<Collider>()!, 0f, at));

        Assert.False(man.isAlive);
        Assert.Equal(effect ? 1 : 0, fallOut.PlayCount);
        // The remaining checks concern the place and direction of the effect, which has not played
        // for a zone with another name.
        if (!effect) return;
        Assert.Equal(at, fallOut.Owner.Position);
        // Directions are compared instead of angles, because the same turn can be written with
        // different angles.
        var expectedForward = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(new Vector3(turnX, 0f, 0f)));
        Assert.True(Vector3.Distance(expectedForward, fallOut.Owner.Forward) < 1e-4f, $"effect faces {fallOut.Owner.Forward}");
    }

    /// <summary>
    /// The head row loses 10 x 1.8 = 18 and the chest row 10. The last row skips settling, so the
    /// hit falls within the spawn protection.
    /// </summary>
    [Theory]
    [InlineData("Head", true, 18f)]
    [InlineData("Chest", true, 10f)]
    [InlineData("Chest", false, 0f)] // spawn protection drops the hit, but not the knock-back
    public void APartHitMarksHeadshotsOnTheHeadAndAlwaysKnocksThePartBack(string partName, bool settled, float lost)
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        if (settled) arena.Settle();
        var body = StickmanArena.Body(man, partName);
        var part = body.GetComponent<CharacterPart>()!;
        var effect = man.GetComponent<CharacterParticles>()!.takeDamageEffect!;
        var force = new Vector3(0f, 0f, 4f);
        // The body may already be moving, above all when it has not settled, so only the change in
        // velocity is compared.
        var v0 = body.Velocity;

        part.TakeDamage(10f, null, force);

        Assert.Equal(100f - lost, man.characterHealth!.currentHealth, 3);
        // Half the force acts as an impulse: 4 x 0.5 = 2, divided by the part's mass. The effect
        // is turned along the force, here +Z.
        Assert.Equal(force.Z * 0.5f / body.Mass, body.Velocity.Z - v0.Z, 3);
        Assert.Equal(1, effect.PlayCount);
        Assert.True(Vector3.Distance(Vector3.UnitZ, effect.Owner.Forward) < 1e-4f);

        // a push of 1 or less is no knock-back at all
        var v1 = body.Velocity;
        // The length is exactly 1, which is still too weak: the velocity stays as it was and the
        // effect does not play a second time.
        part.TakeDamage(0f, null, new Vector3(0f, 1f, 0f));
        Assert.Equal(v1, body.Velocity);
        Assert.Equal(1, effect.PlayCount);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AThrownPunchSwingsAudiblyOnlyWithSoundOn(bool sound, int swings)
    {
        // The setting has to be made before the attack, since the sound is decided when the punch
        // is thrown.
        Ragline.Data.PersistenData.Sound = sound;
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();
        // The arena's engine plays into an output that records clip names, so the swings can be
        // counted by name.
        var audio = (NullAudioOutput)arena.Engine.Audio;

        Fighting(man).Attack();

        Assert.Equal(swings, audio.Played.Count(n => n == "swing"));
    }
}
