using Aquila.Platform.Physics;

namespace Aquila.Game.Creatures;

/// <summary>
/// The hit reaction shared by the creature controllers: a scene object tagged "PlayerBullet"
/// entering the creature's trigger volume hurts it by the projectile's damage (when the
/// controller's health test passes), leaves its hit burst at the creature, and has its collider
/// switched off so it hurts nothing else on its way.
/// </summary>
public static class CreatureHits
{
    public enum Test { NotBelowZero, AboveZero }

    /// <summary>Returns the creature's health after the hit, or null when the contact was no projectile.</summary>
    public static EnemyHealth? React(Behaviour creature, Collider other, Test test, bool logName) => React(creature, other, test, logName, out _);

    /// <summary>
    /// As above; <paramref name="failedTest"/> tells that a projectile came but the health test
    /// failed (the creature is dead already), for the controllers that then play the death again.
    /// </summary>
    public static EnemyHealth? React(Behaviour creature, Collider other, Test test, bool logName, out bool failedTest)
    {
        failedTest = false;
        var bullet = other.SceneObject;
        if (!bullet.CompareTag("PlayerBullet")) return null;
        var health = creature.GetComponent<EnemyHealth>();
        if (health is null) return null;
        bool passes = test == Test.NotBelowZero ? health.currentHealth >= 0f : health.currentHealth > 0f;
        if (passes)
        {
            var damage = bullet.GetComponent<FireDamage>();
            int amount = damage?.doDemage ?? 10;
            bool wasDead = health.IsDead;
            health.EnemyDemage(amount);
            if (!wasDead) CombatFeedback.Current?.CreatureHit(health, amount, health.IsDead);
            if (!health.IsDead && CreatureParts.ModelAnimator(creature) is { } anim && anim.HasParameter("Hit")) anim.SetTrigger(CreatureAnim.Hit);
            if (damage?.destroy_Particle != null)
                ShotPool.Creatures.Spawn(damage.destroy_Particle, creature.Transform.Position, creature.Transform.Rotation);
            if (logName) Log.Info(bullet.Name, creature);
        }
        else failedTest = true;
        var sphere = bullet.GetComponent<SphereCollider>();
        if (sphere is not null) sphere.Enabled = false;
        else if (bullet.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        return health;
    }
}
