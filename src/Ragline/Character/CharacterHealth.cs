using System.Numerics;
using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.Character;

/// <summary>Health, the damage pipeline, death, kill credit and respawn.</summary>
public sealed class CharacterHealth : Component
{
    /// <summary>Hits in the first half second after a respawn are dropped (the figure may still be landing).</summary>
    public const float SpawnProtection = 0.5f;

    /// <summary>Hits closer than this to the last accepted one are dropped: one punch touches a body several times.</summary>
    public const float HitSpacing = 0.1f;

    /// <summary>Hits of at least this much always pass the spacing test, so lethal touches are never lost.</summary>
    public const float LethalDamage = 500f;

    /// <summary>An attacker is credited with a death by other causes for this long after its last hit.</summary>
    public const float KillCreditWindow = 5f;

    /// <summary>Local width of a full health bar; its height is <see cref="BarHeight"/>.</summary>
    public const float BarWidth = 1.9f;
    public const float BarHeight = 0.3f;

    public float currentHealth;
    public float maxHealth = 100f;
    public float sinceSpawn;
    public float sinceDamage;
    [Wiring] public CharacterInformation info { get; internal set; } = null!;
    [Wiring] public CharacterFighting fighting { get; internal set; } = null!;
    public bool CanTakeDamage = true;
    public bool EndingGame;
    public float headshotMultiplier = 1.8f;
    public float damageReduceMultiplier = 1f;
    public float sinceLastEnemyAttack;
    public CharacterInformation? lastEnemyAttack;
    public SceneObject? hpGroup { get; internal set; }
    public SpriteRenderer? hpBar { get; internal set; }

    /// <summary>Raised after every bar refresh with the current and the maximum health.</summary>
    public event Action<float, float>? OnHealthChange;

    /// <summary>Raised at the end of every hit that passed the immortality test: attacker (or none) and the damage after the headshot factor.</summary>
    public event Action<CharacterInformation?, float>? OnStickmanTakeDamage;

    /// <summary>Raised once per death: the victim and the killer (or none).</summary>
    public event Action<CharacterInformation, CharacterInformation?>? OnStickmanDie;

    // the scene's damage display (the match's or the tutorial's), from the engine's registry
    private ComponentRegistry<IDamageDisplay>? displays;

    protected internal override void Awake()
    {
        // the template normally sets these; a missing reference falls back to the sibling on the root
        if (!info.Exists()) info = GetComponent<CharacterInformation>()!;
        if (!fighting.Exists()) fighting = GetComponent<CharacterFighting>()!;
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        sinceSpawn += dt;
        sinceDamage += dt;
        sinceLastEnemyAttack += dt;
    }

    /// <summary>
    /// The single entry for all damage; <paramref name="attacker"/> is none for hazards and falls. A hit that
    /// goes through the health is raised on both stickmen's events, tagged with its cause and weapon.
    /// </summary>
    public void TakeDamage(float damage, CharacterInformation? attacker, bool isHeadShot, DamageCause cause = DamageCause.Hit,
        Weapon? weapon = null)
    {
        if (sinceSpawn < SpawnProtection || damage < 1f) return;
        if (!info.isAlive) return;
        // the spacing is for blows and touches, which meet a body several times each; every round a gun fires
        // is one hit of its own, so a rapid-fire gun hurts in proportion to the rounds that strike
        if (damage < LethalDamage && sinceDamage <= HitSpacing && cause != DamageCause.Weapon) return;
        if (EndingGame) return;

        // a heavier blow sounds and flashes harder: a graze is quieter than a full punch
        float weight = Math.Clamp(damage / CharacterPunch.DefaultHandDamage, 0.25f, 2f);
        info.PlayGetHit(Math.Clamp(0.35f + 0.5f * weight, 0.35f, 1f));
        if (!CanTakeDamage) return;

        float rawDamage = damage;
        // a stickman in its own blast is its own attacker, and so its own killer, but hurting itself is no damage
        // dealt: it earns no coins, no mission progress and no headshot
        var dealer = attacker == info ? null : attacker;

        if (dealer != null) dealer.Tally.Damage += damage;
        info.ShowHit(weight);

        sinceDamage = 0f;
        // nor does it take the credit for a later death from the enemy who hit it last
        if (dealer != null)
        {
            sinceLastEnemyAttack = 0f;
            lastEnemyAttack = dealer;
        }

        if (isHeadShot)
        {
            damage *= headshotMultiplier;
            if (dealer != null) dealer.Tally.HeadShots += 1;
        }

        float lost = 0f;
        if (!info.isDemo)
        {
            float taken = damage * damageReduceMultiplier;
            // what the reports count: no more than the health there was
            lost = Math.Clamp(taken, 0f, Math.Max(currentHealth, 0f));
            currentHealth -= taken;
            var display = (displays ??= Engine.Registry<IDamageDisplay>()).First;
            if (display != null)
            {
                var at = info.headTransform.Exists() ? info.headTransform.Position : Owner.Position;
                display.OnTakeDamage(taken, isHeadShot, at);
            }
        }

        ShowHealthBar();
        if (dealer != null) dealer.Tally.HealthDealt += lost;
        info.Tally.HealthLost += lost;
        var hit = new DamageReport(info, attacker, rawDamage, lost, isHeadShot, cause, weapon);
        if (dealer != null) dealer.Events.RaiseDamageDealt(hit);
        info.Events.RaiseDamageTaken(hit);
        if (currentHealth <= 0f) Die(attacker, cause, weapon);
        OnStickmanTakeDamage?.Invoke(attacker, damage);
    }

