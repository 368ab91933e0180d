using System.Runtime.InteropServices;
using Aquila.Platform;

namespace Aquila.Desktop;

/// <summary>
/// Turns SIGTERM, SIGINT (Ctrl+C) and SIGHUP (logout) into a normal quit: the main loop ends after
/// its frame, the quit hooks run and the settings are written. A second signal while quitting
/// ends the process at once, as the signal normally would.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly Engine engine;
    private int received;

    private QuitSignals(Engine engine)
    {
        this.engine = engine;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    public static QuitSignals Install(Engine engine) => new(engine);

    /// <summary>The first signal that asked to quit, if any.</summary>
    public PosixSignal? Received { get; private set; }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1) return; // not cancelled: the default action ends the process
        context.Cancel = true;
        Received = context.Signal;
        // Runs on a signal thread: the logger and the quit request are thread-safe.
        engine.Logger.Write(LogLevel.Info, $"Quit requested by {context.Signal}; saving and quitting.");
        engine.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
