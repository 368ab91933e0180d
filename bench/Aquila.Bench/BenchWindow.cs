using Aquila.Desktop;
using Aquila.Game.Flow;
using Aquila.Platform;
using Aquila.Platform.Hosting;

namespace Aquila.Bench;

/// <summary>
/// What the window benchmarks share: a muted window, 1920 x 1080 unless AQUILA_BENCH_SIZE says
/// otherwise (for example "1280x720"), at the default graphics preset unless AQUILA_BENCH_QUALITY
/// names one (and AQUILA_BENCH_RENDER_SCALE a render scale), at a fixed 60 Hz step with no frame cap, and the renderer's
/// counts of the last frame (the measured frames are <see cref="ReplayedFrames"/>).
/// </summary>
public static class BenchWindow
{
    /// <summary>The window size of the run.</summary>
    public static readonly (int Width, int Height) Size = ParseSize(Environment.GetEnvironmentVariable("AQUILA_BENCH_SIZE"));

    /// <summary>The size as the tables print it ("1920x1080").</summary>
    public static string SizeLabel => $"{Size.Width}x{Size.Height}";

    internal static (int, int) ParseSize(string? text)
    {
        var parts = (text ?? "").Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 320 && h >= 180 ? (w, h) : (1920, 1080);
    }

    /// <summary>
    /// Opens the window for benchmark <paramref name="bench"/>. Null when no display or window can be
    /// had; that is said and the run counts as failed, since nothing is measured.
    /// </summary>
    public static DesktopHost? Open(string bench, EngineOptions engineOptions, double fixedDt = 1.0 / 60)
    {
        if (!BenchDisplay.Ensure(bench, out string why))
        {
            Report.Fail(bench, $"no display can be had ({why})");
            return null;
        }
        var options = new HostOptions { Width = Size.Width, Height = Size.Height, Mute = true, NoPauseOnFocusLoss = true, FixedDt = fixedDt };
        var host = DesktopHost.Open(options, engineOptions, out string error, targetFps: 0);
        if (host is null) Report.Fail(bench, $"no window ({error})");
        // AQUILA_BENCH_QUALITY=N starts at graphics preset N (0..5) instead of the default; for presets 2, 3 and 5 (Simple, Good,
        // Fantastic) gameplay scenes keep it, other scenes that set their own still do.
        else
        {
            if (int.TryParse(Environment.GetEnvironmentVariable("AQUILA_BENCH_QUALITY"), out int quality))
            {
                host.Engine.Services.QualityLevel = quality;
                // Gameplay scenes start at the player's graphics choice: store the choice that is this preset, where one is.
                for (int choice = 0; choice < GraphicsQuality.Names.Length; choice++)
                    if (GraphicsQuality.PresetOf(choice) == quality) host.Engine.Settings.SetInt(GraphicsQuality.Key, choice);
            }
            // AQUILA_BENCH_RENDER_SCALE=F draws the 3D view at that share of the pixels (0: the automatic choice), as the option does.
            if (float.TryParse(Environment.GetEnvironmentVariable("AQUILA_BENCH_RENDER_SCALE"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float scale))
                host.Engine.Settings.SetFloat(PlayerOptions.RenderScaleKey, scale);
            // AQUILA_BENCH_HOUR=H fixes the hour of free flight and hunts (0..24), as the time-of-day option does.
            if (float.TryParse(Environment.GetEnvironmentVariable("AQUILA_BENCH_HOUR"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float hour))
                host.Engine.Settings.SetFloat(Aquila.Game.Flow.DayClock.FixedHourKey, hour);
        }
        return host;
    }

    /// <summary>The renderer's counts of the last frame drawn, as one report line.</summary>
    public static string Renderer(DesktopHost host)
    {
        var stats = host.Renderer.Stats;
        return $"renderer: {(DesktopHost.Multisampled ? "MSAA 4x" : "no MSAA")}, last frame {stats.DrawCalls} draw calls, {stats.Triangles / 1000.0:0.0}k triangles, {stats.Instances} instances, {stats.Particles} particles";
    }
}
