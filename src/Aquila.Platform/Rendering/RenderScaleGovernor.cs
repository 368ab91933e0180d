namespace Aquila.Platform.Rendering;

/// <summary>
/// The automatic render scale: fed the time each frame's work took (engine and drawing, not the
/// wait for the frame cap) and the frame budget, it steps the 3D view's scale down when the work
/// no longer fits and back up when there is room for the next step's extra pixels. A step down
/// needs a second of frames over budget; a step up three seconds well under it, so it does not
/// hunt back and forth.
/// </summary>
public sealed class RenderScaleGovernor
{
    public static readonly float[] Steps = [1f, 0.85f, 0.7f, 0.5f];
    public const double DownAfter = 1.0, UpAfter = 3.0;

    private int step;
    private double over, under;

    public float Scale => Steps[step];

    /// <summary>Takes one frame: its work in seconds, its budget (1 / frame cap) and its length in seconds.</summary>
    public void Frame(double workSeconds, double budgetSeconds, double frameSeconds)
    {
        if (!double.IsFinite(workSeconds) || budgetSeconds <= 0 || frameSeconds <= 0) return;
        frameSeconds = Math.Min(frameSeconds, 0.25);
        if (workSeconds > budgetSeconds * 0.95) { over += frameSeconds; under = 0; }
        else
        {
            over = 0;
            // The next step up draws this many times the pixels: it must still fit with a margin.
            float up = step > 0 ? Steps[step - 1] / Steps[step] : 1f;
            if (step > 0 && workSeconds * up * up < budgetSeconds * 0.75) under += frameSeconds;
            else under = 0;
        }
        if (over >= DownAfter && step < Steps.Length - 1) { step++; over = under = 0; }
        else if (under >= UpAfter && step > 0) { step--; over = under = 0; }
    }

    public void Reset()
    {
        step = 0;
        over = under = 0;
    }
}
