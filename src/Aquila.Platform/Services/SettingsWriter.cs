namespace Aquila.Platform;

/// <summary>
/// Writes snapshots of the settings off the main thread, one at a time and in order: the newest
/// waiting snapshot replaces older ones that were not written yet. Each write goes to a temporary
/// file that is flushed to disk, renamed over the file, and the folder is flushed so the rename
/// survives a power cut.
/// </summary>
internal sealed class SettingsWriter
{
    /// <summary>A snapshot to write, numbered by the change it contains.</summary>
    public sealed record Snapshot(long Generation, KeyValuePair<string, SettingValue>[] Values, KeyValuePair<string, Dictionary<string, string>>[] Sections);

    private readonly object gate = new();
    private readonly string path;
    private Snapshot? waiting;
    private bool running;
    private long written, failed;
    private string? failure;

    public SettingsWriter(string path) => this.path = path;

    /// <summary>Test hook: runs before each write on the writer thread (a slow or failing disk).</summary>
    internal Action<string>? BeforeWrite { get; set; }

    /// <summary>
    /// Test hook: runs on the writer thread once the temporary file (its path is passed) is
    /// written and flushed, just before it is renamed over the file: a failure or a crash there
    /// must leave the old file whole.
    /// </summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>The newest generation on disk.</summary>
    public long Written { get { lock (gate) return written; } }

    public void Enqueue(Snapshot snapshot)
    {
        lock (gate)
        {
            waiting = snapshot;
            if (running) return;
            running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Run(), null);
    }

    /// <summary>The reason of the newest failed write that nothing newer has replaced since, once.</summary>
    public (long Generation, string Reason)? TakeFailure()
    {
        lock (gate)
        {
            if (failure is null || failed <= written) return null;
            var f = (failed, failure);
            failure = null;
            return f;
        }
    }

    /// <summary>Waits until the generation is on disk or its write failed; true when it is on disk.</summary>
    public bool WaitFor(long generation, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (written < generation && !(failed >= generation && !running && waiting is null))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return written >= generation;
        }
    }

    private void Run()
    {
        while (true)
        {
            Snapshot s;
            lock (gate)
            {
                if (waiting is null)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                s = waiting;
                waiting = null;
            }
            string? error = null;
            try { Write(s); }
            catch (Exception ex) { error = ex.Message; }
            lock (gate)
            {
                if (error is null) written = Math.Max(written, s.Generation);
                else { failed = Math.Max(failed, s.Generation); failure = error; }
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// The temporary file a write goes to: "NAME.tmp", or, when something other than a file holds
    /// that name (a folder), one of this process's own, so no save fails for it.
    /// </summary>
    internal static string TemporaryPath(string path)
    {
        string tmp = path + ".tmp";
        return Directory.Exists(tmp) ? $"{tmp}-{Environment.ProcessId}" : tmp;
    }

    private void Write(Snapshot s)
    {
        BeforeWrite?.Invoke(path);
        byte[] bytes = SettingsFileFormat.Serialize(s.Values, s.Sections);
        string tmp = TemporaryPath(path);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        if (!string.IsNullOrEmpty(dir)) SafeFile.FlushFolder(dir);
    }
}
