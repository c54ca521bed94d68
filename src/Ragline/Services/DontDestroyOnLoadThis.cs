using Ragline.Platform;

namespace Ragline.Services;

/// <summary>
/// Keeps the scene object it sits on alive across scene loads, once: the first copy created survives, and a
/// copy that a later scene brings along destroys its whole object when created. The class-wide
/// <see cref="instance"/> is cleared when the kept object is destroyed, so a later scene's copy can take
/// over instead of removing itself against a keeper that no longer exists.
/// </summary>
public sealed class DontDestroyOnLoadThis : Component
{
    public static DontDestroyOnLoadThis? instance => EngineState.Current.Get<EngineState.Single<DontDestroyOnLoadThis>>().Value;

    /// <summary>True for the copy that lost to an earlier keeper and is being removed.</summary>
    public bool IsDuplicate { get; private set; }

    protected internal override void Awake()
    {
        // each engine keeps its own keeper
        var slot = Engine.State.Get<EngineState.Single<DontDestroyOnLoadThis>>();
        var kept = slot.Value;
        if (kept != null && kept != this && !kept.Destroyed)
        {
            IsDuplicate = true;
            // switched off first, so the copy's other components never start (no second app-open event)
            Owner.SetActive(false);
            Engine.Destroy(Owner);
            return;
        }
        slot.Value = this;
        Engine.DontDestroyOnLoad(Owner);
    }

    protected internal override void OnDestroy()
    {
        var slot = Owner.Engine?.State.Get<EngineState.Single<DontDestroyOnLoadThis>>();
        if (slot != null && slot.Value == this) slot.Value = null;
    }
}
