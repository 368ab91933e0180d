using Aquila.Game;
using Aquila.Platform;
using Aquila.Platform.Hosting;

namespace Aquila.Desktop;

public static class Program
{
    /// <summary>Exit statuses: 0 done, 1 a script line failed, 2 bad arguments or no display, 3 the data folder is in use, 4 the script cannot be read.</summary>
    public const int ExitScriptFailed = 1, ExitUsage = 2, ExitNoDisplay = 2, ExitDataFolderInUse = 3, ExitScriptUnreadable = 4;

    // The build's settings file, read on a worker while the arguments are checked (parsing is the
    // first use of the JSON reader, which costs a few hundredths of a second).
    private static Task<BuildSettings>? defaultSettings;

    public static int Main(string[] args)
    {
        defaultSettings = Task.Run(BuildSettings.LoadDefault);
        if (!HostOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine($"aquila: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"aquila {VersionInfo.Text}");
            return 0;
        }
        if (options.InstallDesktop)
        {
            try
            {
                string entry = DesktopEntry.Install();
                Console.WriteLine($"aquila: added to the desktop's menu: {entry}");
                return 0;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"aquila: the desktop entry could not be written: {ex.Message}");
                return ExitUsage;
            }
        }

        // Everything that can stop the start is checked before a window or an engine exists.
        if (options.Script is { } scriptFile)
        {
            try { options.ScriptText = System.Text.Encoding.UTF8.GetString(SafeFile.ReadRegularFile(scriptFile, 16L * 1024 * 1024)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"aquila: cannot read the script '{scriptFile}': {ex.Message}");
                return ExitScriptUnreadable;
            }
        }
        if (!options.Headless && !Window.HasDisplay(out string noDisplay))
        {
            Console.Error.WriteLine($"aquila: cannot open the game's window: {noDisplay}. Start it from a desktop session, or run it with --headless.");
            return ExitNoDisplay;
        }

        string folder = DataFolder.Resolve(options.DataDir);
        var outcome = DataFolderLock.TryAcquire(folder, out var folderLock, out _);
        if (outcome == DataFolderLock.Outcome.HeldByAnother)
        {
            string line = $"Aquila is already running with the data folder {folder}. Close it first, or start this copy with another --data-dir.";
            Console.Error.WriteLine("aquila: " + line);
            if (!options.Headless && options.Script is null)
                Notice.Show("Aquila is already running with this data folder.", $"{folder}: close the other copy, or start this one with another --data-dir.");
            return ExitDataFolderInUse;
        }
        // A folder where no lock file can be made (read-only) is still used; the engine says why it falls back.
        CrashReport.Install(folder);
        if (options.Script is not null) CrashReport.NoticeSeconds = 3;
        using (folderLock)
        {
            try { return options.Headless ? RunHeadless(options) : RunWindowed(options); }
            catch (Exception ex)
            {
                // Nothing caught it: the log, a crash file, the settings on disk and a notice for the player.
                CrashReport.Report(ex, "the main loop", notice: false);
                if (!options.Headless) CrashReport.ShowNotice();
                return CrashReport.ExitStatus;
            }
        }
    }

    /// <summary>The game's options, or the platform showcase's with --showcase.</summary>
    private static EngineOptions EngineOptionsFor(HostOptions options, bool headless)
    {
        var o = options.Showcase ? Showcase.Options(options.DataDir, options.LogStdout) : AquilaGame.Options(options.DataDir, options.LogStdout, config: BuildConfig(options, headless));
        o.ReturnMemoryAfterSceneChange = true;
        return o;
    }

    /// <summary>
    /// The build's settings. In runs nobody watches (headless) full-screen adverts close at once;
    /// in scripted window runs they close by themselves after a while, so a script that does not
    /// know about adverts is not left behind one. An explicit "ads.autoClose" setting wins.
    /// </summary>
    private static BuildSettings BuildConfig(HostOptions options, bool headless)
    {
        var config = defaultSettings?.Result ?? BuildSettings.LoadDefault();
        defaultSettings = null; // each run's options get a settings object of their own
        if (config.GetRaw("ads.autoClose") is null && (headless || options.Script is not null))
            config.Set("ads.autoClose", headless ? "0.05" : "8");
        if (options.Dev) config.Set("dev.menu", "true");
        return config;
    }

    private static int RunHeadless(HostOptions options)
    {
        using var host = new HeadlessHost(EngineOptionsFor(options, headless: true), options.FixedDt ?? 1.0 / 60.0);
        using var signals = QuitSignals.Install(host.Engine);
        host.Engine.Services.SetResolution(options.Width, options.Height, options.FullScreen);
        CrashReport.Watch(host.Engine, host.Engine.DataFolder);
        if (options.Scene is { } scene) host.Start(scene);
        else host.Start();
        return GameRunner.Run(CrashReport.WithTestCrash(host), options, Console.Out, paceToRealTime: options.Script is null && options.FixedDt is null);
    }

    private static int RunWindowed(HostOptions options)
    {
        // While the window opens: the GL driver is loaded, and the font atlases are rasterised, on worker threads.
        DriverPreload.Begin(software: RendererMemo.LastWasSoftware(RendererMemo.FolderFor(options.DataDir)) ?? GlRenderer.NoGpuDevice());
        UiRenderer.BeginLoadInBackground();
        var host = DesktopHost.Open(options, EngineOptionsFor(options, headless: false), out string reason);
        if (host is null)
        {
            Console.Error.WriteLine($"aquila: cannot open the game's window: {reason}. Run it with --headless to play without one.");
            return ExitNoDisplay;
        }
        using (host)
        using (QuitSignals.Install(host.Engine))
        {
            CrashReport.Watch(host.Engine, host.Engine.DataFolder);
            if (options.Scene is { } scene) host.Start(scene);
            else host.Start();
            // raylib paces the frames (target frame rate), so the runner does not sleep.
            var run = CrashReport.WithTestCrash(host);
            try { return GameRunner.Run(run, options, Console.Out, paceToRealTime: false); }
            catch (Exception ex)
            {
                // Reported while the window still stands (the notice opens once it is closed).
                CrashReport.Report(ex, "the main loop", notice: false);
                throw;
            }
        }
    }
}
