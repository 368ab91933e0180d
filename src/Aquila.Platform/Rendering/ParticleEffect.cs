namespace Aquila.Platform.Rendering;

public readonly record struct GradientKey(float Time, Rgba Colour);

/// <summary>Colours along 0..1 (a particle's life), blended linearly between keys sorted by time.</summary>
public sealed class Gradient
{
    private readonly GradientKey[] keys;

    public Gradient(params GradientKey[] keys)
    {
        if (keys is null || keys.Length == 0) keys = [new GradientKey(0, Rgba.White)];
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<GradientKey> Keys => keys;

    /// <summary>From one colour to another over the life.</summary>
    public static Gradient Between(Rgba start, Rgba end) => new(new GradientKey(0, start), new GradientKey(1, end));

    public Rgba Evaluate(float t)
    {
        var k = keys;
        if (!(t > k[0].Time)) return k[0].Colour;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                return Rgba.Lerp(k[i - 1].Colour, k[i].Colour, span > 1e-6f ? (t - k[i - 1].Time) / span : 1f);
            }
        }
        return k[^1].Colour;
    }
}

/// <summary>A number of particles emitted at a moment of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves (smoke, trails).</summary>
    World,
    /// <summary>Particles move with the emitter.</summary>
    Local,
}

/// <summary>One live particle. Positions are in world space, or relative to the emitter in local space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Size and colour now (from the curves of the effect).</summary>
    public float Size;
    public Rgba Colour;
    /// <summary>Billboard roll in degrees and its speed in degrees per second.</summary>
    public float Rotation;
    public float Spin;
}

/// <summary>
/// An emitter of camera-facing billboards: a rate per second plus timed bursts, a random life and
/// start speed inside a cone around <see cref="Direction"/>, size and colour over the life,
/// gravity and drag. Simulated by the engine after the per-frame hooks on scaled time, into a fixed
/// buffer of <see cref="MaxParticles"/> (no allocations while running).
/// </summary>
public sealed class ParticleEffect : Component, ISlotted
{
    public bool PlayOnAwake = true;
    public bool Looping = true;
    /// <summary>Length of one emission cycle in seconds; bursts are timed within it.</summary>
    public float Duration = 5f;
    public float RatePerSecond = 10f;
    /// <summary>Bursts at times in [0, Duration) of each cycle.</summary>
    public ParticleBurst[] Bursts = [];
    public float LifetimeMin = 1f, LifetimeMax = 2f;
    public float SpeedMin = 1f, SpeedMax = 2f;
    /// <summary>Emission direction in the emitter's local space.</summary>
    public Vector3 Direction = Vector3.UnitY;
    /// <summary>Half-angle of the emission cone in degrees (180: every direction).</summary>
    public float SpreadAngle = 20f;
    /// <summary>Particles start inside a sphere of this radius around the emitter.</summary>
    public float EmitterRadius;
    public float StartSizeMin = 0.3f, StartSizeMax = 0.5f;
    /// <summary>Size multipliers spread evenly over the life, blended linearly.</summary>
    public float[] SizeOverLife = [1f, 1f];
    public Gradient ColourOverLife = Gradient.Between(Rgba.White, Rgba.White.WithAlpha(0));
    /// <summary>Multiplier of world gravity (9.81 m/s² down); negative rises.</summary>
    public float GravityScale;
    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag;
    /// <summary>Random spin in degrees per second (either way).</summary>
    public float SpinSpeed;
    public ParticleSpace Space = ParticleSpace.World;
    public int MaxParticles = 200;
    public BlendMode Blend = BlendMode.Transparent;
    /// <summary>The billboard's picture; null draws a soft round spot.</summary>
    public TextureData? Texture;
    public int Seed;

    [NonSerialized] private int slot;
    ref int ISlotted.SlotOf(int list) => ref slot;
    [NonSerialized] private RenderSystem? system;
    [NonSerialized] private Particle[] particles = [];
    [NonSerialized] private int count;
    [NonSerialized] private bool playing;
    [NonSerialized] private float cycleTime;
    [NonSerialized] private float emitDebt;
    [NonSerialized] private uint rng = 1;
    [NonSerialized] private Aabb bounds = Aabb.Empty;
    [NonSerialized] private Matrix4x4 emitterMatrix = Matrix4x4.Identity;

    public bool IsPlaying => playing;
    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;
    /// <summary>The live particles (positions in <see cref="Space"/>).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    /// <summary>World-space box around the live particles (after the last simulation step).</summary>
    public Aabb Bounds => bounds;
    /// <summary>The emitter placement at the last simulation step (local-space particles are drawn through it).</summary>
    public Matrix4x4 EmitterMatrix => emitterMatrix;

    public void Play()
    {
        if (!playing) { cycleTime = 0; emitDebt = 0; }
        playing = true;
    }

