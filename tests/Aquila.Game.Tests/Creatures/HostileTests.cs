/*
 * Plays out hostile attacks on the eagle in a simulated world and checks when creatures move, stop
 * and shoot, and what becomes of their projectiles. Most tests create a creature in the callback
 * given to CreatureWorld.Open, place the eagle by writing its position, then let time pass with
 * Seconds, Until or single frames before reading state. Until returns the seconds it waited, so
 * each wait is measured from the end of the one before. Flyers share the static canFollowPlayer
 * flag, which must be false when a test expects them to wait.
 */
using Aquila.Game.Creatures;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.Navigation;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Tests.Creatures;

/// <summary>The flying hostile, the grounded hostile, the family attacker and their projectiles.</summary>
public class HostileTests
{
    /// <summary>
    /// Counts what the tag search finds; a spent projectile that was deactivated for reuse drops
    /// out of the count.
    /// </summary>
    private static int Shots(CreatureWorld w) => SceneObject.FindGameObjectsWithTag(CreatureEffects.EnemyBulletTag).Length;

    [Fact]
    public void Flying_hostiles_wait_until_one_notices_the_eagle_then_follow_to_8_units_and_shoot_every_2_s_from_15()
    {
        SceneObject flyer = null!;
        using var w = CreatureWorld.Open(x => flyer = CreatureFactory.Create(4, new Vector3(0, 20, 0), 0, new CreatureSetup { Delay = 5f, DetectionRadius = 10f })!);
        var c = flyer.GetComponent<HustileEnemyController>()!;
        w.Eagle.Transform.Position = new Vector3(0, 20, 40);
        w.Seconds(2);
        Assert.Equal(new Vector3(0, 20, 0), flyer.Transform.Position);
        Assert.False(HustileEnemyController.canFollowPlayer);

        // The eagle brushes the detection volume, then keeps its distance: from now on every flyer follows.
        w.Eagle.Transform.Position = new Vector3(0, 20, 5);
        w.Seconds(0.2);
        Assert.True(HustileEnemyController.canFollowPlayer);
        // The flyer was 5 units from the eagle during the brush, inside its 8-unit stop distance,
        // so it has not moved and the full 40 units lie ahead: 40 - 15 = 25 before it can attack.
        w.Eagle.Transform.Position = new Vector3(0, 20, 40);
        double reached = w.Until(() => c.canAttack, 10, "within 15 units");
        Assert.InRange(Vector3.Distance(flyer.Transform.Position, w.Eagle.Transform.Position), 14.5f, 15.1f);
        Assert.InRange(reached, 4.9, 5.1); // 25 units at 5 a second
        double first = w.Until(() => w.LogCount("attack2") == 1, 5, "the first shot");
        Assert.InRange(first, 1.9, 2.2);
        Assert.Equal(1, Shots(w));
        double second = w.Until(() => w.LogCount("attack2") == 2, 5, "the second shot");
        Assert.InRange(second, 1.9, 2.1);
        // Closing from 15 to 8 units takes 7 / 5 = 1.4 s, so the flyer has stopped well before
        // this check.
        w.Seconds(4);
        Assert.InRange(Vector3.Distance(flyer.Transform.Position, w.Eagle.Transform.Position), 7.8f, 8.2f);

        // It keeps attacking from where it is when the eagle flies off.
        w.Eagle.Transform.Position = new Vector3(0, 20, 400);
        Assert.True(c.canAttack);
    }

    [Fact]
    public void A_flyer_already_within_8_units_when_it_starts_following_neither_moves_nor_shoots()
    {
        SceneObject flyer = null!;
        using var w = CreatureWorld.Open(x => flyer = CreatureFactory.Create(4, new Vector3(0, 20, 0), 0, new CreatureSetup { Delay = 5f })!);
        w.Eagle.Transform.Position = new Vector3(0, 20, 5);
        w.Seconds(4);
        Assert.True(HustileEnemyController.canFollowPlayer);
        Assert.Equal(new Vector3(0, 20, 0), flyer.Transform.Position);
        Assert.Equal(0, w.LogCount("attack2"));
    }

