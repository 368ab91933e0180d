using Aquila.Game.Creatures;
using Aquila.Platform.Physics;

namespace Aquila.Game.Scenes;

/// <summary>
/// Gives the story level being played its <see cref="StoryTuning"/>: at creation, before the pooler
/// copies its templates, it sets the hostiles' shot countdowns, their projectiles' speed and aim,
/// their detection radius and the targets' health. Pool sizes stay the scene's and the level play
/// manager's.
/// </summary>
public sealed class StoryDifficulty : Behaviour
{
    public ObjectPooler? pooler;

    /// <summary>The level whose values were applied, or -1 (not a story level).</summary>
    [NonSerialized] public int applied = -1;

    public override void Awake()
    {
        if (SettingsStore.GetInt("IsFamilyMood") != 1) return;
        int level = SettingsStore.GetInt("TotalLevelsUnlock");
        if (level < 0 || level >= StoryLevels.Count) return;
        pooler ??= FindObjectOfType<ObjectPooler>();
        if (pooler == null) return;
        var story = StoryLevels.All[level];
        var t = story.Tuning;
        for (int i = 0; i < pooler.pools.Count; i++)
        {
            var pool = pooler.pools[i];
            if (pool.enemyPrefab is { } template) Tune(template, level, t);

        }
        applied = level;
    }

    private static void Tune(SceneObject creature, int level, StoryTuning t)
    {
        var health = creature.GetComponent<EnemyHealth>();
        if (health != null && EnemyHealth.CreditFor(level, health.enemyNumber) is EnemyHealth.Credit.Type1 or EnemyHealth.Credit.Type2)
        {
            health.maxHealth = MathF.Round(health.maxHealth * t.TargetHealth);
            health.currentHealth = health.maxHealth;
        }
        SceneObject? bullet = null;
        float detection = 0f, speed = t.ShotSpeed;
        if (creature.GetComponent<OnGroundedHustile>() is { } grounded)
        {
            grounded.delayForNextDestination = t.ShotDelay;
            bullet = grounded.enemyBullet;
            detection = t.Detection;
        }
        else if (creature.GetComponent<HustileEnemyController>() is { } flyer)
        {
            flyer.delayForNextDestination = t.FlyerDelay;
            bullet = flyer.enemyBullet;
            speed = t.FlyerShotSpeed;
            detection = t.Detection * 1.33f;
        }
        if (bullet?.GetComponent<EnemyBullet>() is { } shot)
        {
            shot.speed = speed;
            shot.scatter = t.Scatter;
        }
        if (detection > 0f && creature.Transform.Find("Detection")?.SceneObject.GetComponent<SphereCollider>() is { } sense) sense.Radius = detection;
    }
}