    /// <summary>Stops emitting; live particles finish their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        count = 0;
        bounds = Aabb.Empty;
    }

    /// <summary>Emits particles at once (whether playing or not), up to the buffer's room.</summary>
    public void Emit(int n)
    {
        EnsureBuffer();
        if (owner is not null) emitterMatrix = Transform.LocalToWorld;
        for (int i = 0; i < n && count < particles.Length; i++) Spawn();
    }

    internal override void EngineAwake()
    {
        EnsureBuffer();
        rng = (uint)(Seed != 0 ? Seed : Engine.Current.Random.Range(1, int.MaxValue)) | 1u;
        if (PlayOnAwake) Play();
    }

    internal override void EngineEnable() => (system = Engine.Current.GetSystem<RenderSystem>()).Effects.Add(this);
    internal override void EngineDisable() => system?.Effects.Remove(this);

    private void EnsureBuffer()
    {
        int max = Math.Clamp(MaxParticles, 0, 100_000);
        if (max != MaxParticles)
        {
            Log.WarningOnce($"particles-max:{GetHashCode()}", $"Particle effect '{Name}': MaxParticles {MaxParticles} is outside 0..100000; {max} is used.", this);
            MaxParticles = max;
        }
        if (particles.Length != max)
        {
            var n = new Particle[max];
            Array.Copy(particles, n, Math.Min(count, max));
            count = Math.Min(count, max);
            particles = n;
        }
    }

    /// <summary>Advances the effect by dt seconds of scaled time (the engine calls this each frame).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) { UpdateLooks(); return; }
        if (particles.Length != MaxParticles) EnsureBuffer();
        if (owner is not null) emitterMatrix = Transform.LocalToWorld;

        // Age and move the live particles; the dead are replaced by the last one.
        Vector3 g = new Vector3(0, -9.81f, 0) * GravityScale;
        if (Space == ParticleSpace.Local && owner is not null) g = Transform.InverseTransformDirection(g);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }

        if (playing)
        {
            float duration = Duration > 0.01f ? Duration : 0.01f;
            float before = cycleTime;
            cycleTime += dt;
            float rate = float.IsFinite(RatePerSecond) ? MathF.Max(0f, RatePerSecond) : 0f;
            emitDebt += rate * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            for (int i = 0; i < n && count < particles.Length; i++) Spawn();
            FireBursts(before, MathF.Min(cycleTime, duration));
            if (cycleTime >= duration)
            {
                if (Looping)
                {
                    cycleTime -= duration;
                    FireBursts(0f, cycleTime);
                }
                else playing = false;
            }
        }
        UpdateLooks();
    }

    private void FireBursts(float after, float upTo)
    {
        // Bursts whose time falls in [after, upTo) of the cycle.
        foreach (var b in Bursts)
            if (b.Time >= after && b.Time < upTo)
                for (int i = 0; i < b.Count && count < particles.Length; i++) Spawn();
    }

    private void UpdateLooks()
    {
        var b = Aabb.Empty;
        var sizes = SizeOverLife;
        bool local = Space == ParticleSpace.Local;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float t = p.Lifetime > 0 ? p.Age / p.Lifetime : 1f;
            p.Size = p.StartSize * SampleCurve(sizes, t);
            p.Colour = ColourOverLife.Evaluate(t);
            Vector3 w = local ? Vector3.Transform(p.Position, emitterMatrix) : p.Position;
            b = b.Encapsulate(w);
            if (p.Size > 0) b = b.Encapsulate(w + new Vector3(p.Size)).Encapsulate(w - new Vector3(p.Size));
        }
        bounds = b;
    }

    private static float SampleCurve(float[] c, float t)
    {
        if (c is null || c.Length == 0) return 1f;
        if (c.Length == 1) return c[0];
        float x = Mathx.Clamp01(t) * (c.Length - 1);
        int i = Math.Min((int)x, c.Length - 2);
        return c[i] + (c[i + 1] - c[i]) * (x - i);
    }

    private void Spawn()
    {
        ref var p = ref particles[count++];
        float life = Range(LifetimeMin, LifetimeMax);
        p.Lifetime = life > 0.001f ? life : 0.001f;
        p.Age = 0;
        p.StartSize = Range(StartSizeMin, StartSizeMax);
        p.Rotation = Range(0f, 360f);
        p.Spin = SpinSpeed != 0 ? Range(-SpinSpeed, SpinSpeed) : 0f;

        Vector3 dir = RandomInCone(Direction, SpreadAngle);
        Vector3 offset = EmitterRadius > 0 ? RandomInSphere() * EmitterRadius : Vector3.Zero;
        float speed = Range(SpeedMin, SpeedMax);
        if (Space == ParticleSpace.Local)
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        else
        {
            p.Position = Vector3.Transform(offset, emitterMatrix);
            Vector3 wd = Vector3.TransformNormal(dir, emitterMatrix);
            float l = wd.Length();
            p.Velocity = (l > 1e-9f ? wd / l : dir) * speed;
        }
        p.Size = p.StartSize * SampleCurve(SizeOverLife, 0f);
        p.Colour = ColourOverLife.Evaluate(0f);
    }

    private Vector3 RandomInCone(Vector3 axis, float halfAngleDegrees)
    {
        float al = axis.Length();
        Vector3 a = al > 1e-9f && float.IsFinite(al) ? axis / al : Vector3.UnitY;
        float half = Math.Clamp(float.IsFinite(halfAngleDegrees) ? halfAngleDegrees : 0f, 0f, 180f) * Mathx.Deg2Rad;
        // Uniform over the spherical cap: cos(theta) uniform in [cos(half), 1].
        float cosT = 1f - Next01() * (1f - MathF.Cos(half));
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = Next01() * 2f * MathF.PI;
        Vector3 t1 = MathF.Abs(a.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, a)) : Vector3.UnitX;
        Vector3 t2 = Vector3.Cross(a, t1);
        return a * cosT + (t1 * MathF.Cos(phi) + t2 * MathF.Sin(phi)) * sinT;
    }

    private Vector3 RandomInSphere()
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(Next01() * 2 - 1, Next01() * 2 - 1, Next01() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    private float Range(float min, float max)
    {
        if (!float.IsFinite(min)) min = 0;
        if (!float.IsFinite(max)) max = min;
        return max <= min ? min : min + (max - min) * Next01();
    }

    // xorshift32: cheap, deterministic per effect.
    private float Next01()
    {
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
