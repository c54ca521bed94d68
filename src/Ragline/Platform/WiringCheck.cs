using System.Reflection;

namespace Ragline.Platform;

/// <summary>
/// Reads the <see cref="WiringAttribute"/> references of a component and names those that are missing. The
/// members are looked up once per type (most types have none) and kept by the engine that owns the check.
/// </summary>
internal sealed class WiringCheck
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Dictionary<Type, Member[]> byType = new();
    private readonly List<string> missing = new();

    private readonly record struct Member(string Name, Func<object, object?> Read);

    /// <summary>
    /// The names of the missing references of <paramref name="c"/> ("b[2]" for an array's entry), empty when all
    /// are there. The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<string> Missing(Component c)
    {
        missing.Clear();
        foreach (var m in MembersOf(c.GetType())) Collect(m.Name, m.Read(c));
        return missing;
    }

    private void Collect(string name, object? value)
    {
        switch (value)
        {
            case null:
            case SceneObject { Destroyed: true }:
            case Component { Destroyed: true }:
                missing.Add(name);
                break;
            case Array entries when entries.Rank == 1 && !entries.GetType().GetElementType()!.IsValueType:
                for (int i = 0; i < entries.Length; i++) Collect($"{name}[{i}]", entries.GetValue(i));
                break;
        }
    }

    private Member[] MembersOf(Type type)
    {
        if (byType.TryGetValue(type, out var known)) return known;
        var found = new List<Member>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
                if (f.IsDefined(typeof(WiringAttribute), false)) found.Add(new Member(f.Name, f.GetValue));
            foreach (var p in t.GetProperties(Declared))
                if (p.IsDefined(typeof(WiringAttribute), false) && p.GetMethod != null) found.Add(new Member(p.Name, p.GetValue));
        }
        var members = found.ToArray();
        byType[type] = members;
        return members;
    }
}
