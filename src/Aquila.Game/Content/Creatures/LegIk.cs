namespace Aquila.Game.Content.Creatures;

/// <summary>
/// Two-bone leg solving in the leg's own plane (its parent's Y/Z plane): the rotations about X of
/// the upper bone (at the hip) and of the lower bone (at the knee) that put the sole on a target.
/// A bone at rest hangs straight down; a positive angle swings it backwards (towards -Z).
/// </summary>
public static class LegIk
{
    private const float Deg = 180f / MathF.PI;

    /// <summary>
    /// The upper and lower angles, degrees, that reach <paramref name="hipToFoot"/> (Z, Y from the hip,
    /// in the leg's parent space) with bones of <paramref name="upper"/> and <paramref name="lower"/>
    /// metres, the knee bending forwards or backwards. A target out of reach is met as near as the
    /// bones allow, along the same line.
    /// </summary>
    public static (float Upper, float Lower) Solve(Vector2 hipToFoot, float upper, float lower, bool kneeForward)
    {
        float r = Math.Clamp(hipToFoot.Length(), MathF.Abs(upper - lower) + 1e-4f, (upper + lower) * 0.99999f);
        float aim = MathF.Atan2(-hipToFoot.X, -hipToFoot.Y);
        float atHip = MathF.Acos(Math.Clamp((upper * upper + r * r - lower * lower) / (2f * upper * r), -1f, 1f));
        float atKnee = MathF.Acos(Math.Clamp((upper * upper + lower * lower - r * r) / (2f * upper * lower), -1f, 1f));
        float bend = MathF.PI - atKnee;
        return kneeForward ? ((aim - atHip) * Deg, bend * Deg) : ((aim + atHip) * Deg, -bend * Deg);
    }
}
