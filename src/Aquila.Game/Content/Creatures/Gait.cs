namespace Aquila.Game.Content.Creatures;

/// <summary>
/// How a kind walks or runs: the ground speed the clip is made for, the length of one cycle, the
/// share of it each foot stands on the ground (its stance), how far the body travels during a
/// stance, how high a foot lifts as it swings forward, how much the body dips with the steps and
/// crouches, and when in the cycle each leg puts its foot down (0..1, by leg name).
/// </summary>
public sealed record Gait(float Speed, float Period, float Duty, float Stance, float StepHeight, float Bob, int BobsPerCycle, float Crouch, float Pitch, IReadOnlyDictionary<string, float> Phases)
{
    /// <summary>Where a foot is in the cycle at <paramref name="t"/>: on the ground (0..1 of its stance) or swinging (0..1 of its swing).</summary>
    public (bool Planted, float Progress) FootAt(string leg, float t)
    {
        float u = t / Period - Phases[leg];
        u -= MathF.Floor(u);
        return u < Duty ? (true, u / Duty) : (false, (u - Duty) / (1f - Duty));
    }

    /// <summary>
    /// The sole's offset from straight below the hip at <paramref name="t"/>: along the body
    /// (forward +) and above the ground. Planted, it moves back exactly as fast as the body moves on
    /// (so it keeps its place on the ground); swinging, it leaves and lands with that same speed.
    /// </summary>
    public (float Along, float Up) FootOffset(string leg, float t)
    {
        var (planted, p) = FootAt(leg, t);
        float half = Stance * 0.5f;
        if (planted) return (half - Stance * p, 0f);
        // A Hermite curve from -half to +half whose ends keep the stance's speed (capped, so a short
        // swing does not first fling the foot far back).
        float m = -MathF.Min(Stance * (1f - Duty) / Duty, Stance);
        float s2 = p * p, s3 = s2 * p;
        float along = (2 * s3 - 3 * s2 + 1) * -half + (s3 - 2 * s2 + p) * m + (-2 * s3 + 3 * s2) * half + (s3 - s2) * m;
        // The foot lifts and lands steeply, so it does not skim the ground at either end.
        return (along, StepHeight * MathF.Sqrt(MathF.Sin(MathF.PI * p)));
    }

    /// <summary>The body's rise (negative: a dip) and pitch, degrees, at <paramref name="t"/>.</summary>
    public (float Rise, float Pitch) BodyAt(float t)
    {
        float w = MathF.Tau * t / Period;
        return (-Crouch - Bob * 0.5f * (1f - MathF.Cos(w * BobsPerCycle)), Pitch * MathF.Sin(w));
    }
}
