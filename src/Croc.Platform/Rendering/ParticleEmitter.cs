using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>How a particle's quad is turned.</summary>
public enum ParticleFacing
{
    /// <summary>Faces the camera (sparks, dust, smoke).</summary>
    Camera = 0,

    /// <summary>Lies flat, facing up (ripples on water, rings on the ground).</summary>
    Flat = 1,
}

/// <summary>The picture on a particle's quad.</summary>
public enum ParticleShape
{
    /// <summary>A soft round blob, bright in the middle.</summary>
    Soft = 0,

    /// <summary>A thin ring (ripples, shock waves).</summary>
    Ring = 1,
}

/// <summary>One live particle: where it is (world or the emitter's frame), how it moves, how old it is.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;

    /// <summary>Multiplies the size over life (a little variety between particles).</summary>
    public float Scale;

    /// <summary>How far through its life, 0 to 1.</summary>
    public readonly float T => Life > 0f ? MathF.Min(1f, Age / Life) : 1f;
}

/// <summary>
/// Throws small camera-facing (or flat) quads: a burst at its first step after being switched on (and whenever
/// <see cref="Emit()"/> is called), and a steady <see cref="Rate"/> while it stays on. Each particle leaves in a cone around
/// <see cref="Direction"/>, falls by <see cref="Gravity"/>, slows by <see cref="Drag"/>, and changes size and colour
/// over its life. The buffer holds <see cref="Capacity"/> particles, made once: when it is full, new ones are
/// dropped; nothing is allocated per frame. Particles live in the world (they stay behind a moving emitter) or,
/// with <see cref="WorldSpace"/> off, in the emitter's frame. The desktop draws every emitter of one shape and
/// blend in one batch, blended after the sky.
/// </summary>
public sealed class ParticleEmitter : Component, IUpdate, IReusable, IRegistered
{
    private Particle[] _particles = [];
    private int _count;
    private float _rateDebt;
    private float _emitAge;
    private uint _seed = 0x9E3779B9u;
    private bool _burstDue;
    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Most particles alive at once (the buffer is made when the emitter is created or the capacity changes).</summary>
    public int Capacity { get; set; } = 32;

    /// <summary>Particles thrown at once each time the emitter is switched on (and by <see cref="Emit()"/>).</summary>
    public int Burst { get; set; }

    /// <summary>Particles a second while on (0: bursts only).</summary>
    public float Rate { get; set; }

    /// <summary>Seconds of steady emission after being switched on (infinite: as long as it is on).</summary>
    public float Duration { get; set; } = float.PositiveInfinity;

    /// <summary>Seconds a particle lives, and the share by which it may vary (0.25: ±25 %).</summary>
    public float Lifetime { get; set; } = 0.6f;

    public float LifetimeVariance { get; set; } = 0.25f;

    /// <summary>Starting speed in units a second, and its share of variation.</summary>
    public float Speed { get; set; } = 2f;

    public float SpeedVariance { get; set; } = 0.3f;

    /// <summary>Main direction of throw, in the emitter's frame.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the throwing cone in degrees (180: every way).</summary>
    public float ConeAngle { get; set; } = 30f;

    /// <summary>Particles start anywhere within this distance of the emitter, in the horizontal plane.</summary>
    public float SpawnRadius { get; set; }

    /// <summary>Downward acceleration in units a second squared (negative: rises, like smoke or glow).</summary>
    public float Gravity { get; set; }

    /// <summary>Share of velocity lost a second.</summary>
    public float Drag { get; set; }

    /// <summary>Quad width at birth and at death.</summary>
    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.05f;

    /// <summary>Colour (with opacity) at birth and at death.</summary>
    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Particles stay where they were thrown (true) or move with the emitter (false).</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Light adds up (fire, sparks, glow) instead of covering what is behind (dust, water).</summary>
    public bool Additive { get; set; }

    public ParticleFacing Facing { get; set; } = ParticleFacing.Camera;

    public ParticleShape Shape { get; set; } = ParticleShape.Soft;

    /// <summary>Seed of the emitter's own random numbers (the same seed throws the same particles).</summary>
    public uint Seed
    {
        get => _seed;
        set => _seed = value == 0 ? 1u : value;
    }

    /// <summary>Live particles.</summary>
    public int Count => _count;

    /// <summary>The live particles, oldest first is not promised.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>True once nothing is left to do: no live particles, no burst waiting, no steady emission.</summary>
    public bool Done => _count == 0 && !_burstDue && !Emitting;

