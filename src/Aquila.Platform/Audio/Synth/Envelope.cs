namespace Aquila.Platform.Audio.Synth;

/// <summary>
/// Attack-decay-sustain-release envelope. The attack rises linearly from 0 to 1; the decay falls
/// to the sustain level and the release to 0 along a quadratic ease (fast, then gentle), which
/// sounds natural and reaches each target exactly. A gate shorter than attack + decay releases
/// from wherever the envelope is.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short percussive envelope: 5 ms attack, falls to silence over <paramref name="decay"/>.</summary>
    public static Adsr Percussive(float decay) => new(0.005f, decay, 0f, 0.01f);

    /// <summary>Level 0..1 at <paramref name="t"/> seconds after note on, for a note held <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (!(t >= 0f)) return 0f;
        if (t < gate) return Held(t);
        float from = Held(gate);
        float r = Release;
        if (r <= 0f) return 0f;
        float x = (t - gate) / r;
        if (x >= 1f) return 0f;
        float k = 1f - x;
        return from * k * k;
    }

    /// <summary>Seconds the note sounds in all: the gate plus the release.</summary>
    public float Length(float gate) => Math.Max(0f, gate) + Math.Max(0f, Release);

    private float Held(float t)
    {
        float a = Attack, d = Decay, s = Math.Clamp(Sustain, 0f, 1f);
        if (t < a) return t / a;
        t -= Math.Max(0f, a);
        if (d <= 0f) return s;
        if (t >= d) return s;
        float k = 1f - t / d;
        return s + (1f - s) * k * k;
    }
}

/// <summary>Curves for sweeps, glides and fades.</summary>
public static class Curve
{
    /// <summary>Exponential interpolation (equal ratios per step): right for frequencies.</summary>
    public static float Exp(float from, float to, float t01)
    {
        t01 = Math.Clamp(t01, 0f, 1f);
        if (from <= 0f || to <= 0f) return from + (to - from) * t01;
        return from * MathF.Pow(to / from, t01);
    }

    public static float Lerp(float from, float to, float t01) => from + (to - from) * Math.Clamp(t01, 0f, 1f);

    public static float SmoothStep(float t01)
    {
        t01 = Math.Clamp(t01, 0f, 1f);
        return t01 * t01 * (3f - 2f * t01);
    }

    /// <summary>Exponential decay to half every <paramref name="halfLife"/> seconds.</summary>
    public static float Decay(float t, float halfLife) => halfLife > 0f ? MathF.Pow(0.5f, t / halfLife) : 0f;

    /// <summary>Vibrato as a frequency factor: <paramref name="depthCents"/> at <paramref name="rateHz"/>, faded in over <paramref name="delay"/> seconds.</summary>
    public static float Vibrato(float t, float rateHz, float depthCents, float delay = 0f)
    {
        float fade = delay > 0f ? Math.Clamp(t / delay, 0f, 1f) : 1f;
        return MathF.Pow(2f, fade * depthCents * MathF.Sin(2f * MathF.PI * rateHz * t) / 1200f);
    }
}
