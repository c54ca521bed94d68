using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.Character;

/// <summary>The stickman's particle effects, played by other components at the places they name.</summary>
public sealed class CharacterParticles : Component
{
    public ParticleEffect? fallOutEffect { get; internal set; }
    public ParticleEffect? jumpEffect { get; internal set; }
    public ParticleEffect? punchEffect { get; internal set; }
    public ParticleEffect? takeDamageEffect { get; internal set; }
    public ParticleEffect? healEffect { get; internal set; }
    public ParticleEffect? immoEffect { get; internal set; }
    public ParticleEffect? freezeEffect { get; internal set; }

    public void PlayPunchEffect(Vector3 position, Vector3 target)
    {
        if (!punchEffect.Exists()) return;
        punchEffect.Owner.Position = position;
        punchEffect.Owner.Rotation = Rotations.LookRotation(target - position, Vector3.UnitY);
        punchEffect.Play();
    }

    public void PlayJumpEffect(Vector3 position) => PlayAt(jumpEffect, position);

    /// <summary>Sparks of a hit at <paramref name="position"/> along <paramref name="direction"/>: more and faster the more health it cost.</summary>
    public void PlayTakeDamageEffect(Vector3 position, Vector3 direction, float damage = 10f)
    {
        if (!takeDamageEffect.Exists()) return;
        float weight = Math.Clamp(damage / 15f, 0.4f, 2.5f);
        takeDamageEffect.Burst = (int)MathF.Round(14f * weight);
        takeDamageEffect.MaxSpeed = 6f * MathF.Sqrt(weight);
        takeDamageEffect.StartSize = 0.12f * MathF.Sqrt(weight);
        takeDamageEffect.Owner.Position = position;
        // looking at position + direction × 5 is looking along the direction itself
        takeDamageEffect.Owner.Rotation = Rotations.LookRotation(direction, Vector3.UnitY);
        takeDamageEffect.Play();
    }

    /// <summary>
    /// The angles are in degrees, for example (90, 0, 0) for the edge named Top in CharacterPart.
    /// </summary>
    public void PlayFalloutEffect(Vector3 position, Vector3 euler)
    {
        if (!fallOutEffect.Exists()) return;
        fallOutEffect.Owner.Position = position;
        fallOutEffect.Owner.Rotation = Rotations.FromEuler(euler);
        fallOutEffect.Play();
    }

    public void PlayHealthEffect(Vector3 position) => PlayAt(healEffect, position);

    public void PlayFreezeEffect(Vector3 position) => PlayAt(freezeEffect, position);

    /// <summary>
    /// Plays wherever the effect already sits. CharacterInformation pairs it with StopImmoEffect,
    /// but a restarted immortality calls it again without a stop in between.
    /// </summary>
    public void PlayImmoEffect()
    {
        if (immoEffect.Exists()) immoEffect.Play();
    }

    /// <summary>Stops emitting; particles already out finish their life.</summary>
    public void StopImmoEffect()
    {
        if (immoEffect.Exists()) immoEffect.Stop();
    }

    /// <summary>The fall-out and take-damage effects show the stickman's own colour.</summary>
    public void SetParticleColors(Vector4 c)
    {
        if (fallOutEffect.Exists()) fallOutEffect.StartColor = c;
        if (takeDamageEffect.Exists()) takeDamageEffect.StartColor = c;
    }

    /// <summary>
    /// Sets the position only; the effect keeps whatever rotation it had.
    /// </summary>
    private static void PlayAt(ParticleEffect? effect, Vector3 position)
    {
        if (!effect.Exists()) return;
        effect.Owner.Position = position;
        effect.Play();
    }
}
