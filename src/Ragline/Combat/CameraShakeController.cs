using System.Numerics;
using Ragline.Data;
using Ragline.Platform;

namespace Ragline.Combat;

/// <summary>
/// The weight of a landed hit on the view: one live instance, reached through <see cref="Instance"/>. A heavy
/// hit or a kill shakes the camera along the blow when the player turned "Screen shake" on, and stops the
/// fight for a few frames when the player turned "Hit pause" on. Both are off by default, so a match keeps
/// its time rules unless the player asks.
/// </summary>
public sealed class CameraShakeController : Component
{
    /// <summary>A hit costing at least this much health counts as heavy.</summary>
    public const float HeavyHit = 20f;

    /// <summary>Real seconds a shake lasts and how far, in world units, it throws the view at first.</summary>
    public const float ShakeSeconds = 0.22f;
    public const float ShakeSize = 0.16f;

    /// <summary>Real seconds of stop for a heavy hit and for a kill.</summary>
    public const float HeavyPause = 0.05f;
    public const float KillPause = 0.1f;

    /// <summary>The live instance, or none.</summary>
    public static CameraShakeController? Instance => EngineState.Current.Get<EngineState.Single<CameraShakeController>>().Value;

    /// <summary>Scene references that no operation uses.</summary>
    public SceneObject? menuVisualEffect { get; internal set; }
    public SceneObject? rig { get; internal set; }

    private Vector3 rest;
    private Vector3 along;
    private float shakeLeft;
    private bool pausing;

    /// <summary>True while a hit pause holds the fight.</summary>
    public bool Pausing => pausing;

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

    /// <summary>Shakes the view along <paramref name="direction"/> (its part in the arena plane), when the player asked for shakes.</summary>
    public void AddShake(Vector3 direction)
    {
        if (!PersistenData.ScreenShake) return;
        var d = new Vector3(0f, direction.Y, direction.Z);
        float length = d.Length();
        if (shakeLeft <= 0f) rest = Engine.Camera.Position;
        along = length > 1e-5f ? d / length : Vector3.UnitY;
        shakeLeft = ShakeSeconds;
    }

    /// <summary>
    /// A blow along <paramref name="direction"/> cost <paramref name="damage"/> health, <paramref name="kill"/> when
    /// it was the last: a heavy one or a kill shakes the view and pauses the fight, each when asked for.
    /// </summary>
    public void HitLanded(Vector3 direction, float damage, bool kill)
    {
        if (damage < HeavyHit && !kill) return;
        AddShake(direction);
        if (PersistenData.HitPause) Pause(kill ? KillPause : HeavyPause);
    }

    private void Pause(float seconds)
    {
        var time = Engine.Time;
        if (pausing || time.TimeScale <= 0f) return;
        pausing = true;
        StartSequence(HoldFor(seconds, time.TimeScale));
    }

    private IEnumerator<Wait> HoldFor(float seconds, float scale)
    {
        Engine.Time.TimeScale = 0f;
        yield return Wait.ForRealSeconds(seconds);
        // whatever changed the time meanwhile (the wave's slow motion) keeps its say; only our stop is undone
        if (Engine.Time.TimeScale == 0f) Engine.Time.TimeScale = scale;
        pausing = false;
    }

    protected internal override void Update()
    {
        if (shakeLeft <= 0f) return;
        shakeLeft -= Engine.Time.UnscaledDeltaTime;
        if (shakeLeft <= 0f)
        {
            Engine.Camera.Position = rest;
            return;
        }
        // a damped swing along the blow
        float f = shakeLeft / ShakeSeconds;
        float swing = MathF.Sin((1f - f) * 30f) * f * ShakeSize;
        Engine.Camera.Position = rest + along * swing;
    }

    // cleared with its scene, so the next scene's copy takes over instead of removing itself
    protected internal override void OnDestroy()
    {
        if (shakeLeft > 0f && Owner.Engine != null) Engine.Camera.Position = rest;
        var slot = Owner.Engine?.State.Get<EngineState.Single<CameraShakeController>>();
        if (slot != null && slot.Value == this) slot.Value = null;
    }
}
