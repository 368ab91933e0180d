using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Aquila.Bench;

/// <summary>
/// The X display the window benchmarks draw on. A DISPLAY that is set and answers is used as it
/// is; otherwise one private Xvfb is started for the whole run (so a second window benchmark
/// finds the same server alive) and stopped when the program ends.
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

    private static bool Start(string bench, out string reason)
    {
        reason = "";
        string? exe = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (exe is null) { reason = "no display answers and Xvfb is not installed; run under xvfb-run -a -s \"-screen 0 1280x720x24\""; return false; }
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi);
        if (xvfb is null) { reason = "Xvfb did not start"; return false; }
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out int display)) { reason = "Xvfb did not report a display"; Stop(); return false; }
        ours = ":" + display.ToString(CultureInfo.InvariantCulture);
        SetEnv("DISPLAY", ours, 1);
        Environment.SetEnvironmentVariable("DISPLAY", ours);
        Console.WriteLine($"{bench}: started Xvfb on {ours}");
        return true;
    }

    /// <summary>Stops the private Xvfb, if one was started.</summary>
    public static void Stop()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb?.Dispose();
        xvfb = null;
    }
}
