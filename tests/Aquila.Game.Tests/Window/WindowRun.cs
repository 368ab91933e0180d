using System.Diagnostics;
using System.Text;

namespace Aquila.Game.Tests.Window;

/// <summary>
/// A test that opens the real window: skipped, saying why, when xvfb-run or the built executable
/// cannot be found (xunit 2 has no run-time skip, so the reason is decided when the test is discovered).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.WhyNot() is { } reason) Skip = $"Window test skipped: {reason}.";
    }
}

/// <summary>A table of window tests, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowRun.WhyNot() is { } reason) Skip = $"Window test skipped: {reason}.";
    }
}

/// <summary>Runs the built executable (aquila.dll) in a window under Xvfb, or headless, and collects its output.</summary>
public static class WindowRun
{
    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>
    /// The desktop build's aquila.dll, copied with everything beside it into game/ when the tests are
    /// built, so a run finds its native libraries where that configuration's build put them.
    /// </summary>
    public static string? Executable
    {
        get
        {
            string game = Path.Combine(AppContext.BaseDirectory, "game", "aquila.dll");
            return File.Exists(game) ? game : null;
        }
    }

    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return "window tests run under Xvfb on Linux only";
        if (XvfbRun is null) return "xvfb-run is not on PATH, so no display can be had";
        if (Executable is null) return "the desktop build was not copied beside the tests (game/aquila.dll)";
        return null;
    }

    public sealed record Result(int ExitCode, string Output);

    /// <summary>Runs with the given arguments and script text; windowed under xvfb-run unless <paramref name="headless"/>.</summary>
    public static Result Run(string script, string dataDir, bool headless, params string[] args) =>
        Run(script, dataDir, headless, new Dictionary<string, string>(), args);

    /// <summary>The same with environment variables set for the game (build settings such as AQUILA_PROMOTION_URL).</summary>
    public static Result Run(string script, string dataDir, bool headless, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Run(script, dataDir, headless, environment, "1280x720", args);

    /// <summary>The same on an Xvfb screen of the given size ("1920x1080").</summary>
    public static Result Run(string script, string dataDir, bool headless, IReadOnlyDictionary<string, string> environment, string screen, params string[] args)
    {
        Directory.CreateDirectory(dataDir);
        string scriptFile = Path.Combine(dataDir, "test-script.txt");
        File.WriteAllText(scriptFile, script);
        var psi = new ProcessStartInfo
        {
            FileName = headless ? "dotnet" : XvfbRun!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!headless)
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add($"-screen 0 {screen}x24");
            psi.ArgumentList.Add("dotnet");
        }
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        psi.ArgumentList.Add(Executable!);
        if (headless) psi.ArgumentList.Add("--headless");
        foreach (var a in new[] { "--script", scriptFile, "--data-dir", dataDir, "--mute" }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var limit = TimeLimit(script);
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"aquila did not finish within {limit.TotalSeconds:0} s:\n{output}");
        }
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }

    /// <summary>
    /// How long a run may take: a minute to start and end, plus the script's own seconds (its waits,
    /// holds and durations) at as little as a tenth of real speed, as software GL on a loaded machine
    /// can run, plus twice the timeouts of the lines that wait for something.
    /// </summary>
    public static TimeSpan TimeLimit(string script)
    {
        const double wait = Aquila.Platform.Hosting.ScriptRunner.DefaultWaitSeconds;
        double timed = 0, waiting = 0;
        foreach (var c in Aquila.Platform.Hosting.ScriptRunner.Parse(script).Commands)
        {
            double Arg(int i, double fallback) =>
                c.Args.Length > i && double.TryParse(c.Args[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : fallback;
            switch (c.Name)
            {
                case "wait": timed += Arg(0, 0); break;
                case "hold": timed += Arg(1, 0); break;
                case "axis": timed += Arg(2, 0); waiting += Arg(3, wait); break;
                case "wait-scene": waiting += Arg(1, 30); break;
                case "expect-log": waiting += Arg(1, 0); break;
                case "click" or "key" or "pad" or "expect-focus": waiting += Arg(1, wait); break;
                case "navigate": waiting += Arg(2, wait); break;
                case "expect": waiting += Arg(3, wait); break;
                default: timed += 0.05; break;
            }
        }
        return TimeSpan.FromSeconds(60 + 10 * timed + 2 * waiting);
    }

    /// <summary>
    /// Reads a screenshot of the 1280 x 720 window and checks that the eagle's flap button (its
    /// amber ring) and, when asked, the dive button (blue) are in view at the bottom right, where
    /// both flight rigs put them and where the rectangle advert sits while it is shown.
    /// </summary>
    public static void AssertFlightButtonsInView(string screenshot, bool dive = true)
    {
        using var image = new Screenshot(screenshot);
        var flap = image[1125, 615];
        Assert.True(flap.R > 200 && flap.G is > 130 and < 200 && flap.B < 110, $"the flap button at the bottom right of {Path.GetFileName(screenshot)}: {flap}");
        if (!dive) return;
        var d = image[1145, 470];
        Assert.True(d.B > 170 && d.R < 120, $"the dive button in {Path.GetFileName(screenshot)}: {d}");
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
