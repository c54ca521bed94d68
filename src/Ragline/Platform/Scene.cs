namespace Ragline.Platform;

/// <summary>A named set of root objects. Objects of a loaded scene are alive: their components get hooks.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, Engine engine)
    {
        Name = name;
        Engine = engine;
    }

    public string Name { get; }
    public Engine Engine { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Adds a detached object (and its subtree) as a root of this scene.</summary>
    public T Add<T>(T component) where T : Component
    {
        Add(component.Owner);
        return component;
    }

    public SceneObject Add(SceneObject obj)
    {
        if (obj.Parent != null) obj.SetParent(null);
        if (obj.Scene == this) return obj;
        if (obj.Scene != null) obj.Scene.RemoveRoot(obj);
        roots.Add(obj);
        Adopt(obj);
        return obj;
    }

    /// <summary>Makes a subtree part of this scene; registers its components when the scene is loaded.</summary>
    internal void Adopt(SceneObject obj)
    {
        var list = new List<SceneObject>();
        Collect(obj, list);
        foreach (var o in list) o.Scene = this;
        if (IsLoaded) Engine.RegisterTree(list);
    }

    private static void Collect(SceneObject o, List<SceneObject> list)
    {
        list.Add(o);
        foreach (var c in o.Children) Collect(c, list);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void AddRootOnly(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name) return r;
            var c = r.FindChild(name);
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;
}
