namespace Aquila.Platform.Hosting;

/// <summary>
/// Turns error lines in an engine's log into a failure of whoever runs the engine. The engine logs
/// and swallows what a hook throws, so without this a failure inside a hook goes unnoticed. Errors
/// that are part of what is run (a corrupt file, a missing component) are declared with
/// <see cref="Expect"/>; every other error line fails the next check.
/// </summary>
public sealed class ErrorWatch
{
    private readonly MemoryLogSink log;
    private readonly List<string> expected = new();
    private long checkedUpTo;

    public ErrorWatch(MemoryLogSink log) => this.log = log;

    /// <summary>Allows error lines whose message contains <paramref name="text"/> from now on.</summary>
    public void Expect(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        lock (expected) expected.Add(text);
    }

    /// <summary>Error lines written since the last check that nothing declared.</summary>
    public IReadOnlyList<LogEntry> TakeUnexpected()
    {
        var since = log.Since(checkedUpTo, out checkedUpTo);
        List<LogEntry>? bad = null;
        foreach (var e in since)
            if (e.Level == LogLevel.Error && !IsExpected(e.Message)) (bad ??= new()).Add(e);
        return bad ?? (IReadOnlyList<LogEntry>)Array.Empty<LogEntry>();
    }

    /// <summary>Throws <see cref="UnexpectedErrorException"/> when an undeclared error was logged since the last check.</summary>
    public void ThrowIfUnexpected()
    {
        var bad = TakeUnexpected();
        if (bad.Count > 0) throw new UnexpectedErrorException(bad);
    }

    private bool IsExpected(string message)
    {
        lock (expected)
            foreach (var t in expected)
                if (message.Contains(t, StringComparison.Ordinal)) return true;
        return false;
    }
}
