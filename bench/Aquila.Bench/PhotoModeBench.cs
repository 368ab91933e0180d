using Aquila.Game;
using Aquila.Game.Photo;
using Aquila.Game.Scenes;
using Aquila.Platform;
using Aquila.Platform.Rendering;

namespace Aquila.Bench;

/// <summary>
/// The free-flight scene in photo mode in the benchmark window: time stopped, the photo camera
/// circling the eagle, each look in turn (the grade pass over the picture), against bare frames
/// that replay the engine's own draw lists and its grade.
/// </summary>
public static class PhotoModeBench
{
    private const int WarmUpFrames = 90, MeasuredFrames = 601;

    [Benchmark("render.photo")]
    public static void PhotoMode()
    {
        var o = AquilaGame.Options(null, inMemory: true);
        var engineOptions = new EngineOptions { BuildList = o.BuildList, InMemorySettings = true, LogToFile = false, OnGameStart = o.OnGameStart, OnSceneUnloaded = o.OnSceneUnloaded };
        using var host = BenchWindow.Open("render.photo", engineOptions);
        if (host is null) return;
        host.Start(FreeFlightScene.Name);
        for (int i = 0; i < 30; i++) host.RunFrame();
        PhotoMode mode;
        using (host.Engine.MakeCurrent())
        {
            mode = Game.Photo.PhotoMode.Current ?? throw new InvalidOperationException("no photo mode in the free-flight scene");
            mode.Enter();
            if (!mode.IsOn) throw new InvalidOperationException("the photo mode did not open");
        }
        // One full circle first, in every look, so every view of the measured pass has been drawn
        // once (lists at their size, meshes on the GPU): the measured pass is the steady state.
        for (int i = 0; i < 720; i++)
        {
            using (host.Engine.MakeCurrent())
            {
                mode.OrbitBy(0.5f, 0f);
                if (i % 180 == 0) mode.NextLook();
            }
            host.RunFrame();
        }
        using var frames = new ReplayedFrames(host, MeasuredFrames);
        frames.WarmUp(MeasuredFrames, WarmUpFrames);
        frames.Measure(MeasuredFrames, i =>
        {
            using var _ = host.Engine.MakeCurrent();
            mode.OrbitBy(0.5f, 0f);
            if (i % 150 == 0) mode.NextLook();
        });
        frames.Print("photo", $"photo-mode frame ({BenchWindow.SizeLabel})");
        Report.Line("render.photo_ratio", frames.Ratio);
    }
}
