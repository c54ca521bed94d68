using Ragline.Combat;
using Ragline.Platform;

namespace Ragline.Data;

/// <summary>
/// The item catalog: every weapon, power-up and outfit a player can own or use, with their prices and
/// stats. One lives per process and survives scene loads, so the tutorial, menu, shop and match read the
/// same lists; copies that later scene loads bring along remove themselves. What the player owns lives in
/// the preference store (<see cref="PersistenData"/>), never here.
/// </summary>
public sealed class Storage : Component
{
    /// <summary>The catalog registered by the engine running here.</summary>
    public static Storage? _mInstance
    {
        get => EngineState.Current.Get<EngineState.Single<Storage>>().Value;
        set => EngineState.Current.Get<EngineState.Single<Storage>>().Value = value;
    }

    /// <summary>Weapon templates; a weapon's id is its position in this list.</summary>
    public List<Template<Weapon>> weaponTemplates = new();

    /// <summary>Exactly three entries, in the order Heal, Immortal, Freeze.</summary>
    public List<PowerUp> powerUps = new();

    /// <summary>Outfits; an outfit's id is its position in this list.</summary>
    public List<OutfitData> outfits = new();

    private readonly List<Weapon> weaponPrototypes = new();
    private readonly List<Template<Weapon>> prototypesBuiltFrom = new();

    /// <summary>
    /// The registered catalog, or, when none is registered, the first one found in the loaded scenes
    /// (without registering it).
    /// </summary>
    public static Storage? instance
    {
        get
        {
            var registered = _mInstance;
            if (registered.Exists()) return registered;
            return Engine.Current?.FindObjectOfType<Storage>();
        }
    }

    /// <summary>
    /// The weapon templates' prototypes, in catalog order: read their fields for lists and prices; clone
    /// <see cref="weaponTemplates"/> to put a weapon into the arena.
    /// </summary>
    public List<Weapon> weapons
    {
        get
        {
            if (!PrototypesCurrent())
            {
                weaponPrototypes.Clear();
                prototypesBuiltFrom.Clear();
                foreach (var t in weaponTemplates)
                {
                    weaponPrototypes.Add(t.Prototype);
                    prototypesBuiltFrom.Add(t);
                }
            }
            return weaponPrototypes;
        }
    }

    protected internal override void Awake()
    {
        var slot = Engine.State.Get<EngineState.Single<Storage>>();
        var registered = slot.Value;
        if (registered.Exists() && registered != this)
        {
            // the first catalog is the one everybody already holds references into
            Engine.Destroy(Owner);
            return;
        }
        slot.Value = this;
        Engine.DontDestroyOnLoad(Owner);
    }

    protected internal override void OnDestroy()
    {
        var slot = Owner.Engine?.State.Get<EngineState.Single<Storage>>();
        if (slot != null && slot.Value == this) slot.Value = null;
    }

    /// <summary>The first weapon template in catalog order whose id matches, or null.</summary>
    public Template<Weapon>? GetWeaponTemplate(int id)
    {
        for (int i = 0; i < weaponTemplates.Count; i++)
            if (weaponTemplates[i].Prototype.id == id) return weaponTemplates[i];
        return null;
    }

    /// <summary>The prototype of the weapon with this id, or null.</summary>
    public Weapon? GetWeapon(int id) => GetWeaponTemplate(id)?.Prototype;

    /// <summary>The outfit with this id, or null when the id lies outside the catalog (a damaged preference).</summary>
    public OutfitData? GetOutfit(int id) => (uint)id < (uint)outfits.Count ? outfits[id] : null;

    /// <summary>The power-up entry of a type, or null when the catalog lacks it.</summary>
    public PowerUp? GetPowerUp(PowerUpType type)
    {
        int i = (int)type;
        return (uint)i < (uint)powerUps.Count ? powerUps[i] : null;
    }

    /// <summary>Adds the ids of the weapons the player owns (stored level 0 or more), in catalog order.</summary>
    public void GetOwnedWeaponIds(List<int> results)
    {
        var list = weapons;
        for (int i = 0; i < list.Count; i++)
            if (PersistenData.GetWeaponLevel(list[i].id) >= 0) results.Add(list[i].id);
    }

    private bool PrototypesCurrent()
    {
        if (prototypesBuiltFrom.Count != weaponTemplates.Count) return false;
        for (int i = 0; i < weaponTemplates.Count; i++)
            if (!ReferenceEquals(prototypesBuiltFrom[i], weaponTemplates[i])) return false;
        return true;
    }
}
