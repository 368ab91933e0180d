namespace Aquila.Platform.Audio.Synth;

/// <summary>A small seeded random source (xorshift) so every rendered sound is the same each run.</summary>
public struct SynthRandom
{
    private uint state;

    public SynthRandom(int seed) => state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    public uint NextUInt()
    {
        uint x = state == 0 ? 0x9E3779B9u : state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));
}

public enum NoiseColor
{
    /// <summary>Equal energy at every frequency: hiss.</summary>
    White,
    /// <summary>-3 dB per octave: rain, surf.</summary>
    Pink,
    /// <summary>-6 dB per octave: rumble, wind.</summary>
    Brown,
}

/// <summary>Seeded noise of a colour, roughly in -1..1.</summary>
public struct NoiseGenerator
{
    private SynthRandom rng;
    private float b0, b1, b2, b3, b4, b5, b6, brown;

    public NoiseGenerator(NoiseColor color, int seed)
    {
        Color = color;
        rng = new SynthRandom(seed);
        b0 = b1 = b2 = b3 = b4 = b5 = b6 = brown = 0f;
    }

    public NoiseColor Color { get; }

    public float Next()
    {
        float w = rng.NextSigned();
        switch (Color)
        {
            case NoiseColor.Pink:
                // Paul Kellet's economy pink filter.
                b0 = 0.99886f * b0 + w * 0.0555179f;
                b1 = 0.99332f * b1 + w * 0.0750759f;
                b2 = 0.96900f * b2 + w * 0.1538520f;
                b3 = 0.86650f * b3 + w * 0.3104856f;
                b4 = 0.55000f * b4 + w * 0.5329522f;
                b5 = -0.7616f * b5 - w * 0.0168980f;
                float p = b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f;
                b6 = w * 0.115926f;
                return p * 0.11f;
            case NoiseColor.Brown:
                // Leaky integrator keeps the walk bounded and centred.
                brown = (brown + 0.02f * w) * 0.998f;
                return Math.Clamp(brown * 3.5f, -1f, 1f);
            default:
                return w;
        }
    }
}

public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>Band-limited sawtooth (PolyBLEP).</summary>
    Saw,
    /// <summary>Band-limited square / pulse (PolyBLEP); see PulseWidth.</summary>
    Square,
    /// <summary>A rounded square (a driven sine): warm, no sharp edges.</summary>
    SoftSquare,
}

/// <summary>A phase-accumulating oscillator; frequency may change every sample (glides, vibrato, FM).</summary>
public struct Oscillator
{
    public Waveform Waveform;
    /// <summary>Phase in cycles, 0..1.</summary>
    public float Phase;
    /// <summary>Duty cycle of the square, 0.05..0.95 (0.5 = square).</summary>
    public float PulseWidth;

    public Oscillator(Waveform waveform, float phase = 0f)
    {
        Waveform = waveform;
        Phase = phase - MathF.Floor(phase);
        PulseWidth = 0.5f;
    }

    /// <summary>The next sample at <paramref name="hz"/>, then advances the phase.</summary>
    public float Next(float hz, int sampleRate)
    {
        float dt = hz / sampleRate;
        if (!(dt >= 0f)) dt = 0f;
        if (dt > 0.5f) dt = 0.5f;
        float t = Phase;
        float y;
        switch (Waveform)
        {
            case Waveform.Triangle:
                y = 1f - 4f * MathF.Abs(t - 0.5f);
                break;
            case Waveform.Saw:
                y = 2f * t - 1f - PolyBlep(t, dt);
                break;
            case Waveform.Square:
            {
                float pw = PulseWidth is > 0.05f and < 0.95f ? PulseWidth : 0.5f;
                y = t < pw ? 1f : -1f;
                y += PolyBlep(t, dt);
                float t2 = t - pw;
                if (t2 < 0f) t2 += 1f;
                y -= PolyBlep(t2, dt);
                break;
            }
            case Waveform.SoftSquare:
                y = Shape.SoftClip(3f * MathF.Sin(2f * MathF.PI * t));
                break;
            default:
                y = MathF.Sin(2f * MathF.PI * t);
                break;
        }
        t += dt;
        if (t >= 1f) t -= 1f;
        Phase = t;
        return y;
    }

    /// <summary>
    /// Adds <paramref name="dest"/>.Length samples at a fixed frequency, scaled by <paramref name="gain"/>.
    /// The same signal as calling Next in a loop, with the waveform chosen once per block.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Add(Span<float> dest, float hz, int sampleRate, float gain = 1f)
    {
        float dt = hz / sampleRate;
        if (!(dt >= 0f)) dt = 0f;
        if (dt > 0.5f) dt = 0.5f;
        float t = Phase;
        switch (Waveform)
        {
            case Waveform.Saw:
                for (int i = 0; i < dest.Length; i++)
                {
                    dest[i] += (2f * t - 1f - PolyBlep(t, dt)) * gain;
                    t += dt;
                    if (t >= 1f) t -= 1f;
                }
                break;
            case Waveform.Sine:
                for (int i = 0; i < dest.Length; i++)
                {
                    dest[i] += MathF.Sin(2f * MathF.PI * t) * gain;
                    t += dt;
                    if (t >= 1f) t -= 1f;
                }
                break;
            case Waveform.Triangle:
                for (int i = 0; i < dest.Length; i++)
                {
                    dest[i] += (1f - 4f * MathF.Abs(t - 0.5f)) * gain;
                    t += dt;
                    if (t >= 1f) t -= 1f;
                }
                break;
            default:
                Phase = t;
                for (int i = 0; i < dest.Length; i++) dest[i] += Next(hz, sampleRate) * gain;
                return;
        }
        Phase = t;
    }

    /// <summary>The polynomial band-limited step correction around a discontinuity at phase 0.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}

/// <summary>Waveshaping helpers.</summary>
public static class Shape
{
    /// <summary>
    /// A fast tanh-like soft clip: a rational curve that matches tanh near 0 and reaches exactly ±1
    /// at ±3, flat beyond; smooth, so it adds only gentle harmonics.
    /// </summary>
    public static float SoftClip(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }
}
