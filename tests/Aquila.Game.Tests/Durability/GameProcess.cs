using System.Diagnostics;
using Aquila.Game.Tests.Window;

namespace Aquila.Game.Tests.Durability;

/// <summary>A test that runs the built executable as a process: skipped, saying why, when it cannot be.</summary>
public sealed class ProcessFactAttribute : FactAttribute
{
    public ProcessFactAttribute()
    {
        if (GameProcess.WhyNot() is { } reason) Skip = $"Process test skipped: {reason}.";
    }
}

/// <inheritdoc cref="ProcessFactAttribute"/>
public sealed class ProcessTheoryAttribute : TheoryAttribute
{
    public ProcessTheoryAttribute()
    {
        if (GameProcess.WhyNot() is { } reason) Skip = $"Process test skipped: {reason}.";
    }
}

/// <summary>
/// The game executable running in its own process, its output lines collected with the real time
/// they arrived; it can be sent a signal or killed outright. Killed when disposed.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<(double Time, string Line)> lines = new();
    private readonly Stopwatch clock;

    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return "signals and locks are tested on Linux";
        if (WindowRun.Executable is null) return "the desktop build was not copied beside the tests (game/aquila.dll)";
        return null;
    }

    private GameProcess(ProcessStartInfo psi, Stopwatch clock)
    {
        this.clock = clock;
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => Note(e.Data);
        process.ErrorDataReceived += (_, e) => Note(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    private void Note(string? line)
    {
        if (line is null) return;
        double t = clock.Elapsed.TotalSeconds;
        lock (lines) lines.Add((t, line));
    }

    /// <summary>Starts aquila.dll with the arguments; <paramref name="env"/> sets (or, with null, removes) variables.</summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, Stopwatch? clock = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (QuitSignalsIgnored.Value)
        {
            // The tests were started with a quit signal ignored (SIGHUP under nohup, SIGINT in a
            // background job of a script), and a child keeps an ignored signal: the game starts with
            // them at their defaults, as from a terminal.
            psi.FileName = "env";
            psi.ArgumentList.Add("--default-signal=HUP,INT,TERM");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(WindowRun.Executable!);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return new GameProcess(psi, clock ?? Stopwatch.StartNew());
    }

    /// <summary>Whether this process ignores SIGHUP, SIGINT or SIGTERM (bits 1, 2 and 15 of the ignored-signal mask in /proc/self/status).</summary>
    private static readonly Lazy<bool> QuitSignalsIgnored = new(() =>
    {
        const ulong Hup = 1UL << 0, Int = 1UL << 1, Term = 1UL << 14;
        try
        {
            string? mask = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            return mask is not null && (Convert.ToUInt64(mask["SigIgn:".Length..].Trim(), 16) & (Hup | Int | Term)) != 0;
        }
        catch (IOException) { return false; }
    });

    public int Id => process.Id;

    public IReadOnlyList<(double Time, string Line)> Lines { get { lock (lines) return lines.ToArray(); } }

    public string Output => string.Join("\n", Lines.Select(l => l.Line));

    /// <summary>Waits for an output line that matches; false when the process ended or the time ran out first.</summary>
    public bool WaitForLine(Func<string, bool> match, double seconds)
    {
        var until = clock.Elapsed.TotalSeconds + seconds;
        while (clock.Elapsed.TotalSeconds < until)
        {
            if (Lines.Any(l => match(l.Line))) return true;
            if (process.HasExited) { process.WaitForExit(); return Lines.Any(l => match(l.Line)); }
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>Sends a signal by name (TERM, INT, HUP).</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", $"-{name} {process.Id}") { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    /// <summary>Ends the process at once (SIGKILL): no hook, no flush.</summary>
    public void KillHard()
    {
        try { process.Kill(); } catch (InvalidOperationException) { }
        process.WaitForExit();
    }

    /// <summary>The exit status, or null when it did not exit in time (it is then killed).</summary>
    public int? WaitForExit(double seconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            KillHard();
            return null;
        }
        process.WaitForExit(); // let the output readers finish
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) KillHard();
        process.Dispose();
    }
}
