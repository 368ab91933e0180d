namespace Aquila.Platform.Audio.Synth;

/// <summary>exp(-rate * t) stepped by multiplication, one sample at a time.</summary>
internal struct Decay
{
    private float value;
    private readonly float factor;

    public Decay(float perSecond, int sampleRate)
    {
        value = 1f;
        factor = MathF.Exp(-perSecond / sampleRate);
    }

    public float Next()
    {
        float v = value;
        value *= factor;
        if (value < 1e-12f) value = 0f; // no denormals
        return v;
    }
}
