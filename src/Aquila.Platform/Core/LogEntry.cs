using System.Globalization;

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
