/*
 * Measures a frame with 60 creatures, once headless with allocation counts and once drawn in the
 * benchmark window. Both benchmarks run the same scene builder and the same random seed, so their
 * loads match. The builder places the eagle, camera, prey, hostiles and flyers directly, while the
 * 40 pooled creatures appear only when the spawner component has its first update. The headless
 * run ends by printing what the scene holds, so a reader can tell whether the load was really
 * active.
 */
using System.Globalization;
using System.Numerics;
using Aquila.Game;
using Aquila.Game.Creatures;
using Aquila.Game.Scenes;
using Aquila.Platform;
using Aquila.Platform.Hosting;
using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Bench;

/// <summary>
/// The creature load of the busiest story level: two pools of 20 spawned out, twelve more prey,
/// six grounded hostiles and two flyers (60 creatures) walking, fleeing and shooting on the world's
/// walkable grid while an eagle circles low over them.
/// </summary>
public static class CreatureBench
{
    private const int WarmUpFrames = 600, MeasuredFrames = 1800;

    /// <summary>The headless frame with the creature load.</summary>
    [Benchmark("creatures.frame60")]
    public static void Frame60()
    {
        // Only the game's start and scene-unload callbacks are taken from these options; the build
        // list is replaced by one holding just the stress scene.
        var o = AquilaGame.Options(null, inMemory: true);
        var list = new BuildList().Add("CreatureStress", CreatureStressScene.Build);
        using var host = new HeadlessHost(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false, OnGameStart = o.OnGameStart, OnSceneUnloaded = o.OnSceneUnloaded, RandomSeed = 3 });
        host.Start();
        Meter.WarmUp(host.RunFrame, WarmUpFrames);
        var meter = new Meter(MeasuredFrames);
        var bytes = new List<double>(MeasuredFrames);
        var mainBytes = new List<double>(MeasuredFrames);
        for (int i = 0; i < MeasuredFrames; i++)
        {
            meter.Start();
            host.RunFrame();
            // Stopping the meter also returns the bytes allocated since its start. The two lists
            // have their full capacity from the beginning, so adding to them does not grow an
            // array during the run.
            var used = meter.Stop();
            bytes.Add(used.AllBytes);
            mainBytes.Add(used.MainBytes);
        }
        // The scene queries need this engine to be the current one. They run after the last
        // measured frame, so their cost is in no sample.
        using (host.Engine.MakeCurrent()) CreatureStressScene.Describe();
        var frames = meter.Samples;
        Report.Table("frame with 60 creatures", frames, "ms");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated per frame by every thread: median {Report.Percentile(bytes, 0.5):0} bytes, mean {bytes.Average():0.#} bytes (shots and their logs), frames allocating nothing {bytes.Count(b => b == 0) * 100.0 / bytes.Count:0.#}%; by the main thread: median {Report.Percentile(mainBytes, 0.5):0} bytes, mean {mainBytes.Average():0.#} bytes"));
        Report.Line("creatures.frame60_ms", Report.Percentile(frames, 0.5));
        Report.Line("creatures.frame60_p95_ms", Report.Percentile(frames, 0.95));
        // Allocation is left out here because the lines below report it separately, for all
        // threads and for the main thread, as median and mean. The mean shows rare large
        // allocations that a median hides.
        meter.Print("creatures.frame60", allocation: false);
        Report.Line("creatures.frame60_alloc_bytes", Report.Percentile(bytes, 0.5));
        Report.Line("creatures.frame60_main_alloc_bytes", Report.Percentile(mainBytes, 0.5));
        Report.Line("creatures.frame60_alloc_mean_bytes", bytes.Average());
        Report.Line("creatures.frame60_main_alloc_mean_bytes", mainBytes.Average());
    }

