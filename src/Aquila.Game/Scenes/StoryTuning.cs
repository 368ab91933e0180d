namespace Aquila.Game.Scenes;

/// <summary>
/// How hard a story level's creatures fight, as values the scene gives their templates. The levels
/// come in bands, each harder than the one before: the first level is a gentle hunt and the
/// second a first fight with short-reaching throwers; from the third on a hostile's shot reaches
/// past where it stops to shoot, so an eagle that stands still is hit with every throw, and from
/// band to band hostiles notice the eagle from further off, throw more often, faster and truer,
/// flyers harry it harder and targets take more to bring down. The last level stands alone.
/// A moving eagle is hard to hit with slow shots whatever the band: what rises for it is how
/// often it must fight within a hostile's reach.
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
    /// <summary>Radius within which a grounded hostile notices the eagle.</summary>
    float Detection,
    /// <summary>Radius within which a flying hostile notices the eagle (and from then on every flyer follows it).</summary>
    float FlyerDetection,
    /// <summary>The targets' health, as a multiple of their kind's.</summary>
    float TargetHealth,
    /// <summary>How far from the hunting ground's centre the targets' first spawn points lie, in metres.</summary>
    float SpawnRadius)
{
    /// <summary>The band of story level index <paramref name="level"/>: 0 the first level, 1 the second, then levels 3–5, 6–10, 11–15, 16–20, and 6 the last.</summary>
    public static int Band(int level) => level switch
    {
        <= 0 => 0,
        1 => 1,
        <= 4 => 2,
        <= 9 => 3,
        <= 14 => 4,
        <= 19 => 5,
        _ => 6,
    };

    // Per band: a grounded hostile's seconds between shots, its shots' speed (m/s; they fly 3 s),
    // its noticing radius; a flyer's seconds between shots and its shots' speed; the aim's scatter;
    // the targets' health.
    private static readonly float[] Interval = [3.6f, 3.6f, 3.3f, 3.1f, 3f, 2.7f, 2.4f];
    private static readonly float[] ShotMetres = [7.5f, 7.5f, 9f, 9.5f, 10f, 10.5f, 11f];
    private static readonly float[] Notice = [26f, 26f, 31f, 33f, 34f, 40f, 41f];
    private static readonly float[] FlyerInterval = [4.5f, 4.5f, 4.5f, 4.2f, 4f, 3.8f, 3.6f];
    private static readonly float[] FlyerMetres = [3.5f, 3.5f, 3.5f, 4f, 4.25f, 4.5f, 4.75f];
    private static readonly float[] Aim = [0.8f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f];
    private static readonly float[] Toughness = [1f, 1f, 1.05f, 1.1f, 1.15f, 1.15f, 1.25f];

    /// <summary>The values of story level index <paramref name="level"/> (0 to 20).</summary>
    public static StoryTuning For(int level)
    {
        int b = Band(level);
        float l = Math.Clamp(level, 0, 20) / 20f;
        return new StoryTuning(
            ShotDelay: Interval[b] + 2f,
            FlyerDelay: FlyerInterval[b] + 3f,
            FlyerShotSpeed: MathF.Sqrt(FlyerMetres[b]),
            ShotSpeed: MathF.Sqrt(ShotMetres[b]),
            Scatter: Aim[b],
            Detection: Notice[b],
            // A flyer scans the whole hunting ground from the air.
            FlyerDetection: 80f,
            TargetHealth: Toughness[b],
            SpawnRadius: 14f + 16f * l);
    }

    /// <summary>The speed a shot flies at, in metres per second.</summary>
    public float ShotMetresPerSecond => ShotSpeed * ShotSpeed;

    /// <summary>How far a grounded hostile's shot reaches before it is spent, in metres.</summary>
    public float ShotReach => ShotMetresPerSecond * Creatures.PooledShot.Lifetime;
}
