using System.Globalization;
using System.Runtime;

namespace Aquila.Platform.Hosting;

/// <summary>
/// With AQUILA_MEMORY_LOG=SECONDS set, writes one line every that many real seconds: the process's
/// resident memory and the managed heap (size, committed, fragmentation, per generation), so where
/// a run's memory goes can be read from its log; and one line per scene visit with what the
/// collector cost it (<see cref="GcPauseWatch"/>) and the scene objects still alive. Off (and
/// free) when the variable is absent.
/// </summary>
public sealed class MemoryLog
{
    private readonly double interval;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private double next;

    private readonly GcPauseWatch pauses;

    private MemoryLog(double interval, Engine engine)
    {
        this.interval = interval;
        pauses = new GcPauseWatch(() => engine.Clock.UnscaledTime, () => engine.Census);
    }

    /// <summary>Further parts of the line (a host's GPU copies, say), asked each time a line is written.</summary>
    public static readonly List<Func<string>> Sources = new();

    /// <summary>The log the environment asks for, or null.</summary>
    public static MemoryLog? FromEnvironment(Engine engine) => FromSetting(Environment.GetEnvironmentVariable("AQUILA_MEMORY_LOG"), engine);

    /// <summary>The shortest interval between lines: a smaller setting would write a line every frame.</summary>
    public const double MinIntervalSeconds = 0.5;

    /// <summary>A log every that many seconds (at least <see cref="MinIntervalSeconds"/>), or null for no setting or a bad one.</summary>
    internal static MemoryLog? FromSetting(string? text, Engine engine) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s)
            ? new MemoryLog(Math.Max(MinIntervalSeconds, s), engine) : null;

    internal double Interval => interval;

    /// <summary>After each frame, with the scene it ended on.</summary>
    public void Tick(Scene? scene)
    {
        pauses.Tick(scene);
        double now = clock.Elapsed.TotalSeconds;
        if (now < next) return;
        next = now + interval;
        string line = Line(scene?.Name ?? "", now);
        foreach (var source in Sources) line += " " + source();
        Log.Info(line);
    }

    /// <summary>The run ends: the last scene visit is reported.</summary>
    public void Finish() => pauses.Finish();

    public static string Line(string scene, double seconds)
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        static double Mb(long bytes) => bytes / 1048576.0;
        var gens = info.GenerationInfo;
        var perGen = new System.Text.StringBuilder();
        for (int g = 0; g < gens.Length; g++) perGen.Append(CultureInfo.InvariantCulture, $"{(g > 0 ? " " : "")}g{g}={Mb(gens[g].SizeAfterBytes):0.0}");
        return string.Create(CultureInfo.InvariantCulture,
            $"Memory at {seconds:0.0} s ({scene}): resident {Mb(Environment.WorkingSet):0.0} MB (peak {PeakResidentMb():0.0}), managed heap {Mb(info.HeapSizeBytes):0.0} MB, committed {Mb(info.TotalCommittedBytes):0.0} MB, fragmented {Mb(info.FragmentedBytes):0.0} MB, {perGen}, allocated {Mb(GC.GetTotalAllocatedBytes()):0} MB, GCs {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, {(GCSettings.IsServerGC ? "server" : "workstation")} GC, JIT {System.Runtime.JitInfo.GetCompiledMethodCount()} methods in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms ({System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} in {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:0} ms on the frame thread).");
    }

    private static double PeakResidentMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
