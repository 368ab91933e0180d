using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Aquila.Bench;

/// <summary>
/// What stretches of benchmark work cost: wall time per unit (a frame, a step, a query) for the
/// percentiles, and over all stretches the CPU time of the whole process and of the calling thread
/// (the main thread, which runs the benchmarks) and the bytes allocated by every thread and by the
/// calling thread. On a shared machine wall time can vary several times over with the load while
/// CPU time moves little, so the CPU figures are the ones to compare between runs.
/// </summary>
public sealed class Meter
{
    /// <summary>What one stretch cost, in all.</summary>
    public readonly record struct Usage(double WallMs, double ProcessCpuMs, double MainCpuMs, long AllBytes, long MainBytes);

    /// <summary>Wall milliseconds per unit, one sample for each stretch.</summary>
    public readonly List<double> Samples;
    public double WallMs { get; private set; }
    public double ProcessCpuMs { get; private set; }
    public double MainCpuMs { get; private set; }
    public long AllBytes { get; private set; }
    public long MainBytes { get; private set; }
    public long Units { get; private set; }

    private long wall0, all0, main0;
    private double process0, thread0;

    public Meter(int capacity = 1024) => Samples = new List<double>(capacity);

    // The first call into each clock binds the native function, which allocates: done here, it does
    // not count in the first stretch.
    static Meter()
    {
        ProcessCpuNowMs();
        ThreadCpuNowMs();
        GC.GetTotalAllocatedBytes(precise: true);
    }

    /// <summary>
    /// Starts a stretch. The allocation counters are read first and the clocks last (and the other
    /// way round in <see cref="Stop"/>): the precise count of every thread's allocations pauses the
    /// runtime's other threads for a moment, which so falls outside the stretch.
    /// </summary>
    public void Start()
    {
        all0 = GC.GetTotalAllocatedBytes(precise: true);
        main0 = GC.GetAllocatedBytesForCurrentThread();
        process0 = ProcessCpuNowMs();
        thread0 = ThreadCpuNowMs();
        wall0 = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the stretch begun by <see cref="Start"/>, which did <paramref name="units"/> units of work.</summary>
    public Usage Stop(int units = 1)
    {
        double wall = Stopwatch.GetElapsedTime(wall0).TotalMilliseconds;
        double thread = ThreadCpuNowMs() - thread0;
        double process = ProcessCpuNowMs() - process0;
        long main = GC.GetAllocatedBytesForCurrentThread() - main0;
        long all = GC.GetTotalAllocatedBytes(precise: true) - all0;
        Samples.Add(wall / units);
        WallMs += wall;
        ProcessCpuMs += process;
        MainCpuMs += thread;
        AllBytes += all;
        MainBytes += main;
        Units += units;
        return new Usage(wall, process, thread, all, main);
    }

    /// <summary>
    /// Runs <paramref name="step"/> at least <paramref name="times"/> times and then on until the JIT
    /// has compiled no method for half a second (20 s at most). The runtime starts on quickly compiled
    /// code and recompiles hot methods in the background only after a pause, so a warm-up counted in
    /// frames alone can end while part of the measured work still runs the first, slow code.
    /// </summary>
    public static void WarmUp(Action step, int times)
    {
        for (int i = 0; i < times; i++) step();
        long quietSince = Stopwatch.GetTimestamp(), deadline = quietSince + Stopwatch.Frequency * 20;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (Stopwatch.GetElapsedTime(quietSince).TotalMilliseconds < 500 && Stopwatch.GetTimestamp() < deadline)
        {
            step();
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quietSince = Stopwatch.GetTimestamp(); }
        }
    }

    /// <summary>The wall samples in "ms" or "us".</summary>
    public List<double> SamplesIn(string unit) => unit == "us" ? Samples.ConvertAll(x => x * 1000.0) : Samples;

    /// <summary>
    /// Prints the CPU time per unit (<c>NAME_cpu_UNIT</c> for the process, <c>NAME_main_cpu_UNIT</c>
    /// for the main thread) and, with <paramref name="allocation"/>, the bytes allocated per unit
    /// (<c>NAME_alloc_bytes</c> by every thread, <c>NAME_main_alloc_bytes</c> by the main thread).
    /// <paramref name="unit"/> is "ms" or "us", as the benchmark's wall figure.
    /// </summary>
    public void Print(string name, string unit = "ms", string per = "frame", bool allocation = true)
    {
        double scale = unit == "us" ? 1000.0 : 1.0;
        if (Units == 0) return;
        double cpu = ProcessCpuMs * scale / Units, mainCpu = MainCpuMs * scale / Units;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: CPU per {per}: process {cpu:0.000} {unit}, main thread {mainCpu:0.000} {unit} (wall {WallMs * scale / Units:0.000} {unit})"));
        Report.Line($"{name}_cpu_{unit}", cpu);
        if (!double.IsNaN(mainCpu)) Report.Line($"{name}_main_cpu_{unit}", mainCpu);
        if (!allocation) return;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: allocated per {per}: every thread {AllBytes / (double)Units:0.##} bytes, main thread {MainBytes / (double)Units:0.##} bytes"));
        Report.Line($"{name}_alloc_bytes", AllBytes / (double)Units);
        Report.Line($"{name}_main_alloc_bytes", MainBytes / (double)Units);
    }

    // Linux's clock ids (time.h); the clocks count CPU time in nanoseconds, not in scheduler ticks.
    private const int ClockProcessCpuTime = 2, ClockThreadCpuTime = 3, RusageChildren = -1;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct ResourceUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public fixed long Rest[14];
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetResourceUsage(int who, out ResourceUsage usage);

    private static double Clock(int id) => ClockGetTime(id, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;

    /// <summary>CPU time of every thread of this process so far, in milliseconds.</summary>
    public static double ProcessCpuNowMs() =>
        OperatingSystem.IsLinux() ? Clock(ClockProcessCpuTime) : Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;

    /// <summary>CPU time of the calling thread so far, in milliseconds; NaN off Linux.</summary>
    public static double ThreadCpuNowMs() => OperatingSystem.IsLinux() ? Clock(ClockThreadCpuTime) : double.NaN;

    /// <summary>
    /// CPU time of the child processes that have ended and been reaped so far, in milliseconds (the
    /// runtime reaps a child as it exits, before <see cref="Process.WaitForExit()"/> returns); NaN off Linux.
    /// </summary>
    public static double ChildrenCpuNowMs()
    {
        if (!OperatingSystem.IsLinux() || GetResourceUsage(RusageChildren, out var u) != 0) return double.NaN;
        return (u.UserSeconds + u.SystemSeconds) * 1e3 + (u.UserMicroseconds + u.SystemMicroseconds) / 1e3;
    }
}
