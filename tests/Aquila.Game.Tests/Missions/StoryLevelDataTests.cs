/*
 * Holds the table of story levels, StoryLevels.All, against the scene and the rules that read it.
 * The first two tests open the scene once at index 0 and walk the table, matching each entry by
 * its index with records, start positions, spawners and pools. The band and hostility tests need
 * no scene and compare table values only. The remaining test opens the scene at a given index and
 * reads the level's tuning back from creatures waiting in the pools. PoolSizeAt supplies the one
 * figure the scene's own pool list does not give, the size while a level is played.
 */
using Aquila.Game.Creatures;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Game.Tests.Flow;
using static Aquila.Game.Tests.Missions.StoryFixture;

namespace Aquila.Game.Tests.Missions;

/// <summary>The story scene's data for all twenty-one levels: a fault here would otherwise show only at play time.</summary>
public class StoryLevelDataTests
{
    [Fact]
    public void Every_level_has_its_record_objects_start_picture_and_reachable_targets()
    {
        using var host = Story(0);
        var a = Manager;
        var layout = FlowFixture.Comp<LevelManager>();
        var pools = FlowFixture.Comp<ObjectPooler>().pools;
        var w = World.Terrain;
        // These four arrays run parallel to the level table and are read with level.Index in the
        // loop, so a length that differs is reported here and not as an index error further down.
        Assert.Equal(StoryLevels.Count, a.gameControllerGet.Length);
        Assert.Equal(StoryLevels.Count, layout.LevelList.Length);
        Assert.Equal(StoryLevels.Count, layout.playerPos.Length);
        Assert.Equal(StoryLevels.Count, a.lvl_Obj_Imgenabler.Length);
        // Only a starting value: the distance check is skipped at index 0, and the first level's
        // centre replaces it before any comparison.
        var previous = Vector2.Zero;
        foreach (var level in StoryLevels.All)
        {
            int i = level.Index;
            string at = $"level {level.Number}";
            var r = a.RecordAt(i);
            Assert.True(r != null, at + ": no target record");
            // The total has to be reachable from the two counts together. With one of each kind
            // asked, a total of 2 passes and a total of 3 fails, since only two target kills were
            // planned.
            Assert.True(r!.totalEnemiesToKill > 0 && r.totalEnemiesToKill <= r.enemytype_1 + r.enemyType_2, at + ": the bar cannot fill from target kills");
            Assert.NotNull(layout.LevelList[i]);
            Assert.NotNull(a.lvl_Obj_Imgenabler[i]);

            var start = layout.playerPos[i]!.Transform.Position;
            Assert.False(w.IsWater(start.X, start.Z), at + ": starts in water");
            // The start may sit on the ground or up to one metre above it; a negative difference
            // would put it under the terrain.
            Assert.InRange(start.Y - w.Heights.SampleHeight(start.X, start.Z), 0f, 1f);

            // The two kinds the kill credit counts at this level live in pools big enough for the counts asked.
            Assert.Equal(EnemyHealth.Credit.Type1, EnemyHealth.CreditFor(i, level.Kind1));
            Assert.Equal(EnemyHealth.Credit.Type2, EnemyHealth.CreditFor(i, level.Kind2));
            // The size while the level is played counts here, not the scene's: for index 4 a pool
            // the level sizes holds 5, whatever the scene lists, and other pools keep their listed
            // size.
            int size1 = PoolSizeAt(i, StoryLevels.PoolOf(level.Kind1), pools[StoryLevels.PoolOf(level.Kind1)].size);
            int size2 = PoolSizeAt(i, StoryLevels.PoolOf(level.Kind2), pools[StoryLevels.PoolOf(level.Kind2)].size);
            Assert.True(r.enemytype_1 <= size1, $"{at}: {r.enemytype_1} of kind {level.Kind1} asked, the pool holds {size1}");
            Assert.True(r.enemyType_2 <= size2, $"{at}: {r.enemyType_2} of kind {level.Kind2} asked, the pool holds {size2}");
            var spawners = layout.LevelList[i]!.GetComponentsInChildren<EnemySpawner>(true);
            // A large enough pool is not sufficient: each kind also needs a spawner under this
            // level's object whose name equals the pool's tag.
            Assert.Contains(spawners, s => s.nameOfThisObj == GamePlayScene.PoolTag(level.Kind1));
            Assert.Contains(spawners, s => s.nameOfThisObj == GamePlayScene.PoolTag(level.Kind2));
            foreach (var s in spawners)
                Assert.All(s.genratPoint, p => Assert.True(World.Walkable.IsWalkable(p.Transform.LocalPosition), $"{at}: spawn point off walkable ground"));

            // Consecutive levels are played in different parts of the world.
            if (i > 0) Assert.True(Vector2.Distance(previous, level.Centre) > 120f, $"{at} lies next to the one before");
            previous = level.Centre;
        }
        // Harder as it goes: more to hunt in later levels.
        Assert.Equal(2, StoryLevels.All[0].Total);
        // Growth is sampled at indices 0, 5 and 19, so a single level may ask for fewer than its
        // neighbour without failing.
        Assert.True(StoryLevels.All[19].Total > StoryLevels.All[5].Total && StoryLevels.All[5].Total > StoryLevels.All[0].Total);
    }