    [Fact]
    public void A_grounded_hostile_shot_from_afar_charges_and_shoots_every_3_s_from_25_units_with_the_troll_sound()
    {
        SceneObject troll = null!;
        using var w = CreatureWorld.Open(x => troll = CreatureFactory.Create(15, new Vector3(0, 0, 0), 0, new CreatureSetup { Delay = 5f })!);
        var rec = RecordingAudioBackend.Install();
        var c = troll.GetComponent<OnGroundedHustile>()!;
        var agent = troll.GetComponent<NavAgent>()!;
        w.Eagle.Transform.Position = new Vector3(0, 2, 60);
        w.Shoot(troll);
        Assert.True(c.shouldRun);
        Assert.Equal(5f, agent.Speed);
        Assert.Equal(25f, agent.StoppingDistance);
        double inRange = w.Until(() => c.playerFound, 20, "within 25 units");
        // The eagle stands at Z 60 and the agent stops 25 units short of it, so the troll should
        // be near Z 35.
        Assert.InRange(troll.Transform.Position.Z, 30f, 40f);
        // A function rather than a stored number, so that each poll by Until counts the recorded
        // sounds again.
        int Throws() => rec.OneShots.Count(n => n == "trollAttackSound");
        double first = w.Until(() => Throws() == 1, 5, "the first shot");
        Assert.InRange(first, 2.9, 3.1);
        Assert.Equal(1, Shots(w));
        Assert.InRange(w.Until(() => Throws() == 2, 5, "the second shot"), 2.9, 3.1);
        Assert.True(inRange > 0);
    }

    [Fact]
    public void Spent_projectiles_and_hit_bursts_come_back_for_the_next_throw_aimed_and_burning_afresh()
    {
        SceneObject troll = null!;
        using var w = CreatureWorld.Open(x => troll = CreatureFactory.Create(15, new Vector3(0, 0, 0), 0)!);
        var c = troll.GetComponent<OnGroundedHustile>()!;
        w.Eagle.Transform.Position = new Vector3(0, 2, 60);
        var first = CreatureShot.Fire(c, c.enemyBullet, c.placeFromWhereInstantite)!;
        w.Seconds(1);
        Assert.True(first.GetComponentInChildren<ParticleEffect>()!.ParticleCount > 0);
        // 1 + 2.1 = 3.1 s, just over the 3 s a projectile lives. It is deactivated, not destroyed,
        // which is what lets the next Fire return the same object.
        w.Seconds(2.1);
        Assert.False(first.ActiveSelf);
        Assert.Equal(0, Shots(w));

        // The next throw is the same object, launched from the muzzle at where the eagle is now.
        w.Eagle.Transform.Position = new Vector3(60, 2, 0);
        var second = CreatureShot.Fire(c, c.enemyBullet, c.placeFromWhereInstantite)!;
        Assert.Same(first, second);
        w.Host.RunFrame();
        var bullet = second.GetComponent<EnemyBullet>()!;
        var towards = Vector3.Normalize(w.Eagle.Transform.Position - second.Transform.Position);
        // The first throw went roughly along +Z and this one must go along +X, so a leftover
        // direction would give a dot product near 0; 0.98 allows about 11 degrees of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(bullet.moveDir), towards) > 0.98f, $"aimed along {bullet.moveDir}");
        Assert.True(second.GetComponentInChildren<ParticleEffect>()!.ParticleCount < 10, "the trail starts again from nothing");
        w.Seconds(3.1);
        Assert.Equal(0, Shots(w));

        // A hit's burst goes back too and bursts again at the next hit.
        var burst = CreatureEffects.HitBurst();
        w.Shoot(troll, burst: burst);
        var spark = SceneObject.FindObjectOfType<ParticleDestroyer>()!;
        w.Seconds(3.1);
        // The search passes over inactive objects, so null means the burst was put away; finding
        // the same spark after the next shot shows it was reused, not created anew.
        Assert.Null(SceneObject.FindObjectOfType<ParticleDestroyer>());
        w.Shoot(troll, burst: burst);
        Assert.Same(spark, SceneObject.FindObjectOfType<ParticleDestroyer>());
        Assert.True(spark.GetComponent<ParticleEffect>()!.ParticleCount > 20);
    }

