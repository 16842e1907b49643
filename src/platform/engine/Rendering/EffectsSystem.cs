/*
 * Keeps the live entries of each pool packed at the front of its array, behind a count. The stock
 * effects are recipes of particles sent through Emit; they ignore its result, so a nearly full
 * pool thins an effect instead of stopping it. AfterLateUpdate passes the frame's DeltaTime to
 * Advance, which moves particles and retires old particles and tracers. Decals are not retired by
 * age: they stay until the ring overwrites them or they are cleared. The public spans look
 * straight into the arrays, so read them before the pools change again.
 */
using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Pooled particles, tracers and decals of one runtime. Fixed-size arrays, nothing allocated after start-up:
/// when a pool is full new particles are dropped, new decals overwrite the oldest. Everything ages in scaled
/// game time (a paused game freezes its smoke) and is cleared when the scene unloads.
/// </summary>
public sealed class EffectsSystem : EngineSystem
{
    public const int MaxParticles = 4096;
    public const int MaxTracers = 128;
    public const int DecalCapacity = 128;

    readonly Particle[] _particles = new Particle[MaxParticles];
    readonly Tracer[] _tracers = new Tracer[MaxTracers];
    readonly Decal[] _decals = new Decal[DecalCapacity];
    /// <summary>
    /// _decalNext is the slot the next decal takes; once the ring is full, that slot holds the
    /// oldest one.
    /// </summary>
    int _particleCount, _tracerCount, _decalCount, _decalNext;
    /// <summary>
    /// Must not be zero: the shifts and xors in Rand turn 0 into 0, so every draw would be 0. From
    /// a non-zero start the state never reaches it.
    /// </summary>
    uint _seed = 0x9E3779B9u;

    public int ParticleCount => _particleCount;
    public int TracerCount => _tracerCount;
    public int DecalCount => _decalCount;
    /// <summary>Live particles; valid until the next frame's ageing.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _particleCount);
    public ReadOnlySpan<Tracer> Tracers => new(_tracers, 0, _tracerCount);
    /// <summary>Decals in no particular order (the ring wraps).</summary>
    public ReadOnlySpan<Decal> Decals => new(_decals, 0, _decalCount);

    /// <summary>
    /// A null runtime means the current one, so one of the two must exist.
    /// </summary>
    public static EffectsSystem For(Runtime runtime) => (runtime ?? Runtime.Current).GetSystem<EffectsSystem>();

