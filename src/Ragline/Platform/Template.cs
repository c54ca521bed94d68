using System.Numerics;

namespace Ragline.Platform;

/// <summary>
/// A factory that builds a fresh, detached object tree each time it is cloned. Its <see cref="Prototype"/>
/// is one such tree kept outside every scene, so catalog code can read a template's fields without cloning.
/// </summary>
public class Template
{
    private readonly Func<SceneObject> build;
    private SceneObject? prototype;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>A detached tree that never joins a scene: its components hold the template's data.</summary>
    public SceneObject PrototypeObject => prototype ??= build();

    /// <summary>Builds a new detached tree.</summary>
    public SceneObject Build() => build();

    public override string ToString() => Name;
}

/// <summary>A template whose root carries a component of type <typeparamref name="T"/>.</summary>
public sealed class Template<T> : Template where T : Component
{
    public Template(string name, Func<SceneObject> build) : base(name, build) { }

    /// <summary>The root component of the prototype tree.</summary>
    public T Prototype => PrototypeObject.GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");

    /// <summary>Clones the template into <paramref name="scene"/> (or under <paramref name="parent"/>) at a pose.</summary>
    public T Clone(Scene scene, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var obj = Build();
        obj.LocalPosition = position;
        obj.LocalRotation = rotation;
        if (parent != null) obj.SetParent(parent, false);
        else scene.Add(obj);
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");
    }
}
