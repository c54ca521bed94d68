using Ragline.Platform;

namespace Ragline.Character;

/// <summary>Procedural gait: scissoring legs and swinging arms.</summary>
public sealed class CharacterStep : Component
{
    public bool running;

    public void PlayRunAnimation() => running = true;

    public void StopRunAnimation() => running = false;
}
