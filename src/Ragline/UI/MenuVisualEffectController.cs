using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.UI;

/// <summary>
/// The living backdrop of the menu: computer stickmen fighting each other on a background arena, never
/// dying, each dressed and armed at random whenever the menu is rebuilt. It silences stickman sounds while
/// a panel above the menu is open. At most four demo stickmen take part, one per stickman layer; one that
/// falls out of the arena is brought back onto its spawn point. The backdrop draws from a random generator
/// of its own, so the menu never changes the draws of the matches.
/// </summary>
public sealed class MenuVisualEffectController : Component, ISoundGate
{
    /// <summary>One demo stickman per stickman layer (9 to 12); more would reach the boundaries' layer.</summary>
    public const int MaxDemoPlayers = 4;

    /// <summary>A demo stickman whose main body sinks below this height has fallen out and is brought back.</summary>
    public const float FallOutHeight = -6.5f;

    [Wiring] public SceneObject visualObject { get; internal set; } = null!;
    [Wiring] public CharacterInformation[] demoPlayers { get; internal set; } = Array.Empty<CharacterInformation>();

    /// <summary>The arena the backdrop fights in; none when the game has no maps to draw it from.</summary>
    public IShowcaseArena? demoMap { get; internal set; }
    public Vector4[] playerColors = Array.Empty<Vector4>();
    public IScreenMatch? game { get; private set; }
    [Wiring] public SceneObject[] topPanel { get; internal set; } = Array.Empty<SceneObject>();
    public List<Weapon>? weaponCreated;

    /// <summary>The factor on the effects while the backdrop fights, so it plays under the menu's music.</summary>
    public float effectsLevel = 1f;

    /// <summary>Demo stickmen brought back after falling out, since the scene began.</summary>
    public int returns;

    private GameRandom random = new(1);
    private bool warnedCount;

    protected internal override void Awake() => random = new GameRandom(Engine.Random.CurrentSeed ^ 0x4D454E55);

    /// <summary>The demo stickmen that take part: the first <see cref="MaxDemoPlayers"/> placed.</summary>
    public int DemoCount
    {
        get
        {
            if (demoPlayers.Length > MaxDemoPlayers && !warnedCount)
            {
                warnedCount = true;
                Log.Warning($"The menu backdrop has {demoPlayers.Length} demo stickmen; only {MaxDemoPlayers} fight, one per stickman layer.");
            }
            return Math.Min(demoPlayers.Length, MaxDemoPlayers);
        }
    }

    private readonly MatchFollowing following = new();

    /// <summary>Makes <paramref name="match"/> this backdrop's match: it fights behind the menu and stops when the menu is left.</summary>
    public void Follow(IScreenMatch match)
    {
        game = match;
        following.Follow(match, stage: ShowStage, menuLeft: Hide, requested: Hide, versus: Hide);
    }

    protected internal override void OnDestroy() => following.Stop();

    private void ShowStage(MatchStage stage)
    {
        if (stage == MatchStage.Menu) ShowVisualMenu(following.Match!.FirstMenu);
    }

    public void ShowVisualMenu(bool start)
    {
        weaponCreated ??= new List<Weapon>();
        Engine.Mix.SceneEffects = effectsLevel;
        visualObject.SetActive(true);
        DestroyWeapons();
        int count = DemoCount;
        var storage = Storage.instance;
        var fighters = new CharacterInformation[count];
        for (int i = 0; i < count; i++) fighters[i] = demoPlayers[i];
        for (int i = 0; i < count; i++)
        {
            var p = demoPlayers[i];
            PlaceOnSpawn(p, i);
            p.Owner.Name = "DemoPlayer" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            p.isDemo = true;
            p.menuVisual = this;
            if (i < playerColors.Length) p.SetColor(playerColors[i]);
            SetLayer(p.Owner, 9 + i);
            var ai = p.GetComponent<AIController>();
            if (ai != null)
            {
                ai.Enabled = true;
                ai.RegisterEnemies(fighters);
                if (start) ai.ResetDelay();
            }
            // the outfit first: the health the respawn gives reads the outfit's modifier
            if (storage.Exists() && storage.outfits.Count > 0)
                p.SetOutFit(storage.outfits[random.Range(0, storage.outfits.Count)]);
            var health = p.characterHealth;
            if (health.Exists())
            {
                health.Respawn(100f);
                health.CanTakeDamage = false;
                health.SetHealthBar(0f, Colors.White);
            }
            p.DeFreeze();
            p.DropWeapon();
            int weapons = storage.Exists() ? storage.weaponTemplates.Count : 0;
            if (weapons > 0) SpawnWeapon(random.Range(0, weapons), p, Vector3.Zero, true, 12);
        }
        // the weather suits the arena the menu's fight stands in
        if (game.Alive()) game.ShowWeatherFor(demoMap);
    }