    /// <summary>Called only from <see cref="TakeDamage"/>: <paramref name="cause"/> and <paramref name="weapon"/> are the last hit's.</summary>
    public void Die(CharacterInformation? attacker, DamageCause cause = DamageCause.Hit, Weapon? weapon = null)
    {
        info.PlayDie();
        info.isAlive = false;
        fighting.DropWeapon();

        CharacterInformation? killer = null;
        if (attacker != null) killer = attacker;
        else if (lastEnemyAttack != null && sinceLastEnemyAttack < KillCreditWindow) killer = lastEnemyAttack;
        if (killer != null)
        {
            killer.Tally.Kills += 1;
            if (killer == info) info.Tally.OwnKills += 1;
        }
        info.Tally.CountDeath(cause);
        var death = new KillReport(info, killer, cause, weapon);
        if (killer != null && killer != info) killer.Events.RaiseKill(death);
        info.Events.RaiseDied(death);
        OnStickmanDie?.Invoke(info, killer);
    }

    /// <summary>
    /// A fall out of the arena found late: the body has been below the view, past the lethal floor, for
    /// <paramref name="secondsAgo"/>. It dies as the lethal bottom would have killed it then, so the enemy whose blow
    /// sent it there keeps the credit that the wait would otherwise have run out.
    /// </summary>
    public void FallOut(float secondsAgo)
    {
        sinceLastEnemyAttack = MathF.Max(0f, sinceLastEnemyAttack - secondsAgo);
        TakeDamage(CharacterPart.KillDamage, null, false, DamageCause.Fall);
    }

    /// <summary>Brings the stickman back with full health; a <paramref name="newHealth"/> of 0 or less keeps the current maximum.</summary>
    public void Respawn(float newHealth)
    {
        sinceLastEnemyAttack = 0f;
        lastEnemyAttack = null;
        info.isAlive = true;
        if (newHealth > 0f) SetMaxHealth(newHealth);
        sinceSpawn = 0f;
        sinceDamage = 0f;
        currentHealth = maxHealth;
        info.isFallen = 0f;
        ShowHealthBar();
    }

    public void SetMaxHealth(float value)
    {
        int hpModifier = info.activeOutfit != null ? info.activeOutfit.hpModifier : 0;
        maxHealth = (hpModifier / 100f + 1f) * value;
    }

    public void HealStickman()
    {
        currentHealth = maxHealth;
        ShowHealthBar();
    }

    public void SetHealthBar(float scale, Vector4 color)
    {
        if (hpGroup.Exists()) hpGroup.LocalScale = new Vector3(scale, scale, scale);
        if (hpBar.Exists())
        {
            hpBar.Color = color;
            hpBar.Owner.LocalScale = new Vector3(BarWidth, BarHeight, 1f);
        }
    }

    public void ShowHealthBar()
    {
        if (hpGroup.Exists()) hpGroup.SetActive(currentHealth > 0f);
        if (hpBar.Exists())
        {
            float width = maxHealth > 0f ? Math.Clamp(currentHealth * BarWidth / maxHealth, 0f, BarWidth) : 0f;
            hpBar.Owner.LocalScale = new Vector3(width, BarHeight, 1f);
        }
        OnHealthChange?.Invoke(currentHealth, maxHealth);
    }
}
