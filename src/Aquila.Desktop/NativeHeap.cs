using System.Runtime.InteropServices;

namespace Aquila.Desktop;

/// <summary>The C library's heap (glibc on Linux): hands its free pages back to the system.</summary>
internal static partial class NativeHeap
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    private static bool unavailable;

    /// <summary>Returns whole free pages of the heap to the system; nothing where the C library has no such call (musl).</summary>
    public static void Trim()
    {
        if (unavailable) return;
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
    }
}
