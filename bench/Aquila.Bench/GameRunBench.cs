using System.Diagnostics;
using System.Globalization;

namespace Aquila.Bench;

/// <summary>
/// Runs the game executable as its own process with a script, the way a player starts it (the game's
/// own build, copied into game/ beside the benchmarks), and reads
/// what the operating system says of it: its peak resident memory (VmHWM), when the script
/// reached the main menu and the CPU time the whole run took (<c>NAME_cpu_s</c>, every thread of the
/// game's process, which hardly moves with the machine's load where the wall times do). Each run uses a fresh data folder, first primed by a run that answers the
/// privacy question and unlocks free flight, so the measured run is a returning player's.
/// </summary>
public static class GameRunBench
{
    private const string Prime = """
        wait-scene Logo 10
        wait 2
        click Accept
        wait-scene MainMenu 30
        set-pref TotalLevelsUnlock 4
        quit
        """;

    /// <summary>Launch, main menu, selection scene, free flight for a while, then quit.</summary>
    private static string Flight(double seconds) => string.Create(CultureInfo.InvariantCulture, $"""
        wait-scene MainMenu 30
        dump-prefs
        click PLAY
        wait-scene SelectionScene 20
        click Play
        wait 0.3
        click "Free flight"
        wait-scene GamePlay_FreeMood 60
        axis Vertical 0.4 4
        hold Space 4
        axis Horizontal -0.6 {seconds:0.##}
        wait {seconds:0.##}
        quit
        """);

    private const string MenuOnly = """
        wait-scene MainMenu 30
        dump-prefs
        quit
        """;

    [Benchmark("memory.headless")]
    public static void Headless()
    {
        const string name = "memory.headless";
        // Ten minutes of game time in free flight (a scripted headless run is not paced to the clock).
        if (Run(name, Flight(600), window: false, fixedDt: true) is not { } r) return;
        Report.Line("memory.headless_peak_mb", r.PeakMb);
    }

    [Benchmark("memory.window")]
    public static void Window()
    {
        const string name = "memory.window";
        if (!BenchDisplay.Ensure(name, out string why)) { Report.Fail(name, $"no display can be had ({why})"); return; }
        // In real time; AQUILA_BENCH_FLIGHT_S=600 flies the full ten minutes.
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("AQUILA_BENCH_FLIGHT_S"), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 ? s : 60;
        if (Run(name, Flight(seconds), window: true, fixedDt: false) is not { } r) return;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: launch, main menu, selection scene and {seconds:0} s of free flight in the window"));
        Report.Line("memory.window_peak_mb", r.PeakMb);
    }

    [Benchmark("launch.menu")]
    public static void Launch()
    {
        const string name = "launch.menu";
        if (!BenchDisplay.Ensure(name, out string why)) { Report.Fail(name, $"no display can be had ({why})"); return; }
        // The app-open advert's own countdown (5 s before it can be closed) is not the game's
        // launch: the networks fill nothing here, so the figure is logo, loading and menu.
        Console.WriteLine($"{name}: returning player, window, adverts not filled");
        if (Run(name, MenuOnly, window: true, fixedDt: false, noAdverts: true) is not { MenuSeconds: > 0 } r)
        {
            if (!Report.Failures.Contains(name)) Report.Fail(name, "the main menu was never reached");
            return;
        }
        Report.Line("launch.menu_s", r.MenuSeconds);
    }

    internal readonly record struct Result(double PeakMb, double MenuSeconds, IReadOnlyList<string> Lines);

