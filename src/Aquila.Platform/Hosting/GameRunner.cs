/*
 * Drives a host frame by frame until something ends the run, and turns the reason into an exit
 * status of 0 or 1. Run reads and parses the script before the first frame, then hands over to
 * Loop, which checks the script, a quit request and the time limit, in that order, before each
 * frame. However Loop ends, even by an exception, Run finishes the memory log.
 */
using System.Diagnostics;

namespace Aquila.Platform.Hosting;

/// <summary>The main loop shared by the headless host and the window: frames, an optional script, a time limit.</summary>
public static class GameRunner
{
    /// <summary>Runs until quit, the script ends or the time limit passes. Returns the exit status.</summary>
    public static int Run(IGameHost host, HostOptions options, TextWriter output, bool paceToRealTime = false)
    {
        ScriptRunner? script = null;
        if (options.Script is { } file)
        {
            string text;
            // When ScriptText is set the file is not opened; its name only labels messages.
            try { text = options.ScriptText ?? File.ReadAllText(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"{file}: cannot read the script: {ex.Message}");
                return 1;
            }
            script = ScriptRunner.Parse(text, Path.GetFileName(file));
        }
        var engine = host.Engine;
        double frameTime = options.FixedDt ?? 1.0 / 60.0;
        var memory = MemoryLog.FromEnvironment(engine);
        try { return Loop(host, options, output, paceToRealTime, script, engine, frameTime, memory); }
        finally { memory?.Finish(); }
    }

    private static int Loop(IGameHost host, HostOptions options, TextWriter output, bool paceToRealTime, ScriptRunner? script, Engine engine, double frameTime, MemoryLog? memory)
    {
        var sw = Stopwatch.StartNew();
        long frames = 0;
        while (true)
        {
            if (script is not null)
            {
                // Ticked before the quit check, so a failure found on the same pass as a quit
                // still returns 1.
                var status = script.Tick(host, output);
                if (status == ScriptStatus.Failed)
                {
                    output.WriteLine(script.Failure);
                    return 1;
                }
                if (status == ScriptStatus.Passed) return 0;
            }
            if (engine.QuitRequested) return 0;
            // A headless run is limited by the engine's unscaled time, others by real time since
            // the loop began.
            if (options.Seconds is { } limit && (host.IsHeadless ? engine.Clock.UnscaledTime : sw.Elapsed.TotalSeconds) >= limit)
            {
                if (script is not null)
                {
                    output.WriteLine($"{script.Source}: the time limit of {limit} s ended the script before it finished");
                    return 1;
                }
                return 0;
            }
            host.RunFrame();
            frames++;
            memory?.Tick(engine.ActiveScene);
            if (paceToRealTime)
            {
                // Measured over the whole run, so sleep errors do not add up: 60 frames of 1/60 s
                // done in 0.9 s sleep 0.1 s.
                double ahead = frames * frameTime - sw.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
    }
}
