/*
 * Checks how creatures are handed out by a pool and made whole again for another life, and how two
 * follower components react to distance. The pool tests build an ObjectPooler while the world
 * opens, then take creatures from it either through an EnemySpawner on its timer or by calling
 * SpawnFromPool. A creature has to be inactive before the pool will place it anew, so the respawn
 * test waits for the body to disappear first. The follower tests need no pool and only compare
 * positions after a second of simulated time.
 */
using Aquila.Game.Creatures;
using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;
using Aquila.Platform.UI;

namespace Aquila.Game.Tests.Creatures;

/// <summary>Pools, spawners, the reset of a spawned creature, and the followers.</summary>
public class PoolTests
{
    /// <summary>
    /// Sets up a pooler with a single pool; the tag is the key that spawners and SpawnFromPool
    /// calls must use to reach it.
    /// </summary>
    private static ObjectPooler Pooler(CreatureWorld x, int number, int size, string tag = "Zebras") =>
        new SceneObject("ObjectPooler").AddComponent<ObjectPooler>(p => p.pools = [new Pool { tag = tag, enemyPrefab = CreatureFactory.Template(number), size = size }]);

    [Fact]
    public void A_spawner_takes_from_its_pool_at_1_s_then_every_10_s_going_round_its_points()
    {
        ObjectPooler pooler = null!;
        var points = new List<SceneObject>();
        using var w = CreatureWorld.Open(x =>
        {
            pooler = Pooler(x, 3, 4);
            var parent = new SceneObject("SpawnArea");
            // Moving the parent far from the origin makes local and world positions differ by 500
            // on X and Z, so the distance check below can tell which of them the spawner uses.
            parent.Transform.Position = new Vector3(500, 0, 500);
            for (int i = 0; i < 3; i++)
            {
                var p = new SceneObject("Point " + i);
                p.Transform.SetParent(parent.Transform, false);
                p.Transform.LocalPosition = new Vector3(-20 + 20 * i, 0, 30);
                points.Add(p);
            }
            new SceneObject("Spawner").AddComponent<EnemySpawner>(s => { s.nameOfThisObj = "Zebras"; s.genratPoint = points; });
        });
        // A snapshot in the initial queue order: the pool turns its queue as it hands creatures
        // out, while copies[k] stays the k-th one to be taken.
        var copies = pooler.poolDictionary["Zebras"].ToList();
        Assert.Equal(4, copies.Count);
        Assert.All(copies, c => Assert.False(c!.ActiveSelf));

        double[] at = [1, 11, 21, 31];
        double t = 0;
        for (int k = 0; k < at.Length; k++)
        {
            // Stops 0.1 s before each due time and then steps 0.1 s past it. For k = 1 that is 11
            // - 0.1 - 1.1 = 9.8 s, from 1.1 to 10.9, then on to 11.1. The fourth spawn is back at
            // point 0, since 3 % 3 = 0.
            w.Seconds(at[k] - 0.1 - t);
            Assert.Equal(k, copies.Count(c => c!.ActiveSelf));
            w.Seconds(0.2);
            t = at[k] + 0.1;
            Assert.Equal(k + 1, copies.Count(c => c!.ActiveSelf));
            var spawned = copies[k]!;
            var local = points[k % 3].Transform.LocalPosition;
            Assert.True(Vector3.Distance(new Vector3(local.X, 0, local.Z), new Vector3(spawned.Transform.Position.X, 0, spawned.Transform.Position.Z)) < 1.5f,
                $"spawn {k} at point {k % 3}'s local position");
        }
    }

    [Fact]
    public void A_pool_never_takes_a_live_creature_but_turns_its_queue_and_an_unknown_tag_is_named_in_a_warning()
    {
        ObjectPooler pooler = null!;
        using var w = CreatureWorld.Open(x => pooler = Pooler(x, 7, 2, "Sheep"));
        var a = pooler.SpawnFromPool("Sheep", new Vector3(0, 0, 10), Quaternion.Identity);
        var b = pooler.SpawnFromPool("Sheep", new Vector3(5, 0, 10), Quaternion.Identity);
        Assert.NotSame(a, b);
        // Both copies are live by now, so the request returns the front one without moving it to
        // the new position. It still goes to the back of the queue, which is why the next request
        // returns b.
        var again = pooler.SpawnFromPool("Sheep", new Vector3(50, 0, 50), Quaternion.Identity);
        Assert.Same(a, again);
        Assert.True(Vector3.Distance(a!.Transform.Position, new Vector3(0, 0, 10)) < 1f, "a live creature stays where it is");
        Assert.Same(b, pooler.SpawnFromPool("Sheep", new Vector3(50, 0, 50), Quaternion.Identity));
        Assert.Null(pooler.SpawnFromPool("Goats", Vector3.Zero, Quaternion.Identity));
        Assert.True(w.Host.Engine.LogCapture.Contains("Pool with tag GoatsDoesn't exist", LogLevel.Warning));
    }