    /// <summary>True while steady emission goes on.</summary>
    public bool Emitting => Rate > 0f && _emitAge < Duration;

    /// <summary>A particle's world position.</summary>
    public Vector3 WorldPosition(in Particle p) => WorldSpace ? p.Position : Vector3.Transform(p.Position, Transform.LocalToWorld);

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) => (StartSize + (EndSize - StartSize) * p.T) * p.Scale;

    /// <summary>Colour of a particle now.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.T);

    protected override void OnCreate() => EnsureBuffer();

    // The burst waits for the first step: whoever switched the emitter on may still be placing it this frame.
    protected override void OnEnable()
    {
        World.Rendering.Add(this);
        _emitAge = 0f;
        _rateDebt = 0f;
        _burstDue = true;
    }

    protected override void OnDisable() => World.Rendering.Remove(this);

    /// <summary>Handed out again from a pool: no particles left from the last life; it bursts again when switched on.</summary>
    public void Reuse()
    {
        _count = 0;
        _rateDebt = 0f;
        _emitAge = 0f;
    }

    /// <summary>Starts over: steady emission from the beginning and a fresh burst.</summary>
    public void Restart()
    {
        _emitAge = 0f;
        _rateDebt = 0f;
        _burstDue = false;
        Emit(Burst);
    }

    /// <summary>Throws the emitter's burst now.</summary>
    public void Emit() => Emit(Burst);

    /// <summary>Throws <paramref name="n"/> particles now (as many as there is room for); returns how many.</summary>
    public int Emit(int n)
    {
        EnsureBuffer();
        int made = 0;
        if (n <= 0) return 0;
        Matrix4x4 toWorld = Transform.LocalToWorld;
        Vector3 origin = WorldSpace ? Transform.Position : Vector3.Zero;
        Vector3 axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        if (WorldSpace)
        {
            Vector3 w = Vector3.TransformNormal(axis, toWorld);
            axis = w.LengthSquared() > 1e-12f ? Vector3.Normalize(w) : Vector3.UnitY;
        }
        Vector3 side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        Vector3 up = Vector3.Cross(side, axis);
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathX.Deg2Rad);
        while (made < n && _count < _particles.Length)
        {
            // Uniform over the cone's cap: cos of the angle from the axis evenly between cosMax and 1.
            float cos = 1f - Next01() * (1f - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float a = Next01() * MathF.Tau;
            Vector3 dir = axis * cos + (side * MathF.Cos(a) + up * MathF.Sin(a)) * sin;
            float speed = Speed * (1f + SpeedVariance * (Next01() * 2f - 1f));
            Vector3 at = origin;
            if (SpawnRadius > 0f)
            {
                float r = SpawnRadius * MathF.Sqrt(Next01());
                float b = Next01() * MathF.Tau;
                at += new Vector3(MathF.Cos(b) * r, 0f, MathF.Sin(b) * r);
            }
            _particles[_count++] = new Particle
            {
                Position = at,
                Velocity = dir * speed,
                Age = 0f,
                Life = MathF.Max(0.01f, Lifetime * (1f + LifetimeVariance * (Next01() * 2f - 1f))),
                Scale = 0.8f + 0.4f * Next01(),
            };
            made++;
        }
        return made;
    }

    public void Update() => Simulate(Clock.DeltaTime);

    /// <summary>Moves the emitter <paramref name="dt"/> seconds on: motion and ageing (the dead are dropped), then the due burst and steady emission.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsureBuffer();
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var fall = new Vector3(0f, -Gravity * dt, 0f);
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // Unordered: the last one fills the gap.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        // New particles are born at the end of the step, so each lives its whole lifetime.
        if (_burstDue)
        {
            _burstDue = false;
            Emit(Burst);
        }
        if (Emitting)
        {
            _rateDebt += Rate * MathF.Min(dt, Duration - _emitAge);
            int whole = (int)(_rateDebt + 1e-4f);
            if (whole > 0)
            {
                _rateDebt -= whole;
                Emit(whole);
            }
        }
        _emitAge += dt;
    }

    private void EnsureBuffer()
    {
        int cap = Math.Max(1, Capacity);
        if (_particles.Length == cap) return;
        var next = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, next, Math.Min(_count, _particles.Length));
        _particles = next;
    }

    // xorshift32: the emitter's own numbers, so particles never touch the game's random sequence.
    private float Next01()
    {
        uint x = _seed;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _seed = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
