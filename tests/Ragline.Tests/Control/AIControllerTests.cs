/*
 * Pins down the numeric rules of AIController: how long it waits, which distance it keeps, which
 * weapon or opponent it picks, when it jumps and how far its aim strays. Each case builds bots
 * with AddBot, makes them known to each other with Register (Duel does both for two), then sets
 * timers and positions by hand. Rules that depend on time are driven by running engine frames,
 * counted as 60 to the second of game time; the rest call the controller's method directly, so no
 * timer moves between setup and check. Results are read from the fields of the bot's sibling
 * components, where a timer of exactly 0 means the action has just happened.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Control;

/// <summary>
/// The opponent's rules on bare stickmen: a root with the hub and its siblings, a kinematic main body that
/// stays where the test puts it, and an aim point. No ragdoll, so distances are exactly what a case names.
/// </summary>
public class AIControllerTests
{
    /// <summary>
    /// Holds the parts of one stickman that the cases set or read, so that a test need not look
    /// components up again. All of them belong to the object tree under Root.
    /// </summary>
    private sealed class Bot
    {
        public required SceneObject Root;
        public required CharacterInformation Info;
        public required AIController Ai;
        public required CharacterFighting Fighting;
        public required CharacterHealth Health;
        public required CharacterRotation Rotation;
        public required CharacterStep Step;
        public required AimHelper Aim;
        public required SceneObject Body;

        /// <summary>
        /// Position of the main body, which is what the controller measures distances from and aims
        /// at. The body is kinematic, so a bot told to walk shows it in Step.running while its
        /// distance stays as set.
        /// </summary>
        public Vector3 At
        {
            get => Body.Position;
            set => Body.Position = value;
        }
    }

    /// <summary>
    /// xUnit creates the class anew for every case, so each one gets its own engine and scene. The
    /// fixed seed makes random draws, such as the choice of opponent, repeat from run to run.
    /// </summary>
    private readonly Engine engine = new(7);

    public AIControllerTests()
    {
    }

    /// <summary>
    /// Builds one bot and puts it in the active scene. With thinking false its controller is
    /// switched off, so it serves as a target that neither walks nor strikes. Opponents are not
    /// known yet: Register must follow once all bots of the case exist.
    /// </summary>
    private Bot AddBot(string name, Vector3 at, bool thinking = true)
    {
        var root = new SceneObject(name);
        var info = root.AddComponent<CharacterInformation>();
        var health = root.AddComponent<CharacterHealth>();
        var fighting = root.AddComponent<CharacterFighting>();
        root.AddComponent<CharacterMovement>();
        var rotation = root.AddComponent<CharacterRotation>();
        var step = root.AddComponent<CharacterStep>();
        var ai = root.AddComponent<AIController>();
        // Every distance in the cases below follows from these two ranges: 1.5 for fists and 6 for
        // a gun.
        ai.punchRange = 1.5f;
        ai.gunRange = 6f;

        var body = new SceneObject(name + " body", root);
        var rig = body.AddComponent<RigidBody>();
        rig.IsKinematic = true;
        rig.UseGravity = false;
        info.mainRig = rig;
        info.characterHealth = health;

        // one kinematic fist serves both hands and the knee: a punch that starts resets sincePunch
        var fist = new SceneObject(name + " fist", root);
        var fistRig = fist.AddComponent<RigidBody>();
        fistRig.IsKinematic = true;
        fist.AddComponent<CharacterPunch>();
        fighting.leftHand = fighting.rightHand = fighting.leftKnee = fistRig;
        fighting.punchTime = 0.35f;

        var aimObject = new SceneObject(name + " aim", root);
        var aim = aimObject.AddComponent<AimHelper>();
        aim.aimTarget = new SceneObject(name + " aim target", aimObject);

        // The children are attached before the root joins the scene, so the whole tree enters at
        // once. The state below is set afterwards, so that it has the last word over anything the
        // components do on joining.
        engine.ActiveScene.Add(root);
        body.Position = at;
        info.isAlive = true;
        // long after any punch, so walking is allowed and the band has its plain width
        fighting.sincePunch = 10f;
        // Enough to outlive a whole test: the hits in the damage tally test add up to 713, and a
        // dead stickman would change what the controller does.
        health.currentHealth = 1000f;
        health.sinceSpawn = 10f;
        health.sinceDamage = 10f;
        ai.Enabled = thinking;
        return new Bot
        {
            Root = root, Info = info, Ai = ai, Fighting = fighting, Health = health, Rotation = rotation,
            Step = step, Aim = aim, Body = body,
        };
    }

    /// <summary>
    /// Hands each bot the same array, the bot itself included. The order matters: entry i of
    /// damageInfos belongs to the i-th bot passed here, so with (self, b, c) the tallies of b and c
    /// are at 1 and 2.
    /// </summary>
    private static void Register(params Bot[] bots)
    {
        var all = new CharacterInformation[bots.Length];
        for (int i = 0; i < bots.Length; i++) all[i] = bots[i].Info;
        foreach (var b in bots) b.Ai.RegisterEnemies(all);
    }

    /// <summary>A duel: the thinking bot at the origin, a passive opponent at <paramref name="opponentAt"/>.</summary>
    private (Bot self, Bot other) Duel(Vector3 opponentAt, float rangeDelta)
    {
        var self = AddBot("self", Vector3.Zero);
        var other = AddBot("other", opponentAt, thinking: false);
        Register(self, other);
        engine.RunFrames(1); // every component started; the opponent still waits
        // Set after the first frame so that nothing done at start overwrites them. rangeDelta is
        // the half width of the band as a share of the range, fixed here to make its edges exact.
        // A startDelay of 0 lets the bot act from the next frame on, and the target is given so
        // that no draw takes place.
        self.Ai.rangeDelta = rangeDelta;
        self.Ai.startDelay = 0f;
        self.Ai.targetEnemy = other.Info;
        return (self, other);
    }

    /// <summary>
    /// Adds a loose weapon, one without an owner, at a world position. The order of calls counts in
    /// the tie case, where two weapons are equally far away.
    /// </summary>
    private Weapon AddWeapon(string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        var w = obj.AddComponent<Weapon>();
        engine.ActiveScene.Add(obj);
        obj.Position = at;
        return w;
    }

    // ================================================================ waiting and freezing

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void StartsActingAfterTwoSecondsOfScaledTime(float timeScale)
    {
        var self = AddBot("self", Vector3.Zero);
        var other = AddBot("other", new Vector3(0, 0, 3), thinking: false);
        Register(self, other);
        engine.Time.TimeScale = timeScale;
        // Two scaled seconds take 120 frames at full speed and 240 at half speed. The checks stand
        // two frames either side of that, which leaves room for rounding in the summed frame
        // times.
        int framesFor2s = (int)MathF.Round(2f / timeScale * 60f);

        engine.RunFrames(framesFor2s - 2);
        Assert.Null(self.Ai.targetEnemy);
        Assert.False(self.Step.running);

        engine.RunFrames(4);
        Assert.Same(other.Info, self.Ai.targetEnemy);
        Assert.True(self.Step.running); // walking toward the opponent
    }

    /// <summary>
    /// The start delay has to stand still while the bot is frozen, not run out unseen: 60 frames
    /// use up one of the two seconds, and 300 frozen frames, five seconds' worth, must take nothing
    /// more.
    /// </summary>
    [Fact]
    public void FrozenStickmanDoesNothingAndItsDelayWaitsUntilThawed()
    {
        var self = AddBot("self", Vector3.Zero);
        var other = AddBot("other", new Vector3(0, 0, 3), thinking: false);
        Register(self, other);
        engine.RunFrames(60);
        float left = self.Ai.startDelay;
        Assert.InRange(left, 0.9f, 1.1f);

        self.Info.freeze = true;
        engine.RunFrames(300);
        Assert.Equal(left, self.Ai.startDelay);
        Assert.Null(self.Ai.targetEnemy);

        self.Info.freeze = false;
        // About one second is left: 50 frames (0.83 s) are too few, 65 in all (1.08 s) are enough.
        engine.RunFrames(50);
        Assert.Null(self.Ai.targetEnemy);
        engine.RunFrames(15);
        Assert.Same(other.Info, self.Ai.targetEnemy);

        // frozen in the middle of the fight: not even the aim moves
        self.Info.freeze = true;
        var aimed = self.Aim.aimTarget!.Position;
        other.At = new Vector3(0, 2, 4);
        engine.RunFrames(30);
        Assert.Equal(aimed, self.Aim.aimTarget.Position);
    }

    [Fact]
    public void DeadStickmanAndStickmanWithoutOpponentsStandStill()
    {
        var (self, other) = Duel(new Vector3(0, 0, 3), 0.3f);
        engine.RunFrames(1);
        Assert.True(self.Step.running);

        other.Info.isAlive = false;
        engine.RunFrames(1);
        Assert.Null(self.Ai.targetEnemy);
        Assert.False(self.Step.running);

        // The opponent is revived before the bot itself dies, so there is someone to draw and its
        // own death is the one reason left for having no target.
        other.Info.isAlive = true;
        self.Info.isAlive = false;
        engine.RunFrames(1);
        Assert.Null(self.Ai.targetEnemy);
    }

    // ================================================================ distance keeping

    public static TheoryData<float, float, int> UnarmedBand => new()
    {
        // sincePunch, opponent z (self at 0), expected walk: -1 toward -z, 0 stands, +1 toward +z
        { 10f, 1.0f, -1 },   // too close: backs away
        { 10f, 1.06f, 0 },
        { 10f, 1.5f, 0 },
        { 10f, 1.94f, 0 },
        { 10f, 2.0f, 1 },    // too far: approaches
        { 10f, -2.0f, -1 },  // approaching the other way round
        { 10f, -1.0f, 1 },
        { 10f, 0f, -1 },     // level with it: the sign of 0 is +1, so it backs off toward -z
        // within half a second of a punch the band doubles to 2.1 .. 3.9
        { 0.3f, 2.0f, -1 },
        { 0.3f, 2.2f, 0 },
        { 0.3f, 3.8f, 0 },
        { 0.3f, 4.0f, 1 },
    };

    /// <summary>
    /// With rangeDelta 0.3 the band is 1.5 × (1 ± 0.3), that is 1.05 to 1.95. The method is called
    /// without running a frame, so sincePunch is judged at exactly the value of the case. Standing
    /// inside the band goes together with leave to attack, walking with none.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnarmedBand))]
    public void UnarmedKeepsItsBandAroundPunchRange(float sincePunch, float opponentZ, int expected)
    {
        var (self, _) = Duel(new Vector3(0, 0, opponentZ), 0.3f);
        self.Fighting.sincePunch = sincePunch;
        // facing the wrong way first, so a walk in either direction shows
        self.Rotation.lookingRight = expected > 0;

        self.Ai.KeepRangeWithStickman();

        if (expected == 0)
        {
            Assert.False(self.Step.running);
            Assert.True(self.Ai.canAttack);
        }
        else
        {
            Assert.True(self.Step.running);
            Assert.False(self.Ai.canAttack);
            // Looking right means facing -z here, so a walk toward -z must end with lookingRight
            // true.
            Assert.Equal(expected < 0, self.Rotation.lookingRight);
        }
    }

    /// <summary>
    /// The band and the reach are separate limits: at 1.8 the bot is content to stand, as the band
    /// ends at 1.95, but it does not strike because the punch range ends at 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.2f, true)]
    [InlineData(0f, -1.2f, true)]
    [InlineData(0f, 1.8f, false)]
    [InlineData(1f, 1.2f, false)] // close enough sideways, but 1.56 away in 3D
    public void UnarmedPunchesOnlyWithinPunchRangeIn3D(float y, float z, bool punches)
    {
        var (self, _) = Duel(new Vector3(0, y, z), 0.3f);

        engine.RunFrames(1);

        Assert.Equal(punches, self.Fighting.sincePunch == 0f);
        Assert.False(self.Step.running); // inside the band either way
    }

    public static TheoryData<float, int> ArmedBand => new()
    {
        { 4.4f, -1 },
        { 4.6f, 0 },
        { 6f, 0 },
        { 7.4f, 0 },
        { 7.6f, 1 },
    };

    /// <summary>
    /// With rangeDelta 0.25 the band is 6 × (1 ± 0.25), that is 4.5 to 7.5, and the cases sit 0.1
    /// to either side of its edges.
    /// </summary>
    [Theory]
    [MemberData(nameof(ArmedBand))]
    public void ArmedKeepsItsBandAroundGunRangeAndMayFireOnlyInside(float opponentZ, int expected)
    {
        var (self, _) = Duel(new Vector3(0, 0, opponentZ), 0.25f);
        var gun = AddWeapon("gun", new Vector3(0, 1, 0));
        // An owner marks the gun as held; without one it would count as a loose weapon to run for.
        gun.owner = self.Info;
        self.Fighting.weapon = gun;
        self.Rotation.lookingRight = expected > 0;

        engine.RunFrames(1);

        Assert.Equal(expected == 0, self.Ai.canAttack);
        Assert.Equal(expected != 0, self.Step.running);
        if (expected != 0) Assert.Equal(expected < 0, self.Rotation.lookingRight);
    }

    // ================================================================ choices

    [Theory]
    [InlineData(-6.5f, false)]
    [InlineData(-6.4f, true)]
    public void WeaponsThatFellOutOfTheArenaAreIgnored(float y, bool fetched)
    {
        // The opponent is far off at z 20 while the gun is one unit away sideways, so height alone
        // decides between the two cases.
        var (self, _) = Duel(new Vector3(0, 0, 20), 0.3f);
        var gun = AddWeapon("gun", new Vector3(0, y, 1));

        engine.RunFrames(1);

        if (fetched) Assert.Same(gun, self.Ai.targetWeapon);
        else Assert.Null(self.Ai.targetWeapon);
    }

    [Fact]
    public void NearestLooseWeaponIsFetchedTiesKeepTheFirstAndHeldOnesAreSkipped()
    {
        var (self, other) = Duel(new Vector3(0, 0, 20), 0.3f);
        // The held weapon is the nearest of all, so picking it would show that owners are ignored.
        // The lower-case owner is the stickman holding the weapon; Owner, used further down, is
        // the scene object the component sits on.
        var held = AddWeapon("held", new Vector3(0, 0, 0.5f));
        held.owner = other.Info;
        var first = AddWeapon("first", new Vector3(0, 0, -3));
        var second = AddWeapon("second", new Vector3(0, 0, 3));
        AddWeapon("far", new Vector3(0, 0, 8));

        Assert.Same(first, self.Ai.GetTargetWeapon());

        // it runs to the weapon, away from its opponent
        self.Rotation.lookingRight = false;
        engine.RunFrames(1);
        Assert.Same(first, self.Ai.targetWeapon);
        Assert.True(self.Step.running);
        Assert.True(self.Rotation.lookingRight);

        // A hundredth further away breaks the tie, and the weapon added second becomes the
        // nearest.
        first.Owner.Position = new Vector3(0, 0, -3.01f);
        Assert.Same(second, self.Ai.GetTargetWeapon());
    }

    /// <summary>
    /// Reach is measured sideways alone: at height 2 and z 1.4 the gun is 2.44 away in a straight
    /// line and still draws a jump. In every case the gun is the target, so the jump is the one
    /// thing that differs.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.4f, true)]   // overhead, within reach
    [InlineData(2f, -1.4f, true)]
    [InlineData(2f, 1.6f, false)]  // overhead, out of reach sideways
    [InlineData(0f, 1.4f, false)]  // within reach, not higher
    public void JumpsForAWeaponOverheadWithinReach(float y, float z, bool jumps)
    {
        var (self, _) = Duel(new Vector3(0, 0, 20), 0.3f);
        var gun = AddWeapon("gun", new Vector3(0, y, z));
        self.Info.sinceJumped = 5f;

        engine.RunFrames(1);

        Assert.Same(gun, self.Ai.targetWeapon);
        Assert.Equal(jumps, self.Info.sinceJumped == 0f);
    }

    /// <summary>
    /// Despite the name of the method called, distance plays no part: opponents at 1 and at 30 are
    /// drawn equally often. The bot itself and the dead one are in the list too, and drawing
    /// either, or nobody, fails the test.
    /// </summary>
    [Fact]
    public void OpponentIsDrawnUniformlyAmongTheLivingOthers()
    {
        var self = AddBot("self", Vector3.Zero);
        var near = AddBot("near", new Vector3(0, 0, 1), thinking: false);
        var far = AddBot("far", new Vector3(0, 0, 30), thinking: false);
        var dead = AddBot("dead", new Vector3(0, 0, 2), thinking: false);
        dead.Info.isAlive = false;
        Register(self, near, far, dead);

        int nearCount = 0, farCount = 0;
        for (int i = 0; i < 400; i++)
        {
            var t = self.Ai.GetNearestTargetEnemy();
            if (t == near.Info) nearCount++;
            else if (t == far.Info) farCount++;
            else Assert.Fail($"drew {t?.Name ?? "none"}");
        }
        // An even draw gives 200 of 400 with a standard deviation of 10, so the limits lie six
        // deviations out.
        Assert.InRange(nearCount, 140, 260);

        near.Info.isAlive = false;
        for (int i = 0; i < 20; i++) Assert.Same(far.Info, self.Ai.GetNearestTargetEnemy());
        far.Info.isAlive = false;
        Assert.Null(self.Ai.GetNearestTargetEnemy());
    }

    // ================================================================ damage tallies

    [Fact]
    public void DamageCheckNamesTheWorstAttackerOfTheIntervalAndClearsTheTallies()
    {
        var self = AddBot("self", Vector3.Zero);
        var b = AddBot("b", new Vector3(0, 0, 2), thinking: false);
        var c = AddBot("c", new Vector3(0, 0, 4), thinking: false);
        var stranger = AddBot("stranger", new Vector3(0, 0, 6), thinking: false);
        Register(self, b, c);

        // Goes through the health component, so the tally is filled by its damage event.
        // sinceDamage is set back before each hit because all of them land without a frame in
        // between.
        void Hit(CharacterInformation? attacker, float damage)
        {
            self.Health.sinceDamage = 1f;
            self.Health.TakeDamage(damage, attacker, false);
        }

        Hit(b.Info, 10);
        Hit(c.Info, 25);
        Hit(b.Info, 20);
        Hit(stranger.Info, 100); // not in this fight
        Hit(null, 200);          // a hazard
        Hit(self.Info, 300);     // its own grenade
        Assert.Equal(30f, self.Ai.damageInfos![1].totalDamage);
        Assert.Equal(25f, self.Ai.damageInfos[2].totalDamage);

        // The first call names b, with 10 + 20 = 30 against 25 for c, and empties the tallies; the
        // second therefore finds nothing and gives null.
        Assert.Same(b.Info, self.Ai.GetMostDamageEnemy());
        Assert.Null(self.Ai.GetMostDamageEnemy());

        // a tie goes to the earlier entry
        Hit(c.Info, 10);
        Hit(b.Info, 10);
        // Earlier means the order of registration, not of the hits: c struck first here, yet b
        // wins.
        Assert.Same(b.Info, self.Ai.GetMostDamageEnemy());

        // a headshot is tallied after its factor, as the event reports it
        Hit(c.Info, 10);
        self.Health.sinceDamage = 1f;
        self.Health.TakeDamage(10, b.Info, true);
        // 10 × 1.8 = 18; the 10 from the tie are gone, cleared by the call before.
        Assert.Equal(18f, self.Ai.damageInfos[1].totalDamage, 3);

        self.Ai.ResetTarget();
        Assert.All(self.Ai.damageInfos, d => Assert.Equal(0f, d.totalDamage));

        // once the controller is gone it hears nothing more
        engine.DestroyComponent(self.Ai);
        // The tallies were just reset to 0 and the object is still readable, so a handler left
        // attached to the health event would show up as 10.
        Hit(b.Info, 10);
        Assert.Equal(0f, self.Ai.damageInfos[1].totalDamage);
    }

    /// <summary>
    /// Follows one timeline: the first check falls at 3 s and the later ones every 2 s, so at about
    /// frames 180, 300, 420 and 540. Each run of frames below ends shortly after one of them.
    /// </summary>
    [Fact]
    public void PeriodicCheckTurnsTheStickmanOnItsWorstAttacker()
    {
        var self = AddBot("self", Vector3.Zero);
        var b = AddBot("b", new Vector3(0, 0, 2), thinking: false);
        var c = AddBot("c", new Vector3(0, 0, 4), thinking: false);
        Register(self, b, c);
        self.Ai.startDelay = 0f;
        self.Ai.targetEnemy = c.Info;

        // 3 s until the first check; a quiet interval leaves the target alone
        engine.RunFrames(185);
        Assert.Same(c.Info, self.Ai.targetEnemy);
        // 185 frames are 3.08 s, so the timer was set to 2 s at the check and has run for some
        // 0.08 s since.
        Assert.InRange(self.Ai.delayCheck, 1.8f, 2f);

        // Reported straight to the controller, which fills the tally without touching anyone's
        // health.
        self.Ai.OnStickmanTakeDamage(b.Info, 15);
        self.Ai.OnStickmanTakeDamage(c.Info, 5);
        engine.RunFrames(125);
        Assert.Same(b.Info, self.Ai.targetEnemy);

        // an attacker that died meanwhile is not chased
        self.Ai.OnStickmanTakeDamage(c.Info, 50);
        c.Info.isAlive = false;
        engine.RunFrames(120);
        Assert.Same(b.Info, self.Ai.targetEnemy);

        // showcase stickmen skip the check altogether
        c.Info.isAlive = true;
        self.Info.isDemo = true;
        self.Ai.OnStickmanTakeDamage(c.Info, 50);
        engine.RunFrames(130);
        Assert.Same(b.Info, self.Ai.targetEnemy);
        // Exactly 50 shows two things: the check before had emptied the tally although c was dead,
        // otherwise it would be 100, and the showcase bot ran no check that would have emptied it
        // again.
        Assert.Equal(50f, self.Ai.damageInfos![2].totalDamage);
    }

    // ================================================================ jumping

    public static TheoryData<string, bool, float, float, float, int, bool, int> JumpCases => new()
    {
        // case, grounded, sinceJumped, sinceGrounded, sinceWall, jumpTick, wall normal set, → jumpTick after (-1: no jump)
        { "ground", true, 0.3f, 0f, 1f, 0, false, 1 },
        { "guard", true, 0.15f, 0f, 1f, 0, false, -1 },
        { "grace", false, 0.3f, 0.15f, 1f, 0, false, 1 },
        { "air", false, 0.3f, 0.5f, 1f, 1, false, 0 },
        { "spent", false, 0.3f, 0.5f, 1f, 0, false, -1 },
        { "wall", false, 0.3f, 0.5f, 0.1f, 0, true, 1 },
        // the ground was touched after the wall: the stale wall is forgotten, and no jump is left
        { "stale wall", false, 0.3f, 0.5f, 0.6f, 0, true, -1 },
    };

    /// <summary>
    /// jumpTick counts the jumps left in the air: leaving the ground or a wall sets it to 1, and a
    /// jump in mid-air uses it up. The ground still counts 0.15 s after contact, but no jump
    /// follows another within 0.15 s. A wall counts if it was touched more recently than the
    /// ground.
    /// </summary>
    [Theory]
    [MemberData(nameof(JumpCases))]
    public void JumpFollowsTheGroundWallAndAirRules(string name, bool grounded, float sinceJumped, float sinceGrounded,
        float sinceWall, int jumpTick, bool wall, int tickAfter)
    {
        var self = AddBot("self", Vector3.Zero);
        var i = self.Info;
        i.isGrounded = grounded;
        i.sinceJumped = sinceJumped;
        i.sinceGrounded = sinceGrounded;
        i.sinceWall = sinceWall;
        i.jumpTick = jumpTick;
        i.wallNormal = wall ? Vector3.UnitZ : Vector3.Zero;

        self.Ai.AIJump();

        if (tickAfter < 0)
        {
            Assert.Equal(sinceJumped, i.sinceJumped);
            Assert.Equal(jumpTick, i.jumpTick);
        }
        else
        {
            Assert.True(i.sinceJumped == 0f, name);
            // Both contact timers are pushed out to 1, beyond the time in which ground or wall
            // still count, so one contact cannot give two jumps.
            Assert.Equal(1f, i.sinceGrounded);
            Assert.Equal(1f, i.sinceWall);
            Assert.Equal(tickAfter, i.jumpTick);
        }
        // Matches both wall cases: the normal is cleared whether the wall was used for the jump or
        // found stale.
        if (name.Contains("wall")) Assert.Equal(Vector3.Zero, i.wallNormal);
    }

    [Fact]
    public void WallJumpGoesStraightUp()
    {
        var self = AddBot("self", Vector3.Zero);
        var movement = self.Root.GetComponent<CharacterMovement>()!;
        var limb = new SceneObject("limb", self.Root);
        var rig = limb.AddComponent<RigidBody>();
        rig.UseGravity = false;
        // A single limb without gravity takes the whole push, and no frame is run, so its velocity
        // is exactly what the jump gave it.
        movement.rigidbodies = new[] { rig };
        movement.jumpForceMultiplier = 10f;
        self.Info.sinceJumped = 1f;
        self.Info.sinceGrounded = 1f;
        self.Info.sinceWall = 0.05f;
        self.Info.wallNormal = -Vector3.UnitZ;

        self.Ai.AIJump();

        Assert.Equal(0f, self.Info.sinceJumped);
        // The wall faces -z, so any push away from it would show up here as a negative speed.
        Assert.Equal(0f, rig.Velocity.Z);
        Assert.Equal(10f, rig.Velocity.Y, 3);
    }

    // ================================================================ aim

    [Theory]
    [InlineData(0, 4.25f)]
    [InlineData(50, 3.0f)]
    [InlineData(100, 1.75f)]
    [InlineData(101, 0.5f)]
    [InlineData(150, 0.5f)]
    public void AimErrorShrinksWithTheLevel(int level, float amplitude)
    {
        // Up to level 100 the error falls in a straight line, 4.25 - 0.025 × level, so level 50
        // gives 3.0. Above 100 it drops at once from 1.75 to 0.5 and stays there.
        Assert.Equal(amplitude, AIController.AimErrorAmplitude(level), 4);
    }

    [Fact]
    public void AimsAtTheOpponentsBodyWithAVerticalErrorRedrawnEverySecond()
    {
        // At z 1.9 the opponent is inside the band, which ends at 1.95, so the bot stands and
        // aims.
        var (self, other) = Duel(new Vector3(0, 1, 1.9f), 0.3f);
        engine.RunFrames(1);
        var first = self.Ai.difficultDelta;
        Assert.Equal(0f, first.X);
        Assert.Equal(0f, first.Z);
        Assert.Equal(other.At + first, self.Aim.aimTarget!.Position);

        // The error drawn in the first acting frame must hold for 50 frames (0.83 s) and be
        // replaced by 65 (1.08 s).
        engine.RunFrames(50);
        Assert.Equal(first, self.Ai.difficultDelta);
        engine.RunFrames(15);
        Assert.NotEqual(first, self.Ai.difficultDelta);

        // without a match the level is 0: the error spans ±4.25
        float widest = 0f;
        for (int i = 0; i < 200; i++)
        {
            self.Ai.InitNewDeltaAim();
            float y = self.Ai.difficultDelta.Y;
            Assert.InRange(y, -4.25f, 4.25f);
            widest = MathF.Max(widest, MathF.Abs(y));
        }
        // Beyond 3.5 is wider than level 50 would allow (3.0), so the draws really use the wide
        // span of a low level; 200 of them make it all but certain that one gets there.
        Assert.True(widest > 3.5f);
    }
}
