using System.Numerics;
using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Character;

/// <summary>
/// The stickman's hub: references, timers, grounded and wall state, freeze, looks and statistics. What the
/// stickman does (damage dealt and taken, kills, deaths, pick-ups, shots, jumps) is raised on its
/// <see cref="Events"/>, and the one jump rule of both controllers is asked here. The hub is the facade; its
/// parts do the work: <see cref="StickmanFooting"/> (ground, timers, the jump rule) and <see cref="StickmanBodies"/>
/// (holding the bodies still and putting the figure back in its pose).
/// </summary>
public sealed class CharacterInformation : Component, IFighter
{
    /// <summary>Every body gets this angular speed limit before the first frame; damage receivers raise their own.</summary>
    public const float DefaultMaxAngularVelocity = 20f;

    /// <summary>No ground counts for this long after a jump, so the take-off contact does not re-ground the figure.</summary>
    public const float GroundAfterJumpDelay = 0.2f;

    /// <summary>Seconds after leaving the ground in which a jump still counts as a ground jump.</summary>
    public const float JumpGraceTime = 0.2f;

    /// <summary>The computer's jumps are at least this far apart.</summary>
    public const float ComputerJumpGuard = 0.2f;

    public bool isAlive;
    public bool isGrounded;
    public float sinceGrounded;
    public float sinceWall = 1f;

    /// <summary>Time alive since the last respawn (a timer, despite its name); held at -10 while dead.</summary>
    public float isFallen;
    public float shortestDistanceFromHeadToGround;
    public float sinceJumped;
    public bool freeze;
    public int jumpTick;
    public Vector3 landPosition;
    public Vector3 wallNormal;
    public PartCheckCollision[] groundCheckers { get; private set; } = Array.Empty<PartCheckCollision>();
    public SceneObject? headTransform { get; internal set; }
    [Wiring] public RigidBody mainRig { get; internal set; } = null!;
    public RigidBody? holderRig { get; internal set; }
    public RigidBody[] rigidbodies { get; private set; } = Array.Empty<RigidBody>();
    public CharacterRenderer? characterRenderer { get; internal set; }
    [Wiring] public CharacterHealth characterHealth { get; internal set; } = null!;
    public CharacterMovement? characterMovement { get; internal set; }
    public PositionTween? tweener { get; internal set; }
    public SequenceHandle? cImmo;
    public bool isDemo;
    /// <summary>The one count of this stickman's fight; the three figures below read it.</summary>
    public FightTally Tally { get; } = new();

    /// <summary>Deaths credited to this stickman (its own included), as its tally counts them.</summary>
    public int kills
    {
        get => Tally.Kills;
        set => Tally.Kills = value;
    }

    public int headShots
    {
        get => Tally.HeadShots;
        set => Tally.HeadShots = value;
    }

    /// <summary>Damage dealt to others before the headshot factor, as its tally counts it.</summary>
    public float damage
    {
        get => Tally.Damage;
        set => Tally.Damage = value;
    }

    /// <summary>What this stickman's fists deal: the match hands over its level's base hand damage with every wave.</summary>
    public float handDamage = CharacterPunch.DefaultHandDamage;
    public int waves;
    // made as the stickman wakes: a stickman handed a weapon before it is in a scene plays nothing
    public AudioSource? source { get; private set; }
    public SoundClip? gethit { get; internal set; }
    public SoundClip? jump { get; internal set; }
    public SoundClip? pickup { get; internal set; }
    public SoundClip? swing { get; internal set; }
    public SoundClip? die { get; internal set; }
    /// <summary>Set on showcase stickmen: their sounds play only while it allows.</summary>
    public ISoundGate? menuVisual { get; internal set; }
    public AimHelper? aimHelper { get; private set; }
    [Wiring] public SceneObject[] OutfitSet { get; internal set; } = Array.Empty<SceneObject>();
    public OutfitData? activeOutfit;

    /// <summary>What this stickman does, for whoever listens: the match, missions, reports, statistics.</summary>
    public StickmanEvents Events { get; } = new();

    private readonly StickmanBodies bodies = new();
    private readonly StickmanFooting footing;

    public CharacterInformation()
    {
        footing = new StickmanFooting(this);
    }
    private CharacterParticles? particles;
    [Wiring] private CharacterFighting fighting = null!;

    protected internal override void Awake()
    {
        source = Owner.AddComponent<AudioSource>();
        source.PlayOnEnable = false;
        source.Loop = false;
        rigidbodies = Owner.GetComponentsInChildren<RigidBody>(true).ToArray();
        bodies.Capture(rigidbodies);
        aimHelper = Owner.GetComponentInChildren<AimHelper>(true);
        particles = GetComponent<CharacterParticles>();
        fighting = GetComponent<CharacterFighting>()!;
        if (!characterMovement.Exists()) characterMovement = GetComponent<CharacterMovement>();
    }