    [Fact]
    public void Roaming_extras_never_count_and_never_come_from_a_target_pool()
    {
        using var host = Story(0);
        var pools = FlowFixture.Comp<ObjectPooler>().pools;
        foreach (var level in StoryLevels.All)
        {
            string at = $"level {level.Number}";
            // Null when the level sizes no pools. The pattern below is then false, and the check
            // on sized pools passes.
            var sized = ANIMOBJ.StoryPools(level.Index);
            foreach (int pool in level.Extras)
            {
                // Checked first because the same number then indexes both PoolCreature and the
                // scene's pools.
                Assert.InRange(pool, 0, pools.Count - 1);
                int creature = StoryLevels.PoolCreature[pool];
                // A roamer of a hunted kind would count as a target (and wear its marker) without being one the level asked for.
                Assert.True(EnemyHealth.CreditFor(level.Index, creature) == EnemyHealth.Credit.Prey, $"{at}: extra pool {pool} holds creature {creature}, a target there");
                Assert.False(sized is { } p && (p.First == pool || p.Second == pool), $"{at}: extra pool {pool} is one the level sizes for its targets");
                // The hunted kinds' pools hold the last level's many: roamers of those kinds come from their own small pools.
                Assert.True(pools[pool].size <= GamePlayScene.ExtraPoolSize, $"{at}: extra pool {pool} lets {pools[pool].size} roam");
            }
        }
    }