    [Fact]
    public void A_grounded_hostile_left_with_less_than_20_health_does_not_charge()
    {
        SceneObject dog = null!;
        using var w = CreatureWorld.Open(x => dog = CreatureFactory.Create(17, new Vector3(0, 0, 0))!);
        w.Eagle.Transform.Position = new Vector3(0, 2, 60);
        // From 25 health the shot has to take more than 5 to bring the dog under 20. The eagle is
        // 60 units off, as in the charge test, so distance does not explain the standstill.
        dog.GetComponent<EnemyHealth>()!.currentHealth = 25;
        w.Shoot(dog);
        Assert.False(dog.GetComponent<OnGroundedHustile>()!.shouldRun);
        w.Shoot(dog);
        w.Shoot(dog);
        Assert.True(dog.GetComponent<EnemyHealth>()!.IsDead);
        var animator = CreatureParts.ModelAnimator(dog.GetComponent<EnemyHealth>()!)!;
        Assert.True(animator.GetBool("Death"));
        // A shot at the body plays the death again.
        animator.SetBool("Death", false);
        w.Shoot(dog);
        Assert.True(animator.GetBool("Death"));
    }

    [Fact]
    public void A_family_attacker_stands_until_the_eagle_comes_near_then_closes_to_30_and_shoots()
    {
        SceneObject attacker = null!;
        using var w = CreatureWorld.Open(x =>
        {
            var patrol = new SceneObject("Far point");
            patrol.Transform.Position = new Vector3(60, 0, 60);
            attacker = CreatureFactory.Create(16, new Vector3(0, 0, 0), 0, new CreatureSetup { FamilyAttacker = true, Patrol = [patrol.Transform], Delay = 5f, DetectionRadius = 35f })!;
        });
        var c = attacker.GetComponent<FamilyMood_EnemyAttacker>()!;
        w.Eagle.Transform.Position = new Vector3(0, 2, 70);
        w.Seconds(5);
        Assert.True(Vector3.Distance(attacker.Transform.Position, Vector3.Zero) < 0.2f, "it waits where it was placed");
        // 34 units is inside the 35-unit detection radius but outside the 30-unit attack distance,
        // so the attacker must notice the eagle and then close about 4 units before it can shoot.
        w.Eagle.Transform.Position = new Vector3(0, 2, 34);
        w.Seconds(0.3);
        Assert.True(c.shouldRun);
        Assert.Equal(3.5f, attacker.GetComponent<NavAgent>()!.Speed);
        w.Until(() => c.playerFound, 10, "within 30 units");
        w.Until(() => Shots(w) == 1, 5, "a shot");
        Assert.InRange(Vector3.Distance(attacker.Transform.Position, new Vector3(0, 0, 34)), 28f, 34.5f);
    }

    [Fact]
    public void A_hostile_projectile_flies_at_4_units_a_second_to_where_the_eagle_was_and_is_gone_after_3_s()
    {
        using var w = CreatureWorld.Open();
        w.Eagle.Transform.Position = new Vector3(0, 10, 12);
        var shot = SceneObject.Instantiate(CreatureEffects.EnemyProjectile(rockNotFire: true), new Vector3(0, 10, 0), Quaternion.Identity);
        // This frame must run before the eagle moves, because the projectile fixes its aim in it;
        // X staying at 0 later shows that it does not steer after the eagle.
        w.Host.RunFrame();
        w.Eagle.Transform.Position = new Vector3(30, 30, 30);
        w.Seconds(2.0);
        Assert.InRange(shot.Transform.Position.Z, 8.0f, 8.4f);
        Assert.Equal(0f, shot.Transform.Position.X, 3);
        // 2 + 0.85 = 2.85 s is short of the 3 s life and another 0.2 s passes it. This copy was
        // instantiated directly, not through CreatureShot.Fire, and ends up destroyed instead of
        // deactivated.
        w.Seconds(0.85);
        Assert.False(shot.IsDestroyed);
        w.Seconds(0.2);
        Assert.True(shot.IsDestroyed);
    }
}
