namespace Aquila.Platform.Rendering;

/// <summary>
/// The automatic render scale: fed the time each frame took to draw, it lowers the fraction of the
/// pixels the 3D view is drawn at while frames miss their budget and raises it again while they
/// have time to spare, one step per <see cref="Window"/> frames (so one slow frame moves nothing),
/// between <see cref="Min"/> and 1. A pure class: it reads no clock.
/// </summary>
public sealed class RenderScaleGovernor
{
    public const float Min = 0.5f, Step = 0.1f;
    public const int Window = 30;

    /// <summary>Milliseconds a frame may take to draw (60 frames a second leave a little for the rest).</summary>
    public float BudgetMs { get; init; } = 14f;
    public float Scale { get; private set; } = 1f;

    private readonly float[] samples = new float[Window];
    private readonly float[] sorted = new float[Window];
    private int count;

    /// <summary>Counts one frame's drawing time; returns the scale to draw the next frame at.</summary>
    public float Record(double drawMs)
    {
        if (!double.IsFinite(drawMs) || drawMs < 0) return Scale;
        samples[count++] = (float)drawMs;
        if (count < Window) return Scale;
        count = 0;
        Array.Copy(samples, sorted, Window);
        Array.Sort(sorted);
        float median = sorted[Window / 2];
        // Drawing time follows the pixels roughly: step down while over budget, up while well under.
        if (median > BudgetMs) Scale = MathF.Max(Min, MathF.Round((Scale - Step) * 20f) / 20f);
        else if (median < BudgetMs * 0.6f && Scale < 1f) Scale = MathF.Min(1f, MathF.Round((Scale + Step * 0.5f) * 20f) / 20f);
        return Scale;
    }
}
