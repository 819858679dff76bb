/*
 * Awake allocates the particle array, seeds the random source and registers with the runtime's
 * particle simulator, which then calls Simulate with the frame's time step. Simulate first emits
 * what the rate owes, then ages, moves and removes particles, so new ones are already stepped in
 * the frame they appear. Live particles fill the front of the array up to AliveCount, the slice
 * that Alive exposes. Once emission stops, particles already out still live to their end.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Particles;

/// <summary>
/// Emits sprite particles from a box around its object, continuously at a rate and/or in a burst when
/// it starts playing. Particles live in world space in fixed arrays, so a running effect allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[] _particles = Array.Empty<Particle>();
    private Random _random = new(1);
    private float _emitDebt;
    private float _playTime;

    public Sprite? Sprite { get; set; }
    public int MaxParticles { get; set; } = 64;
    public float Rate { get; set; }
    public int Burst { get; set; }
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float Lifetime { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 2f;

    /// <summary>Direction of travel in degrees (0 = right, 90 = up) and the spread either side of it.</summary>
    public float Angle { get; set; } = 90f;
    public float Spread { get; set; } = 30f;
    public float Gravity { get; set; }
    public Vector2 ShapeSize { get; set; }
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.3f;
    public float SpinSpeed { get; set; }
    public Color4 StartColor { get; set; } = Color4.White;
    public Color4 EndColor { get; set; } = Color4.White.WithAlpha(0f);
    public string SortingLayerName { get; set; } = "Default";
    public int SortingOrder { get; set; }
    public int Seed { get; set; } = 1;

    public bool IsEmitting { get; private set; }
    public int AliveCount { get; private set; }
    public ReadOnlySpan<Particle> Alive => _particles.AsSpan(0, AliveCount);

    public override void Awake()
    {
        // The only place MaxParticles and Seed are read, so changing them later does not affect an
        // awake emitter.
        _particles = new Particle[Math.Max(1, MaxParticles)];
        _random = new Random(Seed);
        Runtime.Particles.Register(this);
        if (PlayOnAwake) Play();
    }

    public override void OnDestroy() => Runtime.Particles.Unregister(this);

    /// <summary>
    /// Restarts the clock and the debt but keeps particles already alive; the burst gets only the
    /// slots they leave free.
    /// </summary>
    public void Play()
    {
        IsEmitting = true;
        _playTime = 0f;
        _emitDebt = 0f;
        Emit(Burst);
    }

    /// <summary>
    /// Particles that find no free slot are dropped, not queued for later; a count of zero or less
    /// adds none.
    /// </summary>
    public void Emit(int count)
    {
        var origin = SceneObject.Position;
        var scale = SceneObject.LossyScale;
        for (int i = 0; i < count && AliveCount < _particles.Length; i++)
        {
            // An Angle of 90 with a Spread of 30 gives 60 to 120 degrees. The order of the random
            // draws is part of what a seed reproduces.
            float angle = (Angle + (float)(_random.NextDouble() * 2 - 1) * Spread) * (MathF.PI / 180f);
            float speed = SpeedMin + (float)_random.NextDouble() * (SpeedMax - SpeedMin);
            var offset = new Vector2((float)(_random.NextDouble() - 0.5) * ShapeSize.X * scale.X, (float)(_random.NextDouble() - 0.5) * ShapeSize.Y * scale.Y);
            _particles[AliveCount++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y) + offset,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Age = 0f,
                Rotation = (float)_random.NextDouble() * 360f,
                Spin = SpinSpeed * ((float)_random.NextDouble() * 2 - 1),
            };
        }
    }

    internal void Simulate(float dt)
    {
        if (IsEmitting && SceneObject.ActiveInHierarchy)
        {
            _playTime += dt;
            if (Rate > 0f)
            {
                // Carries the fraction between frames: at a rate of 10 and a step of 0.25 the debt
                // is 2.5, so two are emitted, and the 0.5 left makes it three next time.
                _emitDebt += Rate * dt;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            // Tested after emitting, so the step that reaches Duration still emits its full share.
            if (!Looping && _playTime >= Duration) IsEmitting = false;
        }
        // Backwards, because the last live particle fills a dead one's slot: it has already been
        // stepped in this pass, so none is skipped or aged twice.
        for (int i = AliveCount - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                _particles[i] = _particles[--AliveCount];
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    /// <summary>0 at birth, 1 at the end of life.</summary>
    public float LifeFraction(in Particle p) => Lifetime <= 0f ? 1f : p.Age / Lifetime;
}

public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Rotation;
    public float Spin;
}