    protected internal override void Start()
    {
        groundCheckers = Owner.GetComponentsInChildren<PartCheckCollision>(true).ToArray();
        foreach (var rb in rigidbodies)
            rb.MaxAngularVelocity = DefaultMaxAngularVelocity;
    }

    protected internal override void Update() => footing.Update(Engine.Time.DeltaTime);

    /// <summary>
    /// The one jump rule of both controllers: a ground or wall jump when standing, just off the ground (up to
    /// <see cref="JumpGraceTime"/>) or touching a wall, which leaves one air jump; otherwise that air jump if
    /// it is left. True when a jump was made.
    /// </summary>
    public bool TryJump(JumpRule rule) => footing.TryJump(rule);

    /// <summary>A head no higher over the chest than this is a figure lying down (standing, it is about 0.45 up).</summary>
    public const float LyingHeadOverChest = 0.15f;

    /// <summary>The figure lies down: its head no higher than its chest's height and a little.</summary>
    public bool IsLying => headTransform.Exists() && headTransform.Position.Y - mainRig.Position.Y < LyingHeadOverChest;

    public void CheckIfGrounded() => footing.CheckIfGrounded();

    /// <summary>Holds every body still (kinematic); the colliders stay on only when asked.</summary>
    public void Freeze(bool enableCollider)
    {
        freeze = true;
        bodies.Hold(true, enableCollider);
    }

    public void DeFreeze()
    {
        freeze = false;
        bodies.Hold(false, true);
    }

    /// <summary>
    /// Puts every part back where the figure was built, relative to its root, and stops it. The parts move on
    /// their own during a fight while the root stays where the wave began, so placing the root places the
    /// figure only once it is back in this pose (upright, the fallen too). Done while frozen, between waves.
    /// </summary>
    public void ResetPose() => bodies.ResetPose();

    /// <summary>Makes the stickman immune to damage for a while; a new call restarts the wait.</summary>
    public void Immortal(float duration)
    {
        if (cImmo != null) StopSequence(cImmo);
        cImmo = StartSequence(coroImmortal(duration));
    }

    private IEnumerator<Wait> coroImmortal(float duration)
    {
        if (particles.Exists()) particles.PlayImmoEffect();
        characterHealth.CanTakeDamage = false;
        yield return Wait.ForSeconds(duration);
        if (particles.Exists()) particles.StopImmoEffect();
        characterHealth.CanTakeDamage = true;
        cImmo = null;
    }

    public void Heal()
    {
        if (particles.Exists()) particles.PlayHealthEffect(mainRig.Position);
        characterHealth.HealStickman();
    }

    public void SetColor(Vector4 c)
    {
        if (characterRenderer.Exists()) characterRenderer.SetColor(c, true);
        if (particles.Exists()) particles.SetParticleColors(c);
    }

    /// <summary>Wears an outfit; call before <see cref="CharacterHealth.Respawn"/>, whose maximum health reads it.</summary>
    public void SetOutFit(OutfitData od)
    {
        activeOutfit = od;
        for (int i = 0; i < OutfitSet.Length; i++)
            OutfitSet[i].SetActive(i == od.id);
    }

    public void DropWeapon()
    {
        fighting.DropWeapon();
    }

    /// <summary>The hit flash; <paramref name="strength"/> 1 is an ordinary hit, more holds it longer.</summary>
    public void ShowHit(float strength = 1f)
    {
        if (characterRenderer.Exists()) characterRenderer.FlashColorOnHit(strength);
    }

    /// <summary>The hit sound, at <paramref name="volume"/> (1 is full).</summary>
    public void PlayGetHit(float volume = 1f) => PlayClip(gethit, volume);
    public void PlayDie() => PlayClip(die);
    public void PlayJump() => PlayClip(jump);
    public void PlayPickup() => PlayClip(pickup);
    public void PlaySwing() => PlayClip(swing);

    private void PlayClip(SoundClip? clip, float volume = 1f)
    {
        // a gate that is a destroyed component no longer speaks for a screen
        if (menuVisual != null && (menuVisual is not Component gate || gate.Exists()) && !menuVisual.CanPlaySound()) return;
        if (!PersistenData.Sound) return;
        if (source.Exists()) source.PlayOneShot(clip, volume);
    }

    RigidBody? IFighter.MainBody => mainRig;

    RigidBody? IFighter.HoldingBody => holderRig;

    bool IFighter.AimsLeft => aimHelper.Exists() && aimHelper.aimTarget.LocalPosition.Z < 0f;

    void IFighter.LetGo(Weapon weapon)
    {
        if (fighting.weapon == weapon) fighting.DropWeapon();
    }

    bool IFighter.TakeInHand(Weapon weapon, bool force)
    {
        fighting.PickupWeapon(weapon, force);
        return true;
    }

    /// <summary>The number of stickmen in the list that exist and are alive.</summary>
    public static int CountAlive(CharacterInformation?[] stickmen)
    {
        int n = 0;
        foreach (var p in stickmen)
            if (p.Exists() && p.isAlive) n++;
        return n;
    }
}
