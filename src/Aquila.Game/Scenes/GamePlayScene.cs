using System.Globalization;
using Aquila.Game.Content;
using Aquila.Game.Creatures;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>
/// The story scene: the shared world with the objects of all twenty-one levels (only the one played
/// is switched on), the eagle and its HUD, the level play manager with its panels, the progress
/// bar, the level layout, the radar and the creature pools.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    /// <summary>How high above the eagle the radar camera looks down from.</summary>
    public const float RadarHeight = 300f;

    public static void Build(SceneBuildContext ctx)
    {
        // The level's own hour, else the story's late afternoon.
        var played = StoryLevels.All[Math.Clamp(LevelController.SelectedLevel - 1, 0, StoryLevels.Count - 1)];
        World.Build(new World.Options { Hour = played.Hour ?? Daylight.StoryHour });
        EagleLifeRig.Build();
        SoundManager();
        new SceneObject("InGameMusic").AddComponent<InGameMusicStarter>();
        // Esc pauses (the level play manager's panel), Backspace is the phone's back key.
        new SceneObject("GamePlaySceneBackHandler").AddComponent<GamePlaySceneBackHandler>();
        // Rain and snow as chosen in the main menu.
        WeatherRig.Create();
        ParticleAreas.BuildVolumes();

        // Before the level play manager, which finds it at creation to size the level's pools.
        var patrol = PatrolRing();
        Pools(patrol);
        // The level's fighting values on the pools' templates, before the pooler copies them.
        new SceneObject("StoryDifficulty").AddComponent<StoryDifficulty>();

        var (startAt, startYaw) = StartPoint(StoryLevels.All[0]);
        var rig = ArcadeRig.Build(startAt, startYaw);
        var eagle = rig.Eagle;
        ArcadeLevelKit.DressEagle(eagle);
        FishingWater.Build(eagle);
        ArcadeLevelKit.Radar(eagle, underEagle: false);
        // Where the level's targets are, what a hit did, and where a hit came from.
        StoryHud.Build(rig);

        var (a, _) = ArcadeLevelKit.Panels(rig);
        a.fireBtnsEnable = FireButtons(rig);
        var (levelNo, progress) = ArcadeLevelKit.LevelHeader(rig.Canvas, progressMax: 1);

        var levels = new SceneObject("Levels");
        var records = new SceneObject[StoryLevels.Count];
        var objects = new SceneObject?[StoryLevels.Count];
        var starts = new SceneObject?[StoryLevels.Count];
        var pictures = new SceneObject?[StoryLevels.Count];
        var objectivePanel = a.myObj!.Transform.GetChild(0);
        foreach (var level in StoryLevels.All)
        {
            records[level.Index] = Record(levels, level);
            objects[level.Index] = LevelObjects(levels, level, patrol);
            starts[level.Index] = Start(levels, level);
            pictures[level.Index] = Picture(objectivePanel, level);
        }
        a.gameControllerGet = records;
        a.lvl_Obj_Imgenabler = pictures;

        new SceneObject("LevelManager").AddComponent<LevelManager>(m =>
        {
            m.LevelList = objects;
            m.playerPos = starts;
            m.player = eagle;
            m.lvlNoShow_txt = levelNo;
        });

        ArcadeLevelKit.TargetHandler(progress);
    }

    /// <summary>Every pool position and its creature; the level play manager resizes the level's two target pools.</summary>
    private static void Pools(SceneObject patrol)
    {
        new SceneObject("ObjectPooler").AddComponent<ObjectPooler>(p =>
        {
            for (int i = 0; i < StoryLevels.PoolCreature.Length; i++)
            {
                int creature = StoryLevels.PoolCreature[i];
                p.pools.Add(new Pool
                {
                    tag = PoolTagAt(i),
                    enemyPrefab = CreatureTemplate(creature, patrol),
                    size = ScenePoolSize(i),
                });
            }
        });
    }

    /// <summary>Copies made of a pool no level resizes (prey and hostiles roaming the area).</summary>
    public const int ExtraPoolSize = 2;

    /// <summary>
    /// The size the scene gives pool position <paramref name="pool"/>: the last level's two pools fit its
    /// targets, a flying hostile (which follows the eagle anywhere) roams one at a time, the rest
    /// <see cref="ExtraPoolSize"/>. The level play manager resizes the level's two target pools.
    /// </summary>
    public static int ScenePoolSize(int pool) =>
        pool is 4 or 6 ? StoryLevels.LastLevelPoolSize
        : Content.Creatures.Bestiary.Find(StoryLevels.PoolCreature[pool])?.Role == Content.Creatures.CreatureRole.Flying ? 1
        : ExtraPoolSize;

    public static string PoolTag(int creature) => "Creature" + creature.ToString(CultureInfo.InvariantCulture);

    /// <summary>The tag of pool position <paramref name="pool"/>: its creature's, with "Roaming" after it for a roamers' pool.</summary>
    public static string PoolTagAt(int pool) =>
        PoolTag(StoryLevels.PoolCreature[pool]) + (pool >= StoryLevels.FirstRoamingPool ? "Roaming" : "");

    /// <summary>A pool's creature, walking the shared patrol ring and fleeing to its refuge.</summary>
    private static SceneObject? CreatureTemplate(int creature, SceneObject patrol)
    {
        var t = patrol.Transform;
        var points = new Transform[HuntingGround.PatrolPoints];
        for (int i = 0; i < points.Length; i++) points[i] = t.GetChild(i);
        return CreatureFactory.Template(creature, new CreatureSetup { Patrol = points, Refuge = t.GetChild(HuntingGround.PatrolPoints).SceneObject });
    }

    /// <summary>The shared patrol ring and refuge; <see cref="HuntingGround"/> puts them round the active level's centre.</summary>
    private static SceneObject PatrolRing()
    {
        var root = new SceneObject("Patrol");
        for (int i = 0; i < HuntingGround.PatrolPoints; i++)
            new SceneObject("PatrolPoint_" + (i + 1).ToString(CultureInfo.InvariantCulture)).Transform.SetParent(root.Transform, false);
        new SceneObject("Refuge").Transform.SetParent(root.Transform, false);
        return root;
    }

    /// <summary>Where the eagle starts a level: on open ground a little way off the hunting ground, facing it.</summary>
    public static (Vector3 Position, float Yaw) StartPoint(StoryLevel level)
    {
        var w = World.Terrain;
        var c = level.Centre;
        // Start on the side towards the middle of the world, so the hunting ground lies ahead.
        var away = c.LengthSquared() > 1f ? Vector2.Normalize(-c) : new Vector2(0, -1);
        var p = c + away * 45f;
        for (int tries = 0; tries < 12 && w.IsWater(p.X, p.Y); tries++) p += away * 8f;
        float yaw = MathF.Atan2(c.X - p.X, c.Y - p.Y) * Mathx.Rad2Deg;
        return (new Vector3(p.X, w.Heights.SampleHeight(p.X, p.Y) + 0.45f, p.Y), yaw);
    }

    private static SceneObject Record(SceneObject parent, StoryLevel level)
    {
        var o = new SceneObject("LevelTargets_" + level.Number.ToString(CultureInfo.InvariantCulture));
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<LevelTargetController>(r =>
        {
            r.totalEnemiesToKill = level.Total;
            r.enemytype_1 = level.Count1;
            r.enemyType_2 = level.Count2;
        });
        return o;
    }

    private static SceneObject Start(SceneObject parent, StoryLevel level)
    {
        var (p, yaw) = StartPoint(level);
        var o = new SceneObject("PlayerPos_" + level.Number.ToString(CultureInfo.InvariantCulture));
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = p;
        o.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        return o;
    }

    /// <summary>A level's own objects: its values, the hunting ground's marker and the spawn points round it.</summary>
    private static SceneObject LevelObjects(SceneObject parent, StoryLevel level, SceneObject patrol)
    {
        var w = World.Terrain;
        var root = new SceneObject("Level_" + level.Number.ToString(CultureInfo.InvariantCulture));
        root.Transform.SetParent(parent.Transform, false);
        root.AddComponent<GameController_>();
        root.AddComponent<HuntingGround>(g => { g.Centre = level.Centre; g.Patrol = patrol; });
        Spawners(root, level);
        var ground = new SceneObject("HuntingGround");
        ground.Transform.SetParent(root.Transform, false);
        ground.Transform.Position = new Vector3(level.Centre.X, w.Heights.SampleHeight(level.Centre.X, level.Centre.Y), level.Centre.Y);
        ground.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Diamond; m.Colour = Rgba.FromHex("#D9534F"); m.Size = 18f; m.RotateWithObject = false; });
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The level's spawners: one for each of the two target pools, from three points round the
    /// hunting ground (further out in later levels), and one for each roaming extra. One spawner a
    /// kind brings a target every 10 s, so a bigger hunt takes longer rather than crowding the
    /// eagle with more shooters at once than anyone could dodge.
    /// Spawn points sit directly under the level's root, which stays at the origin, so their local
    /// positions are world positions, as the spawners use them.
    /// </summary>
    private static void Spawners(SceneObject root, StoryLevel level)
    {
        const int perTarget = 1;
        float r0 = level.Tuning.SpawnRadius;
        int n = 0;
        void Spawner(string tag, float radius, float phase)
        {
            var points = new List<SceneObject>();
            for (int k = 0; k < 3; k++)
            {
                float a = (phase + k * 120f) * Mathx.Deg2Rad;
                var p = SpawnPoint(level.Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
                var o = new SceneObject("SpawnPoint");
                o.Transform.SetParent(root.Transform, false);
                o.Transform.LocalPosition = p;
                points.Add(o);
            }
            var s = new SceneObject("Spawner_" + tag + "_" + (++n).ToString(CultureInfo.InvariantCulture));
            s.Transform.SetParent(root.Transform, false);
            s.AddComponent<EnemySpawner>(x => { x.nameOfThisObj = tag; x.genratPoint = points; });
        }
        for (int k = 0; k < perTarget; k++)
        {
            Spawner(PoolTag(level.Kind1), r0 + k * 6f, k * 47f);
            Spawner(PoolTag(level.Kind2), r0 + 6f + k * 6f, 60f + k * 47f);
        }
        foreach (int pool in level.Extras) Spawner(PoolTagAt(pool), 34f, pool * 31f);
    }

    /// <summary>A point on walkable ground near <paramref name="at"/>, a little above the surface.</summary>
    private static Vector3 SpawnPoint(Vector2 at)
    {
        var w = World.Terrain;
        var p = new Vector3(at.X, w.Heights.SampleHeight(at.X, at.Y), at.Y);
        var walkable = World.Walkable;
        if (walkable.NearestWalkable(p, 40f, out var snapped)) p = snapped;
        return p + new Vector3(0, 0.05f, 0);
    }

    /// <summary>The level's picture on the objective screen: where it is, what to do, and the names of the two kinds.</summary>
    private static SceneObject Picture(Transform objectivePanel, StoryLevel level)
    {
        var r = UiBuilder.Element(objectivePanel.SceneObject.GetComponent<UiRect>()!, "LevelPicture_" + level.Number.ToString(CultureInfo.InvariantCulture), TC, new Vector2(0, -70), new Vector2(600, 290));
        Label(r, "LevelTitle", "Level " + level.Number.ToString(CultureInfo.InvariantCulture) + ": " + level.Place, TC, new Vector2(0, 0), new Vector2(580, 36), 26, bold: true);
        Label(r, "LevelHint", level.Hint, TC, new Vector2(0, -38), new Vector2(560, 56), 20, colour: UiTheme.MutedText);
        Label(r, "Kind1", "Hunt " + StoryLevels.CreatureName(level.Kind1, level.Count1), TL, new Vector2(50, -126), new Vector2(380, 40), 28, TextAnchor.MiddleLeft, bold: true);
        Label(r, "Kind2", "Hunt " + StoryLevels.CreatureName(level.Kind2, level.Count2), TL, new Vector2(50, -206), new Vector2(380, 40), 28, TextAnchor.MiddleLeft, bold: true);
        r.SceneObject.SetActive(false);
        return r.SceneObject;
    }

    /// <summary>
    /// The attacks the story opens level by level. The normal shot is the hunter's tool from the
    /// first level on; the four locked buttons are the freeze shot (level 3), the fire circle
    /// (level 5), the thunder strike (level 7) and the automatic shooter (level 9), which, once
    /// switched on, fires at the aim target every second.
    /// </summary>
    private static SceneObject?[] FireButtons(ArcadeRig rig)
    {
        EagleHud.Unlock(rig.FireButtons[0]);
        var fight = rig.FightButtons.GetComponent<UiRect>()!;
        var auto = EagleHud.FireButton(fight, "AutoButton", IconKind.Retry, "AUTO", "Fire5", EagleHud.Slate, new Vector2(-626, 36), 3);
        auto.Interactable = false;
        var shooter = rig.Eagle.AddComponent<LionController_2>(l =>
        {
            l.bullet = l.bullet_3 = rig.Attacks.bullet;
            l.bullet_2 = l.bullet_4 = rig.Attacks.freezeBullet;
            l.pointToBeSpawnBullet = rig.Attacks.pointToBeSpawnBullet;
            l.Enabled = false;
        });
        auto.OnClick.AddListener(() => shooter.Enabled = !shooter.Enabled);
        return [rig.FireButtons[1].SceneObject, rig.FireButtons[2].SceneObject, rig.FireButtons[3].SceneObject, auto.SceneObject];
    }
}
