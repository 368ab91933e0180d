using System.Runtime.InteropServices;

namespace Aquila.Desktop;

/// <summary>
/// What draws the window: the GL renderer's name (read once a context is current) and whether it
/// is a software rasteriser, which spends most of a frame on multisampling and per-pixel work.
/// </summary>
internal static class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetStringFn(uint name);

    /// <summary>The current context's renderer string, or "" when it cannot be read.</summary>
    public static string CurrentName()
    {
        foreach (string lib in OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) continue;
            var get = Marshal.GetDelegateForFunctionPointer<GetStringFn>(fn);
            return Marshal.PtrToStringAnsi(get(GlRendererName)) ?? "";
        }
        return "";
    }

    /// <summary>Mesa's llvmpipe, softpipe and swrast, SwiftShader, and Windows' fallback renderers.</summary>
    public static bool IsSoftware(string renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var word in SoftwareNames)
            if (renderer.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// True on Linux when no GPU device node exists (/dev/dri is missing or empty): GL can then only
    /// be drawn in software. False where that cannot be told (other systems, a folder not readable).
    /// </summary>
    public static bool NoGpuDevice(string devices = "/dev/dri")
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return !Directory.Exists(devices) || !Directory.EnumerateFileSystemEntries(devices).Any(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "basic render driver"];

    /// <summary>
    /// Whether to keep multisampling, from the build setting "msaa": "on" (or 1) keeps it and "off"
    /// (or 0) drops it whatever the renderer; anything else (the default "auto") keeps it on a real
    /// GPU and drops it on a software renderer.
    /// </summary>
    public static bool WantsMsaa(string? setting, bool software) => (setting ?? "auto").Trim().ToLowerInvariant() switch
    {
        "on" or "1" or "true" => true,
        "off" or "0" or "false" => false,
        _ => !software,
    };
}