    // Cosmetic randomness of its own, so effects do not shift the game's seeded sequence.
    float Rand()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        // The low 24 bits divided by 2^24 give 0 up to, but not including, 1. A float holds 24-bit
        // integers exactly, so nothing rounds up to 1.
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }

    float Rand(float min, float max) => min + (max - min) * Rand();

    Vector3 RandomDirection()
    {
        // Points outside the unit ball are thrown away, since normalising them would favour the
        // cube's corners. The ball fills about 52% of the cube, so all eight tries fail roughly
        // 0.3% of the time, and the result is then straight up.
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(Rand(-1, 1), Rand(-1, 1), Rand(-1, 1));
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitY;
    }

    /// <summary>Adds a particle; false when the pool is full.</summary>
    public bool Emit(in Particle p)
    {
        if (_particleCount >= MaxParticles) return false;
        _particles[_particleCount++] = p;
        return true;
    }

    public bool AddTracer(Vector3 from, Vector3 to, Color color, float life = 0.06f, float width = 0.03f)
    {
        if (_tracerCount >= MaxTracers) return false;
        // Age starts at 0; at 60 frames per second the default life of 0.06 ends on the fourth
        // ageing.
        _tracers[_tracerCount++] = new Tracer { From = from, To = to, Color = color, Life = life, Width = width };
        return true;
    }

    public void AddDecal(Vector3 position, Vector3 normal, DecalKind kind, float size)
    {
        float l = normal.Length();
        var n = l > 1e-6f ? normal / l : Vector3.UnitY;
        _decals[_decalNext] = new Decal
        {
            // Lifted off the surface so it does not fight with it for depth.
            Position = position + n * 0.01f,
            Normal = n,
            Kind = kind,
            Size = size > 0f ? size : DefaultDecalSize(kind),
            Rotation = Rand(0f, 360f),
            Time = Runtime?.TimeState.GameTime ?? 0,
        };
        // After slot 127 comes slot 0, so the 129th decal replaces the first while the count stays
        // at 128.
        _decalNext = (_decalNext + 1) % DecalCapacity;
        if (_decalCount < DecalCapacity) _decalCount++;
    }

    static float DefaultDecalSize(DecalKind k) => k switch { DecalKind.Scorch => 2.5f, DecalKind.Blood => 0.6f, _ => 0.09f };

    /// <summary>
    /// Resets only the counters; old entries remain in the arrays, outside the spans, until
    /// overwritten.
    /// </summary>
    public void ClearAll()
    {
        _particleCount = _tracerCount = 0;
        ClearDecals();
    }

    /// <summary>
    /// Both must be reset together: the span covers slots from 0 up to the count, so a write index
    /// left mid-ring would place new decals outside it.
    /// </summary>
    public void ClearDecals() => _decalCount = _decalNext = 0;

    // ---- the stock effects ----

    public void MuzzleFlash(Vector3 position, Vector3 direction)
    {
        // Normalising a zero vector gives NaN, so a near-zero direction is replaced by forward.
        var d = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : MathX.Forward;
        Emit(new Particle { Position = position, Color = new Color(1f, 0.8f, 0.35f, 1f), Size = 0.35f, Life = 0.05f, Shape = ParticleShape.Glow, Rotation = Rand(0, 360) });
        Emit(new Particle { Position = position + d * 0.12f, Velocity = d * 2f, Color = new Color(1f, 0.6f, 0.2f, 0.9f), Size = 0.22f, Life = 0.06f, Shape = ParticleShape.Glow });
        // Negative Gravity makes the puff rise, because Advance subtracts it from the vertical
        // speed.
        Emit(new Particle { Position = position + d * 0.1f, Velocity = d * 0.8f + new Vector3(0, 0.3f, 0), Color = new Color(0.6f, 0.6f, 0.6f, 0.35f), Size = 0.15f, Growth = 0.8f, Life = 0.5f, Drag = 2f, Gravity = -0.3f, Shape = ParticleShape.Puff });
    }

    public void Tracer(Vector3 from, Vector3 to) => AddTracer(from, to, new Color(1f, 0.9f, 0.6f, 0.9f));

    public void Impact(Vector3 position, Vector3 normal, ImpactKind kind)
    {
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        switch (kind)
        {
            case ImpactKind.Sparks:
                // The random part is shorter than the unit normal here and in the cases below, so
                // the chips and sparks leave the surface: at worst 1 - 0.8 = 0.2 of the speed
                // points outwards.
                for (int i = 0; i < 8; i++)
                    Emit(new Particle { Position = position, Velocity = (n + RandomDirection() * 0.8f) * Rand(4f, 9f), Color = new Color(1f, 0.85f, 0.4f), Size = 0.04f, Life = Rand(0.15f, 0.35f), Gravity = 9.8f, Shape = ParticleShape.Streak });
                Emit(new Particle { Position = position + n * 0.03f, Color = new Color(1f, 0.9f, 0.6f), Size = 0.2f, Life = 0.05f, Shape = ParticleShape.Glow });
                break;
            case ImpactKind.Blood:
                for (int i = 0; i < 10; i++)
                    Emit(new Particle { Position = position, Velocity = (n + RandomDirection() * 0.7f) * Rand(1f, 3f), Color = new Color(0.55f, 0.02f, 0.02f), Size = Rand(0.03f, 0.07f), Life = Rand(0.3f, 0.6f), Gravity = 9.8f, Shape = ParticleShape.Chip });
                Emit(new Particle { Position = position, Velocity = n * 0.4f, Color = new Color(0.5f, 0.03f, 0.03f, 0.7f), Size = 0.15f, Growth = 0.6f, Life = 0.35f, Drag = 3f, Shape = ParticleShape.Puff });
                break;
            case ImpactKind.Wood:
                for (int i = 0; i < 6; i++)
                    Emit(new Particle { Position = position, Velocity = (n + RandomDirection() * 0.6f) * Rand(2f, 4f), Color = new Color(0.55f, 0.4f, 0.22f), Size = Rand(0.03f, 0.06f), Life = Rand(0.4f, 0.8f), Gravity = 9.8f, Shape = ParticleShape.Chip, Rotation = Rand(0, 360) });
                Emit(new Particle { Position = position, Velocity = n * 0.5f, Color = new Color(0.6f, 0.5f, 0.38f, 0.5f), Size = 0.12f, Growth = 0.5f, Life = 0.6f, Drag = 2f, Shape = ParticleShape.Puff });
                break;
            default:
                for (int i = 0; i < 6; i++)
                    Emit(new Particle { Position = position, Velocity = (n + RandomDirection() * 0.5f) * Rand(1.5f, 3.5f), Color = new Color(0.45f, 0.4f, 0.32f), Size = Rand(0.02f, 0.05f), Life = Rand(0.3f, 0.6f), Gravity = 9.8f, Shape = ParticleShape.Chip });
                // Grows from 0.2 by 1 per second over 0.9 seconds, so it ends near size 1.1.
                Emit(new Particle { Position = position + n * 0.05f, Velocity = n * 0.6f, Color = new Color(0.66f, 0.6f, 0.5f, 0.6f), Size = 0.2f, Growth = 1f, Life = 0.9f, Drag = 2.5f, Gravity = -0.1f, Shape = ParticleShape.Puff });
                break;
        }
    }

    public void Smoke(Vector3 position)
    {
        // Lift of 0.2 against drag of 0.5 settles the climb towards about 0.4 per second.
        for (int i = 0; i < 5; i++)
            Emit(new Particle
            {
                Position = position + RandomDirection() * 0.2f,
                Velocity = new Vector3(Rand(-0.3f, 0.3f), Rand(0.6f, 1.2f), Rand(-0.3f, 0.3f)),
                Color = new Color(0.35f, 0.35f, 0.36f, 0.55f), Size = Rand(0.5f, 0.9f), Growth = 0.9f,
                Life = Rand(2f, 3.5f), Drag = 0.5f, Gravity = -0.2f, Shape = ParticleShape.Puff, Rotation = Rand(0, 360),
            });
    }

    public void Explosion(Vector3 position, float radius)
    {
        // Sizes and speeds below scale with the radius, so the floor keeps a zero or negative one
        // from collapsing the effect. One explosion emits 45 particles, so 91 of them nearly fill
        // an empty pool.
        radius = MathF.Max(0.5f, radius);
        Emit(new Particle { Position = position, Color = new Color(1f, 0.75f, 0.35f), Size = radius * 1.2f, Growth = radius * 2.5f, Life = 0.25f, Shape = ParticleShape.Glow });
        for (int i = 0; i < 14; i++)
            Emit(new Particle
            {
                Position = position + RandomDirection() * radius * 0.3f,
                Velocity = RandomDirection() * radius * Rand(1.5f, 3f) + new Vector3(0, radius, 0),
                Color = new Color(1f, Rand(0.35f, 0.6f), 0.15f, 0.9f), Size = radius * Rand(0.3f, 0.6f), Growth = radius * 0.8f,
                Life = Rand(0.3f, 0.6f), Drag = 3f, Shape = ParticleShape.Glow,
            });
        // Adding 1 upwards to a unit direction leaves the vertical part between 0 and 2, so no
        // debris starts downwards.
        for (int i = 0; i < 20; i++)
            Emit(new Particle
            {
                Position = position, Velocity = (RandomDirection() + new Vector3(0, 1f, 0)) * radius * Rand(3f, 6f),
                Color = new Color(0.2f, 0.18f, 0.15f), Size = Rand(0.05f, 0.14f), Life = Rand(0.6f, 1.2f), Gravity = 9.8f, Shape = ParticleShape.Chip, Rotation = Rand(0, 360),
            });
        // Emitted last, so this smoke is the first part lost when the pool runs out. Speed follows
        // the square root of the radius: radius 4 doubles the speed but quadruples the size.
        for (int i = 0; i < 10; i++)
            Emit(new Particle
            {
                Position = position + RandomDirection() * radius * 0.4f,
                Velocity = new Vector3(Rand(-1f, 1f), Rand(1f, 2.5f), Rand(-1f, 1f)) * MathF.Sqrt(radius),
                Color = new Color(0.22f, 0.21f, 0.2f, 0.7f), Size = radius * Rand(0.6f, 1f), Growth = radius * 0.5f,
                Life = Rand(2.5f, 4.5f), Drag = 1.2f, Gravity = -0.3f, Shape = ParticleShape.Puff, Rotation = Rand(0, 360),
            });
    }

    // ---- ageing ----

    public override void AfterLateUpdate() => Advance(Runtime.TimeState.DeltaTime);

    /// <summary>Moves and ages everything by dt seconds; dead entries are swapped out, so order is not kept.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0f) return;
        // Runs backwards because a dead entry is replaced by the last live one, which this pass
        // has already aged; going forwards would skip it.
        for (int i = _particleCount - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            // The continue matters: p now refers to the particle moved into this slot, which would
            // otherwise be moved twice this frame.
            if (p.Age >= p.Life) { _particles[i] = _particles[--_particleCount]; continue; }
            p.Velocity.Y -= p.Gravity * dt;
            // Without the floor a long frame would reverse the motion: drag 3 over 0.5 seconds
            // gives a factor of -0.5, held at 0.
            if (p.Drag > 0f) p.Velocity *= MathF.Max(0f, 1f - p.Drag * dt);
            p.Position += p.Velocity * dt;
            p.Size = MathF.Max(0f, p.Size + p.Growth * dt);
        }
        // Same backward swap as above; tracers only age, their end points stay put.
        for (int i = _tracerCount - 1; i >= 0; i--)
        {
            _tracers[i].Age += dt;
            if (_tracers[i].Age >= _tracers[i].Life) _tracers[i] = _tracers[--_tracerCount];
        }
    }

    public override void SceneUnloading(string sceneName) => ClearAll();
}
