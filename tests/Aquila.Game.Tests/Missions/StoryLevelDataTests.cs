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
        Assert.Equal(StoryLevels.Count, a.gameControllerGet.Length);
        Assert.Equal(StoryLevels.Count, layout.LevelList.Length);
        Assert.Equal(StoryLevels.Count, layout.playerPos.Length);
        Assert.Equal(StoryLevels.Count, a.lvl_Obj_Imgenabler.Length);
        var previous = Vector2.Zero;
        foreach (var level in StoryLevels.All)
        {
            int i = level.Index;
            string at = $"level {level.Number}";
            var r = a.RecordAt(i);
            Assert.True(r != null, at + ": no target record");
            Assert.True(r!.totalEnemiesToKill > 0 && r.totalEnemiesToKill <= r.enemytype_1 + r.enemyType_2, at + ": the bar cannot fill from target kills");
            Assert.NotNull(layout.LevelList[i]);
            Assert.NotNull(a.lvl_Obj_Imgenabler[i]);

            var start = layout.playerPos[i]!.Transform.Position;
            Assert.False(w.IsWater(start.X, start.Z), at + ": starts in water");
            Assert.InRange(start.Y - w.Heights.SampleHeight(start.X, start.Z), 0f, 1f);

            // The two kinds the kill credit counts at this level live in pools big enough for the counts asked.
            Assert.Equal(EnemyHealth.Credit.Type1, EnemyHealth.CreditFor(i, level.Kind1));
            Assert.Equal(EnemyHealth.Credit.Type2, EnemyHealth.CreditFor(i, level.Kind2));
            int size1 = PoolSizeAt(i, StoryLevels.PoolOf(level.Kind1), pools[StoryLevels.PoolOf(level.Kind1)].size);
            int size2 = PoolSizeAt(i, StoryLevels.PoolOf(level.Kind2), pools[StoryLevels.PoolOf(level.Kind2)].size);
            Assert.True(r.enemytype_1 <= size1, $"{at}: {r.enemytype_1} of kind {level.Kind1} asked, the pool holds {size1}");
            Assert.True(r.enemyType_2 <= size2, $"{at}: {r.enemyType_2} of kind {level.Kind2} asked, the pool holds {size2}");
            var spawners = layout.LevelList[i]!.GetComponentsInChildren<EnemySpawner>(true);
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
        Assert.True(StoryLevels.All[19].Total > StoryLevels.All[5].Total && StoryLevels.All[5].Total > StoryLevels.All[0].Total);
    }

    /// <summary>The size the pool has while level <paramref name="level"/> is played.</summary>
    private static int PoolSizeAt(int level, int pool, int sceneSize) =>
        ANIMOBJ.StoryPools(level) is { } p && (p.First == pool || p.Second == pool) ? level + 1 : sceneSize;

    [Fact]
    public void Later_levels_bring_hostiles_that_shoot_back()
    {
        int shooting = StoryLevels.All.Skip(1).Count(l => new[] { l.Kind1, l.Kind2 }.Any(k => Aquila.Game.Content.Creatures.Bestiary.Find(k)!.FightsBack));
        Assert.True(shooting >= 10, $"only {shooting} levels have hostile targets");
        Assert.False(Aquila.Game.Content.Creatures.Bestiary.Find(StoryLevels.All[0].Kind1)!.FightsBack || Aquila.Game.Content.Creatures.Bestiary.Find(StoryLevels.All[0].Kind2)!.FightsBack,
            "the first level is a gentle hunt");
    }
}
