namespace Aquila.Platform;

/// <summary>A log with sinks. Thread-safe; entries keep the frame they were written in.</summary>
public sealed class Logger
{
    private readonly object gate = new();
    private ILogSink[] sinks = Array.Empty<ILogSink>();
    private readonly HashSet<string> onceKeys = new();

    public LogLevel MinLevel { get; set; } = LogLevel.Debug;
    public Func<int>? FrameSource { get; set; }

    public void AddSink(ILogSink sink) { lock (gate) sinks = [.. sinks, sink]; }
    public void RemoveSink(ILogSink sink) { lock (gate) sinks = sinks.Where(s => s != sink).ToArray(); }

    public void Write(LogLevel level, string? message, string? context = null)
    {
        if (level < MinLevel) return;
        var entry = new LogEntry(DateTime.Now, FrameSource?.Invoke() ?? 0, level, message ?? string.Empty, context);
        var current = sinks;
        foreach (var s in current)
        {
            try { s.Write(entry); }
            catch (Exception ex) { Console.Error.WriteLine($"log sink failed: {ex.Message}"); }
        }
    }

    /// <summary>Writes only the first time a given key is seen on this logger.</summary>
    public void WriteOnce(string key, LogLevel level, string message, string? context = null)
    {
        lock (gate) { if (!onceKeys.Add(key)) return; }
        Write(level, message, context);
    }
}
