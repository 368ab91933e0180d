using System.Runtime.InteropServices;
using Aquila.Game.Content;
using Raylib_cs;

namespace Aquila.Desktop;

/// <summary>
/// The game's icon on the desktop: the window's own icon, and with --install-desktop a desktop
/// entry ("aquila.desktop" in the applications folder) with the icon beside the others, so the
/// game shows in the desktop's menu and launcher.
/// </summary>
internal static class DesktopEntry
{
    /// <summary>Sets the open window's icon (drawn by the game's code).</summary>
    public static void SetWindowIcon()
    {
        WithImage(64, img => Raylib.SetWindowIcon(img));
    }

    /// <summary>Writes the icon as a PNG of the given size; false when it could not be written.</summary>
    public static bool WriteIcon(string path, int size)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        bool ok = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WithImage(size, img => ok = Raylib.ExportImage(img, path));
        return ok;
    }

    private static unsafe void WithImage(int size, Action<Image> use)
    {
        var rgba = AppIcon.Rgba(size);
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            use(new Image { Data = (void*)pin.AddrOfPinnedObject(), Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        finally { pin.Free(); }
    }

    /// <summary>The command that starts this copy: the executable, or dotnet with the game's assembly.</summary>
    public static string StartCommand()
    {
        string exe = Environment.ProcessPath ?? "aquila";
        string dll = Path.Combine(AppContext.BaseDirectory, "aquila.dll");
        bool viaDotnet = Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return viaDotnet ? $"{Quote(exe)} {Quote(dll)}" : Quote(exe);
    }

    private static string Quote(string s) => s.Contains(' ', StringComparison.Ordinal) ? "\"" + s.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"" : s;

    /// <summary>The entry's text for a start command and an icon path.</summary>
    public static string EntryText(string exec, string icon) => $"""
        [Desktop Entry]
        Type=Application
        Name=Aquila
        GenericName=Eagle simulator
        Comment=Fly an eagle over a wild landscape, hunt and raise a family
        Exec={exec}
        Icon={icon}
        Terminal=false
        Categories=Game;Simulation;
        Keywords=eagle;bird;flight;
        StartupWMClass=Aquila

        """;

    /// <summary>Writes the icon and the entry under $XDG_DATA_HOME (~/.local/share); returns the entry's path.</summary>
    public static string Install()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x ? x : Path.Combine(home, ".local", "share");
        string icon = Path.Combine(data, "icons", "hicolor", "256x256", "apps", "aquila.png");
        if (!WriteIcon(icon, 256)) throw new IOException($"the icon could not be written to {icon}");
        string entry = Path.Combine(data, "applications", "aquila.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        File.WriteAllText(entry, EntryText(StartCommand(), icon));
        return entry;
    }
}
