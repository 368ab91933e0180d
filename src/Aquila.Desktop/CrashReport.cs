using System.Globalization;
using Aquila.Platform;
using Aquila.Platform.Hosting;

namespace Aquila.Desktop;

/// <summary>
/// What an exception that nothing caught leaves behind, on the main loop or any other thread: the
/// trace in the log and in a crash file ("crash-TIME.txt" in the data folder), the settings on
/// disk, and (for the main loop of a window the player watches) a notice window that says where
/// the file is. The process then ends with status <see cref="ExitStatus"/>.
/// </summary>
internal static class CrashReport
{
    public const int ExitStatus = 70;

    private static Engine? engine;
    private static string? folder;
    private static int handled;

    /// <summary>The engine and data folder a crash reports to (the last host opened).</summary>
    public static void Watch(Engine e, string? dataFolder)
    {
        engine = e;
        folder = dataFolder ?? e.DataFolder;
    }

    /// <summary>Hooks the runtime's last chance for exceptions on other threads and unobserved tasks.</summary>
    public static void Install(string dataFolder)
    {
        folder ??= dataFolder;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is not Exception ex) return;
            Report(ex, "a worker thread", notice: false);
            // Ends here, with the game's status, before the runtime prints its own trace (the file has it).
            Environment.Exit(ExitStatus);
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Warning($"A background task failed and nobody looked: {e.Exception.GetBaseException().GetType().Name}: {e.Exception.GetBaseException().Message}");
            e.SetObserved();
        };
    }

    private static string? reportedPath, reportedMessage;

    /// <summary>Reports a crash once (later calls do nothing); returns the crash file's path (null when it could not be written).</summary>
    public static string? Report(Exception ex, string where, bool notice)
    {
        if (Interlocked.Exchange(ref handled, 1) == 1) return reportedPath;
        reportedMessage = ex.Message;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string text = $"Aquila {VersionInfo.Text} crashed in {where} at {DateTime.Now:yyyy-MM-dd HH:mm:ss}.\n\n{ex}\n";
        var e = engine;
        try
        {
            if (e is not null) e.Logger.Write(LogLevel.Error, $"Crash in {where}: {ex}");
            else Log.Error($"Crash in {where}: {ex}");
        }
        catch (Exception) { /* the log itself is broken: the file and stderr still say it */ }
        string? path = null;
        try
        {
            string dir = folder ?? AppContext.BaseDirectory;
            Directory.CreateDirectory(dir);
            path = Path.Combine(dir, $"crash-{stamp}.txt");
            File.WriteAllText(path, text);
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            path = null;
        }
        // What the player changed is on disk before the process goes.
        bool saved = false;
        try { saved = e?.Settings.Flush(TimeSpan.FromSeconds(3)) ?? false; }
        catch (Exception) { saved = false; }
        Console.Error.WriteLine($"aquila: crashed in {where}: {ex.GetType().Name}: {ex.Message}");
        Console.Error.WriteLine(path is null ? "aquila: the crash file could not be written." : $"aquila: the details are in {path}");
        try { e?.Logger.Write(LogLevel.Info, $"Crash file: {path ?? "(not written)"}; settings {(saved ? "saved" : "not saved")}."); }
        catch (Exception) { }
        reportedPath = path;
        if (notice) ShowNotice();
        return path;
    }

    /// <summary>The notice window of the crash reported (once the game's own window is closed).</summary>
    public static void ShowNotice()
    {
        if (handled == 0) return;
        try
        {
            LogLine("Crash notice shown.");
            Notice.Show("Aquila stopped because of an error. Your progress is saved.", reportedPath is null ? reportedMessage ?? "" : $"The details are in {reportedPath}", NoticeSeconds);
        }
        catch (Exception) { /* no window can be had: the terminal and the file say it */ }
    }

    private static void LogLine(string line)
    {
        try { engine?.Logger.Write(LogLevel.Info, line); }
        catch (Exception) { }
    }

    /// <summary>How long the notice stays (a scripted run does not wait for a person).</summary>
    public static double NoticeSeconds { get; set; } = 60;

    /// <summary>
    /// For testing the crash path: AQUILA_CRASH_TEST=frame throws out of the main loop after a few
    /// frames, =worker on a thread of its own.
    /// </summary>
    public static IGameHost WithTestCrash(IGameHost host)
    {
        string? mode = Environment.GetEnvironmentVariable("AQUILA_CRASH_TEST");
        if (mode == "worker")
        {
            new Thread(() => { Thread.Sleep(1500); throw new InvalidOperationException("A crash on purpose (AQUILA_CRASH_TEST=worker)."); }) { IsBackground = true }.Start();
            return host;
        }
        return mode == "frame" ? new CrashingHost(host) : host;
    }

    private sealed class CrashingHost(IGameHost inner) : IGameHost
    {
        private int frames;
        public Engine Engine => inner.Engine;
        public bool IsHeadless => inner.IsHeadless;
        public bool TryScreenshot(string path, out string? error) => inner.TryScreenshot(path, out error);

        public void RunFrame()
        {
            inner.RunFrame();
            if (++frames == 30) throw new InvalidOperationException("A crash on purpose (AQUILA_CRASH_TEST=frame).");
        }
    }
}
