using System.Runtime.InteropServices;

namespace Aquila.Desktop;

/// <summary>
/// Loads the GL libraries on a worker thread while the main thread gets ready to open the window.
/// Opening the window then finds them mapped and relocated already: with Mesa's software renderer
/// that is about a third of the window's opening time. Only a head start: whatever cannot be
/// found or loaded here is simply loaded, or not, by the window system as before.
/// </summary>
internal static class DriverPreload
{
    // The libraries the window library opens, then Mesa's software driver where the distributions put it.
    private static readonly string[] Common = ["libGL.so.1", "libGLX.so.0", "libGLX_mesa.so.0"];
    private static readonly string[] SoftwareDriver =
    [
        "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "/usr/lib/aarch64-linux-gnu/dri/swrast_dri.so",
        "/usr/lib64/dri/swrast_dri.so", "/usr/lib/dri/swrast_dri.so",
    ];

    /// <summary>Starts the loading; <paramref name="software"/>: the last run drew in software (its driver is loaded too).</summary>
    public static void Begin(bool software)
    {
        if (!OperatingSystem.IsLinux()) return;
        var t = new Thread(() => Load(software)) { IsBackground = true, Name = "GL preload" };
        t.Start();
    }

    private static void Load(bool software)
    {
        foreach (var lib in Common) NativeLibrary.TryLoad(lib, out _);
        if (!software) return;
        foreach (var path in SoftwareDriver)
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out _)) return;
    }
}
