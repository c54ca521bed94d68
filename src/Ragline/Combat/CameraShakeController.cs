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
    public static CameraShakeController? Instance => EngineState.Current.Get<EngineState.Single<CameraShakeController>>().Value;

    /// <summary>Scene references that no operation uses.</summary>
    public SceneObject? menuVisualEffect;
    public SceneObject? rig;

    protected internal override void Awake()
    {
        // an instance of an unloaded scene is stale, whatever it was told; each engine keeps its own
        var slot = Engine.State.Get<EngineState.Single<CameraShakeController>>();
        var live = slot.Value;
        if (live.Exists() && live != this && live.Owner.Scene is { IsLoaded: true })
        {
            Engine.Destroy(Owner);
            return;
        }
        slot.Value = this;
    }

    /// <summary>A shake toward <paramref name="direction"/> would start here; there is none.</summary>
    public void AddShake(Vector3 direction) { }

    // cleared with its scene, so the next scene's copy takes over instead of removing itself
    protected internal override void OnDestroy()
    {
        var slot = Engine.State.Get<EngineState.Single<CameraShakeController>>();
        if (slot.Value == this) slot.Value = null;
    }
}
