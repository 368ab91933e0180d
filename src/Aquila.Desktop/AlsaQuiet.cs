using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Aquila.Desktop;

/// <summary>
/// The ALSA library prints every failed probe of a machine without sound (some thirty lines of
/// "ALSA lib ... cannot find card") on the terminal. A handler that says nothing is installed in
/// the process's libasound before the sound device is opened; the game's own log says in one
/// line that it runs silent.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // int snd_lib_error_set_handler(snd_lib_error_handler_t handler)
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Silent);
    }

    // void handler(const char *file, int line, const char *function, int err, const char *fmt, ...): the
    // fixed arguments arrive as usual; the variable ones are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Silent(nint file, int line, nint function, int err, nint format) { }
}
