using System.Numerics;

namespace Ragline.Platform;

/// <summary>
/// Shakes its object sideways about where it stood, a few swings that die away: the "no" of a price the
/// player cannot pay. The object ends where it started, however often the shake is restarted.
/// </summary>
public sealed class ShakeTween : Tween
{
    private Vector3 rest;
    private bool shaking;

    /// <summary>The first swing's reach in layout units.</summary>
    public float Amplitude { get; set; } = 12f;

    /// <summary>Whole swings over the duration.</summary>
    public float Swings { get; set; } = 4f;

    public ShakeTween()
    {
        Duration = 0.35f;
        IgnoreTimeScale = true;
        OnFinished.Add(() => shaking = false);
    }

    public void Shake()
    {
        if (!shaking) rest = Owner.LocalPosition;
        shaking = true;
        ResetToBeginning();
        PlayForward();
    }

    protected override void Apply(float f)
    {
        if (!shaking) return;
        float swing = MathF.Sin(f * Swings * 2f * MathF.PI) * Amplitude * (1f - f);
        Owner.LocalPosition = rest + new Vector3(swing, 0f, 0f);
    }
}
