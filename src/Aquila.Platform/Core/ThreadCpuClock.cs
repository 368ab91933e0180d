using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Aquila.Platform;

/// <summary>
/// The CPU time the calling thread has had so far, in <see cref="Stopwatch"/> ticks, so that it
/// can be set against a wall time taken with <see cref="Stopwatch.GetTimestamp"/>. Linux only
/// (elsewhere, and if the clock cannot be read, <see cref="Now"/> is -1). No allocation.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ClockThreadCpuTime = 3;   // CLOCK_THREAD_CPUTIME_ID (time.h)

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool Available = OperatingSystem.IsLinux() && Read() >= 0;

    public static long Now() => Available ? Read() : -1;

    private static long Read()
    {
        try
        {
            if (ClockGetTime(ClockThreadCpuTime, out var t) != 0) return -1;
            long ns = t.Seconds * 1_000_000_000 + t.Nanoseconds;
            return Stopwatch.Frequency == 1_000_000_000 ? ns : (long)(ns * (double)Stopwatch.Frequency / 1e9);
        }
        catch (DllNotFoundException) { return -1; }
        catch (EntryPointNotFoundException) { return -1; }
    }
}
