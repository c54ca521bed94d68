using System.Reflection;

namespace Ragline.Combat;

/// <summary>
/// How a weapon fires one pull of the trigger. Each <see cref="Weapon_Attack_Type"/> has exactly one mode, a
/// class of its own (the content's firing modes, which also carry the mode's sound, muzzle flash, look and
/// catalog defaults); <see cref="Weapon.Shoot"/> asks the mode of its attack type. The modes are every
/// concrete subclass in the game library, found once, so a new mode is one new class and nothing lists it.
/// </summary>
public abstract class FiringMode
{
    private static readonly Lazy<FiringMode?[]> table = new(Discover);

    /// <summary>The stored and catalog value this mode fires for.</summary>
    public abstract Weapon_Attack_Type Type { get; }

    /// <summary>The ammunition one pull of the trigger takes.</summary>
    public virtual int AmmoPerShot(Weapon weapon) => 1;

    /// <summary>Fires the pull: projectiles and recoil (the sound and the flash have played already).</summary>
    public abstract void Fire(Weapon weapon);

    /// <summary>The mode of an attack type, or none for a value no mode fires for.</summary>
    public static FiringMode? For(Weapon_Attack_Type type)
    {
        var t = table.Value;
        int i = (int)type;
        return (uint)i < (uint)t.Length ? t[i] : null;
    }

    /// <summary>Every mode, in the order of their attack type's values.</summary>
    public static IEnumerable<FiringMode> All
    {
        get
        {
            foreach (var m in table.Value)
                if (m != null) yield return m;
        }
    }

    private static FiringMode?[] Discover()
    {
        var found = new List<FiringMode>();
        foreach (var type in typeof(FiringMode).Assembly.GetTypes())
        {
            if (type.IsAbstract || !type.IsSubclassOf(typeof(FiringMode))) continue;
            var make = type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, System.Type.EmptyTypes)
                ?? throw new InvalidOperationException($"The firing mode {type.Name} needs a constructor without arguments.");
            found.Add((FiringMode)make.Invoke(null));
        }
        int size = 0;
        foreach (var m in found) size = Math.Max(size, (int)m.Type + 1);
        var result = new FiringMode?[size];
        foreach (var m in found)
        {
            if ((int)m.Type < 0) throw new InvalidOperationException($"The firing mode {m.GetType().Name} fires for a negative attack type.");
            if (result[(int)m.Type] is { } other)
                throw new InvalidOperationException($"Two firing modes fire for {m.Type}: {other.GetType().Name} and {m.GetType().Name}.");
            result[(int)m.Type] = m;
        }
        return result;
    }
}