    [Fact]
    public void Each_band_of_levels_fights_harder_and_from_the_third_a_thrower_reaches_past_where_it_stops()
    {
        // The first level of each band stands for the whole band. Sorting by key matters, because
        // the loop takes neighbours in this list as easier and harder.
        var bands = StoryLevels.All.GroupBy(l => StoryTuning.Band(l.Index)).OrderBy(g => g.Key).Select(g => g.First().Tuning).ToList();
        Assert.Equal(7, bands.Count);
        for (int b = 1; b < bands.Count; b++)
        {
            var (easier, harder) = (bands[b - 1], bands[b]);
            string at = $"band {b}";
            // Equal values pass here and in the two checks below, so a band may keep a figure from
            // the one before but may not ease it. Delays and scatter must not rise; speeds,
            // detection and health must not fall.
            Assert.True(harder.ShotDelay <= easier.ShotDelay && harder.FlyerDelay <= easier.FlyerDelay, at + " throws less often");
            Assert.True(harder.ShotSpeed >= easier.ShotSpeed && harder.FlyerShotSpeed >= easier.FlyerShotSpeed && harder.Scatter <= easier.Scatter, at + " throws slower or wider");
            Assert.True(harder.Detection >= easier.Detection && harder.TargetHealth >= easier.TargetHealth, at + " notices later or dies sooner");
        }
        // A grounded hostile stops 25 m off to throw: from the third level its throws reach an eagle
        // that stands there, in the first two they fall short.
        foreach (var level in StoryLevels.All)
            Assert.True(level.Index >= 2 ? level.Tuning.ShotReach > 26f : level.Tuning.ShotReach < 24f, $"level {level.Number}: a throw reaches {level.Tuning.ShotReach} m");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(15)]
    public void The_pooled_creatures_fight_with_their_levels_values(int index)
    {
        using var host = Story(index);
        var t = StoryLevels.All[index].Tuning;
        var pooler = FlowFixture.Comp<ObjectPooler>();
        // Goes from pool index to tag to that tag's queue, and peeks so that the creature stays in
        // its pool.
        SceneObject First(int pool) => pooler.poolDictionary[pooler.pools[pool].tag].Peek()!;
        // What a creature notices is measured as the radius of the sphere collider on its
        // Detection child.
        float Sense(SceneObject creature) => creature.Transform.Find("Detection")!.SceneObject.GetComponent<Aquila.Platform.Physics.SphereCollider>()!.Radius;

        // A grounded hostile (the troll) and its throws; the flyer and its own; a target's health.
        var troll = First(5);
        var thrower = troll.GetComponent<OnGroundedHustile>()!;
        Assert.Equal(t.ShotDelay, thrower.delayForNextDestination);
        Assert.Equal(t.Detection, Sense(troll));
        // Speed and scatter belong to the bullet the thrower refers to, not to the thrower, so
        // they are read from there.
        Assert.Equal(t.ShotSpeed, thrower.enemyBullet!.GetComponent<EnemyBullet>()!.speed);
        Assert.Equal(t.Scatter, thrower.enemyBullet!.GetComponent<EnemyBullet>()!.scatter);
        var flyer = First(7);
        Assert.Equal(t.FlyerDelay, flyer.GetComponent<HustileEnemyController>()!.delayForNextDestination);
        Assert.Equal(t.FlyerDetection, Sense(flyer));
        Assert.Equal(t.FlyerShotSpeed, flyer.GetComponent<HustileEnemyController>()!.enemyBullet!.GetComponent<EnemyBullet>()!.speed);
        var stag = First(StoryLevels.PoolOf(14)).GetComponent<EnemyHealth>()!;
        float stagHealth = Aquila.Game.Content.Creatures.Bestiary.Find(14)!.Health;
        // Whether kind 14 is a target depends on the level; credited as Prey, it keeps its plain
        // bestiary health.
        bool stagCounts = EnemyHealth.CreditFor(index, 14) != EnemyHealth.Credit.Prey;
        // Scaled health is rounded to a whole number: a health of 30 with a factor of 1.25 gives
        // 37.5 and is expected as 38.
        Assert.Equal(stagCounts ? MathF.Round(stagHealth * t.TargetHealth) : stagHealth, stag.maxHealth);
        Assert.Equal(stag.maxHealth, stag.currentHealth);
    }

    /// <summary>The size the pool has while level <paramref name="level"/> is played.</summary>
    private static int PoolSizeAt(int level, int pool, int sceneSize) =>
        ANIMOBJ.StoryPools(level) is { } p && (p.First == pool || p.Second == pool) ? level + 1 : sceneSize;

    [Fact]
    public void Later_levels_bring_hostiles_that_shoot_back()
    {
        // The first level is left out, and a level counts once even if both of its kinds fight
        // back.
        int shooting = StoryLevels.All.Skip(1).Count(l => new[] { l.Kind1, l.Kind2 }.Any(k => Aquila.Game.Content.Creatures.Bestiary.Find(k)!.FightsBack));
        Assert.True(shooting >= 10, $"only {shooting} levels have hostile targets");
        Assert.False(Aquila.Game.Content.Creatures.Bestiary.Find(StoryLevels.All[0].Kind1)!.FightsBack || Aquila.Game.Content.Creatures.Bestiary.Find(StoryLevels.All[0].Kind2)!.FightsBack,
            "the first level is a gentle hunt");
    }
}
