using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Platform;

namespace Ragline.Control;

/// <summary>
/// Drives a computer stickman: once per frame it picks an opponent, fetches a loose weapon when unarmed,
/// keeps its preferred distance, jumps, aims with a level-dependent error and attacks. It acts only
/// through the operations the player's controls use, so a computer stickman obeys the same cooldowns.
/// </summary>
public sealed class AIController : Component
{
    /// <summary>Seconds a stickman waits after it starts (and after every match set-up) before acting.</summary>
    public const float StartDelay = 2f;

    /// <summary>Loose weapons at or below this height have fallen out of the arena.</summary>
    public const float FallenWeaponHeight = -6.5f;

    // a roll is an integer from 0 to 999
    private const int RollSpan = 1000;
    private const int RandomJumpBelow = 3;
    private const int DemoJumpAtMost = 5;
    private const int AttackJumpAtMost = 2;

    private const float WallJumpWindow = 0.4f;

    // an unarmed stickman keeps twice its reach for half a second after a punch, so it steps back between blows
    private const float BackOffAfterPunch = 0.5f;

    private const float DamageCheckInterval = 2f;
    private const float WeaponSearchStart = 1000f;

    [Wiring] public CharacterInformation info { get; internal set; } = null!;
    [Wiring] public AimHelper aimHelper { get; internal set; } = null!;
    [Wiring] public CharacterFighting fighting { get; internal set; } = null!;
    [Wiring] public CharacterHealth health { get; internal set; } = null!;
    [Wiring] public CharacterRotation rotation { get; internal set; } = null!;
    [Wiring] public CharacterMovement movement { get; internal set; } = null!;
    [Wiring] public CharacterStep step { get; internal set; } = null!;
    public CharacterInformation[]? listEnemy;
    public AIController[]? otherAIs;
    public float punchRange = 1.5f;
    public float gunRange = 6f;
    public float sinceCheckDamage;
    public float rangeDelta;
    public float startDelay = StartDelay;
    public float delayCheck = 3f;
    public bool canAttack;
    public DamageInfomation[]? damageInfos;
    public CharacterInformation? targetEnemy;
    public Weapon? targetWeapon;
    public SceneObject? specialTarget;
    public Vector3 difficultDelta;
    public float lastTimeResetDelta;
    public float timeBetweenReset = 1f;

    /// <summary>The level this stickman aims at when set (a versus computer fighter's strength); otherwise the match's level.</summary>
    public int? level;

    /// <summary>
    /// Set when this is the player's stickman played by the computer (the autoplay): its arms then aim as the player's
    /// controls aim them, at the nearest living opponent with no error, because a player never aims by hand; the
    /// computer only walks and jumps for it, and attacks as a player would (see <see cref="PlayerGunInReach"/>).
    /// </summary>
    public Controller? playerControls;

    // reused every frame: the weapon search and the opponent draw allocate nothing
    private readonly List<CharacterInformation> candidates = new(4);

    /// <summary>How near a zone may come to a body before it counts as danger.</summary>
    public const float DangerMargin = 0.35f;

    /// <summary>Seconds of warning: a beam about to turn onto the way, a crate's fuse about to run out.</summary>
    public const float BeamWarning = 0.6f;
    public const float FuseWarning = 2.5f;

    /// <summary>How far a running jump carries: the way out of a zone is the side with ground this far on.</summary>
    public const float JumpCarry = 2.6f;

    // the map's blocks lie on the default layer, the arena's edges (the lethal bottom among them) on theirs
    private const int GroundMask = 1 | (1 << CreateEdge.BoundaryLayer);

    /// <summary>A drop deeper than this, to nothing, is off an edge into the lethal bottom.</summary>
    public const float LethalDrop = 14f;

    /// <summary>Seconds without getting nearer to a target out of reach before another target or way is taken.</summary>
    public const float UnreachableAfter = 10f;

