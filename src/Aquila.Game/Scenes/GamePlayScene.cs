using System.Globalization;
using Aquila.Game.Content;
using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Platform.Audio;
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
        World.Build();
        SoundManager();
        new SceneObject("InGameMusic").AddComponent<InGameMusicStarter>();
        new SceneObject("GamePlaySceneBackHandler").AddComponent<GamePlaySceneBackHandler>();

        var first = StoryLevels.All[0];
        var eagle = PlayerEagle.Create(StartPoint(first).Position, StartPoint(first).Yaw);
        new SceneObject("EagleLook").AddComponent<ChangePlayerMaterial>(c =>
        {
            c.playerObj = eagle.eagle_;
            c.newMaterials = EagleLook.All.ToArray();
        });
        FollowCamera(eagle.SceneObject);
        Radar(eagle.SceneObject);

        // Before the level play manager, which finds it at creation to size the level's pools.
        var patrol = PatrolRing();
        Pools();

        var hud = Canvas("GameCanvas");
        var hudParts = FlightHud(hud, eagle);
        var panels = Canvas("PanelCanvas", sortOrder: 2);
        var a = GamePanels.Build(panels);
        a.fireBtnsEnable = hudParts.FireButtons;
        a.joystick = hudParts.Joystick;
        a.enableUI = hud.SceneObject;
        a.EnablePlayer = eagle.SceneObject;

        var levelNo = Label(hud, "LevelNo", "Level No: 1", TL, new Vector2(320, -20), new Vector2(220, 36), 22, TextAnchor.MiddleLeft, bold: true);
        levelNo.Effect = TextEffect.Shadow;
        var progress = ProgressBar(hud);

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
            m.player = eagle.SceneObject;
            m.lvlNoShow_txt = levelNo;
        });

        new SceneObject("LevelsTargetHandler").AddComponent<LevelsTargetHandler>(t =>
        {
            t.lvlCompletesSider = progress;
            t.enemyDieText = FloatingReward.CreateTemplate();
        });
    }

    /// <summary>Every pool position and its creature; the level play manager resizes the level's two target pools.</summary>
    private static void Pools()
    {
        new SceneObject("ObjectPooler").AddComponent<ObjectPooler>(p =>
        {
            for (int i = 0; i < StoryLevels.PoolCreature.Length; i++)
            {
                int creature = StoryLevels.PoolCreature[i];
                p.pools.Add(new Pool
                {
                    tag = PoolTag(creature),
                    enemyPrefab = CreatureTemplate(creature),
                    // The last level sizes no pool: its two (4 and 6) keep a size that fits its targets.
                    size = i is 4 or 6 ? StoryLevels.LastLevelPoolSize : ExtraPoolSize,
                });
            }
        });
    }

    /// <summary>Copies made of a pool no level resizes (prey and hostiles roaming the area).</summary>
    public const int ExtraPoolSize = 3;

    public static string PoolTag(int creature) => "Creature" + creature.ToString(CultureInfo.InvariantCulture);

    /// <summary>Patrol points and the refuge the pooled creatures walk to; moved to the hunting ground of the level played.</summary>
    private static (Transform[] Patrol, SceneObject Refuge) patrolPoints;

    private static SceneObject? CreatureTemplate(int creature) =>
        CreatureFactory.Template(creature, new CreatureSetup { Patrol = patrolPoints.Patrol, Refuge = patrolPoints.Refuge });

    /// <summary>The shared patrol ring and refuge; <see cref="HuntingGround"/> puts them round the active level's centre.</summary>
    private static SceneObject PatrolRing()
    {
        var root = new SceneObject("Patrol");
        var points = new Transform[HuntingGround.PatrolPoints];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new SceneObject("PatrolPoint_" + (i + 1).ToString(CultureInfo.InvariantCulture));
            p.Transform.SetParent(root.Transform, false);
            points[i] = p.Transform;
        }
        var refuge = new SceneObject("Refuge");
        refuge.Transform.SetParent(root.Transform, false);
        patrolPoints = (points, refuge);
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
    /// The level's spawners: the two target pools from several points round the hunting ground
    /// (more in later levels, so bigger hunts keep coming), and one spawner for each roaming extra.
    /// Spawn points sit directly under the level's root, which stays at the origin, so their local
    /// positions are world positions, as the spawners use them.
    /// </summary>
    private static void Spawners(SceneObject root, StoryLevel level)
    {
        int perTarget = 1 + level.Index / 6;
        int n = 0;
        void Spawner(int creature, float radius, float phase)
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
            var s = new SceneObject("Spawner_" + PoolTag(creature) + "_" + (++n).ToString(CultureInfo.InvariantCulture));
            s.Transform.SetParent(root.Transform, false);
            s.AddComponent<EnemySpawner>(x => { x.nameOfThisObj = PoolTag(creature); x.genratPoint = points; });
        }
        for (int k = 0; k < perTarget; k++)
        {
            Spawner(level.Kind1, 14f + k * 6f, k * 47f);
            Spawner(level.Kind2, 20f + k * 6f, 60f + k * 47f);
        }
        foreach (int pool in level.Extras) Spawner(StoryLevels.PoolCreature[pool], 34f, pool * 31f);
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

    private static void FollowCamera(SceneObject eagle)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = eagle.Transform.Position + Vector3.Transform(new Vector3(0, 1.6f, -5f), eagle.Transform.Rotation);
        camObj.Transform.Rotation = eagle.Transform.Rotation;
        camObj.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.NearClip = 0.1f; c.FarClip = 2200f; });
        camObj.AddComponent<AudioListener>();
        camObj.AddComponent<FlightCamera>(f =>
        {
            f.cam = camObj;
            f.target = eagle;
            f.thirdPersonMode = true;
            f.thirdPersonPosition = new Vector3(0f, 1.1f, -4.6f);
            f.thirdPersonLag = 1.8f;
            f.rotationLag = 1.6f;
        });
    }

    /// <summary>The radar: a rig above the eagle whose camera looks straight down and turns with the eagle's heading.</summary>
    private static void Radar(SceneObject eagle)
    {
        var rig = new SceneObject("RadarRig");
        var camera = Minimap.Create("Radar", eagle.Transform.Position + new Vector3(0, RadarHeight, 0), 120f, 170f);
        camera.FarClip = RadarHeight + 800f;
        camera.CullingMask = ~(1 << World.SceneryLayer);
        camera.Transform.SetParent(rig.Transform, false);
        camera.Transform.LocalPosition = Vector3.Zero;
        new SceneObject("DudeCamera").AddComponent<DudeCamera>(d =>
        {
            d.radar = rig;
            d.radarCamera = camera.SceneObject;
            d.MainCharacter = eagle;
            d.targetHeight = RadarHeight;
        });
    }

    private static Slider ProgressBar(Canvas hud)
    {
        var bar = UiBuilder.Slider(hud, "LevelProgress", 0, 1, 0, TL, new Vector2(320, -66), new Vector2(300, 40), wholeNumbers: true);
        bar.Interactable = false;
        if (bar.HandleRect is { } h) h.SceneObject.SetActive(false);
        var pct = Label(bar, "PercentageForCompleteion", "0%", MR, new Vector2(70, 0), new Vector2(120, 36), 22, TextAnchor.MiddleLeft, bold: true);
        pct.Effect = TextEffect.Shadow;
        return bar;
    }

    /// <summary>The parts of the HUD the level play manager switches.</summary>
    public sealed record HudParts(SceneObject?[] FireButtons, SceneObject?[] Joystick);

    /// <summary>The flight controls and the four fire buttons, each under its lock until its level.</summary>
    private static HudParts FlightHud(Canvas canvas, FreeFlight eagle)
    {
        var stick = UiBuilder.Joystick(canvas);
        var jump = UiBuilder.ActionButton(canvas, "JumpButton", IconKind.EagleHead, "Jump", UiTheme.Amber, BR, new Vector2(-40, 40), 130);
        jump.OnPress.AddListener(() => eagle.TurnJumpInput(true));
        jump.OnRelease.AddListener(() => eagle.TurnJumpInput(false));
        var flare = UiBuilder.ActionButton(canvas, "FlareButton", IconKind.Pause, "Flare", UiTheme.Sky, BR, new Vector2(-200, 40), 96);
        flare.OnPress.AddListener(() => eagle.TurnWingFlareInput(true));
        flare.OnRelease.AddListener(() => eagle.TurnWingFlareInput(false));
        var dive = UiBuilder.ActionButton(canvas, "DiveButton", IconKind.NextArrow, "Dive", UiTheme.Sky, BR, new Vector2(-60, 200), 96);
        dive.OnPress.AddListener(() => eagle.TurnDiveInput(true));
        dive.OnRelease.AddListener(() => eagle.TurnDiveInput(false));

        IconKind[] icons = [IconKind.Fire, IconKind.Snowflake, IconKind.CircleOfFire, IconKind.Lightning];
        var fire = new SceneObject?[4];
        for (int k = 0; k < 4; k++)
        {
            int index = k;
            var b = UiBuilder.ActionButton(canvas, "FireButton" + (k + 1).ToString(CultureInfo.InvariantCulture), icons[k], "Fire" + (k + 1).ToString(CultureInfo.InvariantCulture),
                UiTheme.Red, BR, new Vector2(-320, 40 + k * 92), 80);
            b.Interactable = false;
            // Child 0: the lock overlay; pressing it tells which level opens the button.
            // (Drawn under the button's icon, so its lock badge sits in the corner.)
            var lockImg = UiBuilder.Image(b, "Lock", UiBuilder.CircleSprite, new UiColor(0.1f, 0.13f, 0.18f, 0.7f), MC, Vector2.Zero, new Vector2(80, 80));
            UiBuilder.Image(lockImg, "LockBadge", UiBuilder.CircleSprite, UiColor.FromHex("#1E2A38"), MC, new Vector2(26, -26), new Vector2(34, 34)).RaycastTarget = false;
            UiBuilder.Image(lockImg, "LockIcon", UiBuilder.Icon(IconKind.Lock), UiColor.White, MC, new Vector2(26, -26), new Vector2(24, 24)).RaycastTarget = false;
            var lockButton = lockImg.SceneObject.AddComponent<Button>();
            lockButton.OnClick.AddListener(() => SceneObject.FindObjectOfType<ANIMOBJ>()?.LockedFireBtns(index));
            lockImg.SceneObject.Transform.SetSiblingIndex(0);
            fire[k] = b.SceneObject;
        }
        var knob = stick.Handle?.SceneObject;
        return new HudParts(fire, [stick.SceneObject, knob, null]);
    }
}
