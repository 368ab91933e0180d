using System.Runtime.InteropServices;

namespace Aquila.Desktop;

/// <summary>
/// Whether a window can be opened: on Linux an X display must be named and answer. Asked before
/// the window system is touched, because the window library crashes on a display that is set but dead.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);

    private static IntPtr held;

    /// <summary>Closes the probe's connection (once the window is open, or when no window will be).</summary>
    public static void Release()
    {
        try { if (held != IntPtr.Zero) XCloseDisplay(held); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        held = IntPtr.Zero;
    }

    /// <summary>True when a display is usable; otherwise false with the reason, for one line on stderr.</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set"
                : "no X display: DISPLAY is not set (Aquila draws through X11; under Wayland it needs XWayland)";
            return false;
        }
        try
        {
            IntPtr d = XOpenDisplay(null);
            if (d == IntPtr.Zero)
            {
                reason = $"the display '{display}' does not answer";
                return false;
            }
            // Kept open until the window has its own connection: an X server with no client left
            // resets, and a window opened during the reset fails.
            if (held == IntPtr.Zero) held = d;
            else XCloseDisplay(d);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }
}
