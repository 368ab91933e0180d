using Aquila.Game.Creatures;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Platform.Hosting;
using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;

namespace Aquila.Game.Tests.Creatures;

/// <summary>
/// A small running scene for the creature tests: flat ground 200 m across with its walkable grid,
/// a stand-in eagle tagged "Player", the level play manager with a record per level, the level
/// and family trackers, family attackers and the audio manager.
/// </summary>
internal sealed class CreatureWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public SceneObject Eagle { get; private set; } = null!;
    public ANIMOBJ Manager { get; private set; } = null!;
    public FamilyMoodTargetsHandler Family { get; private set; } = null!;
    public LevelTargetController[] Records { get; private set; } = [];
    private readonly IDisposable scope;

    private CreatureWorld(Action<CreatureWorld>? build, string? prefs, bool sound)
    {
        Host = GameHosts.Scene(_ =>
        {
            var hf = new Heightfield(101, 101, 2f, new Vector3(-100, 0, -100));
            var ground = new SceneObject("Ground") { Layer = Layers.Ground };
            ground.AddComponent<TerrainCollider>(c => c.Heightfield = hf);
            Navigation.SetGrid(NavGrid.Build(hf, new NavGridSettings { CellSize = 1f }));
            if (sound) SceneKit.SoundManager();

            Eagle = new SceneObject("Eagle") { Tag = "Player" };
            Eagle.Transform.Position = new Vector3(0, 60, -95);
            Eagle.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            Eagle.AddComponent<SphereCollider>(c => c.Radius = 0.4f);

            var records = new SceneObject[21];
            Records = new LevelTargetController[21];
            for (int i = 0; i < records.Length; i++)
            {
                records[i] = new SceneObject("Level " + i);
                Records[i] = records[i].AddComponent<LevelTargetController>(r => { r.totalEnemiesToKill = 5; r.enemytype_1 = 2; r.enemyType_2 = 3; });
            }
            var ui = new SceneObject("InGameUI");
            Manager = new SceneObject("ANIMOBJ").AddComponent<ANIMOBJ>(a => { a.gameControllerGet = records; a.enableUI = ui; });
            new SceneObject("LevelsTargetHandler").AddComponent<LevelsTargetHandler>(t => t.animObj = Manager);
            var attackers = new SceneObject[3];
            for (int i = 0; i < attackers.Length; i++)
            {
                attackers[i] = new SceneObject("Attacker " + i);
                attackers[i].Transform.Position = new Vector3(-30 + 30 * i, 0, 40);
                attackers[i].SetActive(false);
            }
            Family = new SceneObject("FamilyTargets").AddComponent<FamilyMoodTargetsHandler>(f => f.totalEnemies = attackers);
            if (prefs is not null) Prefs(prefs);
            build?.Invoke(this);
        });
        scope = Host.Engine.MakeCurrent();
    }

    /// <summary>Stored keys as "KEY=VALUE;KEY=VALUE".</summary>
    public static void Prefs(string prefs)
    {
        foreach (var pair in prefs.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            SettingsStore.SetInt(kv[0].Trim(), int.Parse(kv[1]));
        }
    }

    /// <summary>Opens the world; <paramref name="build"/> adds to the scene as it is built (before any start).</summary>
    public static CreatureWorld Open(Action<CreatureWorld>? build = null, string? prefs = "IsFamilyMood=1;TotalLevelsUnlock=1", bool sound = true)
    {
        var w = new CreatureWorld(build, prefs, sound);
        w.Host.RunFrame();
        return w;
    }

    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>Runs until <paramref name="condition"/> holds, failing the test after <paramref name="timeout"/> seconds of game time.</summary>
    public double Until(Func<bool> condition, double timeout, string what)
    {
        double t = 0;
        while (!condition())
        {
            Host.RunFrame();
            t += Host.FrameTime;
            if (t > timeout) throw new Xunit.Sdk.XunitException($"{what}: not within {timeout} s");
        }
        return t;
    }

    /// <summary>One of the eagle's projectiles (tag "PlayerBullet", a trigger sphere, 10 damage by default) put inside the creature.</summary>
    public SceneObject Shoot(SceneObject creature, int damage = 10, SceneObject? burst = null)
    {
        var b = new SceneObject("Shot") { Tag = "PlayerBullet" };
        var box = creature.GetComponent<BoxCollider>()!;
        b.Transform.Position = creature.Transform.TransformPoint(box.Center);
        b.AddComponent<SphereCollider>(c => { c.Radius = 0.2f; c.IsTrigger = true; });
        b.AddComponent<FireDamage>(f => { f.doDemage = damage; f.destroy_Particle = burst; });
        Host.RunFrames(2);
        SceneObject.Destroy(b);
        Host.RunFrame();
        return b;
    }

    public int LogCount(string text) => Host.Engine.LogCapture.Snapshot().Count(e => e.Message == text);

    public void Dispose()
    {
        scope.Dispose();
        Host.Dispose();
    }
}
