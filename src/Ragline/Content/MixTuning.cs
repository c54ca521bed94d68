using Ragline.Platform;

namespace Ragline.Content;

/// <summary>
/// The levels of the game's buses, set from recordings of the menu, the tutorial and matches (peak and RMS of
/// the device's mix, each bus alone and together), so that the fight sits a little above the music, the
/// screens' cues are heard over both, and the menu's background fight stays under its music.
/// </summary>
public static class MixTuning
{
    /// <summary>The fight's sounds.</summary>
    public const float Effects = 0.75f;

    /// <summary>The music under a fight.</summary>
    public const float Music = 0.7f;

    /// <summary>The countdown, "Fight!" and refusals.</summary>
    public const float Interface = 0.8f;

    /// <summary>The factor on the effects while the menu's demo fight plays behind the menu.</summary>
    public const float MenuBackground = 0.4f;

    public static void Apply(AudioMix mix)
    {
        mix[SoundBus.Effects] = Effects;
        mix[SoundBus.Music] = Music;
        mix[SoundBus.Interface] = Interface;
    }
}
