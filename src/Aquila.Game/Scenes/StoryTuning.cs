namespace Aquila.Game.Scenes;

/// <summary>
/// How hard a story level's creatures fight, as values the scene gives their templates. The first
/// level is a gentle hunt; from there every value rises a step per level, so each level asks a
/// little more than the one before: hostiles shoot more often, their shots fly faster and truer
/// and carry further, they notice the eagle from further off, the targets take
/// more to bring down and stand further apart.
/// </summary>
public sealed record StoryTuning(
    /// <summary>A grounded hostile's shot countdown: it shoots every <c>ShotDelay − 2</c> seconds while in range.</summary>
    float ShotDelay,
    /// <summary>A flying hostile's countdown: it shoots every <c>FlyerDelay − 3</c> seconds once close.</summary>
    float FlyerDelay,
    /// <summary>The flying hostiles' projectile speed factor (they shoot from close by, so slower shots).</summary>
    float FlyerShotSpeed,
    /// <summary>The hostile projectile's speed factor: it flies at its square in metres per second, for 3 s.</summary>
    float ShotSpeed,
    /// <summary>How far from the eagle a shot may be aimed, in metres.</summary>
    float Scatter,
    /// <summary>Radius within which a grounded hostile notices the eagle (a flying one: a third more).</summary>
    float Detection,
    /// <summary>The targets' health, as a multiple of their kind's.</summary>
    float TargetHealth,
    /// <summary>How far from the hunting ground's centre the targets' first spawn points lie, in metres.</summary>
    float SpawnRadius)
{
    /// <summary>The values of story level index <paramref name="level"/> (0 to 20).</summary>
    public static StoryTuning For(int level)
    {
        // The first level has no hostiles; the second is the first fight, and from the third on a
        // player who stands still is hit too often to win. From there the values climb evenly.
        float p = Math.Clamp(level - 1, 0, 19) / 19f;
        float interval = level <= 1 ? 3.6f : 3.2f - 0.6f * p;
        float flyerInterval = 3.4f - 0.8f * p;
        float l = Math.Clamp(level, 0, 20) / 20f;
        return new StoryTuning(
            ShotDelay: interval + 2f,
            FlyerDelay: flyerInterval + 3f,
            FlyerShotSpeed: MathF.Sqrt(5f + 1.5f * p),
            ShotSpeed: MathF.Sqrt(6.5f + 2.5f * p),
            Scatter: 0.8f - 0.4f * p,
            Detection: 26f + 8f * p,
            TargetHealth: 1f + 0.2f * l,
            SpawnRadius: 14f + 16f * l);
    }

    /// <summary>The speed a shot flies at, in metres per second.</summary>
    public float ShotMetresPerSecond => ShotSpeed * ShotSpeed;
}
