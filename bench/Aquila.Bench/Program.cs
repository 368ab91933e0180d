using System.Globalization;
using Aquila.Platform;

namespace Aquila.Bench;

/// <summary>
/// Benchmarks: `dotnet run -c Release --project bench/Aquila.Bench -- [--list] [NAME ...]`.
/// Each prints a table and then `BENCH name value` lines for scripts; `--list` only names the chosen ones.
/// </summary>
public static class Program
{
    // Every public static method marked [Benchmark("name")] in this assembly, in name order.
    private static readonly List<(string Name, Action Run)> All = typeof(Program).Assembly.GetTypes()
        .SelectMany(t => t.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        .Select(m => (Attr: (BenchmarkAttribute?)Attribute.GetCustomAttribute(m, typeof(BenchmarkAttribute)), Method: m))
        .Where(x => x.Attr is not null)
        .Select(x => (x.Attr!.Name, (Action)x.Method.CreateDelegate(typeof(Action))))
        .OrderBy(x => x.Name, StringComparer.Ordinal)
        .ToList();

    public static int Main(string[] args)
    {
        bool list = args.Contains("--list");
        var names = All.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
        string[] filters = args.Where(a => a != "--list").ToArray();
        var chosen = All.Where(b => Chosen(b.Name, names, filters)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("No benchmark matches; known: " + string.Join(", ", All.Select(b => b.Name)));
            return 2;
        }
        if (list)
        {
            foreach (var (name, _) in chosen) Console.WriteLine(name);
            return 0;
        }
        try
        {
            foreach (var (name, run) in chosen)
            {
                Console.WriteLine($"== {name}");
                try { run(); }
                catch (Exception ex) { Report.Fail(name, ex.ToString()); }
            }
        }
        finally
        {
            BenchDisplay.Stop();
        }
        // Benchmarks may also say they measured nothing through Environment.ExitCode.
        if (Report.Failures.Count == 0 && Environment.ExitCode == 0) return 0;
        Console.Error.WriteLine("Failed: " + string.Join(", ", Report.Failures));
        return 1;
    }

    /// <summary>
    /// Whether benchmark <paramref name="name"/> runs: with no filters all do; a filter that is the
    /// full name of a benchmark chooses that one alone (so "physics.step300" leaves "physics.step3000"),
    /// any other filter every benchmark whose name starts with it ("render." or "physics").
    /// </summary>
    internal static bool Chosen(string name, IReadOnlySet<string> names, string[] filters) =>
        filters.Length == 0 || filters.Any(f => names.Contains(f) ? name == f : name.StartsWith(f, StringComparison.Ordinal));
}

/// <summary>Marks a benchmark entry point: a public static method without arguments.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchmarkAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Collects samples and prints medians and percentiles.</summary>
public static class Report
{
    /// <summary>Benchmarks that measured nothing (no display, no window, a crash): the run exits non-zero.</summary>
    public static readonly List<string> Failures = new();

    public static void Fail(string bench, string reason)
    {
        Console.WriteLine($"{bench}: {reason}; nothing measured.");
        Failures.Add(bench);
    }

    /// <summary>
    /// Sorts a copy and interpolates between the two nearest ranks; p must lie between 0 and 1, and
    /// an empty list gives NaN. For 10, 20, 30, 40 and p = 0.5 the index is 1.5, which gives 25; p
    /// = 0.95 gives index 2.85 and 38.5.
    /// </summary>
    public static double Percentile(List<double> samples, double p)
    {
        var s = samples.OrderBy(x => x).ToList();
        if (s.Count == 0) return double.NaN;
        double idx = p * (s.Count - 1);
        int lo = (int)Math.Floor(idx), hi = (int)Math.Ceiling(idx);
        return s[lo] + (s[hi] - s[lo]) * (idx - lo);
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal mark on any machine, and at most six
    /// decimals are printed: 12.5 stays 12.5.
    /// </summary>
    public static void Line(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"BENCH {name} {value:0.######}"));

    /// <summary>
    /// Needs at least one sample, because Min and Max throw on an empty list.
    /// </summary>
    public static void Table(string title, List<double> samples, string unit)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{title,-32} n={samples.Count,-6} min={samples.Min():0.0000}{unit}  p50={Percentile(samples, 0.5):0.0000}{unit}  p95={Percentile(samples, 0.95):0.0000}{unit}  p99={Percentile(samples, 0.99):0.0000}{unit}  max={samples.Max():0.0000}{unit}"));
    }
}

/// <summary>
/// An empty Update, so that the measured time is the engine's cost of calling it.
/// </summary>
internal sealed class Idle : Behaviour
{
    public override void Update() { }
}

public static class FrameBench
{
    /// <summary>A frame of the headless loop with 1,000 active behaviours that do nothing.</summary>
    [Benchmark("frame.empty1000")]
    public static void Empty1000()
    {
        var list = new BuildList().Add("Bench", _ =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var o = new SceneObject("Idle" + i);
                o.AddComponent<Idle>();
            }
        });
        using var host = new Aquila.Platform.Hosting.HeadlessHost(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        host.Start();
        Meter.WarmUp(host.RunFrame, 600); // tiering, first-frame starts
        const int Batches = 200, PerBatch = 50;
        var meter = new Meter(Batches);
        for (int b = 0; b < Batches; b++)
        {
            meter.Start();
            for (int i = 0; i < PerBatch; i++) host.RunFrame();
            meter.Stop(PerBatch);
        }
        Report.Table("frame with 1000 idle behaviours", meter.Samples, "ms");
        Report.Line("frame.empty1000_ms", Report.Percentile(meter.Samples, 0.5));
        meter.Print("frame.empty1000");
    }
}
