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

    public CharacterInformation? info;
    public AimHelper? aimHelper;
    public CharacterFighting? fighting;
    public CharacterHealth? health;
    public CharacterRotation? rotation;
    public CharacterMovement? movement;
    public CharacterStep? step;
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

    // reused every frame: the weapon search and the opponent draw allocate nothing
    private readonly List<CharacterInformation> candidates = new(4);
    private Action<CharacterInformation?, float>? damageHandler;

    /// <summary>The preferred distance: the gun's while armed, the fist's otherwise.</summary>
    public float playingRange => IsArmed ? gunRange : punchRange;

    private bool IsArmed => fighting.Exists() && fighting.hasWeapon;

    protected internal override void Awake()
    {
        // the template sets these; whatever it left unset is the root's own sibling
        if (!info.Exists()) info = GetComponent<CharacterInformation>();
        if (!fighting.Exists()) fighting = GetComponent<CharacterFighting>();
        if (!health.Exists()) health = GetComponent<CharacterHealth>();
        if (!rotation.Exists()) rotation = GetComponent<CharacterRotation>();
        if (!movement.Exists()) movement = GetComponent<CharacterMovement>();
        if (!step.Exists()) step = GetComponent<CharacterStep>();
        if (!aimHelper.Exists()) aimHelper = GetComponentInChildren<AimHelper>(true);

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
        if (!info.Exists() || info.freeze) return;

        float dt = Engine.Time.DeltaTime;
        if (startDelay > 0f)
        {
            startDelay -= dt;
            return;
        }
        if (!info.isAlive) return;

        if (!IsArmed) targetWeapon = GetTargetWeapon();

        if (!IsLiving(targetEnemy))
        {
            targetEnemy = GetNearestTargetEnemy();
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

        if (!specialTarget.Exists())
        {
            if (!IsArmed && targetWeapon.Exists())
            {
                ToTargetWeapon();
                Vector3 weaponAt = targetWeapon.Position, self = MainBody(info);
                if (weaponAt.Y > self.Y && MathF.Abs(weaponAt.Z - self.Z) < punchRange) AIJump();
            }
            else
            {
                KeepRangeWithStickman();
            }
        }

        Vector3 enemyAt = MainBody(targetEnemy);
        aimHelper?.TargetAim(enemyAt + difficultDelta);
        if (IsArmed && canAttack) AttackTargetStickman();
        else if (Vector3.Distance(enemyAt, MainBody(info)) < punchRange) AttackTargetStickman();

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
        if (!info.Exists()) return null;
        var weapons = Engine.Registry<Weapon>();
        Vector3 self = MainBody(info);
        Weapon? best = null;
        float bestDistance = WeaponSearchStart;
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            if (w.owner.Exists()) continue;
            Vector3 at = w.Position;
            if (at.Y <= FallenWeaponHeight) continue;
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

    /// <summary>One jump attempt under the computer's jump rule (see <see cref="CharacterInformation.TryJump"/>).</summary>
    public void AIJump()
    {
        if (info.Exists()) info.TryJump(JumpRule.Computer);
    }

    public void CheckWallToJump(float side)
    {
        if (info.Exists() && info.sinceWall < WallJumpWindow) AIJump();
    }

    public void ToTargetWeapon()
    {
        if (!targetWeapon.Exists() || !info.Exists()) return;
        float d = SignOf(targetWeapon.Position.Z - MainBody(info).Z);
        step?.PlayRunAnimation();
        movement?.Move(d);
        CheckWallToJump(d);
    }

    /// <summary>Walks into the band around the preferred distance and stands still inside it.</summary>
    public void KeepRangeWithStickman()
    {
        if (!targetEnemy.Exists() || !info.Exists()) return;
        float enemyZ = MainBody(targetEnemy).Z, selfZ = MainBody(info).Z;
        float dz = MathF.Abs(enemyZ - selfZ);
        float m = !IsArmed && fighting.Exists() && fighting.sincePunch < BackOffAfterPunch ? 2f : 1f;
        float r = playingRange;

        float w;
        if (dz < m * r * (1f - rangeDelta)) w = -1f;
        else if (dz > m * r * (1f + rangeDelta)) w = 1f;
        else w = 0f;

        float move = w * SignOf(enemyZ - selfZ);
        if (move == 0f)
        {
            step?.StopRunAnimation();
            canAttack = true;
        }
        else
        {
            step?.PlayRunAnimation();
            movement?.Move(move);
            CheckWallToJump(move);
            canAttack = false;
        }
    }

    public void AttackTargetStickman()
    {
        if (Engine.Random.Range(0, RollSpan) <= AttackJumpAtMost) AIJump();
        fighting?.Attack();
    }

    public void AimTargetStickman(Vector3 target) => aimHelper?.TargetAim(target);

    // ------------------------------------------------------------------ helpers

    private static bool IsLiving([NotNullWhen(true)] CharacterInformation? c) => c.Exists() && c.isAlive;

    // distances between stickmen are taken between main bodies; a hub without one stands for itself
    private static Vector3 MainBody(CharacterInformation c) => c.mainRig.Exists() ? c.mainRig.Position : c.Position;

    private static float SignOf(float v) => v >= 0f ? 1f : -1f;
}
