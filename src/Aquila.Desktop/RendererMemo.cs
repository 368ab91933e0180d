using Aquila.Platform;

namespace Aquila.Desktop;

/// <summary>
/// Which kind of GL renderer drew the last run's window ("software" or "hardware"), kept in the
/// data folder as renderer.txt so the next window opens with the right multisampling at once. A
/// missing or unreadable file means "not known"; a write that fails is logged and costs nothing
/// but a second window next time.
/// </summary>
internal static class RendererMemo
{
    public const string FileName = "renderer.txt";
    private const string Software = "software", Hardware = "hardware";

    /// <summary>The data folder when it exists already (the memo never creates it).</summary>
    public static string? FolderFor(string? dataDir)
    {
        try
        {
            string folder = DataFolder.DefaultPath(dataDir);
            return Directory.Exists(folder) ? folder : null;
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>True or false as the last run found it; null when not known.</summary>
    public static bool? LastWasSoftware(string? folder)
    {
        if (folder is null) return null;
        string path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            string text = File.ReadAllText(path).Trim();
            if (text == Software) return true;
            if (text == Hardware) return false;
            Log.Warning($"{path} says '{(text.Length > 40 ? text[..40] + "..." : text)}', neither {Software} nor {Hardware}; the renderer is found out afresh.");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} cannot be read ({ex.Message}); the renderer is found out afresh.");
            return null;
        }
    }

    /// <summary>Stores the kind when it differs from what the folder holds.</summary>
    public static void Remember(string? folder, bool software)
    {
        if (folder is null || LastWasSoftwareQuiet(folder) == software) return;
        string path = Path.Combine(folder, FileName);
        string temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, software ? Software : Hardware);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The renderer kind cannot be kept in {path} ({ex.Message}); the next start finds it out again.");
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static bool? LastWasSoftwareQuiet(string folder)
    {
        try
        {
            string path = Path.Combine(folder, FileName);
            return File.Exists(path) ? File.ReadAllText(path).Trim() switch { Software => true, Hardware => false, _ => null } : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
