using System.Numerics;

namespace Ragline.Platform.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector4 Color;
    public float Size;
    public float Age;
    public float Life;
}

/// <summary>
/// A small particle system simulated by the game (so it is the same headless and in a window) and drawn by
/// the host as soft squares. Particles leave from the object's position along its forward axis (+z local)
/// within a cone; a burst is emitted on <see cref="Play"/>, and a looping effect keeps emitting until
/// <see cref="Stop"/>. The pool is allocated once.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] pool = new Particle[64];
    private int count;
    private float emitDebt;
    private bool emitting;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int Burst { get; set; } = 12;

    /// <summary>Particles per second while a looping effect plays.</summary>
    public float Rate { get; set; }

    public bool Looping { get; set; }

    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 3f;

    /// <summary>Half-angle of the emission cone in degrees around the forward axis; 180 emits in every direction.</summary>
    public float ConeAngle { get; set; } = 180f;

    public float MinLife { get; set; } = 0.3f;
    public float MaxLife { get; set; } = 0.6f;

    /// <summary>Size in world units at birth; particles shrink to <see cref="EndSizeFactor"/> of it.</summary>
    public float StartSize { get; set; } = 0.15f;
    public float EndSizeFactor { get; set; } = 0.2f;

    public Vector4 StartColor { get; set; } = Colors.White;

    /// <summary>Alpha at the end of a particle's life, as a fraction of its start alpha.</summary>
    public float EndAlpha { get; set; }

    /// <summary>Acceleration in world units per second squared (negative y falls).</summary>
    public Vector3 Gravity { get; set; } = new(0, -4f, 0);

    /// <summary>Extra emitter shape: particles start within this radius of the emitter.</summary>
    public float SpawnRadius { get; set; }

    /// <summary>The sprite each particle is drawn with; a soft dot unless the effect has a picture of its own.</summary>
    public string SpriteName { get; set; } = "particle";

    /// <summary>When true particles live on the arena plane (x = 0), as everything else drawn does.</summary>
    public bool Flat { get; set; } = true;

    public int Capacity
    {
        get => pool.Length;
        set { if (value > pool.Length) Array.Resize(ref pool, value); }
    }

    public bool IsEmitting => emitting;
    public bool IsAlive => emitting || count > 0;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    /// <summary>Number of times the effect was played, for tests and diagnostics.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        Emit(Burst);
        emitting = Looping;
        emitDebt = 0f;
    }

    /// <summary>Stops emitting; particles already out finish their life.</summary>
    public void Stop() => emitting = false;

    public void Clear()
    {
        count = 0;
        emitting = false;
    }

    private void Emit(int n)
    {
        if (Owner.Engine == null) return;
        var rng = Engine.Random;
        var origin = Owner.Position;
        var rot = Owner.Rotation;
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        for (int i = 0; i < n; i++)
        {
            if (count >= pool.Length) return;
            // a direction in the cone around local +z, drawn in the plane when flat
            Vector3 dir;
            if (Flat)
            {
                float half = Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f;
                float a = rng.Range(-half, half);
                var local = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
                dir = Vector3.Transform(local, rot);
                dir.X = 0f;
                if (dir.LengthSquared() < 1e-6f) dir = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
                dir = Vector3.Normalize(dir);
            }
            else
            {
                float z = rng.Range(cosMax, 1f);
                float phi = rng.Range(0f, MathF.PI * 2f);
                float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                dir = Vector3.Transform(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z), rot);
            }
            var offset = SpawnRadius > 0f ? new Vector3(0f, rng.Range(-SpawnRadius, SpawnRadius), rng.Range(-SpawnRadius, SpawnRadius)) : Vector3.Zero;
            var p = origin + offset;
            if (Flat) p.X = 0f;
            pool[count++] = new Particle
            {
                Position = p,
                Velocity = dir * rng.Range(MinSpeed, MaxSpeed),
                Color = StartColor,
                Size = StartSize,
                Age = 0f,
                Life = rng.Range(MinLife, MaxLife),
            };
        }
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (emitting && Rate > 0f)
        {
            emitDebt += Rate * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
        }
        // the ages decide which particles live, and so whether the next ones fit the pool (and draw random
        // numbers): they are kept even when nothing draws; where they are and how they look is for the picture
        bool looks = Engine.PreparesDrawing;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                pool[i] = pool[--count];
                i--;
                continue;
            }
            if (!looks) continue;
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            float f = p.Age / p.Life;
            p.Size = StartSize * (1f + (EndSizeFactor - 1f) * f);
            p.Color = new Vector4(StartColor.X, StartColor.Y, StartColor.Z, StartColor.W * (1f + (EndAlpha - 1f) * f));
        }
    }
}
