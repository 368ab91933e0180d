using System.Diagnostics;
using System.Globalization;
using Aquila.Desktop;
using Aquila.Platform;
using Aquila.Platform.Hosting;

namespace Aquila.Bench;

/// <summary>
/// What the window benchmarks share: a muted 1280 x 720 window at a fixed 60 Hz step with no frame
/// cap, the frame-time loop, and the renderer's counts of the last frame.
/// </summary>
public static class BenchWindow
{
    /// <summary>
    /// Opens the window for benchmark <paramref name="bench"/>. Null when no display or window can be
    /// had; that is said and the run counts as failed, since nothing is measured.
    /// </summary>
    public static DesktopHost? Open(string bench, EngineOptions engineOptions)
    {
        if (!BenchDisplay.Ensure(bench, out string why))
        {
            Console.WriteLine($"{bench}: no display can be had ({why}); nothing measured.");
            Environment.ExitCode = 1;
            return null;
        }
        var options = new HostOptions { Width = 1280, Height = 720, Mute = true, NoPauseOnFocusLoss = true, FixedDt = 1.0 / 60 };
        var host = DesktopHost.Open(options, engineOptions, out string error, targetFps: 0);
        if (host is null)
        {
            Console.WriteLine($"{bench}: no window ({error}); nothing measured.");
            Environment.ExitCode = 1;
        }
        return host;
    }

    /// <summary>
    /// Runs <paramref name="count"/> frames and returns the wall time of each, in milliseconds;
    /// prints the medians of the engine's part (hooks, physics, animation) and of the drawing part
    /// (scene, UI and the buffer swap, which waits for a software rasteriser), so a slow frame says where it went.
    /// </summary>
    public static List<double> Frames(DesktopHost host, int count)
    {
        var frames = new List<double>(count);
        var engine = new List<double>(count);
        var draw = new List<double>(count);
        for (int i = 0; i < count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            var (e, d) = host.LastFrameCost;
            engine.Add(e);
            draw.Add(d);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"median engine part {Report.Percentile(engine, 0.5):0.00} ms, drawing part {Report.Percentile(draw, 0.5):0.00} ms"));
        return frames;
    }

    /// <summary>The renderer's counts of the last frame drawn, as one report line.</summary>
    public static string Renderer(DesktopHost host)
    {
        var stats = host.Renderer.Stats;
        return $"renderer: {(DesktopHost.Multisampled ? "MSAA 4x" : "no MSAA")}, last frame {stats.DrawCalls} draw calls, {stats.Triangles / 1000.0:0.0}k triangles, {stats.Instances} instances, {stats.Particles} particles";
    }
}
