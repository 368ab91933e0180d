using System.Diagnostics;

namespace Aquila.Platform;

/// <summary>Opens links with the desktop's handler, passing the link as a separate argument (never through a shell).</summary>
public static class DesktopLinkLauncher
{
    public static bool Launch(string url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{url}' with {program}: {ex.Message}");
            return false;
        }
    }
}
