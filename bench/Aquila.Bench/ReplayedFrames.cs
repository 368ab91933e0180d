using System.Globalization;
using Aquila.Desktop;

namespace Aquila.Bench;

/// <summary>
/// A window benchmark's measured frames: each engine frame is followed by a bare raylib frame of the
/// same picture, by default one that replays the draw lists the engine has just drawn
/// (<see cref="ListReplay"/>): the same work without the engine's update, culling and state
/// tracking. The two alternate frame by frame on the same machine at the same moment, so their
/// ratio holds however busy the machine is.
/// </summary>
internal sealed class ReplayedFrames : IDisposable
{
    private readonly DesktopHost host;
    private readonly IBareFrame replay;
    private readonly List<double> engineWork, drawWork;
    private readonly List<(int DrawCalls, int Triangles)> stats, rawStats;

    /// <summary>The engine frames (wall samples, CPU and allocation).</summary>
    public readonly Meter Engine;
    /// <summary>The replays of their lists.</summary>
    public readonly Meter Raw;

    /// <summary>Pairs the frames of <paramref name="host"/> with <paramref name="bare"/> (taken over), or with a replay of their lists.</summary>
    public ReplayedFrames(DesktopHost host, int frames, IBareFrame? bare = null)
    {
        this.host = host;
        replay = bare ?? new ListReplay(host.Renderer);
        Engine = new Meter(frames);
        Raw = new Meter(frames);
        engineWork = new List<double>(frames);
        drawWork = new List<double>(frames);
        stats = new List<(int, int)>(frames);
        rawStats = new List<(int, int)>(frames);
    }

    /// <summary>Runs <paramref name="frames"/> unmeasured frames, the first <paramref name="replayed"/> of them each followed by its replay.</summary>
    public void WarmUp(int frames, int replayed)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
            if (i < replayed) replay.Draw(host.Engine);
        }
    }

    /// <summary>
    /// Runs <paramref name="frames"/> measured pairs of an engine frame and its replay; <paramref name="afterPair"/>
    /// (given the pair's index) runs after each pair, outside the measured time.
    /// </summary>
    public void Measure(int frames, Action<int>? afterPair = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Start();
            host.RunFrame();
            Engine.Stop();
            var (e, d) = host.LastFrameCost;
            engineWork.Add(e);
            drawWork.Add(d);
            var st = host.Renderer.Stats;
            stats.Add((st.DrawCalls, st.Triangles));
            Raw.Start();
            replay.Draw(host.Engine);
            Raw.Stop();
            rawStats.Add((replay.DrawCalls, replay.Triangles));
            afterPair?.Invoke(i);
        }
    }

    /// <summary>
    /// Prints the tables and the lines <c>render.KEY_*</c> (the engine frames: wall percentiles, CPU,
    /// allocation, the median frame's triangles and draw calls), <c>render.raw_KEY_*</c> (the replays:
    /// wall percentiles and CPU), <c>render.KEY_ratio</c> (engine over replay, wall medians) and
    /// <c>render.KEY_cpu_ratio</c> (engine over replay, process CPU).
    /// </summary>
    public void Print(string key, string title)
    {
        List<double> engineMs = Engine.Samples, rawMs = Raw.Samples;
        Console.WriteLine($"renderer: {DesktopHost.RendererName}{(DesktopHost.SoftwareRenderer ? " (software)" : "")}, {(DesktopHost.Multisampled ? "MSAA 4x" : "no MSAA")}");
        var (dc, tri) = stats[MedianIndex(engineMs)];
        var (rdc, rtri) = rawStats[MedianIndex(rawMs)];
        Console.WriteLine($"median engine frame: {dc} draw calls, {tri / 1000.0:0.0}k triangles; median raw frame: {rdc} draw calls, {rtri / 1000.0:0.0}k triangles");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"median engine part {Report.Percentile(engineWork, 0.5):0.00} ms, drawing part {Report.Percentile(drawWork, 0.5):0.00} ms"));
        Report.Table(title, engineMs, "ms");
        Report.Table(replay is ListReplay ? "raw replay of its draw lists" : "bare raylib frame, same geometry", rawMs, "ms");
        string name = "render." + key, raw = "render.raw_" + key;
        Report.Line(name + "_p50_ms", Report.Percentile(engineMs, 0.5));
        Report.Line(name + "_p95_ms", Report.Percentile(engineMs, 0.95));
        Report.Line(name + "_p99_ms", Report.Percentile(engineMs, 0.99));
        Engine.Print(name);
        Report.Line(name + "_triangles", tri);
        Report.Line(name + "_draw_calls", dc);
        Report.Line(raw + "_p50_ms", Report.Percentile(rawMs, 0.5));
        Report.Line(raw + "_p99_ms", Report.Percentile(rawMs, 0.99));
        Raw.Print(raw, allocation: false);
        Report.Line(name + "_ratio", Ratio);
        Report.Line(name + "_cpu_ratio", Engine.ProcessCpuMs / Raw.ProcessCpuMs);
    }

    /// <summary>Engine frame over replay, wall medians.</summary>
    public double Ratio => Report.Percentile(Engine.Samples, 0.5) / Report.Percentile(Raw.Samples, 0.5);

    /// <summary>The index of the sample at the median.</summary>
    private static int MedianIndex(List<double> samples)
    {
        var order = Enumerable.Range(0, samples.Count).OrderBy(i => samples[i]).ToList();
        return order[order.Count / 2];
    }

    public void Dispose() => replay.Dispose();
}
