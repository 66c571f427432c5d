using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Platform.Random;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Particles;

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    public readonly float RemainingLifetime => Lifetime - Age;
}

/// <summary>
/// A particle emitter whose particles live, move and die without drawing, so their counts and lifetimes
/// run the same headless as in a window. Particles start at the emitter's position with the start speed
/// along the emitter's direction (spread inside a cone), fall by gravity and die at the end of their
/// lifetime. While playing, the emitter also emits at its rate for its duration (again and again when
/// looping); <see cref="Emit"/> adds a burst at any time. Nothing allocates after construction. On a scene
/// object it emits from the object's position and, while live, is stepped with its scene manager's systems.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles;
    private float emitDebt;
    private ParticleSystems? steppedBy;
    private bool enabledBefore;

    public ParticleSystem()
        : this(1000)
    {
    }

    public ParticleSystem(int maxParticles)
    {
        if (maxParticles <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxParticles), maxParticles, "A particle system holds at least one particle");
        }

        particles = new Particle[maxParticles];
    }

    public int MaxParticles => particles.Length;

    /// <summary>Seconds one cycle of emission lasts.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    /// <summary>Particles emitted per second while playing.</summary>
    public float RateOverTime { get; set; }

    public float StartLifetime { get; set; } = 1f;

    /// <summary>The largest extra lifetime a particle may draw on top of <see cref="StartLifetime"/>.</summary>
    public float LifetimeSpread { get; set; }

    public float StartSpeed { get; set; } = 5f;

    /// <summary>Multiplies the fall of 9.81 m/s².</summary>
    public float GravityModifier { get; set; }

    /// <summary>Half-angle in degrees of the cone particles leave in.</summary>
    public float ConeAngle { get; set; }

    /// <summary>Where particles start: the object's position on a scene object, else this value.</summary>
    public Vector3 Position
    {
        get => IsAttached ? SceneObject.Position : position;
        set => position = value;
    }

    /// <summary>Emits when the object first goes live (one cycle of <see cref="Duration"/>, or on and on when looping).</summary>
    public bool PlayOnAwake { get; set; }

    private Vector3 position;

    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>The colour its particles are drawn in, or none for the window's own particle colour.</summary>
    public Vector4? StartColor { get; set; }

    /// <summary>Half the side of a particle's square in world units; 0 or less takes the window's own size.</summary>
    public float StartSize { get; set; }

    /// <summary>Where spreads draw from; the engine's random source when none is set.</summary>
    public IRandomSource? Random { get; set; }

    public int ParticleCount { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time { get; private set; }

    /// <summary>Playing or holding live particles.</summary>
    public bool IsAlive => IsPlaying || ParticleCount > 0;

    /// <summary>The longest a particle of this system can live: what an owner waits before releasing it.</summary>
    public float MaxLifetime => StartLifetime + LifetimeSpread;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, ParticleCount);

    public void Play()
    {
        IsPlaying = true;
        Time = 0;
        emitDebt = 0;
    }

    /// <summary>Ends emission; live particles play out.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => ParticleCount = 0;

    /// <summary>Emits <paramref name="count"/> particles at once; beyond the capacity, they are dropped.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && ParticleCount < particles.Length; i++)
        {
            particles[ParticleCount++] = Spawn();
        }
    }

    /// <summary>One particle step: particles age, move and die; a playing emitter emits.</summary>
    public void Step(float deltaTime)
    {
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        var kept = 0;
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity += gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
            particles[kept++] = p;
        }

        ParticleCount = kept;
        if (!IsPlaying)
        {
            return;
        }

        var emitting = MathF.Min(deltaTime, MathF.Max(0, Duration - Time));
        Time += deltaTime;
        emitDebt += emitting * RateOverTime;
        var whole = (int)emitDebt;
        emitDebt -= whole;
        Emit(whole);
        if (Time >= Duration)
        {
            if (Looping)
            {
                Time -= Duration;
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnEnable()
    {
        // A pooled effect is enabled again each time it is taken, and plays again each time.
        if (PlayOnAwake && enabledBefore)
        {
            Play();
        }

        enabledBefore = true;

        steppedBy = SceneObject.Scene is { } scene ? ParticleSystems.For(scene.Manager) : null;
        steppedBy?.Add(this);
    }

    protected override void OnDisable()
    {
        steppedBy?.Remove(this);
        steppedBy = null;
    }

    // A copy of a template gets particles of its own.
    protected override Component CreateCopy()
    {
        var copy = (ParticleSystem)base.CreateCopy();
        copy.particles = new Particle[particles.Length];
        copy.ParticleCount = 0;
        copy.steppedBy = null;
        copy.enabledBefore = false;
        return copy;
    }

    private Particle Spawn()
    {
        var random = Random ?? EngineRandom.Current;
        var direction = Vector3.Normalize(Direction == Vector3.Zero ? Vector3.UnitY : Direction);
        if (ConeAngle > 0)
        {
            // A tilt inside the cone about an axis across the direction, turned at random about the direction.
            var tilt = random.Range(0f, ConeAngle) * (MathF.PI / 180);
            var turn = random.Range(0f, 2 * MathF.PI);
            var across = Vector3.Normalize(Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
            across = Vector3.Transform(across, Quaternion.CreateFromAxisAngle(direction, turn));
            direction = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(across, tilt));
        }

        var lifetime = StartLifetime + (LifetimeSpread > 0 ? random.Range(0f, LifetimeSpread) : 0);
        return new Particle { Position = Position, Velocity = direction * StartSpeed, Age = 0, Lifetime = lifetime };
    }
}

/// <summary>The particle systems of the loaded location, stepped once per frame after the tweens.</summary>
public sealed class ParticleSystems : Frame.IFrameStep
{
    private static readonly ConditionalWeakTable<SceneManager, ParticleSystems> ByManager = new();

    private readonly List<ParticleSystem> systems = new();

    /// <summary>The live particle systems of a scene manager's scenes; a host steps it in its frame.</summary>
    public static ParticleSystems For(SceneManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        return ByManager.GetValue(manager, static _ => new ParticleSystems());
    }

    public IReadOnlyList<ParticleSystem> All => systems;

    public void Add(ParticleSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        systems.Add(system);
    }

    public bool Remove(ParticleSystem system) => systems.Remove(system);

    public void Step(float deltaTime)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].Step(deltaTime);
        }
    }

    void Frame.IFrameStep.Run(in Frame.FrameTime time) => Step(time.DeltaTime);
}
