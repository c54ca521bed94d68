using System.Numerics;
using Ragline.Platform;

namespace Ragline.Combat;

/// <summary>
/// The camera-shake service: one live instance, reached through <see cref="Instance"/>. It performs no shake; a
/// hit may still announce one through <see cref="AddShake"/>.
/// </summary>
public sealed class CameraShakeController : Component
{
    /// <summary>The live instance, or none.</summary>
    public static CameraShakeController? Instance { get; private set; }

    /// <summary>Scene references that no operation uses.</summary>
    public SceneObject? menuVisualEffect;
    public SceneObject? rig;

    protected internal override void Awake()
    {
        // an instance of another engine or of an unloaded scene is stale, whatever it was told
        var live = Instance;
        if (live.Exists() && live != this && live.Owner.Engine == Owner.Engine && live.Owner.Scene is { IsLoaded: true })
        {
            Engine.Destroy(Owner);
            return;
        }
        Instance = this;
    }

    /// <summary>A shake toward <paramref name="direction"/> would start here; there is none.</summary>
    public void AddShake(Vector3 direction) { }

    // cleared with its scene, so the next scene's copy takes over instead of removing itself
    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
