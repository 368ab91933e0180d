/*
 * Receives entries from Logger, which catches and reports a sink's exceptions.
 */
namespace Aquila.Platform;

public interface ILogSink
{
    void Write(in LogEntry entry);
}
