namespace Aquila.Platform;

/// <summary>Where settings, logs and screenshots go.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "AQUILA_DATA_DIR";

    /// <summary>
    /// The folder from the explicit choice, else AQUILA_DATA_DIR, else $XDG_DATA_HOME/aquila, else
    /// ~/.local/share/aquila. It is created when missing; when it cannot be, a temporary folder is
    /// used and the reason logged.
    /// </summary>
    public static string Resolve(string? explicitFolder)
    {
        string folder = DefaultPath(explicitFolder);
        if (TryCreate(folder, out string? error)) return Path.GetFullPath(folder);
        string fallback = Path.Combine(Path.GetTempPath(), "aquila-" + Environment.UserName);
        Log.Error($"Data folder '{folder}' cannot be created ({error}); using '{fallback}' for this run.");
        if (TryCreate(fallback, out error)) return fallback;
        Log.Error($"Fallback data folder '{fallback}' cannot be created either ({error}); settings stay in memory.");
        return fallback;
    }

    public static string DefaultPath(string? explicitFolder)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return explicitFolder;
        string? env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        // Resolved by hand: the special-folder lookup returns "" for folders that do not exist yet.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "aquila");
        if (OperatingSystem.IsWindows())
        {
            string? appData = Environment.GetEnvironmentVariable("LOCALAPPDATA");
            if (!string.IsNullOrWhiteSpace(appData)) return Path.Combine(appData, "Aquila");
        }
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "aquila");
    }

    private static bool TryCreate(string folder, out string? error)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // Prove it is writable.
            string probe = Path.Combine(folder, ".write-test");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return false;
        }
    }
}