    /// <summary>
    /// Primes a fresh data folder, then runs the game's build with the script (headless or in the
    /// window) and watches its peak resident memory; null (the benchmark failed, saying why) when
    /// either run fails. <paramref name="env"/> adds to the game's environment, <paramref name="logStdout"/> puts its log on the output lines.
    /// </summary>
    internal static Result? Run(string name, string script, bool window, bool fixedDt, bool noAdverts = false,
        Dictionary<string, string>? env = null, bool logStdout = false, int timeoutSeconds = 900)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "game", OperatingSystem.IsWindows() ? "aquila.exe" : "aquila");
        if (!File.Exists(exe)) { Report.Fail(name, $"the game's build is not beside the benchmarks ({exe})"); return null; }
        string dir = Directory.CreateTempSubdirectory("aquila-bench-").FullName;
        try
        {
            string prime = Path.Combine(dir, "prime.script"), measured = Path.Combine(dir, "run.script"), data = Path.Combine(dir, "data");
            File.WriteAllText(prime, Prime);
            File.WriteAllText(measured, script);
            if (Start(exe, ["--headless", "--script", prime, "--data-dir", data], out _) is not { } primer || !Finish(primer, 120, out _))
            {
                Report.Fail(name, "the priming run (first start, privacy answer) did not finish");
                return null;
            }
            var args = new List<string> { "--script", measured, "--data-dir", data, "--mute" };
            if (!window) args.Insert(0, "--headless");
            // A window of the window benchmarks' size (AQUILA_BENCH_SIZE, 1920 x 1080 by default).
            else args.AddRange(["--width", BenchWindow.Size.Width.ToString(System.Globalization.CultureInfo.InvariantCulture), "--height", BenchWindow.Size.Height.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            if (logStdout) args.Add("--log-stdout");
            if (fixedDt) args.AddRange(["--fixed-dt", "0.0166667"]);
            // The children's CPU time counts a child once it has ended and been reaped: the primer has.
            double cpu0 = Meter.ChildrenCpuNowMs();
            long t0 = Stopwatch.GetTimestamp();
            double menu = -1;
            env = env is null ? new() : new(env);
            if (noAdverts) { env["AQUILA_ADS_SELK_FILL"] = "0"; env["AQUILA_ADS_NORVA_FILL"] = "0"; }
            if (Start(exe, args, out var lines, env, onLine: l => { if (menu < 0 && l.StartsWith("GDPR ", StringComparison.Ordinal)) menu = Stopwatch.GetElapsedTime(t0).TotalSeconds; }) is not { } p)
            {
                Report.Fail(name, "the game did not start");
                return null;
            }
            long peakKb = 0;
            while (!p.WaitForExit(50)) peakKb = Math.Max(peakKb, PeakKb(p.Id));
            bool ok = Finish(p, timeoutSeconds, out int code);
            double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds, cpu = (Meter.ChildrenCpuNowMs() - cpu0) / 1000.0;
            if (!ok || code != 0)
            {
                Report.Fail(name, $"the game's script failed (exit {code}): {string.Join(" | ", lines.Where(l => l.Contains("Script failed", StringComparison.Ordinal)).Take(1).Concat(lines.TakeLast(4)))}");
                return null;
            }
            if (window && lines.Any(l => l.Contains("running headless", StringComparison.Ordinal)))
            {
                Report.Fail(name, "no window could be opened");
                return null;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: the game's process took {cpu:0.00} s of CPU in {wall:0.00} s"));
            if (!double.IsNaN(cpu)) Report.Line(name + "_cpu_s", cpu);
            List<string> all;
            lock (lines) all = lines.ToList();
            return new Result(peakKb / 1024.0, menu, all);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static Process? Start(string exe, IEnumerable<string> args, out List<string> lines, Dictionary<string, string>? env = null, Action<string>? onLine = null)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var collected = new List<string>();
        lines = collected;
        var p = Process.Start(psi);
        if (p is null) return null;
        p.OutputDataReceived += (_, e) => { if (e.Data is { } l) { lock (collected) collected.Add(l); onLine?.Invoke(l); } };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { } l) lock (collected) collected.Add(l); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static bool Finish(Process p, int seconds, out int code)
    {
        code = -1;
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.Dispose();
            return false;
        }
        p.WaitForExit();
        code = p.ExitCode;
        p.Dispose();
        return true;
    }

    /// <summary>The process's peak resident set so far (VmHWM in /proc), in kB; 0 where it cannot be read.</summary>
    private static long PeakKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
