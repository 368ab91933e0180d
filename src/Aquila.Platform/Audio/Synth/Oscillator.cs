namespace Aquila.Platform.Audio.Synth;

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

