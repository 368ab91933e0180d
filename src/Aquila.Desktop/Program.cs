using Aquila.Game;
using Aquila.Platform;
using Aquila.Platform.Hosting;

namespace Aquila.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!HostOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine($"aquila: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"aquila {AquilaGame.Version}");
            return 0;
        }
        if (options.Headless) return RunHeadless(options);
        return RunWindowed(options);
    }

    /// <summary>The game's options, or the platform showcase's with --showcase.</summary>
    private static EngineOptions EngineOptionsFor(HostOptions options, bool headless) =>
        options.Showcase ? Showcase.Options(options.DataDir, options.LogStdout) : AquilaGame.Options(options.DataDir, options.LogStdout, config: BuildConfig(options, headless));

    /// <summary>
    /// The build's settings. In runs nobody watches (headless) full-screen adverts close at once;
    /// in scripted window runs they close by themselves after a while, so a script that does not
    /// know about adverts is not left behind one. An explicit "ads.autoClose" setting wins.
    /// </summary>
    private static BuildSettings BuildConfig(HostOptions options, bool headless)
    {
        var config = BuildSettings.LoadDefault();
        if (config.GetRaw("ads.autoClose") is null && (headless || options.Script is not null))
            config.Set("ads.autoClose", headless ? "0.05" : "8");
        if (options.Dev) config.Set("dev.menu", "true");
        return config;
    }

    private static int RunHeadless(HostOptions options)
    {
        using var host = new HeadlessHost(EngineOptionsFor(options, headless: true), options.FixedDt ?? 1.0 / 60.0);
        host.Engine.Services.SetResolution(options.Width, options.Height, options.FullScreen);
        if (options.Scene is { } scene) host.Start(scene);
        else host.Start();
        return GameRunner.Run(host, options, Console.Out, paceToRealTime: options.Script is null && options.FixedDt is null);
    }

    private static int RunWindowed(HostOptions options)
    {
        var host = DesktopHost.Open(options, EngineOptionsFor(options, headless: false), out string reason);
        if (host is null)
        {
            Console.Error.WriteLine($"aquila: cannot open a window: {reason}; running headless.");
            return RunHeadless(options);
        }
        using (host)
        {
            if (options.Scene is { } scene) host.Start(scene);
            else host.Start();
            // raylib paces the frames (target frame rate), so the runner does not sleep.
            return GameRunner.Run(host, options, Console.Out, paceToRealTime: false);
        }
    }
}
