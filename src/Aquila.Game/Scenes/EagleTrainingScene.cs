using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>
/// The training ground (a development scene): the arcade eagle over the meadow by the start,
/// among a few prey, grounded and flying hostiles, with all four attacks unlocked.
/// </summary>
public static class EagleTrainingScene
{
    public const string Name = "EagleTraining";

    /// <summary>The build setting for the number of creatures of each kind (3 unless set; the frame benchmark raises it).</summary>
    public const string PerKindSetting = "dev.training.perKind";

    private static int PerKind => Math.Clamp(Engine.Current.Config.GetInt(PerKindSetting, 3), 0, 100);

    public static void Build(SceneBuildContext ctx)
    {
        World.Build();
        SoundManager();
        new SceneObject("GamePlaySceneBackHandler").AddComponent<GamePlaySceneBackHandler>();
        var w = World.Terrain;
        var start = w.StartPosition;
        start.Y = w.Heights.SampleHeight(start.X, start.Z) + 0.05f;
        const float yaw = 160f;
        var rig = ArcadeRig.Build(start, yaw);
        foreach (var b in rig.FireButtons) EagleHud.Unlock(b);
        // Training: the eagle can take a long drill under fire from the hostiles.
        rig.Health.maxHealth = 600;
        Populate(start, yaw, PerKind);
        var range = Referee(rig.Canvas, rig.Eagle);
        range.levelEnabler = DrillComplete(rig.Canvas);
    }

    /// <summary>The panel that says every creature is down: go again (a fresh ground at once) or keep flying.</summary>
    private static LevelEnabler DrillComplete(Canvas canvas)
    {
        var (root, panel) = SceneKit.Popup(canvas, "DrillCompletePanel", new Vector2(600, 340), "Drill complete!");
        SceneKit.Label(panel, "DrillCompleteText", "Every creature on the ground is down.", SceneKit.TC, new Vector2(0, -110), new Vector2(540, 50), 24, colour: UiTheme.MutedText);
        var enabler = new SceneObject("LevelEnabler").AddComponent<LevelEnabler>(l => l.gameCompletePanel = root);
        SceneKit.Button(panel, "TrainAgain", "Again", UiTheme.Amber, SceneKit.BL, new Vector2(40, 32), new Vector2(240, 72), enabler.Restart, IconKind.Retry);
        SceneKit.Button(panel, "KeepFlying", "Keep flying", UiTheme.Green, SceneKit.BR, new Vector2(-40, 32), new Vector2(240, 72), enabler.GameCompletePanel_Off, IconKind.Play);
        return enabler;
    }

    private static void SoundManager() => SceneKit.SoundManager();

    /// <summary>The hunt's eagle on the same ground: free flight, the walker, hunger, tutorial and panels.</summary>
    public const string HuntName = "HuntTraining";

    public static void BuildHunt(SceneBuildContext ctx)
    {
        World.Build();
        SoundManager();
        new SceneObject("GamePlaySceneBackHandler").AddComponent<GamePlaySceneBackHandler>();
        var start = World.Terrain.StartPosition + new Vector3(0, 0.45f, 0);
        var rig = HuntRig.Build(start, 160f);
        Populate(start, 160f, PerKind);
        Referee(rig.Canvas, rig.Eagle.SceneObject);
    }

    /// <summary>The kill counter under the stars.</summary>
    private static TrainingRange Referee(Canvas canvas, SceneObject eagle)
    {
        var panel = SceneKit.Panel(canvas, "DownPanel", SceneKit.TL, new Vector2(24, -152), new Vector2(160, 44));
        panel.Rect.Pivot = new Vector2(0, 1);
        var text = SceneKit.Label(panel, "DownText", "Down: 0", SceneKit.MC, Vector2.Zero, new Vector2(150, 40), 22, bold: true);
        return new SceneObject("TrainingRange").AddComponent<TrainingRange>(r => { r.counter = text; r.eagle = eagle; });
    }

    /// <summary>Places <paramref name="perKind"/> creatures of each kind in a fan ahead of the eagle.</summary>
    public static void Populate(Vector3 centre, float yaw, int perKind)
    {
        var grid = World.Walkable;
        var shot = TrainingCreatures.EnemyShot();
        var root = new SceneObject("Creatures");
        var kinds = new[] { TrainingCreatures.Kind.Prey, TrainingCreatures.Kind.Grounded, TrainingCreatures.Kind.Flying };
        int n = 0;
        for (int k = 0; k < kinds.Length; k++)
        {
            for (int i = 0; i < perKind; i++, n++)
            {
                // A fan 30 to 80 m out, within 50 degrees either side of the heading.
                // Fliers keep to the far side, so drills on the ground ahead are not crowded by them.
                float side = kinds[k] == TrainingCreatures.Kind.Flying ? 180f : 0f;
                float a = (yaw + side + (-50f + 100f * ((n * 0.618f) % 1f))) * Mathx.Deg2Rad;
                float d = 30f + 50f * ((n * 0.377f + k * 0.21f) % 1f);
                var p = centre + new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d);
                if (grid.NearestWalkable(p, 25f, out var q)) p = q;
                p.Y = w(p);
                if (kinds[k] == TrainingCreatures.Kind.Flying) p.Y += 14f + 4f * (i % 3);
                var patrol = new List<Transform>();
                for (int j = 0; j < 3; j++)
                {
                    float pa = (j * 120f + n * 31f) * Mathx.Deg2Rad;
                    var pp = p + new Vector3(MathF.Cos(pa) * 9f, 0, MathF.Sin(pa) * 9f);
                    if (grid.NearestWalkable(pp, 15f, out var pq)) pp = pq;
                    var marker = new SceneObject("Patrol " + (n + 1) + "." + (j + 1));
                    marker.Transform.SetParent(root.Transform, false);
                    marker.Transform.Position = new Vector3(pp.X, w(pp), pp.Z);
                    patrol.Add(marker.Transform);
                }
                var c = TrainingCreatures.Create(kinds[k], p, patrol, shot, i);
                c.Transform.SetParent(root.Transform, true);
            }
        }

        static float w(Vector3 v) => World.Terrain.Heights.SampleHeight(v.X, v.Z);
    }
}