    /// <summary>The same load in the benchmark window with the world, the camera following the eagle.</summary>
    [Benchmark("render.creatures60")]
    public static void Render60()
    {
        var o = AquilaGame.Options(null, inMemory: true);
        var engineOptions = new EngineOptions { BuildList = new BuildList().Add("CreatureStress", CreatureStressScene.Build), InMemorySettings = true, LogToFile = false, OnGameStart = o.OnGameStart, OnSceneUnloaded = o.OnSceneUnloaded, RandomSeed = 3 };
        using var host = BenchWindow.Open("render.creatures60", engineOptions);
        if (host is null) return;
        host.Start();
        using var frames = new ReplayedFrames(host, 600);
        frames.WarmUp(120, 120);
        frames.Measure(600);
        Console.WriteLine(BenchWindow.Renderer(host));
        frames.Print("creatures60", $"creature frame ({BenchWindow.SizeLabel})");
    }
}

/// <summary>The creature stress scene: the world, 60 creatures round a hunting ground and a circling eagle with a chase camera.</summary>
internal static class CreatureStressScene
{
    public static Vector3 Centre => WildScene.Centre;

    public static void Build(SceneBuildContext ctx)
    {
        World.Build();
        SceneKit.SoundManager();
        var centre = Centre;
        // Snaps a point to walkable ground within 60 units, and keeps the point as given when
        // there is none.
        Vector3 Ground(Vector3 p) => Navigation.NearestWalkable(p, 60f, out var q) ? q : p;

        var eagle = new SceneObject("Eagle") { Tag = "Player" };
        // Kinematic and without gravity, so forces and falling do not disturb the circling path.
        eagle.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        eagle.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        eagle.AddComponent<WildEagle>(c => { c.Centre = centre; c.Radius = 32f; c.Height = 7f; c.DegreesPerSecond = 9f; });
        var model = Aquila.Game.Content.EagleModel.Create(eagle.Transform);
        model.AddComponent<Aquila.Platform.Animation.Animator>(a => a.Controller = Aquila.Game.Content.EagleAnimation.Controller);

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 2200f; });
        cam.AddComponent<ChaseCamera>(c => c.Target = eagle.Transform);

        Transform Point(string name, Vector3 p)
        {
            var o = new SceneObject(name);
            o.Transform.Position = Ground(p);
            return o.Transform;
        }
        var refuge = Point("Refuge", centre + new Vector3(-70, 0, 60)).SceneObject;
        // Four patrol points at right angles round a centre, each snapped to the ground on its
        // own, so a ring on uneven or blocked terrain need not stay a circle.
        List<Transform> Ring(Vector3 c, float r) => [Point("P", c + new Vector3(r, 0, 0)), Point("P", c + new Vector3(0, 0, r)), Point("P", c + new Vector3(-r, 0, 0)), Point("P", c + new Vector3(0, 0, -r))];

        var herdA = centre + new Vector3(-20, 0, 10);
        var herdB = centre + new Vector3(20, 0, -10);
        // The pool size of 20 has to agree with the 20 spawns per tag in SpawnAll; change both
        // together, or the creature count is no longer 60.
        var pooler = new SceneObject("ObjectPooler").AddComponent<ObjectPooler>(p => p.pools =
        [
            new Pool { tag = "Zebras", size = 20, enemyPrefab = CreatureFactory.Template(3, new CreatureSetup { Patrol = Ring(herdA, 14), Refuge = refuge }) },
            new Pool { tag = "Boars", size = 20, enemyPrefab = CreatureFactory.Template(2, new CreatureSetup { Patrol = Ring(herdB, 12), Refuge = refuge }) },
        ]);
        // Centres and tags are paired by index, and each tag must be spelled as in its pool above.
        pooler.SceneObject.AddComponent<SpawnAll>(s => { s.Pooler = pooler; s.Centres = [herdA, herdB]; s.Tags = ["Zebras", "Boars"]; });

        int[] prey = [7, 14, 10, 8, 22, 1];
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees close a circle of radius 40. The six kinds repeat once,
            // so prey 0 and 6 are the same kind on opposite sides.
            float a = i * 30f * MathF.PI / 180f;
            var at = Ground(centre + new Vector3(MathF.Cos(a) * 40, 0, MathF.Sin(a) * 40));
            CreatureFactory.Create(prey[i % prey.Length], at, i * 30f, new CreatureSetup { Patrol = Ring(at, 8), Refuge = refuge });
        }
        int[] hostile = [15, 17, 16];
        for (int i = 0; i < 6; i++)
        {
            // The 15 degree offset puts the hostiles at 15, 75, 135 and so on, between the prey's
            // bearings, on a smaller circle of radius 30. They get no refuge.
            float a = (i * 60f + 15f) * MathF.PI / 180f;
            var at = Ground(centre + new Vector3(MathF.Cos(a) * 30, 0, MathF.Sin(a) * 30));
            CreatureFactory.Create(hostile[i % 3], at, i * 60f, new CreatureSetup { Patrol = Ring(at, 6) });
        }
        // The two flyers start at x offsets of -30 and +30, 25 above the centre's height, and are
        // not snapped to the ground.
        for (int i = 0; i < 2; i++)
            CreatureFactory.Create(4, centre + new Vector3(-30 + 60 * i, 25, 30), 0);
    }

    public static void Describe()
    {
        int alive = SceneObject.FindObjectsOfType<EnemyHealth>().Length;
        int shots = SceneObject.FindGameObjectsWithTag("EnemyBullet").Length;
        int fleeing = SceneObject.FindObjectsOfType<PreEnemyController>().Count(p => p.shouldRun);
        int charging = SceneObject.FindObjectsOfType<OnGroundedHustile>().Count(p => p.shouldRun);
        var tris = Aquila.Game.Content.Creatures.Bestiary.All.Select(k =>
        {
            int legs = k.Plan == Aquila.Game.Content.Creatures.BodyPlan.Quadruped ? 2 : 1;
            // A leg mesh is stored once but counted as often as the body plan needs it: a leg mesh
            // of 100 triangles adds 200 for a quadruped and 100 for any other plan.
            return Aquila.Game.Content.Creatures.CreatureModel.MeshesOf(k).Sum(kv => kv.Value.TriangleCount * (kv.Key.StartsWith("Leg", StringComparison.Ordinal) ? legs : 1));
        }).ToList();
        Console.WriteLine($"creature models: {tris.Average():0} triangles on average ({tris.Min()} to {tris.Max()})");
        Console.WriteLine($"scene: {alive} creatures, {fleeing} prey fleeing, {charging} hostiles charging, {shots} projectiles in the air, flyers following: {HustileEnemyController.canFollowPlayer}");
    }
}

