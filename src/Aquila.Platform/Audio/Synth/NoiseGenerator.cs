namespace Aquila.Platform.Audio.Synth;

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

public enum NoiseColor
{
    /// <summary>Equal energy at every frequency: hiss.</summary>
    White,
    /// <summary>-3 dB per octave: rain, surf.</summary>
    Pink,
    /// <summary>-6 dB per octave: rumble, wind.</summary>
    Brown,
}
