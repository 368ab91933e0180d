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
        return RunHeadless(options);
    }

    private static int RunHeadless(HostOptions options)
    {
        if (!options.Headless)
            Console.Error.WriteLine("aquila: this build has no window yet; running headless.");
        var engineOptions = AquilaGame.Options(options.DataDir, options.LogStdout);
        using var host = new HeadlessHost(engineOptions, options.FixedDt ?? 1.0 / 60.0);
        host.Engine.Services.SetResolution(options.Width, options.Height, options.FullScreen);
        if (options.Scene is { } scene) host.Start(scene);
        else host.Start();
        return GameRunner.Run(host, options, Console.Out, paceToRealTime: options.Script is null && options.FixedDt is null);
    }
}
