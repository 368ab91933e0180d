namespace Aquila.Platform.Hosting;

/// <summary>An error was logged that the run did not declare.</summary>
public sealed class UnexpectedErrorException : Exception
{
    public UnexpectedErrorException(IReadOnlyList<LogEntry> entries)
        : base("Unexpected error logged:" + Environment.NewLine + string.Join(Environment.NewLine, entries.Select(e => e.Format())))
    {
        Entries = entries;
    }

    public IReadOnlyList<LogEntry> Entries { get; }
}
