using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Aquila.Platform;

/// <summary>
/// File operations the settings store needs beyond System.IO: opening a file for reading without
/// hanging on a named pipe or device, and flushing a folder so a rename survives a power cut.
/// </summary>
public static partial class SafeFile
{
    private const int ReadOnly = 0, WriteOnly = 1, Create = 0x40, Append = 0x400, NonBlocking = 0x800, Directory = 0x10000, CloseOnExec = 0x80000;
    private const int LockExclusive = 2, LockNonBlocking = 4;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/>. Named pipes, sockets and
    /// other special files are refused without blocking; a larger file is refused without being read.
    /// Throws IOException (or UnauthorizedAccessException) with the reason.
    /// </summary>
    public static byte[] ReadRegularFile(string path, long maxBytes)
    {
        using var fs = OpenForReading(path);
        if (!fs.CanSeek) throw new NotRegularFileException("it is not a regular file");
        if (fs.Length > maxBytes) throw new FileTooLargeException($"it is larger than {maxBytes / (1024 * 1024)} MB");
        using var ms = new MemoryStream((int)Math.Max(0, fs.Length));
        var buf = new byte[81920];
        int n;
        while ((n = fs.Read(buf, 0, buf.Length)) > 0)
        {
            // A file that grows while it is read (or a device posing as one) stops at the limit.
            if (ms.Length + n > maxBytes) throw new FileTooLargeException($"it is larger than {maxBytes / (1024 * 1024)} MB");
            ms.Write(buf, 0, n);
        }
        return ms.ToArray();
    }

    private static FileStream OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int fd;
        try { fd = Open(path, ReadOnly | NonBlocking | CloseOnExec); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            if (errno == 13) throw new UnauthorizedAccessException($"access to '{path}' is denied ({why})");
            if (errno == 2) throw new FileNotFoundException($"'{path}' does not exist", path);
            throw new IOException($"'{path}' cannot be opened ({why})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try { return new FileStream(handle, FileAccess.Read, bufferSize: 0); }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens a regular file for appending, creating it when missing. A named pipe, socket or device
    /// in its place is refused without blocking (opening a pipe for writing waits for a reader).
    /// </summary>
    public static FileStream OpenForAppending(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        int fd;
        try { fd = Open(path, WriteOnly | Create | Append | NonBlocking | CloseOnExec, 0b110_100_100); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            if (errno == 13) throw new UnauthorizedAccessException($"access to '{path}' is denied ({why})");
            throw new IOException($"'{path}' cannot be opened ({why})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream fs;
        try { fs = new FileStream(handle, FileAccess.Write, bufferSize: 0); }
        catch
        {
            handle.Dispose();
            throw;
        }
        if (fs.CanSeek) return fs;
        fs.Dispose();
        throw new NotRegularFileException($"'{path}' is not a regular file");
    }

    /// <summary>
    /// Takes an exclusive advisory lock on an open file without waiting: true when taken, false when
    /// another process holds it. It is asked of the system directly, so no runtime setting can turn
    /// it off; the system releases it when the process ends. Throws IOException for other failures.
    /// </summary>
    public static bool TryLockExclusive(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return true; // elsewhere the caller's exclusive open is the lock
        int fd = (int)handle.DangerousGetHandle();
        if (Flock(fd, LockExclusive | LockNonBlocking) == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        if (errno == 11) return false; // EWOULDBLOCK
        throw new IOException($"the lock cannot be taken ({Marshal.GetPInvokeErrorMessage(errno)})");
    }

    /// <summary>Flushes a folder's entries to disk (after a rename in it). Best effort; false when it failed.</summary>
    public static bool FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            int fd = Open(folder, ReadOnly | Directory | CloseOnExec);
            if (fd < 0) return false;
            bool ok = Fsync(fd) == 0;
            Close(fd);
            return ok;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}

/// <summary>The path names a pipe, socket or device, not a regular file.</summary>
public sealed class NotRegularFileException(string message) : IOException(message);

/// <summary>The file is larger than the reader accepts.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);
