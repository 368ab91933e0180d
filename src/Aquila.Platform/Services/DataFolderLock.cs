namespace Aquila.Platform;

/// <summary>
/// An exclusive lock on a data folder for as long as it is held, so two copies of the game never
/// write one folder's settings. It is an advisory lock (flock) on "aquila.lock" in the folder; the
/// system releases it when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "aquila.lock";
    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string folder)
    {
        this.stream = stream;
        Folder = folder;
    }

    public string Folder { get; }

    public enum Outcome { Acquired, HeldByAnother, Unavailable }

    /// <summary>
    /// Takes the folder's lock. HeldByAnother: another running copy has it. Unavailable: the lock
    /// file cannot be made (a read-only folder), with the reason; the caller may go on without it.
    /// </summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? reason)
    {
        held = null;
        reason = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // On Linux the lock is taken with flock on the open file (a runtime switch can turn off
            // the lock FileShare.None would take); elsewhere the exclusive open is the lock.
            var share = OperatingSystem.IsLinux() ? FileShare.ReadWrite : FileShare.None;
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, share);
            bool locked;
            try { locked = SafeFile.TryLockExclusive(fs.SafeFileHandle); }
            catch
            {
                fs.Dispose();
                throw;
            }
            if (!locked)
            {
                fs.Dispose();
                reason = $"'{path}' is locked by another process";
                return Outcome.HeldByAnother;
            }
            held = new DataFolderLock(fs, Path.GetFullPath(folder));
            return Outcome.Acquired;
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            reason = ex.Message;
            return Outcome.HeldByAnother;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = ex.Message;
            return Outcome.Unavailable;
        }
    }

    // EWOULDBLOCK (11) on Linux, 35 on macOS; ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION on Windows.
    private static bool IsSharingViolation(IOException ex) =>
        (ex.HResult & 0xFFFF) is 11 or 35 or 32 or 33;

    public void Dispose() => stream.Dispose();
}