    [Fact]
    public void A_prey_killed_and_spawned_again_comes_back_whole_and_dies_only_after_a_full_life()
    {
        ObjectPooler pooler = null!;
        using var w = CreatureWorld.Open(x => pooler = Pooler(x, 2, 1, "Boars"), prefs: "IsFamilyMood=1;TotalLevelsUnlock=1");
        var boar = pooler.SpawnFromPool("Boars", new Vector3(0, 0, 10), Quaternion.Identity)!;
        w.Seconds(0.5);
        var health = boar.GetComponent<EnemyHealth>()!;
        health.EnemyDemage(95);
        health.EnemyDemage(10);
        Assert.True(health.IsDead);
        w.Seconds(8.2);
        Assert.False(boar.ActiveSelf);

        // The pool holds a single copy, so a second life has to reuse the same object with
        // whatever death left on it: health, bar, collider, controller, agent and animator.
        Assert.Same(boar, pooler.SpawnFromPool("Boars", new Vector3(10, 0, 10), Quaternion.Identity));
        w.Seconds(0.5);
        Assert.False(health.IsDead);
        Assert.Equal(health.maxHealth, health.currentHealth);
        Assert.Equal(1f, health.healthImg!.GetComponent<Image>()!.FillAmount);
        Assert.True(boar.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(boar.GetComponent<PreEnemyController>()!.Enabled);
        Assert.True(boar.GetComponent<NavAgent>()!.Enabled);
        Assert.False(CreatureParts.ModelAnimator(health)!.GetBool("Death"));
        // If the damage of the first life had been carried over, this one shot would be enough to
        // kill.
        w.Shoot(boar);
        Assert.False(health.IsDead, "one shot does not kill a creature on a new life");
        health.EnemyDemage(90);
        Assert.True(health.IsDead);
    }

    [Fact]
    public void Follow_by_position_waits_until_the_eagle_is_within_60_then_follows_for_good()
    {
        FollowPlayer_ByPosition f = null!;
        using var w = CreatureWorld.Open(x =>
        {
            var o = new SceneObject("Follower");
            o.Transform.Position = new Vector3(0, 10, 0);
            f = o.AddComponent<FollowPlayer_ByPosition>();
        });
        w.Eagle.Transform.Position = new Vector3(0, 10, 61);
        w.Seconds(1);
        Assert.Equal(new Vector3(0, 10, 0), f.Transform.Position);
        // The limit is inclusive: 61 units left the follower still, 60 starts it. It then covers
        // about 5 units in each second.
        w.Eagle.Transform.Position = new Vector3(0, 10, 60);
        w.Seconds(1);
        Assert.InRange(f.Transform.Position.Z, 4.8f, 5.2f);
        // Far beyond 60 again, yet it must gain another 5 units, which shows that the start is
        // remembered and not tested anew.
        w.Eagle.Transform.Position = new Vector3(0, 10, 200);
        w.Seconds(1);
        Assert.InRange(f.Transform.Position.Z, 9.8f, 10.2f);
        Assert.True(f.canFollowPlayer);
        w.Eagle.Transform.Position = f.Transform.Position + new Vector3(0, 0, 4);
        var still = f.Transform.Position;
        w.Seconds(1);
        Assert.True(Vector3.Distance(still, f.Transform.Position) < 0.01f, "closer than 5 it stays");
    }

    [Theory]
    [InlineData(1500f, false, false)]
    [InlineData(500f, true, false)]
    [InlineData(6f, true, true)]
    public void Follow_target_turns_within_its_outer_range_and_closes_in_inside_its_inner_one(float distance, bool turns, bool moves)
    {
        FollowTargetScript f = null!;
        using var w = CreatureWorld.Open(x =>
        {
            var target = new SceneObject("Target");
            target.Transform.Position = new Vector3(distance, 0, 0);
            f = new SceneObject("Chaser").AddComponent<FollowTargetScript>(s => s.target = target.Transform);
        });
        w.Seconds(1);
        // The target lies along +X, so a dot product above 0.5 means the chaser faces within 60
        // degrees of it.
        Assert.Equal(turns, Vector3.Dot(f.Transform.Forward, Vector3.UnitX) > 0.5f);
        Assert.Equal(moves, f.Transform.Position.Length() > 0.5f);
    }
}
