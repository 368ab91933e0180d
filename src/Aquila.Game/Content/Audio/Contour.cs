using Aquila.Platform.Audio.Synth;

namespace Aquila.Game.Content.Audio;

/// <summary>
/// A curve over time given as (seconds, value) points, linear between them and flat beyond the
/// ends. Pitches use <see cref="AtExp"/> so glides move in equal musical steps.
/// </summary>
internal readonly struct Contour
{
    private readonly float[] times;
    private readonly float[] values;

    /// <summary>Pairs of time and value: <c>new Contour(0, 1, 0.5f, 0)</c> falls from 1 to 0 over half a second.</summary>
    public Contour(params float[] pairs)
    {
        int n = Math.Max(1, pairs.Length / 2);
        times = new float[n];
        values = new float[n];
        for (int i = 0; i < n && 2 * i + 1 < pairs.Length; i++)
        {
            times[i] = pairs[2 * i];
            values[i] = pairs[2 * i + 1];
        }
    }

    public static Contour Constant(float value) => new(0f, value);

    public bool IsEmpty => times is null;

    public float At(float t) => Eval(t, exponential: false);

    public float AtExp(float t) => Eval(t, exponential: true);

    private float Eval(float t, bool exponential)
    {
        if (times is null) return 0f;
        if (t <= times[0]) return values[0];
        int last = times.Length - 1;
        if (t >= times[last]) return values[last];
        int i = 1;
        while (times[i] < t) i++;
        float t0 = times[i - 1], t1 = times[i];
        float k = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
        return exponential ? Curve.Exp(values[i - 1], values[i], k) : values[i - 1] + (values[i] - values[i - 1]) * k;
    }
}
