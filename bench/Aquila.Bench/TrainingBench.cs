using System.Diagnostics;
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

    private static double Allocated(HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.RunFrame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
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
            host.RunFrames(600);
            var samples = new List<double>(100);
            for (int b = 0; b < 100; b++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < 10; i++) host.RunFrame();
                samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / 10);
            }
            double steady = double.MaxValue;
            for (int run = 0; run < 3; run++) steady = Math.Min(steady, Allocated(host, 300));

            // Shooting: back down among the creatures, one shot every half second.
            eagle.Transform.Position -= new Vector3(0, 400, 0);
            eagle.AddComponent<Gunner>(g => g.Attacks = eagle.GetComponent<LionController>());
            host.RunFrames(120);
            double shooting = Allocated(host, 600);
            // Once every pool holds enough shots and bursts, what is left is the design's per-press
            // routines (the button cool-down, the "find a target" hint).
            host.RunFrames(1200);
            double warm = Allocated(host, 600);
            bool alive = eagle.GetComponent<PlayerHealth>() is not { } ph || ph.currentHealth > 0;

            Report.Table("training ground frame, 60 creatures (headless)", samples, "ms");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated per frame: steady {steady:0.##} bytes, shooting {shooting:0.##} bytes, shooting with full pools {warm:0.##} bytes (eagle {(alive ? "alive" : "dead")})"));
            Report.Line("frame.training60_ms", Report.Percentile(samples, 0.5));
            Report.Line("frame.training60_alloc_bytes", steady);
            Report.Line("frame.training60_shooting_alloc_bytes", shooting);
            Report.Line("frame.training60_shooting_warm_alloc_bytes", warm);
        }
    }

    /// <summary>The training ground with 60 creatures in a 1280 x 720 window while the eagle shoots.</summary>
    [Benchmark("render.training60")]
    public static void Window()
    {
        using var host = BenchWindow.Open("render.training60", Options());
        if (host is null) return;
        host.Start(EagleTrainingScene.Name);
        for (int i = 0; i < 60; i++) host.RunFrame();
        using (host.Engine.MakeCurrent())
        {
            var eagle = SceneObject.Find("Eagle")!;
            eagle.AddComponent<Gunner>(g => g.Attacks = eagle.GetComponent<LionController>());
        }
        var frames = BenchWindow.Frames(host, 600);
        Console.WriteLine(BenchWindow.Renderer(host));
        Report.Table("training ground frame, 60 creatures, shooting (1280x720)", frames, "ms");
        Report.Line("render.training60_p50_ms", Report.Percentile(frames, 0.5));
        Report.Line("render.training60_p99_ms", Report.Percentile(frames, 0.99));
    }
}