    /// <summary>How long another way is tried before the target is sought again.</summary>
    public const float DetourSeconds = 2f;

    /// <summary>Seconds without getting nearer to a loose weapon before it is left alone for <see cref="WeaponGivenUpFor"/>.</summary>
    public const float WeaponUnreachableAfter = 5f;
    public const float WeaponGivenUpFor = 30f;

    // the arena's dangers live this frame, and the parts of the body they are weighed against
    private readonly List<DangerZone> dangers = new(8);
    private float closestToTarget = float.MaxValue;
    private float targetHealth = float.MaxValue;
    private float sinceNearer;
    private float detour;
    private float detourLeft;
    private float leaping;
    private Action<CharacterInformation?, float>? damageHandler;
    private Weapon? followedWeapon;
    private float closestToWeapon;
    private float sinceNearerWeapon;
    // the weapons given up, a few at once: one given up alone would be swapped for the next out of reach
    // (a gun on each ledge) and back again
    private readonly Weapon?[] givenUp = new Weapon?[4];
    private readonly float[] givenUpUntil = new float[4];

    /// <summary>The preferred distance: the gun's while armed, the fist's otherwise.</summary>
    public float playingRange => IsArmed ? gunRange : punchRange;

    private bool IsArmed => fighting.hasWeapon;

    protected internal override void Awake()
    {
        // the template sets these; whatever it left unset is the root's own sibling (a missing one is named at the start)
        if (!info.Exists()) info = GetComponent<CharacterInformation>()!;
        if (!fighting.Exists()) fighting = GetComponent<CharacterFighting>()!;
        if (!health.Exists()) health = GetComponent<CharacterHealth>()!;
        if (!rotation.Exists()) rotation = GetComponent<CharacterRotation>()!;
        if (!movement.Exists()) movement = GetComponent<CharacterMovement>()!;
        if (!step.Exists()) step = GetComponent<CharacterStep>()!;
        if (!aimHelper.Exists()) aimHelper = GetComponentInChildren<AimHelper>(true)!;

        if (health.Exists())
        {
            damageHandler = OnStickmanTakeDamage;
            health.OnStickmanTakeDamage += damageHandler;
        }
    }

    protected internal override void OnDestroy()
    {
        if (health.Exists() && damageHandler != null) health.OnStickmanTakeDamage -= damageHandler;
        damageHandler = null;
    }

    // ------------------------------------------------------------------ operations for the match

    /// <summary>Fixes the fight's stickmen (this one included; the array is kept, not copied) and draws the distance band.</summary>
    public void RegisterEnemies(CharacterInformation[] inputList)
    {
        listEnemy = inputList;
        damageInfos = new DamageInfomation[inputList.Length];
        for (int i = 0; i < inputList.Length; i++) damageInfos[i] = new DamageInfomation(inputList[i]);
        rangeDelta = Engine.Random.Range(0.2f, 0.5f);
    }

    public void ResetTarget()
    {
        targetEnemy = null;
        if (damageInfos == null) return;
        for (int i = 0; i < damageInfos.Length; i++) damageInfos[i].Reset();
    }

    public void ResetDelay() => startDelay = StartDelay;

    /// <summary>Tallies a hit against the attacker's entry; hazards and strangers to the fight are not counted.</summary>
    public void OnStickmanTakeDamage(CharacterInformation? attacker, float damage)
    {
        if (attacker == null || damageInfos == null) return;
        for (int i = 0; i < damageInfos.Length; i++)
        {
            if (damageInfos[i].attacker != attacker) continue;
            damageInfos[i].totalDamage += damage;
            return;
        }
    }

    // ------------------------------------------------------------------ the per-frame decision

