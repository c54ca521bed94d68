namespace Ragline.Platform;

/// <summary>The group a sound is mixed in: each has its own level on the engine's <see cref="AudioMix"/>.</summary>
public enum SoundBus
{
    /// <summary>The fight: blows, shots, blasts, hazards.</summary>
    Effects,

    /// <summary>The background pieces.</summary>
    Music,

    /// <summary>The screens' own cues: the countdown, a refused purchase.</summary>
    Interface,
}