/// <summary>Spawns each pool out in full round its herd's centre, once.</summary>
internal sealed class SpawnAll : Behaviour
{
    public ObjectPooler? Pooler;
    public Vector3[] Centres = [];
    public string[] Tags = [];

    public override void Update()
    {
        // Without a pooler the component stays enabled and looks again at the next update.
        if (Pooler == null) return;
        for (int p = 0; p < Tags.Length; p++)
            for (int i = 0; i < 20; i++)
            {
                // Twenty steps of 18 degrees make a full turn, while the radius cycles through 4,
                // 7 and 10 to spread the herd. For i = 5 the angle is 90 degrees and the radius 4
                // + 2 * 3 = 10, so the creature goes 10 units along z from the centre.
                float a = i * 18f * MathF.PI / 180f;
                var at = Centres[p] + new Vector3(MathF.Cos(a) * (4 + i % 3 * 3), 0, MathF.Sin(a) * (4 + i % 3 * 3));
                if (Navigation.NearestWalkable(at, 30f, out var q)) at = q;
                Pooler.SpawnFromPool(Tags[p], at, Quaternion.Identity);
            }
        // Disabling itself after the first full pass is what keeps the pools from being spawned
        // out again each frame.
        Enabled = false;
    }
}

/// <summary>Keeps the camera behind and above its target.</summary>
internal sealed class ChaseCamera : Behaviour
{
    public Transform? Target;

    public override void LateUpdate()
    {
        if (Target == null) return;
        // The height is added along world up, so a banking eagle does not swing the camera
        // sideways. The camera sits 12 behind and 6 above and aims 10 ahead, so it looks down 6
        // over 22 units and the eagle appears below the middle of the view.
        var back = Target.Position - Target.Forward * 12f + new Vector3(0, 6f, 0);
        Transform.Position = back;
        Transform.LookAt(Target.Position + Target.Forward * 10f);
    }
}
