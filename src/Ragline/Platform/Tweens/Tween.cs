namespace Ragline.Platform;

public enum TweenStyle { Once, Loop, PingPong }

/// <summary>
/// Base of the position, scale and alpha tweens: a factor that runs from 0 to 1 (forward) or back (reverse)
/// over <see cref="Duration"/> after <see cref="Delay"/>, and a sample of the tweened value at that factor.
/// A tween runs while its component is enabled and disables itself when a one-shot run ends.
/// </summary>
public abstract class Tween : Component
{
    private float factor;
    private float delayLeft;
    private bool started;

    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public TweenStyle Style { get; set; } = TweenStyle.Once;

    /// <summary>When true the tween advances by real time (menus keep moving while the game is paused).</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Optional easing of the factor.</summary>
    public Curve? Easing { get; set; }

    /// <summary>+1 while playing forward, -1 in reverse.</summary>
    public int Direction { get; private set; } = 1;

    public float Factor => factor;

    /// <summary>Actions run when a one-shot run reaches its end.</summary>
    public ActionList OnFinished { get; } = new();

    protected internal override void Awake()
    {
        // a tween placed in a scene waits to be played
        if (!started) Enabled = false;
    }

    /// <summary>Puts the tween back at the start of its current direction and samples it there.</summary>
    public void ResetToBeginning()
    {
        factor = Direction > 0 ? 0f : 1f;
        delayLeft = Delay;
        Sample(factor);
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        started = true;
        Direction = forward ? 1 : -1;
        delayLeft = Delay;
        Enabled = true;
    }

    /// <summary>Samples the tween at a factor without playing it.</summary>
    public void Sample(float f)
    {
        factor = Math.Clamp(f, 0f, 1f);
        float eased = Easing?.Evaluate(factor) ?? factor;
        Apply(eased);
    }

    /// <summary>Advances the tween by <paramref name="dt"/> seconds; public so hosts without a running engine can drive it.</summary>
    public void Advance(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
        }
        float step = Duration > 0f ? dt / Duration : 1f;
        float f = factor + step * Direction;
        bool finished = false;
        switch (Style)
        {
            case TweenStyle.Once:
                // only the end it runs toward finishes it: a run that has not moved yet (paused) is not over
                if ((Direction > 0 && f >= 1f) || (Direction < 0 && f <= 0f)) { f = Math.Clamp(f, 0f, 1f); finished = true; }
                break;
            case TweenStyle.Loop:
                if (f > 1f) f -= MathF.Floor(f);
                else if (f < 0f) f += MathF.Ceiling(-f);
                break;
            case TweenStyle.PingPong:
                if (f > 1f) { f = 2f - f; Direction = -1; }
                else if (f < 0f) { f = -f; Direction = 1; }
                break;
        }
        Sample(f);
        if (finished)
        {
            Enabled = false;
            OnFinished.Invoke();
        }
    }

    protected internal override void Update()
    {
        Advance(IgnoreTimeScale ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);
    }

    protected abstract void Apply(float f);
}
