using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// One firework of the result screen, drawn with the screen's own sprites: sparks fly out from a point,
/// slow, fall and fade out within <see cref="Life"/> seconds of real time.
/// </summary>
public sealed class FireworkBurst : Component
{
    public float Life = 1.3f;
    public float Speed = 420f;
    public float Gravity = 380f;
    public float Drag = 1.6f;

    /// <summary>The sparks, children of this object; built by the screen.</summary>
    public List<UISprite> sparks { get; } = new();

    // the sparks' own generator: their look is no draw of the game's
    private readonly FixedNoise sparkRandom = new(7);
    private Vector2[] velocity = Array.Empty<Vector2>();
    private float age = float.MaxValue;

    public bool Playing => age < Life;

    /// <summary>Starts the burst at its current position in a colour of its own.</summary>
    public void Play()
    {
        if (velocity.Length != sparks.Count) velocity = new Vector2[sparks.Count];
        var random = sparkRandom;
        var color = Palette[random.Next(Palette.Length)];
        for (int i = 0; i < sparks.Count; i++)
        {
            float angle = MathF.Tau * i / sparks.Count + random.NextSingle() * 0.3f;
            float speed = Speed * (0.55f + 0.45f * random.NextSingle());
            velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            var s = sparks[i];
            s.Owner.LocalPosition = Vector3.Zero;
            s.Color = color;
            s.Alpha = 1f;
            s.Owner.SetActive(true);
        }
        age = 0f;
    }

    protected internal override void Update()
    {
        if (age >= Life) return;
        float dt = Engine.Time.UnscaledDeltaTime;
        age += dt;
        float alpha = Math.Clamp(1f - age / Life, 0f, 1f);
        float slow = MathF.Exp(-Drag * dt);
        for (int i = 0; i < sparks.Count; i++)
        {
            var v = velocity[i] * slow - new Vector2(0f, Gravity * dt);
            velocity[i] = v;
            var s = sparks[i];
            s.Owner.LocalPosition += new Vector3(v.X * dt, v.Y * dt, 0f);
            s.Alpha = alpha;
            if (age >= Life) s.Owner.SetActive(false);
        }
    }

    private static readonly Vector4[] Palette =
    {
        new(1f, 0.85f, 0.2f, 1f), new(1f, 0.4f, 0.35f, 1f), new(0.45f, 0.85f, 1f, 1f), new(0.6f, 1f, 0.5f, 1f), new(1f, 0.55f, 1f, 1f),
    };
}
