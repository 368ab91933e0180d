namespace Aquila.Platform.Audio.Synth;

/// <summary>
/// A two-pole filter (the usual audio-cookbook biquad): low-pass, high-pass or band-pass with a
/// resonance Q. Call Set again to sweep the cutoff; coefficients are cheap enough to update every
/// few samples.
/// </summary>
public struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    public Biquad(FilterType type, float cutoffHz, float q, int sampleRate)
    {
        b0 = b1 = b2 = a1 = a2 = 0f;
        x1 = x2 = y1 = y2 = 0f;
        Set(type, cutoffHz, q, sampleRate);
    }

    public void Set(FilterType type, float cutoffHz, float q, int sampleRate)
    {
        float f = Math.Clamp(float.IsFinite(cutoffHz) ? cutoffHz : 1000f, 10f, sampleRate * 0.45f);
        q = Math.Clamp(float.IsFinite(q) ? q : 0.707f, 0.1f, 30f);
        float w0 = 2f * MathF.PI * f / sampleRate;
        float cos = MathF.Cos(w0), alpha = MathF.Sin(w0) / (2f * q);
        float a0 = 1f + alpha;
        float nb0, nb1, nb2;
        switch (type)
        {
            case FilterType.HighPass:
                nb0 = (1f + cos) / 2f; nb1 = -(1f + cos); nb2 = nb0;
                break;
            case FilterType.BandPass: // 0 dB peak gain
                nb0 = alpha; nb1 = 0f; nb2 = -alpha;
                break;
            default:
                nb0 = (1f - cos) / 2f; nb1 = 1f - cos; nb2 = nb0;
                break;
        }
        b0 = nb0 / a0; b1 = nb1 / a0; b2 = nb2 / a0;
        a1 = -2f * cos / a0; a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // A runaway state never reaches the output, and a dying one stops before denormals.
        if (!(MathF.Abs(y) is > 1e-25f and < 1e6f)) y = 0f;
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }

    /// <summary>Runs the filter over a span in place, sweeping the cutoff exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Sweep(Span<float> samples, FilterType type, float fromHz, float toHz, float q, int sampleRate)
    {
        var f = new Biquad(type, fromHz, q, sampleRate);
        int n = samples.Length;
        for (int i = 0; i < n; i++)
        {
            if ((i & 31) == 0 && fromHz != toHz) f.Set(type, Curve.Exp(fromHz, toHz, i / (float)Math.Max(1, n - 1)), q, sampleRate);
            samples[i] = f.Process(samples[i]);
        }
    }
}

public enum FilterType { LowPass, HighPass, BandPass }
