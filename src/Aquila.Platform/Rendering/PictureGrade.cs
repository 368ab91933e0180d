namespace Aquila.Platform.Rendering;

/// <summary>A colour look laid over the finished 3D picture.</summary>
public enum PictureLook { Natural, Warm, Cold, BlackAndWhite }

/// <summary>
/// How the finished 3D picture is graded before the interface is drawn over it: an exposure in
/// stops (each stop doubles or halves the light) and a look. The neutral grade (exposure 0, the
/// natural look) costs nothing: the renderer skips the pass. Only the 3D view is graded; the
/// interface keeps its colours.
/// </summary>
public sealed class PictureGrade
{
    public const float MinExposure = -2f, MaxExposure = 2f;
    private float exposure;

    public PictureLook Look { get; set; } = PictureLook.Natural;

    /// <summary>Exposure in stops, kept within <see cref="MinExposure"/>..<see cref="MaxExposure"/> (what is not a number is 0).</summary>
    public float Exposure
    {
        get => exposure;
        set => exposure = float.IsFinite(value) ? Math.Clamp(value, MinExposure, MaxExposure) : 0f;
    }

    /// <summary>Whether the grade changes the picture at all.</summary>
    public bool IsNeutral => Look == PictureLook.Natural && MathF.Abs(exposure) < 1e-4f;

    /// <summary>Back to the neutral grade.</summary>
    public void Reset()
    {
        Look = PictureLook.Natural;
        exposure = 0f;
    }

    /// <summary>The factor the exposure multiplies the light by.</summary>
    public float Gain => MathF.Pow(2f, exposure);

    /// <summary>
    /// One colour (0..1 channels) as the grade makes it, the same formula as the renderer's pass, so
    /// tests and the headless host can reason about a graded pixel: the gain, then the look, clamped.
    /// </summary>
    public (float R, float G, float B) Apply(float r, float g, float b)
    {
        float k = Gain;
        var (tr, tg, tb) = Tint;
        r *= k * tr; g *= k * tg; b *= k * tb;
        if (Look == PictureLook.BlackAndWhite)
        {
            float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
            // More contrast round a slightly low middle, as black and white film has.
            y = (y - 0.5f) * 1.25f + 0.45f;
            r = g = b = y;
        }
        return (Math.Clamp(r, 0f, 1f), Math.Clamp(g, 0f, 1f), Math.Clamp(b, 0f, 1f));
    }

    /// <summary>The per-channel factors of the warm and cold looks (1 otherwise), for the renderer's shader.</summary>
    public (float R, float G, float B) Tint => Look switch
    {
        PictureLook.Warm => (1.12f, 1.00f, 0.80f),
        PictureLook.Cold => (0.82f, 0.96f, 1.16f),
        _ => (1f, 1f, 1f),
    };
}
