using Aquila.Desktop;
using Aquila.Platform;
using Aquila.Platform.Hosting;

namespace Aquila.Bench;

/// <summary>
/// What the window benchmarks share: a muted 1280 x 720 window at a fixed 60 Hz step with no frame
/// cap, and the renderer's counts of the last frame (the measured frames are <see cref="ReplayedFrames"/>).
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
            Report.Fail(bench, $"no display can be had ({why})");
            return null;
        }
        var options = new HostOptions { Width = 1280, Height = 720, Mute = true, NoPauseOnFocusLoss = true, FixedDt = 1.0 / 60 };
        var host = DesktopHost.Open(options, engineOptions, out string error, targetFps: 0);
        if (host is null) Report.Fail(bench, $"no window ({error})");
        return host;
    }

    /// <summary>The renderer's counts of the last frame drawn, as one report line.</summary>
    public static string Renderer(DesktopHost host)
    {
        var stats = host.Renderer.Stats;
        return $"renderer: {(DesktopHost.Multisampled ? "MSAA 4x" : "no MSAA")}, last frame {stats.DrawCalls} draw calls, {stats.Triangles / 1000.0:0.0}k triangles, {stats.Instances} instances, {stats.Particles} particles";
    }
}
