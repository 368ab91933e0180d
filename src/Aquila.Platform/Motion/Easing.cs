/*
 * Turns linear progress into a shaped curve, without keeping state. Evaluate clamps the progress
 * first, then picks one formula by ease, leaving the piecewise bounce to its own helper. In and
 * Out forms mirror each other, Out(t) = 1 - In(1 - t), so a change to one needs the same change in
 * its partner.
 */
namespace Aquila.Platform.Motion;

/// <summary>Shape of a tween's progress. Every ease maps 0 to 0 and 1 to 1; the Back and Elastic eases overshoot in between.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    OutBounce,
    OutElastic,
}

public static class Easing
{
    /// <summary>
    /// Sets the depth of the overshoot: InBack dips to about -0.1 near t = 0.42.
    /// </summary>
    private const float BackAmount = 1.70158f;

    /// <summary>The eased value of progress t (clamped to [0, 1]).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Mathx.Clamp01(t);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Both halves give 0.5 at t = 0.5, so the curve has no jump there.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            case Ease.InBack: return t * t * ((BackAmount + 1f) * t - BackAmount);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((BackAmount + 1f) * u + BackAmount); }
            case Ease.InOutBack:
            {
                // Each half is scaled by 0.5, so the larger factor keeps the overshoot near 0.1.
                const float s = BackAmount * 1.525f;
                if (t < 0.5f) { float a = 2f * t; return 0.5f * a * a * ((s + 1f) * a - s); }
                float b = 2f * t - 2f;
                return 0.5f * (b * b * ((s + 1f) * b + s) + 2f);
            }
            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic:
                // The formula would end at about 1.0005 for t = 1, so the ends are returned
                // exactly.
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            // Linear arrives here, as does any undefined enum value.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas meet at 1, with low points 0.75, 0.9375 and 0.984375 between the hits. The
    /// tests must stay in ascending order; t = 0.5 takes the second and gives about 0.766.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
