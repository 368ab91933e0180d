/*
 * Appends formatted entries to one file and shifts it into numbered older files once it passes a
 * size limit. Write opens the writer on first use and flushes each line; Roll closes it, so the
 * next Write starts a new file. The gate lock covers the writer and the failed flag.
 */
using System.Text;

namespace Aquila.Platform;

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
                // One I/O or access failure makes later writes return at once.
                failed = true;
                Console.Error.WriteLine($"Log file {path} cannot be written ({ex.Message}); file logging is off.");
            }
        }
    }

    // A pipe or device named like the log is refused at once rather than waited on.
    private StreamWriter Open() => new(SafeFile.OpenForAppending(path), new UTF8Encoding(false));

    private void Roll()
    {
        writer?.Dispose();
        writer = null;
        // Highest number first, so no file is overwritten before it has moved: with keep 3, .1
        // becomes .2, then the log becomes .1.
        for (int i = keep - 1; i >= 1; i--)
        {
            string from = i == 1 ? path : $"{path}.{i - 1}";
            string to = $"{path}.{i}";
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
        // With keep 1 the loop does nothing, so the full log is deleted here.
        if (File.Exists(path)) File.Delete(path);
    }

    public void Dispose()
    {
        lock (gate) { writer?.Dispose(); writer = null; }
    }
}
