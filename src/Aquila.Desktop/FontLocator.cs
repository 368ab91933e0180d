using System.Diagnostics;
using Aquila.Platform;

namespace Aquila.Desktop;

/// <summary>
/// Finds the interface's TrueType face on this machine: a font shipped beside the executable
/// ("fonts/DejaVuSans.ttf", "fonts/DejaVuSans-Bold.ttf"), else what fontconfig's fc-match names
/// for DejaVu Sans (or the desktop's sans-serif face), else the usual files of Linux, macOS and
/// Windows, else a scan of the font folders for a sans face. None found: raylib's built-in font,
/// with one line in the log that says which package brings one.
/// </summary>
internal static class FontLocator
{
    private static readonly string[] Regular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf", "C:/Windows/Fonts/arial.ttf",
    ];
    private static readonly string[] Bold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "C:/Windows/Fonts/arialbd.ttf",
    ];
    /// <summary>File names a scan of the font folders takes, best first.</summary>
    private static readonly string[] ScanRegular = ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Arial.ttf", "arial.ttf"];
    private static readonly string[] ScanBold = ["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "Arial Bold.ttf", "arialbd.ttf"];

    private static readonly Dictionary<bool, string?> found = new();

    /// <summary>The path of the regular or bold face, or null for raylib's built-in font.</summary>
    public static string? Find(bool bold)
    {
        lock (found)
        {
            if (found.TryGetValue(bold, out var known)) return known;
            string? path = Shipped(bold) ?? FontConfig(bold) ?? (bold ? Bold : Regular).FirstOrDefault(File.Exists) ?? Scan(bold ? ScanBold : ScanRegular);
            found[bold] = path;
            if (path is null && !bold)
                Log.Warning("No TrueType font was found (fontconfig, the usual folders): the interface uses raylib's small built-in font. Installing DejaVu Sans (Debian: fonts-dejavu-core) fixes it.");
            else if (path is not null) Log.Info($"Font ({(bold ? "bold" : "regular")}): {path}");
            return path;
        }
    }

    private static string? Shipped(bool bold)
    {
        string p = Path.Combine(AppContext.BaseDirectory, "fonts", bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
        return File.Exists(p) ? p : null;
    }

    /// <summary>fc-match's file for DejaVu Sans, or the desktop's sans-serif; only TrueType and OpenType files raylib can read.</summary>
    internal static string? FontConfig(bool bold)
    {
        foreach (string pattern in new[] { bold ? "DejaVu Sans:bold" : "DejaVu Sans", bold ? "sans-serif:bold" : "sans-serif" })
        {
            string? file = Run("fc-match", "-f", "%{file}", pattern);
            if (file is not null && File.Exists(file) && Path.GetExtension(file).ToLowerInvariant() is ".ttf" or ".otf") return file;
        }
        return null;
    }

    private static string? Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            string text = output.Result.Trim();
            return p.ExitCode == 0 && text.Length > 0 ? text : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null; // no fontconfig on this machine
        }
    }

    /// <summary>The font folders of the system and the user, searched for the first file name of the list found.</summary>
    private static string? Scan(string[] names)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var folders = new[]
        {
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(xdg ?? Path.Combine(home, ".local", "share"), "fonts"),
            Path.Combine(home, ".fonts"), "/System/Library/Fonts", "/Library/Fonts", "C:/Windows/Fonts",
        };
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var f in folders.Where(Directory.Exists))
        {
            try
            {
                foreach (var file in Directory.EnumerateFiles(f, "*.?tf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 }))
                    byName.TryAdd(Path.GetFileName(file), file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        foreach (var n in names) if (byName.TryGetValue(n, out var path)) return path;
        return null;
    }
}
