using System.Numerics;
using Ragline.Platform;

namespace Ragline.Character;

/// <summary>The stickman's particle effects.</summary>
public sealed class CharacterParticles : Component
{
    public void PlayPunchEffect(Vector3 position, Vector3 target) { }
    public void PlayJumpEffect(Vector3 position) { }
    public void PlayTakeDamageEffect(Vector3 position, Vector3 direction) { }
    public void PlayFalloutEffect(Vector3 position, Vector3 euler) { }
    public void PlayHealthEffect(Vector3 position) { }
    public void PlayFreezeEffect(Vector3 position) { }
    public void PlayImmoEffect() { }
    public void StopImmoEffect() { }
    public void SetParticleColors(Vector4 c) { }
}
