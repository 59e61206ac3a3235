using System.Numerics;
using Merla.Platform.Core;

namespace Merla.Platform.Rendering;

/// <summary>
/// A particle effect simulated by the engine each frame in world space, in fixed-size arrays; the
/// backend draws one billboard per live particle. The quality level's particle budget scales how many
/// may live at once. The arrays and the random generator are taken from the engine's pool with the
/// object (with the clone of an effect, not at its first particle many frames later) and handed back
/// when the object is destroyed.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private ParticleBuffers? _buffers;
    private ParticlePool? _pool;
    private int _maxParticles = 100;
    private SubtractiveRandom? _random;
    private int _seed;
    private bool _awakened;
    private bool _emitting;
    private float _playTime;
    private float _emissionDebt;

    public ParticleKind Kind { get; set; } = ParticleKind.Smoke;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once when playing starts (explosions, muzzle flashes).</summary>
    public int BurstCount { get; set; }

    public float StartLifetime { get; set; } = 2f;

    public float StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public float StartSpeed { get; set; } = 5f;

    /// <summary>Multiplies the world's gravity for these particles; 0 floats, negative rises.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Half-angle in degrees of the cone around the object's forward axis that particles leave along.</summary>
    public float SpreadAngle { get; set; } = 25f;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seeds this effect's own random directions, so effects never disturb the game's random numbers.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random?.Reseed(value);
        }
    }

    /// <summary>Size of the arrays; changing it clears the live particles.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A particle system cannot hold fewer than 0 particles.");
            _maxParticles = value;
            ReturnBuffers();
        }
    }

    public bool IsPlaying { get; private set; }

    private ParticlePool Pool => _pool ??= Engine.Rendering.ParticlePool;

    public bool IsEmitting => _emitting;

    /// <summary>Live particles; the first <see cref="Count"/> entries of each array.</summary>
    public int Count { get; private set; }

    public ReadOnlySpan<Vector3> Positions => _buffers is { } b ? b.Positions.AsSpan(0, Count) : default;
    public ReadOnlySpan<Vector3> Velocities => _buffers is { } b ? b.Velocities.AsSpan(0, Count) : default;
    public ReadOnlySpan<float> Ages => _buffers is { } b ? b.Ages.AsSpan(0, Count) : default;
    public ReadOnlySpan<float> Lifetimes => _buffers is { } b ? b.Lifetimes.AsSpan(0, Count) : default;
    public ReadOnlySpan<float> Sizes => _buffers is { } b ? b.Sizes.AsSpan(0, Count) : default;
    public ReadOnlySpan<Color> Colors => _buffers is { } b ? b.Colors.AsSpan(0, Count) : default;

    /// <summary>Live particles allowed under the current quality level's budget.</summary>
    public int Capacity => Math.Clamp((int)MathF.Ceiling(_maxParticles * Engine.Rendering.Quality.Current.ParticleBudget), 0, _maxParticles);

    public void Play()
    {
        _awakened = true;
        if (IsPlaying) return;
        IsPlaying = true;
        _emitting = true;
        _playTime = 0f;
        _emissionDebt = 0f;
        for (int i = 0; i < BurstCount; i++) Spawn();
    }

    /// <summary>Stops emitting; live particles fade out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _awakened = true;
        IsPlaying = false;
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => Count = 0;

    internal override void OnAttached()
    {
        Engine.Rendering.Add(this);
        _buffers ??= Pool.TakeBuffers(_maxParticles);
        _random ??= Pool.TakeRandom(_seed);
    }

    internal override void OnDetached()
    {
        Engine.Rendering.Remove(this);
        ReturnBuffers();
        if (_random is not null) _pool?.Return(_random);
        _random = null;
    }

    /// <summary>One frame of <paramref name="deltaTime"/> game seconds.</summary>
    internal void Advance(float deltaTime)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (!_awakened)
        {
            _awakened = true;
            if (PlayOnAwake) Play();
        }
        AgeParticles(deltaTime);
        if (_emitting) Emit(deltaTime);
        if (IsPlaying && !_emitting && Count == 0) IsPlaying = false;
    }

    private void AgeParticles(float deltaTime)
    {
        if (_buffers is not { } b) return;
        var pull = Gravity * GravityModifier * deltaTime;
        for (int i = Count - 1; i >= 0; i--)
        {
            b.Ages[i] += deltaTime;
            if (b.Ages[i] >= b.Lifetimes[i])
            {
                RemoveAt(b, i);
                continue;
            }
            b.Velocities[i] += pull;
            b.Positions[i] += b.Velocities[i] * deltaTime;
            b.Colors[i] = StartColor.WithAlpha(StartColor.A * (1f - b.Ages[i] / b.Lifetimes[i]));
        }
    }

    private void Emit(float deltaTime)
    {
        _playTime += deltaTime;
        if (_playTime >= Duration)
        {
            if (Looping && Duration > 0f) _playTime %= Duration;
            else _emitting = false;
        }
        _emissionDebt += EmissionRate * deltaTime;
        // Particles due during the frame are born at their own moment in it (the earliest oldest), so
        // a long frame releases a stream rather than one clump.
        while (_emissionDebt >= 1f)
        {
            _emissionDebt -= 1f;
            Spawn(_emissionDebt / EmissionRate);
        }
    }

    private void Spawn(float age = 0f)
    {
        if (Count >= Capacity || StartLifetime <= age) return;
        var b = _buffers ??= Pool.TakeBuffers(_maxParticles);
        int i = Count++;
        b.Velocities[i] = RandomDirection() * StartSpeed;
        b.Positions[i] = Transform.Position + b.Velocities[i] * age;
        b.Ages[i] = age;
        b.Lifetimes[i] = StartLifetime;
        b.Sizes[i] = StartSize;
        b.Colors[i] = StartColor;
    }

    private Vector3 RandomDirection()
    {
        float spread = MathF.Tan(Math.Clamp(SpreadAngle, 0f, 89f) * Maths.MathX.Deg2Rad);
        var jitter = new Vector3(NextSigned(), NextSigned(), NextSigned()) * spread;
        var direction = Transform.Forward + jitter;
        return direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Transform.Forward;
    }

    private float NextSigned()
    {
        _random ??= Pool.TakeRandom(_seed);
        return (float)_random.NextDouble() * 2f - 1f;
    }

    private void RemoveAt(ParticleBuffers b, int i)
    {
        int last = --Count;
        b.Positions[i] = b.Positions[last];
        b.Velocities[i] = b.Velocities[last];
        b.Ages[i] = b.Ages[last];
        b.Lifetimes[i] = b.Lifetimes[last];
        b.Sizes[i] = b.Sizes[last];
        b.Colors[i] = b.Colors[last];
    }

    /// <summary>Live particles go with the arrays; a system still in use takes fresh ones at its next particle.</summary>
    private void ReturnBuffers()
    {
        Count = 0;
        if (_buffers is not null) _pool?.Return(_buffers);
        _buffers = null;
    }
}
