using System.Globalization;
using Aquila.Game;
using Aquila.Game.Creatures;
using Aquila.Game.Missions;
using Aquila.Platform;
using Aquila.Platform.Hosting;

namespace Aquila.Bench;

/// <summary>
/// The busiest story level (index 19: its two pools hold 20 creatures each, with trolls and bears
/// that shoot back, plus roaming extras), headless and in the window. The level is filled as the
/// spawners would fill it in a minute of play, then measured with the eagle at its start point.
/// </summary>
public static class StoryBench
{
    private const int Level = 19;

    private static EngineOptions Options()
    {
        var o = AquilaGame.Options(null, inMemory: true);
        return new EngineOptions
        {
            BuildList = o.BuildList,
            InMemorySettings = true,
            LogToFile = false,
            OnGameStart = o.OnGameStart,
            OnSceneUnloaded = o.OnSceneUnloaded,
            RandomSeed = 19,
            Config = new BuildSettings(new Dictionary<string, string> { ["ads.fill"] = "0" }, _ => null),
        };
    }

    /// <summary>Opens level 19, closes its objective and lets every spawner fill its pool.</summary>
    private static int Populate(IGameHost host, Engine engine, Action<string> start)
    {
        engine.Settings.SetInt("IsFamilyMood", 1);
        engine.Settings.SetInt("TotalLevelsUnlock", Level);
        start("GamePlay");
        for (int i = 0; i < 5; i++) host.RunFrame();
        using (engine.MakeCurrent())
        {
            SceneObject.FindObjectOfType<ANIMOBJ>()!.MyObjectiveScreen_Off();
            var spawners = SceneObject.FindObjectsOfType<EnemySpawner>();
            // Twenty rounds of every spawner: each pool turns through all its copies.
            for (int round = 0; round < 20; round++)
            {
                foreach (var s in spawners) s.SpawnEnemy();
                host.RunFrame();
            }
            return SceneObject.FindGameObjectsWithTag("Enemy").Length + SceneObject.FindGameObjectsWithTag("Pre").Length;
        }
    }

    [Benchmark("story19.frame")]
    public static void Headless()
    {
        using var host = new HeadlessHost(Options());
        int creatures = Populate(host, host.Engine, host.Start);
        Meter.WarmUp(host.RunFrame, 600); // creatures settle into their patrols; tiering
        const int Batches = 120, PerBatch = 25;
        var meter = new Meter(Batches);
        double leastAll = double.MaxValue, leastMain = double.MaxValue;
        for (int b = 0; b < Batches; b++)
        {
            meter.Start();
            for (int i = 0; i < PerBatch; i++) host.RunFrame();
            var used = meter.Stop(PerBatch);
            // The least of the batches: one-off work (a creature's shot, a routine) does not count as steady state.
            leastAll = Math.Min(leastAll, used.AllBytes / (double)PerBatch);
            leastMain = Math.Min(leastMain, used.MainBytes / (double)PerBatch);
        }
        Console.WriteLine($"level {Level + 1}: {creatures} creatures in play");
        Report.Table("story level 20 frame (headless)", meter.Samples, "ms");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated per frame (least batch): every thread {leastAll:0.##} bytes, main thread {leastMain:0.##} bytes"));
        Report.Line("story19.frame_ms", Report.Percentile(meter.Samples, 0.5));
        meter.Print("story19.frame", allocation: false);
        Report.Line("story19.frame_alloc_bytes", leastAll);
        Report.Line("story19.frame_main_alloc_bytes", leastMain);
    }

    [Benchmark("render.story19")]
    public static void Window()
    {
        using var host = BenchWindow.Open("render.story19", Options());
        if (host is null) return;
        int creatures = Populate(host, host.Engine, host.Start);
        using var frames = new ReplayedFrames(host, 600);
        frames.WarmUp(120, 120);
        frames.Measure(600);
        Console.WriteLine($"level {Level + 1}: {creatures} creatures; {BenchWindow.Renderer(host)}");
        frames.Print("story19", $"story level 20 frame ({BenchWindow.SizeLabel})");
    }
}
