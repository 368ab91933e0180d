namespace Aquila.Platform.Audio.Synth;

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
