namespace Aquila.Platform;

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