    public void Hide()
    {
        for (int i = 0; i < demoPlayers.Length; i++)
        {
            var p = demoPlayers[i];
            p.DropWeapon();
            p.Freeze(false);
        }
        DestroyWeapons();
        visualObject.SetActive(false);
        Engine.Mix.SceneEffects = 1f;
    }

    /// <summary>
    /// A catalog weapon for the backdrop: 40 % of the time none at all. Picked up by the holder when one is
    /// given, else spinning loose.
    /// </summary>
    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level)
    {
        if (random.Range(0f, 100f) < 40f) return null;
        var storage = Storage.instance;
        var template = storage.Exists() ? storage.GetWeaponTemplate(weaponID) : null;
        if (template == null) return null;
        var weapon = Weapon.Spawn(template, Owner.Scene!, holder, position, forcePick, level);
        weaponCreated ??= new List<Weapon>();
        weaponCreated.Add(weapon);
        return weapon;
    }

    public bool CanPlaySound()
    {
        for (int i = 0; i < topPanel.Length; i++)
            if (topPanel[i].ActiveInHierarchy) return false;
        return true;
    }

    protected internal override void Update()
    {
        if (!visualObject.ActiveInHierarchy) return;
        int count = DemoCount;
        for (int i = 0; i < count; i++)
        {
            var p = demoPlayers[i];
            if (p.freeze) continue;
            bool sunk = SunkIntoTheArena(p, i);
            if (p.mainRig.Position.Y >= FallOutHeight && !sunk) continue;
            PlaceOnSpawn(p, i);
            if (sunk)
            {
                sunkReturns++;
                Log.Info($"menu backdrop: {p.Owner.Name} had its legs in the arena's blocks; put back on its spawn point");
            }
            else returns++;
        }
    }

    /// <summary>Demo stickmen put back on their spawn points because their legs had sunk into the arena's blocks.</summary>
    public int sunkReturns;

    /// <summary>How deep below a block's top a shin's middle counts as sunk into it, and for how long before it is put back.</summary>
    public const float SinkDepth = 0.2f, SinkSeconds = 1f;

    private float[] sunkFor = Array.Empty<float>();
    private RigidBody[][] shins = Array.Empty<RigidBody[]>();
    private readonly List<Collider> overlapping = new();

    // a ragdoll whose legs got inside a block walks on there with its shins in the floor, or hangs off a platform by
    // them; nothing in the menu's fight gets it out again, so after a second of it the figure goes back to its spawn
    private bool SunkIntoTheArena(CharacterInformation p, int i)
    {
        if (sunkFor.Length != DemoCount) sunkFor = new float[DemoCount];
        bool sunk = false;
        if (shins.Length != DemoCount) shins = new RigidBody[DemoCount][];
        shins[i] ??= p.Owner.GetComponentsInChildren<RigidBody>().Where(b => b.Owner.Name.StartsWith("Shin", StringComparison.Ordinal)).ToArray();
        foreach (var shin in shins[i])
        {
            var at = shin.Owner.Position;
            overlapping.Clear();
            Engine.Physics.OverlapSphere(at, 0.02f, overlapping, 1);
            foreach (var c in overlapping)
            {
                if (c.Owner.GetComponentInParent<RigidBody>() != null) continue;
                if (Engine.Physics.Raycast(at + Vector3.UnitY * 1.5f, -Vector3.UnitY, 1.5f, out var top, 1) && top.Point.Y > at.Y + SinkDepth) sunk = true;
            }
        }
        sunkFor[i] = sunk ? sunkFor[i] + Engine.Time.DeltaTime : 0f;
        if (sunkFor[i] < SinkSeconds) return false;
        sunkFor[i] = 0f;
        return true;
    }

    /// <summary>A demo stickman's soles start this far above the floor under its spawn point.</summary>
    public const float FootClearance = 0.05f;

    // upright again and standing on the surface under the spawn point, its soles just above it: put by its
    // main body at the point, a sprawled figure came back with its legs in the floor or hanging in the air
    private void PlaceOnSpawn(CharacterInformation p, int i)
    {
        var spawns = demoMap.Alive() ? demoMap.SpawnPoints : Array.Empty<SceneObject>();
        if (i >= spawns.Length || !spawns[i].Exists()) return;
        var at = spawns[i].Position;
        p.ResetPose();
        // the map's blocks are on the default layer; the figure's root is at its soles once it is back in its pose
        if (Engine.Physics.Raycast(at, -Vector3.UnitY, 20f, out var floor, 1))
            p.Owner.Position = new Vector3(at.X, floor.Point.Y + FootClearance, at.Z);
        else
            p.Owner.Position = at - p.mainRig.Owner.LocalPosition;
    }

    private void DestroyWeapons()
    {
        if (weaponCreated == null) return;
        foreach (var w in weaponCreated)
            if (w.Exists()) Engine.Destroy(w.Owner);
        weaponCreated.Clear();
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) SetLayer(children[i], layer);
    }
}
