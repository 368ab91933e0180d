using System.Globalization;
using System.Numerics;
using Aquila.Game;
using Aquila.Game.Creatures;
using Aquila.Game.Scenes;
using Aquila.Platform;
using Aquila.Platform.Hosting;

namespace Aquila.Bench;

/// <summary>The training ground with 60 creatures: a gameplay frame headless (time and allocations) and in the window while shooting.</summary>
public static class TrainingBench
{
    private static int PerKind = int.TryParse(Environment.GetEnvironmentVariable("AQUILA_BENCH_PER_KIND"), out int n) ? n : 20;

    private static EngineOptions Options()
    {
        var o = AquilaGame.Options(null, inMemory: true);
        // The build's own settings (beside the executable), with the creature count of this run.
        var config = BuildSettings.LoadDefault();
        config.Set(EagleTrainingScene.PerKindSetting, PerKind.ToString(CultureInfo.InvariantCulture));
        return new EngineOptions { BuildList = o.BuildList, InMemorySettings = true, LogToFile = false, OnGameStart = o.OnGameStart, OnSceneUnloaded = o.OnSceneUnloaded, Config = config };
    }

    /// <summary>Fires a normal shot every half second and a thunder strike whenever its button is ready.</summary>
    internal sealed class Gunner : Behaviour
    {
        public LionController? Attacks;
        [NonSerialized] private float next;

        public override void Update()
        {
            if (Attacks == null) return;
            next -= GameTime.DeltaTime;
            if (next > 0f) return;
            next = 0.5f;
            Attacks.BulletGenrator();
            Attacks.ThunderGenrator();
        }
    }

    /// <summary>Bytes allocated per frame over <paramref name="frames"/> frames, by every thread and by the main thread.</summary>
    private static (double All, double Main) Allocated(HeadlessHost host, int frames)
    {
        var meter = new Meter(1);
        meter.Start();
        for (int i = 0; i < frames; i++) host.RunFrame();
        var used = meter.Stop(frames);
        return (used.AllBytes / (double)frames, used.MainBytes / (double)frames);
    }

    /// <summary>A headless frame of the training ground: steady state (nobody shooting) and while the eagle shoots.</summary>
    [Benchmark("frame.training60")]
    public static void Headless()
    {
        {
            using var host = new HeadlessHost(Options());
            host.Start(EagleTrainingScene.Name);
            using var scope = host.Engine.MakeCurrent();
            // Steady state: the eagle high above the ground, out of every creature's reach and aim.
            var eagle = SceneObject.Find("Eagle")!;
            eagle.Transform.Position += new Vector3(0, 400, 0);
            Meter.WarmUp(host.RunFrame, 600);
            var meter = new Meter(100);
            for (int b = 0; b < 100; b++)
            {
                meter.Start();
                for (int i = 0; i < 10; i++) host.RunFrame();
                meter.Stop(10);
            }
            (double All, double Main) steady = (double.MaxValue, double.MaxValue);
            for (int run = 0; run < 3; run++)
            {
                var a = Allocated(host, 300);
                steady = (Math.Min(steady.All, a.All), Math.Min(steady.Main, a.Main));
            }

            // Shooting: back down among the creatures, one shot every half second.
            eagle.Transform.Position -= new Vector3(0, 400, 0);
            eagle.AddComponent<Gunner>(g => g.Attacks = eagle.GetComponent<LionController>());
            host.RunFrames(120);
            var shooting = Allocated(host, 600);
            // Once every pool holds enough shots and bursts, what is left is the design's per-press
            // routines (the button cool-down, the "find a target" hint).
            host.RunFrames(1200);
            var warm = Allocated(host, 600);
            bool alive = eagle.GetComponent<PlayerHealth>() is not { } ph || ph.currentHealth > 0;

            Report.Table("training ground frame, 60 creatures (headless)", meter.Samples, "ms");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"allocated per frame by every thread (main thread): steady {steady.All:0.##} ({steady.Main:0.##}) bytes, shooting {shooting.All:0.##} ({shooting.Main:0.##}) bytes, shooting with full pools {warm.All:0.##} ({warm.Main:0.##}) bytes (eagle {(alive ? "alive" : "dead")})"));
            Report.Line("frame.training60_ms", Report.Percentile(meter.Samples, 0.5));
            meter.Print("frame.training60", allocation: false);
            Report.Line("frame.training60_alloc_bytes", steady.All);
            Report.Line("frame.training60_main_alloc_bytes", steady.Main);
            Report.Line("frame.training60_shooting_alloc_bytes", shooting.All);
            Report.Line("frame.training60_shooting_main_alloc_bytes", shooting.Main);
            Report.Line("frame.training60_shooting_warm_alloc_bytes", warm.All);
            Report.Line("frame.training60_shooting_warm_main_alloc_bytes", warm.Main);
        }
    }

    /// <summary>The training ground with 60 creatures in the benchmark window while the eagle shoots.</summary>
    [Benchmark("render.training60")]
    public static void Window()
    {
        using var host = BenchWindow.Open("render.training60", Options());
        if (host is null) return;
        host.Start(EagleTrainingScene.Name);
        using var frames = new ReplayedFrames(host, 600);
        frames.WarmUp(60, 60);
        using (host.Engine.MakeCurrent())
        {
            var eagle = SceneObject.Find("Eagle")!;
            eagle.AddComponent<Gunner>(g => g.Attacks = eagle.GetComponent<LionController>());
        }
        frames.Measure(600);
        Console.WriteLine(BenchWindow.Renderer(host));
        using (host.Engine.MakeCurrent())
        {
            // The creatures' share of the draw calls: the batches of their parts' meshes (one call each).
            var meshes = SceneObject.FindGameObjectsWithTag("Enemy").Concat(SceneObject.FindGameObjectsWithTag("Pre"))
                .SelectMany(o => o.GetComponentsInChildren<Aquila.Platform.Rendering.MeshRenderer>()).Select(r => r.Mesh).Where(m => m is not null).ToHashSet();
            int calls = host.Renderer.LastList.Opaque.Where(b => b.Count > 0 && meshes.Contains(b.Mesh)).Sum(b => host.Renderer.Cache.Get(b.Mesh)?.Parts.Length ?? 0);
            Console.WriteLine($"{meshes.Count} creature part meshes, drawn in {calls} calls in the last frame");
            Report.Line("render.training60_creature_draw_calls", calls);
        }
        frames.Print("training60", $"training ground frame, 60 creatures, shooting ({BenchWindow.SizeLabel})");
    }
}
