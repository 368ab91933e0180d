using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Aquila.Bench;

/// <summary>
/// The X display the window benchmarks draw on. A DISPLAY that is set and answers is used as it
/// is; otherwise one private Xvfb is started on a free display for the whole run (so a second
/// window benchmark finds the same server alive) and stopped when the program ends.
/// </summary>
public static class BenchDisplay
{
    private static Process? xvfb;
    private static string? ours;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public static bool Ensure(string bench, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            if (Answers(current)) return true;
            if (current == ours) { reason = $"the private Xvfb on {ours} has gone"; return false; }
            Console.WriteLine($"{bench}: DISPLAY {current} does not answer; starting a private Xvfb.");
        }
        return Start(bench, out reason);
    }

    /// <summary>Whether an X server listens on a local display name such as ":99" (remote names are trusted).</summary>
    internal static bool Answers(string display)
    {
        if (!display.StartsWith(':')) return true;
        string number = display[1..].Split('.')[0];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _)) return false;
        string path = "/tmp/.X11-unix/X" + number;
        if (!File.Exists(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Starts Xvfb on the first free display number from a high one (spread by the process id, so
    /// runs side by side seldom try the same one), trying the next when another server takes it first.
    /// A display is free when it has neither a lock file nor a socket; the server writes its own lock
    /// file, so no other server started later takes the number over while this one runs, and it is
    /// ours once that file names its process and the socket answers.
    /// </summary>
    private static bool Start(string bench, out string reason)
    {
        reason = "";
        string? exe = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (exe is null) { reason = "no display answers and Xvfb is not installed; run under xvfb-run -a -s \"-screen 0 1920x1080x24\""; return false; }
        const int Lowest = 200, Span = 800, Attempts = 8;
        int attempts = 0;
        for (int k = 0; k < Span && attempts < Attempts; k++)
        {
            int number = Lowest + (Environment.ProcessId + k) % Span;
            if (File.Exists(LockFile(number)) || File.Exists(SocketFile(number))) continue;
            attempts++;
            if (TryStart(exe, number))
            {
                ours = ":" + number.ToString(CultureInfo.InvariantCulture);
                SetEnv("DISPLAY", ours, 1);
                Environment.SetEnvironmentVariable("DISPLAY", ours);
                Console.WriteLine($"{bench}: started Xvfb on {ours}");
                return true;
            }
        }
        reason = $"Xvfb did not start on any of {attempts} free displays";
        return false;
    }

    private static string LockFile(int number) => $"/tmp/.X{number.ToString(CultureInfo.InvariantCulture)}-lock";
    private static string SocketFile(int number) => "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts Xvfb on display <paramref name="number"/> and waits until it serves it; false (and no server left) when it does not.</summary>
    private static bool TryStart(string exe, int number)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ":" + number.ToString(CultureInfo.InvariantCulture), "-screen", "0", BenchWindow.SizeLabel + "x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        if (p is null) return false;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 10;
        while (!p.HasExited && Stopwatch.GetTimestamp() < until)
        {
            if (LockHolder(number) == p.Id && Answers(":" + number.ToString(CultureInfo.InvariantCulture)))
            {
                xvfb = p;
                return true;
            }
            Thread.Sleep(20);
        }
        End(p);
        return false;
    }

    /// <summary>The process id in a display's lock file, or 0.</summary>
    private static int LockHolder(int number)
    {
        try { return int.TryParse(File.ReadAllText(LockFile(number)).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : 0; }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    /// <summary>Stops the private Xvfb, if one was started.</summary>
    public static void Stop()
    {
        if (xvfb is not null) End(xvfb);
        xvfb = null;
    }

    /// <summary>Ends a server it started: asked to end, it removes its lock file and socket; killed only if it does not.</summary>
    private static void End(Process p)
    {
        if (!p.HasExited && (Kill(p.Id, SigTerm) != 0 || !p.WaitForExit(5000)))
        {
            p.Kill();
            p.WaitForExit(5000);
        }
        p.Dispose();
    }

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
