/*
 * Smooths a signal into one running value and outputs that, or the input minus it for high-pass,
 * so each channel needs its own instance.
 */
namespace Aquila.Platform.Audio.Synth;

/// <summary>A one-pole (6 dB per octave) low- or high-pass: cheap smoothing, DC removal, gentle tone.</summary>
public struct OnePole
{
    private float a, z;
    private bool high;

    public OnePole(FilterType type, float cutoffHz, int sampleRate)
    {
        a = 0f; z = 0f; high = false;
        Set(type, cutoffHz, sampleRate);
    }

    public void Set(FilterType type, float cutoffHz, int sampleRate)
    {
        high = type == FilterType.HighPass;
        float fc = Math.Clamp(cutoffHz, 1f, sampleRate * 0.45f);
        // At the 0.45 clamp a is about 0.94, so z approaches x without overshooting.
        a = 1f - MathF.Exp(-2f * MathF.PI * fc / sampleRate);
    }

    public float Process(float x)
    {
        z += a * (x - z);
        // Zeroes a decaying tail before it reaches slow denormal floats.
        if (MathF.Abs(z) < 1e-25f) z = 0f;
        return high ? x - z : z;
    }
}
