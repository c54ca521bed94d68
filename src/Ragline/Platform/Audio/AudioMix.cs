namespace Ragline.Platform;

/// <summary>
/// The levels of one engine's buses, applied to every sound as it starts: each bus has its own level, and the
/// loaded scene may set the effects lower (the menu's background fight sits under its music). The device's
/// master bus and limiter come after these.
/// </summary>
public sealed class AudioMix
{
    private readonly float[] levels = { 1f, 1f, 1f };

    /// <summary>The factor the loaded scene puts on the effects bus (1 in a match).</summary>
    public float SceneEffects { get; set; } = 1f;

    public float this[SoundBus bus]
    {
        get => levels[(int)bus];
        set => levels[(int)bus] = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>The gain a sound on <paramref name="bus"/> starts with.</summary>
    public float Level(SoundBus bus) => bus == SoundBus.Effects ? levels[(int)bus] * SceneEffects : levels[(int)bus];
}
