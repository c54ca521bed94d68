using System.Numerics;
using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.UI;

namespace Ragline.Character;

/// <summary>
/// The stickman's hub: references, timers, grounded and wall state, freeze, looks and statistics. What the
/// stickman does (damage dealt and taken, kills, deaths, pick-ups, shots, jumps) is raised on its
/// <see cref="Events"/>, and the one jump rule of both controllers lives here.
/// </summary>
public sealed class CharacterInformation : Component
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
    public PartCheckCollision[] groundCheckers = Array.Empty<PartCheckCollision>();
    public SceneObject? headTransform;
    public RigidBody? mainRig;
    public RigidBody? holderRig;
    public RigidBody[] rigidbodies = Array.Empty<RigidBody>();
    public CharacterRenderer? characterRenderer;
    public CharacterHealth? characterHealth;
    public CharacterMovement? characterMovement;
    public PositionTween? tweener;
    public SequenceHandle? cImmo;
    public bool isDemo;
    public int kills;
    public int headShots;
    public float damage;

    /// <summary>What this stickman's fists deal: the match hands over its level's base hand damage with every wave.</summary>
    public float handDamage = CharacterPunch.DefaultHandDamage;
    public int waves;
    public AudioSource? source;
    public SoundClip? gethit;
    public SoundClip? jump;
    public SoundClip? pickup;
    public SoundClip? swing;
    public SoundClip? die;
    public MenuVisualEffectController? menuVisual;
    public AimHelper? aimHelper;
    public SceneObject[] OutfitSet = Array.Empty<SceneObject>();
    public OutfitData? activeOutfit;

    /// <summary>What this stickman does, for whoever listens: the match, missions, reports, statistics.</summary>
    public StickmanEvents Events { get; } = new();

    // the collider on each body's own object, parallel to rigidbodies (none where a body has no collider)
    private Collider?[] bodyColliders = Array.Empty<Collider?>();
    private Vector3[] restPositions = Array.Empty<Vector3>();
    private Quaternion[] restRotations = Array.Empty<Quaternion>();
    private CharacterParticles? particles;
    private CharacterFighting? fighting;

    protected internal override void Awake()
    {
        source = Owner.AddComponent<AudioSource>();
        source.PlayOnEnable = false;
        source.Loop = false;
        rigidbodies = Owner.GetComponentsInChildren<RigidBody>(true).ToArray();
        bodyColliders = new Collider?[rigidbodies.Length];
        for (int i = 0; i < rigidbodies.Length; i++) bodyColliders[i] = rigidbodies[i].GetComponent<Collider>();
        // the figure as built, relative to its root: where a new wave puts it back
        restPositions = new Vector3[rigidbodies.Length];
        restRotations = new Quaternion[rigidbodies.Length];
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            restPositions[i] = rigidbodies[i].Owner.LocalPosition;
            restRotations[i] = rigidbodies[i].Owner.LocalRotation;
        }
        aimHelper = Owner.GetComponentInChildren<AimHelper>(true);
        particles = GetComponent<CharacterParticles>();
        fighting = GetComponent<CharacterFighting>();
        if (!characterMovement.Exists()) characterMovement = GetComponent<CharacterMovement>();
    }

    protected internal override void Start()
    {
        groundCheckers = Owner.GetComponentsInChildren<PartCheckCollision>(true).ToArray();
        foreach (var rb in rigidbodies)
            if (rb.Exists()) rb.MaxAngularVelocity = DefaultMaxAngularVelocity;
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (!isAlive) isFallen = -10f;
        CheckIfGrounded();
        isFallen += dt;
        sinceJumped += dt;
        sinceWall += dt;
        sinceGrounded = isGrounded ? 0f : sinceGrounded + dt;
    }

    /// <summary>
    /// The one jump rule of both controllers: a ground or wall jump when standing, just off the ground (up to
    /// <see cref="JumpGraceTime"/>) or touching a wall, which leaves one air jump; otherwise that air jump if
    /// it is left. True when a jump was made.
    /// </summary>
    public bool TryJump(JumpRule rule)
    {
        bool computer = rule == JumpRule.Computer;
        if (computer && sinceJumped < ComputerJumpGuard) return false;
        // the ground was touched after the wall: that wall no longer offers a jump
        if (sinceWall > sinceGrounded) wallNormal = Vector3.Zero;
        if (isGrounded || sinceGrounded < JumpGraceTime || wallNormal != Vector3.Zero)
        {
            // cleared before the jump, the computer's wall jump goes straight up instead of away from the wall
            if (computer) wallNormal = Vector3.Zero;
            jumpTick = 1;
        }
        else if (jumpTick >= 1)
        {
            jumpTick -= 1;
        }
        else
        {
            return false;
        }
        sinceGrounded = 1f;
        sinceWall = 1f;
        sinceJumped = 0f;
        if (characterMovement.Exists()) characterMovement.Jump();
        Events.RaiseJump(this);
        return true;
    }

    public void CheckIfGrounded()
    {
        isGrounded = false;
        if (!headTransform.Exists()) return;
        var head = headTransform.Position;
        for (int i = 0; i < groundCheckers.Length; i++)
        {
            var sensor = groundCheckers[i];
            if (!sensor.Exists() || !sensor.isGrounded) continue;
            float d = Vector3.Distance(head, sensor.collisionPosition);
            if (d < shortestDistanceFromHeadToGround || !isGrounded)
            {
                shortestDistanceFromHeadToGround = d;
                landPosition = sensor.collisionPosition;
            }
            if (sinceJumped > GroundAfterJumpDelay) isGrounded = true;
        }
    }

    /// <summary>Holds every body still (kinematic); the colliders stay on only when asked.</summary>
    public void Freeze(bool enableCollider)
    {
        freeze = true;
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            var rb = rigidbodies[i];
            if (!rb.Exists()) continue;
            rb.IsKinematic = true;
            var col = bodyColliders[i];
            if (col.Exists()) col.Enabled = enableCollider;
        }
    }

    public void DeFreeze()
    {
        freeze = false;
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            var rb = rigidbodies[i];
            if (!rb.Exists()) continue;
            rb.IsKinematic = false;
            var col = bodyColliders[i];
            if (col.Exists()) col.Enabled = true;
        }
    }

    /// <summary>
    /// Puts every part back where the figure was built, relative to its root, and stops it. The parts move on
    /// their own during a fight while the root stays where the wave began, so placing the root places the
    /// figure only once it is back in this pose (upright, the fallen too). Done while frozen, between waves.
    /// </summary>
    public void ResetPose()
    {
        for (int i = 0; i < rigidbodies.Length && i < restPositions.Length; i++)
        {
            var rb = rigidbodies[i];
            if (!rb.Exists()) continue;
            rb.Owner.LocalPosition = restPositions[i];
            rb.Owner.LocalRotation = restRotations[i];
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Makes the stickman immune to damage for a while; a new call restarts the wait.</summary>
    public void Immortal(float duration)
    {
        if (cImmo != null) StopSequence(cImmo);
        cImmo = StartSequence(coroImmortal(duration));
    }

    private IEnumerator<Wait> coroImmortal(float duration)
    {
        if (particles.Exists()) particles.PlayImmoEffect();
        if (characterHealth.Exists()) characterHealth.CanTakeDamage = false;
        yield return Wait.ForSeconds(duration);
        if (particles.Exists()) particles.StopImmoEffect();
        if (characterHealth.Exists()) characterHealth.CanTakeDamage = true;
        cImmo = null;
    }

    public void Heal()
    {
        if (particles.Exists() && mainRig.Exists()) particles.PlayHealthEffect(mainRig.Position);
        if (characterHealth.Exists()) characterHealth.HealStickman();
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
            if (OutfitSet[i].Exists()) OutfitSet[i].SetActive(i == od.id);
    }

    public void DropWeapon()
    {
        if (fighting.Exists()) fighting.DropWeapon();
    }

    public void ShowHit()
    {
        if (characterRenderer.Exists()) characterRenderer.FlashColorOnHit();
    }

    public void PlayGetHit() => PlayClip(gethit);
    public void PlayDie() => PlayClip(die);
    public void PlayJump() => PlayClip(jump);
    public void PlayPickup() => PlayClip(pickup);
    public void PlaySwing() => PlayClip(swing);

    private void PlayClip(SoundClip? clip)
    {
        if (menuVisual.Exists() && !menuVisual.CanPlaySound()) return;
        if (!PersistenData.Sound) return;
        if (source.Exists()) source.PlayOneShot(clip, 1f);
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
