using System.Globalization;
using System.Text;

namespace Aquila.Platform;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>One log entry: the raw message (what the game wrote) plus its context path.</summary>
public readonly record struct LogEntry(DateTime Time, int Frame, LogLevel Level, string Message, string? Context)
{
    public string Format()
    {
        string lvl = Level switch { LogLevel.Debug => "DBG", LogLevel.Info => "INF", LogLevel.Warning => "WRN", _ => "ERR" };
        return Context is null
            ? string.Create(CultureInfo.InvariantCulture, $"{Time:HH:mm:ss.fff} [{lvl}] {Message}")
            : string.Create(CultureInfo.InvariantCulture, $"{Time:HH:mm:ss.fff} [{lvl}] {Message} ({Context})");
    }
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Writes formatted lines to standard output (warnings and errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinLevel { get; set; } = LogLevel.Debug;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinLevel) return;
        if (entry.Level >= LogLevel.Warning) Console.Error.WriteLine(entry.Format());
        else Console.Out.WriteLine(entry.Format());
    }
}

/// <summary>Keeps the last entries in memory for tests and automation.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = new();
    private long dropped;

    public int Capacity { get; }

    public MemoryLogSink(int capacity = 20000) => Capacity = Math.Max(16, capacity);

    /// <summary>Total number of entries ever written, including dropped ones.</summary>
    public long TotalWritten { get { lock (gate) return dropped + entries.Count; } }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (entries.Count >= Capacity)
            {
                int drop = Capacity / 4;
                entries.RemoveRange(0, drop);
                dropped += drop;
            }
            entries.Add(entry);
        }
    }

    public IReadOnlyList<LogEntry> Snapshot() { lock (gate) return entries.ToArray(); }

    /// <summary>Entries with sequence number at or after <paramref name="fromSequence"/>.</summary>
    public IReadOnlyList<LogEntry> Since(long fromSequence) => Since(fromSequence, out _);

    /// <summary>Entries from <paramref name="fromSequence"/> on (those still kept), and the sequence number after the last.</summary>
    public IReadOnlyList<LogEntry> Since(long fromSequence, out long nextSequence)
    {
        lock (gate)
        {
            long start = Math.Max(0, fromSequence - dropped);
            nextSequence = dropped + entries.Count;
            if (start >= entries.Count) return Array.Empty<LogEntry>();
            return entries.GetRange((int)start, entries.Count - (int)start);
        }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var e in entries)
                if ((level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public int Count(string text)
    {
        lock (gate)
        {
            int n = 0;
            foreach (var e in entries) if (e.Message.Contains(text, StringComparison.Ordinal)) n++;
            return n;
        }
    }

    public void Clear() { lock (gate) { dropped += entries.Count; entries.Clear(); } }
}

/// <summary>Appends lines to a file in the data folder and rolls it over at a size limit.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly string path;
    private readonly long maxBytes;
    private readonly int keep;
    private StreamWriter? writer;
    private bool failed;

    public FileLogSink(string path, long maxBytes = 2 * 1024 * 1024, int keep = 3)
    {
        this.path = path;
        this.maxBytes = maxBytes;
        this.keep = Math.Max(1, keep);
    }

    public string Path => path;

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (failed) return;
            try
            {
                writer ??= Open();
                writer.WriteLine(entry.Format());
                writer.Flush();
                if (writer.BaseStream.Length > maxBytes) Roll();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failed = true;
                Console.Error.WriteLine($"Log file {path} cannot be written ({ex.Message}); file logging is off.");
            }
        }
    }

    private StreamWriter Open()
    {
        var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new StreamWriter(fs, new UTF8Encoding(false));
    }

    private void Roll()
    {
        writer?.Dispose();
        writer = null;
        for (int i = keep - 1; i >= 1; i--)
        {
            string from = i == 1 ? path : $"{path}.{i - 1}";
            string to = $"{path}.{i}";
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
        if (File.Exists(path)) File.Delete(path);
    }

    public void Dispose()
    {
        lock (gate) { writer?.Dispose(); writer = null; }
    }
}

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

/// <summary>
/// The engine log. Messages go to the logger of the engine current on this thread, or to the
/// process logger when no engine runs here (worker threads).
/// </summary>
public static class Log
{
    /// <summary>Receives messages written where no engine is current (worker threads, start-up).</summary>
    public static Logger Process { get; } = new();

    private static Logger Current => Engine.CurrentOrNull?.Logger ?? Engine.LastStarted?.Logger ?? Process;

    public static void Debug(string? message, object? context = null) => Current.Write(LogLevel.Debug, message, ContextOf(context));
    public static void Info(string? message, object? context = null) => Current.Write(LogLevel.Info, message, ContextOf(context));
    public static void Warning(string? message, object? context = null) => Current.Write(LogLevel.Warning, message, ContextOf(context));
    public static void Error(string? message, object? context = null) => Current.Write(LogLevel.Error, message, ContextOf(context));

    public static void Exception(Exception ex, object? context = null) =>
        Current.Write(LogLevel.Error, $"{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", ContextOf(context));

    /// <summary>Logs a warning once per key for this engine (for example a missing parameter name).</summary>
    public static void WarningOnce(string key, string message, object? context = null) =>
        Current.WriteOnce(key, LogLevel.Warning, message, ContextOf(context));

    public static string? ContextOf(object? context) => context switch
    {
        null => null,
        SceneObject o => o.Path,
        Component c => c.IsDestroyed && c.SceneObjectOrNull is null ? c.GetType().Name : $"{c.SceneObject.Path}:{c.GetType().Name}",
        string s => s,
        _ => context.ToString(),
    };
}