    protected internal override void Update()
    {
        if (info.freeze) return;

        float dt = Engine.Time.DeltaTime;
        if (startDelay > 0f)
        {
            startDelay -= dt;
            return;
        }
        if (!info.isAlive) return;

        SenseDangers();
        if (!IsArmed)
        {
            targetWeapon = GetTargetWeapon();
            FollowWeapon(dt);
        }

        if (!IsLiving(targetEnemy))
        {
            // the player's stickman goes for the one its arms aim at
            targetEnemy = playerControls.Exists() ? playerControls.NearestOpponent() : GetNearestTargetEnemy();
            InitNewDeltaAim();
        }

        delayCheck -= dt;
        if (delayCheck <= 0f)
        {
            delayCheck = DamageCheckInterval;
            if (!info.isDemo) Retaliate(GetMostDamageEnemy());
        }

        if (!IsLiving(targetEnemy))
        {
            step?.StopRunAnimation();
            return;
        }

        var random = Engine.Random;
        if (random.Range(0, RollSpan) < RandomJumpBelow) AIJump();
        else if (info.wallNormal != Vector3.Zero) AIJump();

        if (info.isDemo && random.Range(0, RollSpan) <= DemoJumpAtMost) AIJump();

        FollowReach(dt);
        if (Escape())
        {
            // out of harm's way first; the aim and the attack below still run
        }
        else if (detourLeft > 0f)
        {
            detourLeft -= dt;
            WalkSafely(detour);
        }
        else if (!specialTarget.Exists())
        {
            if (!IsArmed && targetWeapon.Exists())
            {
                FetchWeapon(targetWeapon);
            }
            else
            {
                KeepRangeWithStickman();
            }
        }

        Vector3 enemyAt = MainBody(targetEnemy);
        if (playerControls.Exists()) playerControls.AimAtNearestTarget();
        else aimHelper?.TargetAim(enemyAt + difficultDelta);
        if (IsArmed && (canAttack || PlayerGunInReach()))
        {
            if (!PlayerKickedOff()) AttackTargetStickman();
        }
        else if (Vector3.Distance(StruckAt(enemyAt), MainBody(info)) < punchRange) AttackTargetStickman();

        if (Engine.Time.Time - lastTimeResetDelta > timeBetweenReset) InitNewDeltaAim();
    }

    /// <summary>
    /// The periodic damage check steers the fight: whoever hurt this stickman most in the last interval
    /// becomes its target, so stickmen answer the one attacking them instead of ignoring a gunner at their
    /// back. With no damage taken the current target stays, so a fight is not broken off for nothing.
    /// </summary>
    private void Retaliate(CharacterInformation? attacker)
    {
        sinceCheckDamage = 0f;
        if (attacker == null || attacker == targetEnemy || attacker == info || !IsLiving(attacker)) return;
        targetEnemy = attacker;
        InitNewDeltaAim();
    }

    // ------------------------------------------------------------------ choices

