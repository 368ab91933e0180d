namespace Aquila.Platform;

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