    /// <summary>The nearest loose weapon still in the arena, or none. Ties keep the first found.</summary>
    public Weapon? GetTargetWeapon()
    {
        var weapons = Engine.Registry<Weapon>();
        Vector3 self = MainBody(info);
        Weapon? best = null;
        float bestDistance = WeaponSearchStart;
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            if (w.owner.Alive() || GivenUp(w)) continue;
            Vector3 at = w.Position;
            if (at.Y <= FallenWeaponHeight || !Fetchable(at)) continue;
            float d = Vector3.Distance(at, self);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = w;
            }
        }
        return best;
    }

    /// <summary>A living opponent drawn uniformly, or none. Despite the name distance plays no part: the fight is a free-for-all.</summary>
    public CharacterInformation? GetNearestTargetEnemy()
    {
        if (listEnemy == null) return null;
        candidates.Clear();
        for (int i = 0; i < listEnemy.Length; i++)
        {
            var c = listEnemy[i];
            if (c != info && IsLiving(c)) candidates.Add(c);
        }
        if (candidates.Count == 0) return null;
        var chosen = candidates[Engine.Random.Range(0, candidates.Count)];
        candidates.Clear();
        return chosen;
    }

    /// <summary>The opponent that dealt the most damage since the last check (earlier entry on a tie), or none; clears the tallies.</summary>
    public CharacterInformation? GetMostDamageEnemy()
    {
        if (damageInfos == null) return null;
        CharacterInformation? most = null;
        float mostDamage = 0f;
        for (int i = 0; i < damageInfos.Length; i++)
        {
            var entry = damageInfos[i];
            if (entry.attacker == info) continue;
            if (entry.totalDamage > mostDamage)
            {
                mostDamage = entry.totalDamage;
                most = entry.attacker;
            }
            entry.Reset();
        }
        return most;
    }

    /// <summary>Half-width of the vertical aim error at a level: a line from 4.25 down to 1.75 at 100, then a step to 0.5.</summary>
    public static float AimErrorAmplitude(int level) => level > 100 ? 0.5f : (150 - level) * 0.025f + 0.5f;

    public void InitNewDeltaAim()
    {
        lastTimeResetDelta = Engine.Time.Time;
        float a = AimErrorAmplitude(level ?? Engine.Registry<IPlayedMatch>().First?.Level ?? 0);
        // vertical only: the stickman aims over or under its opponent, never beside it
        difficultDelta = new Vector3(0f, Engine.Random.Range(-a, a), 0f);
    }

    // ------------------------------------------------------------------ actions

    /// <summary>
    /// One jump attempt under the computer's jump rule (see <see cref="CharacterInformation.TryJump"/>), made only
    /// by a figure on its feet: a jump from lying throws the ragdoll about and, each time, cuts its footing for a
    /// moment, so one that jumped whenever it could (under a gun on a ledge) never got up again. Only the way out
    /// of a hazard's reach is jumped for lying too: there any way out is better than lying still.
    /// </summary>
    public void AIJump()
    {
        if (!info.IsLying) info.TryJump(JumpRule.Computer);
    }

    private void JumpOutOfDanger()
    {
        info.TryJump(JumpRule.Computer);
    }

    public void CheckWallToJump(float side)
    {
        if (info.sinceWall < WallJumpWindow) AIJump();
    }

    /// <summary>How far to each side a stickman under a ledge looks for the ledge's end, to get up past it.</summary>
    public const float LedgeSearch = 3f;

    /// <summary>
    /// Goes for a loose weapon: walks to it and, when it lies higher, jumps from beneath it or from just past the end
    /// of the ledge it lies on. Under that ledge a jump only knocks the head against its underside, so there the
    /// stickman first walks out past the nearer end.
    /// </summary>
    private void FetchWeapon(Weapon weapon)
    {
        Vector3 weaponAt = weapon.Position, self = MainBody(info!);
        bool above = weaponAt.Y > self.Y;
        if (above && Overhead(self.Z, self.Y, weaponAt.Y) && OpenSide(self, weaponAt) is float way)
        {
            WalkSafely(way);
            return;
        }
        ToTargetWeapon();
        float dz = weaponAt.Z - self.Z;
        if (above && (MathF.Abs(dz) < punchRange || Overhead(self.Z + SignOf(dz) * StopShort, self.Y, weaponAt.Y))) AIJump();
    }

    // something of the map between a height and a higher one, straight over z
    private bool Overhead(float z, float fromY, float toY) =>
        toY - fromY > 0.2f && Engine.Physics.Raycast(new Vector3(0f, fromY, z), Vector3.UnitY, toY - fromY - 0.1f, out _, 1);

    // the nearer way out from under a ledge, the weapon's side on a tie; none within the search
    private float? OpenSide(Vector3 self, Vector3 weaponAt)
    {
        float toward = SignOf(weaponAt.Z - self.Z);
        for (float d = 0.25f; d <= LedgeSearch; d += 0.25f)
        {
            if (!Overhead(self.Z + toward * d, self.Y, weaponAt.Y)) return toward;
            if (!Overhead(self.Z - toward * d, self.Y, weaponAt.Y)) return -toward;
        }
        return null;
    }

    public void ToTargetWeapon()
    {
        if (!targetWeapon.Exists()) return;
        float d = SignOf(targetWeapon.Position.Z - MainBody(info).Z);
        WalkSafely(d);
    }

    /// <summary>Walks into the band around the preferred distance and stands still inside it.</summary>
    public void KeepRangeWithStickman()
    {
        if (!targetEnemy.Exists()) return;
        float enemyZ = MainBody(targetEnemy).Z, selfZ = MainBody(info).Z;
        float dz = MathF.Abs(enemyZ - selfZ);
        float m = !IsArmed && fighting.sincePunch < BackOffAfterPunch ? 2f : 1f;
        float r = playingRange;

        float w;
        if (dz < m * r * (1f - rangeDelta)) w = -1f;
        else if (dz > m * r * (1f + rangeDelta)) w = 1f;
        else w = 0f;

        float toward = SignOf(enemyZ - selfZ);
        float move = w * toward;
        // a gunner backed against a wall, an edge or a hazard cannot keep its distance: it fires from where it stands
        if (w < 0f && IsArmed && Cornered(move)) move = 0f;
        if (move == 0f)
        {
            canAttack = true;
            // each shot kicks the gunner back, away from its target: with a drop or danger at its back it leans
            // in, or a few shots from a platform's end push it off into the lethal bottom
            if (IsArmed && UnsafeStep(-toward, KickReach)) WalkSafely(toward);
            else step?.StopRunAnimation();
        }
        else
        {
            WalkSafely(move);
            canAttack = false;
        }
    }

    /// <summary>No step back is left that way: a wall or an arena edge at the back, or danger or a drop just behind.</summary>
    private bool Cornered(float way)
    {
        if (UnsafeStep(way)) return true;
        var self = Plane(MainBody(info!));
        return Engine.Physics.Raycast(new Vector3(0f, self.Y, self.X), new Vector3(0f, 0f, way), StopShort, out _, GroundMask);
    }

    /// <summary>How far back a gun's kick is looked out for: a rapid-fire gun slides its holder about this far before a step in stops it.</summary>
    public const float KickReach = 2f;

    /// <summary>Danger or a drop that far that way: a zone where the body would be, or no safe ground under it.</summary>
    private bool UnsafeStep(float way, float reach = StopShort)
    {
        var next = Plane(MainBody(info!)) + new Vector2(way * reach, 0f);
        return BodyInDanger(next, DangerMargin, out _) || !SafeStand(next);
    }

    // ------------------------------------------------------------------ the sense of danger

    /// <summary>Gathers what of the arena's hazards hurts now or within a moment's warning.</summary>
    private void SenseDangers()
    {
        dangers.Clear();
        var sources = Engine.Registry<IDangerSource>();
        for (int i = 0; i < sources.Count; i++)
        {
            float soon = sources[i] is BombCrate ? FuseWarning : BeamWarning;
            if (sources[i].DangerNow(soon, out var zone)) dangers.Add(zone);
        }
    }

    // the body's height from its main body: sole, middle, crown (the main body is the chest, 1.4 over the soles)
    private const float SoleBelow = 1.35f, CrownAbove = 0.6f;

    private bool BodyInDanger(Vector2 at, float margin, out DangerZone zone)
    {
        for (int i = 0; i < dangers.Count; i++)
        {
            var z = dangers[i];
            if (z.Contains(at + new Vector2(0f, -SoleBelow), margin) || z.Contains(at, margin) || z.Contains(at + new Vector2(0f, CrownAbove), margin))
            {
                zone = z;
                return true;
            }
        }
        zone = default;
        return false;
    }

    /// <summary>
    /// The ground under a point of the arena plane: its height, or none when the fall from there goes into the
    /// lethal bottom. Only the default layer counts (the map's blocks, the arena's edges), not stickmen or loose weapons.
    /// </summary>
    private float? GroundBelow(Vector2 at)
    {
        var from = new Vector3(0f, at.Y, at.X);
        // nothing at all below is no arena's floor to judge by (a bare scene): only the lethal bottom is lethal
        if (!Engine.Physics.Raycast(from, -Vector3.UnitY, LethalDrop, out var hit, GroundMask)) return at.Y - LethalDrop;
        return hit.Collider.Owner.Tag == CharacterPart.KillTag ? null : hit.Point.Y;
    }

    /// <summary>True when a stickman standing at <paramref name="at"/> (its main body) would be safe: ground under it, no zone.</summary>
    private bool SafeStand(Vector2 at)
    {
        float? ground = GroundBelow(at);
        if (ground is not float g) return false;
        var standing = new Vector2(at.X, g + SoleBelow + 0.05f);
        return !BodyInDanger(standing, DangerMargin, out _);
    }

    /// <summary>How far ahead of its main body a walking stickman looks: it stops (or jumps) this far short of danger.</summary>
    public const float StopShort = 1f;

    // where a running jump may come down: the real stickman's jump rises about four units and, walking on
    // through the air, carries five to ten, so a spiked gully or a live rail four units wide is cleared
    private static readonly float[] JumpLandings = { 2.2f, 3f, 4f, 5f, 6f };

    /// <summary>How high a jump lifts the feet, with room to spare: a landing may be at most this far above them.</summary>
    public const float JumpRise = 3f;

    /// <summary>
    /// Walks one way unless danger lies just ahead: a zone where the body would be, or a drop into one or into
    /// the lethal bottom. Short of it the stickman jumps, when a landing beyond (on a surface no higher than a
    /// jump lifts it) is safe, and stops otherwise.
    /// </summary>
    public void WalkSafely(float way)
    {
        var self = Plane(MainBody(info));
        if (info.isGrounded && info.sinceJumped > 0.3f) leaping = 0f;
        var near = self + new Vector2(way * StopShort, 0f);
        if (BodyInDanger(near, DangerMargin, out _) || !SafeStand(near))
        {
            // a jump chosen to clear it goes on through the air; any other jump does not carry it on
            if (!info.isGrounded && leaping == way) { }
            else if (info.isGrounded && SafeLanding(self, way))
            {
                AIJump();
                leaping = way;
            }
            else
            {
                // short of it; a body still sliding on towards it steps back
                var close = self + new Vector2(way * StopShort * 0.5f, 0f);
                if (BodyInDanger(close, DangerMargin, out _) || !SafeStand(close))
                {
                    step?.PlayRunAnimation();
                    movement?.Move(-way);
                }
                else
                {
                    step?.StopRunAnimation();
                }
                return;
            }
        }
        step?.PlayRunAnimation();
        movement?.Move(way);
        CheckWallToJump(way);
    }

    private bool SafeLanding(Vector2 self, float way)
    {
        for (int i = 0; i < JumpLandings.Length; i++)
        {
            // looked for from as high as the jump reaches, so a plank or a ledge above the way counts
            var top = self + new Vector2(way * JumpLandings[i], JumpRise);
            // the arc on the way there must be clear too: a beam from above is no thing to jump through
            for (int k = 1; k <= 3; k++)
                if (BodyInDanger(self + new Vector2(way * JumpLandings[i] * k * 0.25f, JumpRise), DangerMargin, out _)) return false;
            float? ground = GroundBelow(top);
            if (ground is not float g || g > self.Y - SoleBelow + JumpRise) continue;
            if (!BodyInDanger(new Vector2(top.X, g + SoleBelow + 0.05f), DangerMargin, out _)) return true;
        }
        return false;
    }

    /// <summary>A loose weapon is not worth fetching from inside a hazard's live zone (on spikes, by a saw, under a beam).</summary>
    private bool Fetchable(Vector3 weaponAt) => !BodyInDanger(Plane(weaponAt) + new Vector2(0f, SoleBelow), 0.1f, out _);

    /// <summary>
    /// Inside a live zone (on spikes, in a pit, in a lit crate's reach, under a beam): moves out the short way,
    /// jumping to get up and out. True while it is escaping.
    /// </summary>
    private bool Escape()
    {
        var self = Plane(MainBody(info));
        if (!BodyInDanger(self, 0.1f, out var zone)) return false;
        float centre = zone.Shape switch
        {
            DangerShape.Box => (zone.From.X + zone.To.X) * 0.5f,
            // a beam: where its line crosses the stickman's height, so it steps off the line, not toward it
            DangerShape.Sector => BeamAtHeight(zone.From, (zone.FromAngle + zone.ToAngle) * 0.5f, self.Y),
            _ when zone.Kind == HazardKind.Laser => BeamAtHeight(zone.From, MathF.Atan2(zone.To.Y - zone.From.Y, zone.To.X - zone.From.X) * (180f / MathF.PI), self.Y),
            _ => zone.From.X,
        };
        // the side nearer to the zone's edge, unless that side is itself no place to stand
        float way = self.X >= centre ? 1f : -1f;
        if (!SafeStand(self + new Vector2(way * JumpCarry, 0f)) && SafeStand(self + new Vector2(-way * JumpCarry, 0f))) way = -way;
        // up and out of a pit or off a blade; a jump is no way out of a blast or a beam
        if (zone.Kind is not (HazardKind.Crate or HazardKind.FusedCrate or HazardKind.Laser)) JumpOutOfDanger();
        step?.PlayRunAnimation();
        movement?.Move(way);
        CheckWallToJump(way);
        canAttack = false;
        return true;
    }

    /// <summary>
    /// A target that neither comes nearer nor loses health for <see cref="UnreachableAfter"/> seconds (across a
    /// hazard, up where no jump gets, under a ceiling that stops every blow) is given up for another one; with no
    /// other, the stickman tries the other way for a while.
    /// </summary>
    private void FollowReach(float dt)
    {
        if (!IsLiving(targetEnemy)) return;
        float d = Vector3.Distance(MainBody(targetEnemy), MainBody(info));
        float health = targetEnemy.characterHealth.currentHealth;
        // getting nearer is progress, and so is the target losing health; standing in reach of a target that
        // is never hurt (blows stopped by a low ceiling, shots by a wall) is not
        bool hurt = health < targetHealth;
        targetHealth = health;
        if (hurt || d < closestToTarget - 0.5f)
        {
            closestToTarget = MathF.Min(d, closestToTarget);
            sinceNearer = 0f;
            return;
        }
        sinceNearer += dt;
        if (sinceNearer < UnreachableAfter) return;
        sinceNearer = 0f;
        closestToTarget = float.MaxValue;
        targetHealth = float.MaxValue;
        var previous = targetEnemy;
        targetEnemy = OtherTarget(previous);
        InitNewDeltaAim();
        if (targetEnemy == previous)
        {
            // nobody else to fight: another way, away from the one that did not get there
            detour = -SignOf(MainBody(previous!).Z - MainBody(info).Z);
            detourLeft = DetourSeconds;
            AIJump();
        }
    }

    /// <summary>
    /// A loose weapon that the stickman does not get nearer to for <see cref="WeaponUnreachableAfter"/> seconds
    /// (on a ledge it jumps at from below, its head against the ledge's underside) is left alone for a while, so
    /// the stickman fights with its fists or fetches another instead of jumping under it until the wave's end.
    /// </summary>
    private void FollowWeapon(float dt)
    {
        if (!targetWeapon.Exists())
        {
            followedWeapon = null;
            return;
        }
        float d = Vector3.Distance(targetWeapon.Position, MainBody(info));
        if (targetWeapon != followedWeapon || d < closestToWeapon - 0.5f)
        {
            followedWeapon = targetWeapon;
            closestToWeapon = d;
            sinceNearerWeapon = 0f;
            return;
        }
        sinceNearerWeapon += dt;
        if (sinceNearerWeapon < WeaponUnreachableAfter) return;
        GiveUp(targetWeapon);
        followedWeapon = null;
        targetWeapon = GetTargetWeapon();
    }

    private bool GivenUp(Weapon w)
    {
        for (int i = 0; i < givenUp.Length; i++)
            if (givenUp[i] == w && Engine.Time.Time < givenUpUntil[i]) return true;
        return false;
    }

    // into the slot that frees soonest (an empty or lapsed one first)
    private void GiveUp(Weapon w)
    {
        int slot = 0;
        for (int i = 1; i < givenUp.Length; i++)
            if (givenUpUntil[i] < givenUpUntil[slot]) slot = i;
        givenUp[slot] = w;
        givenUpUntil[slot] = Engine.Time.Time + WeaponGivenUpFor;
    }

    // a living opponent other than the one given, drawn uniformly; that one when there is no other
    private CharacterInformation? OtherTarget(CharacterInformation? not)
    {
        if (listEnemy == null) return not;
        candidates.Clear();
        for (int i = 0; i < listEnemy.Length; i++)
        {
            var c = listEnemy[i];
            if (c != info && c != not && IsLiving(c)) candidates.Add(c);
        }
        var chosen = candidates.Count > 0 ? candidates[Engine.Random.Range(0, candidates.Count)] : not;
        candidates.Clear();
        return chosen;
    }

    private static Vector2 Plane(Vector3 p) => new(p.Z, p.Y);

    // the z at which a beam from the pivot at the given angle crosses height y (the pivot's z for a level beam)
    private static float BeamAtHeight(Vector2 pivot, float degrees, float y)
    {
        var d = DangerZone.Direction(degrees);
        return MathF.Abs(d.Y) < 1e-3f ? pivot.X : pivot.X + (y - pivot.Y) * d.X / d.Y;
    }

    /// <summary>
    /// The player's stickman holds the attack while its arms point at an enemy within the gun's reach, stepping
    /// back or coming on as it does: a player keeps no distance band before firing, only the computer opponent does.
    /// </summary>
    private bool PlayerGunInReach()
    {
        if (!playerControls.Exists()) return false;
        var aimed = playerControls.NearestOpponent();
        return aimed != null && Vector3.Distance(MainBody(aimed), MainBody(info)) < gunRange * (1f + rangeDelta);
    }

    /// <summary>
    /// The player's stickman lets go of the attack while its gun's kick, away from the enemy its arms point at,
    /// would push it over a drop or into danger: a rapid-fire gun held at a platform's end throws its holder off
    /// faster than it can walk against it, and a player would step in before firing on.
    /// </summary>
    private bool PlayerKickedOff()
    {
        if (!playerControls.Exists()) return false;
        var aimed = playerControls.NearestOpponent();
        return aimed != null && UnsafeStep(-SignOf(MainBody(aimed).Z - MainBody(info).Z), KickReach);
    }

    // a blow lands on the one the arms point at: for the player's stickman that is the nearest opponent, which
    // need not be the target it walks to (one that hurt it more, further off)
    private Vector3 StruckAt(Vector3 targetAt) =>
        playerControls.Exists() && playerControls.NearestOpponent() is { } aimed ? MainBody(aimed) : targetAt;

    public void AttackTargetStickman()
    {
        if (Engine.Random.Range(0, RollSpan) <= AttackJumpAtMost) AIJump();
        fighting?.Attack();
    }

    public void AimTargetStickman(Vector3 target) => aimHelper?.TargetAim(target);

    // ------------------------------------------------------------------ helpers

    private static bool IsLiving([NotNullWhen(true)] CharacterInformation? c) => c.Exists() && c.isAlive;

    // distances between stickmen are taken between main bodies; a hub without one stands for itself
    private static Vector3 MainBody(CharacterInformation c) => c.mainRig.Position;

    private static float SignOf(float v) => v >= 0f ? 1f : -1f;
}
